namespace Korvane.Engine;

/// <summary>Size of the window (or of the headless frame) in pixels; the host keeps it current.</summary>
public static class Screen
{
    static int _w = 1280, _h = 720;

    public static int Width => _w;
    public static int Height => _h;

    /// <summary>Set by the host on every resize; a window resized to nothing keeps a 1 x 1 size so layouts never divide by zero.</summary>
    public static void SetSize(int width, int height)
    {
        _w = Math.Max(1, width);
        _h = Math.Max(1, height);
    }

    public static bool FullScreen { get; set; }

    /// <summary>Frame-rate target the game asks for; the host applies it.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>When true the mouse cursor is captured for looking; the host applies it.</summary>
    public static bool CursorLocked { get; set; }

    internal static void ResetClassState()
    {
        _w = 1280;
        _h = 720;
        FullScreen = false;
        CursorLocked = false;
        TargetFrameRate = 60;
    }
}
