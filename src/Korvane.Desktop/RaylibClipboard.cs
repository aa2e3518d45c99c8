using Korvane.Engine.Services;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>The window's clipboard. A copy counts only when reading the clipboard back gives the same text.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public bool Available => Raylib.IsWindowReady();

    public bool SetText(string text)
    {
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetClipboardText(text);
        return Raylib.GetClipboardText_() == text;
    }
}
