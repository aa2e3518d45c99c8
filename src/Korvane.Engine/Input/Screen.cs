namespace Korvane.Engine;

/// <summary>
/// The window as the game sees it: its size and focus, which the host keeps current, and what the game asks of it
/// (full screen, frame rate, vsync, render scale, a window size), which the host applies as it changes.
/// </summary>
public static class Screen
{
    public const float MinRenderScale = 0.25f, MaxRenderScale = 1f;

    static int _w = 1280, _h = 720;
    static float _renderScale = 1f;

    public static int Width => _w;
    public static int Height => _h;

    /// <summary>Set by the host on every resize; a window resized to nothing keeps a 1 x 1 size so layouts never divide by zero.</summary>
    public static void SetSize(int width, int height)
    {
        _w = Math.Max(1, width);
        _h = Math.Max(1, height);
    }

    /// <summary>Asked for by the game, then set by the host to what the window really is (borderless over the monitor).</summary>
    public static bool FullScreen { get; set; }

    /// <summary>Frame-rate target the game asks for (0 = no cap); the host applies it.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether presenting waits for the display's refresh; the host applies it.</summary>
    public static bool VSync { get; set; } = true;

    /// <summary>Share of the window's pixels the 3D view is drawn at (the UI stays sharp); kept in range.</summary>
    public static float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, MaxRenderScale) : MaxRenderScale;
    }

    /// <summary>False while another window has the keyboard; the host keeps it current.</summary>
    public static bool Focused { get; set; } = true;

    /// <summary>
    /// The window is a plain window (not minimized, maximized or full screen), so its size is one the player chose;
    /// the host keeps it current.
    /// </summary>
    public static bool Restored { get; set; } = true;

    /// <summary>The window size last asked for; <see cref="WindowSizeRequests"/> counts the asks so the host sees a new one.</summary>
    public static int RequestedWidth { get; private set; } = 1280;

    public static int RequestedHeight { get; private set; } = 720;

    public static int WindowSizeRequests { get; private set; }

    /// <summary>Asks the host for a window of this size (at least 1 x 1); the host applies it when the window is not full screen.</summary>
    public static void RequestWindowSize(int width, int height)
    {
        RequestedWidth = Math.Max(1, width);
        RequestedHeight = Math.Max(1, height);
        WindowSizeRequests++;
    }

    /// <summary>When true the mouse cursor is captured for looking; the host applies it.</summary>
    public static bool CursorLocked { get; set; }

    internal static void ResetClassState()
    {
        _w = 1280;
        _h = 720;
        FullScreen = false;
        CursorLocked = false;
        TargetFrameRate = 60;
        VSync = true;
        _renderScale = 1f;
        Focused = true;
        Restored = true;
        RequestedWidth = 1280;
        RequestedHeight = 720;
        WindowSizeRequests = 0;
    }
}
