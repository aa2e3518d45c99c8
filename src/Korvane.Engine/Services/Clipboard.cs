using System.Runtime.InteropServices;

namespace Korvane.Engine.Services;

/// <summary>
/// The world's clipboard: none unless the host (or a test) puts one in, so a headless world never offers a copy.
/// </summary>
public sealed class Clipboard : EngineSystem
{
    IClipboard _source = NoClipboard.Instance;

    public IClipboard Source
    {
        get => _source;
        set => _source = value ?? NoClipboard.Instance;
    }

    public static Clipboard Of(World world) => world.GetOrAddSystem<Clipboard>();

    /// <summary>Whether the current world can copy text now.</summary>
    public static bool Available => Of(World.Current).Source.Available;

    /// <summary>Copies <paramref name="text"/> through the current world's clipboard; true only when the copy happened.</summary>
    public static bool Copy(string text)
    {
        var source = Of(World.Current).Source;
        if (!source.Available)
        {
            Log.Info("No clipboard here; nothing copied.");
            return false;
        }
        bool ok;
        try { ok = source.SetText(text); }
        catch (Exception e) when (e is InvalidOperationException or ExternalException or NotSupportedException)
        {
            Log.Warn($"The clipboard refused the text: {e.Message}");
            return false;
        }
        if (!ok) Log.Warn("The clipboard did not take the text.");
        return ok;
    }
}
