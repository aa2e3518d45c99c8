using Korvane.Desktop;

namespace Korvane.Bench;

/// <summary>
/// Our host drawing the demo scene against a bare Raylib loop that only clears and presents, same window; then the
/// level in play at 3840 x 2160 with the frame cap off. The "window_sizes" section times the level at 1280 x 720 and
/// 1920 x 1080 too.
/// </summary>
internal static class WindowSection
{
    public static void Run()
    {
        if (!HasDisplay())
        {
            Figures.Print("window_frame_ratio", "skipped");
            Figures.Print("window_4k_frame_ms", "skipped");
            return;
        }
        var r = WindowBench.Measure(300);
        Figures.Print("window_bare_frame_ms", r.BareFrameMs, "0.00");
        Figures.Print("window_scene_frame_ms", r.SceneFrameMs, "0.00");
        Figures.Print("window_frame_ratio", r.Ratio, "0.00");
        Figures.Print("window_scene_alloc_bytes", r.SceneBytesPerFrame, "0");
        Figures.Print("window_draw_calls", r.DrawCalls, "0");
        Level("window_4k", 3840, 2160);
    }

    /// <summary>The 4K figure alone.</summary>
    public static void Run4K()
    {
        if (!HasDisplay())
        {
            Figures.Print("window_4k_frame_ms", "skipped");
            return;
        }
        Level("window_4k", 3840, 2160);
    }

    public static void RunSizes()
    {
        if (!HasDisplay())
        {
            Figures.Print("window_720_frame_ms", "skipped");
            return;
        }
        Level("window_720", 1280, 720);
        Level("window_1080", 1920, 1080);
        Level("window_4k", 3840, 2160);
    }

    static void Level(string name, int width, int height)
    {
        var r = WindowBench.MeasureLevel(width, height);
        // a display smaller than asked shrinks the window, and the figure would not be the one named
        if (r.Width != width || r.Height != height)
        {
            Figures.Print(name + "_frame_ms", $"skipped (the window is {r.Width} x {r.Height})");
            return;
        }
        Figures.Print(name + "_frame_ms", r.FrameMs, "0.00");
        Figures.Print(name + "_p95_ms", r.P95Ms, "0.00");
        Figures.Print(name + "_step_ms", r.StepMs, "0.00");
        Figures.Print(name + "_draw_ms", r.DrawMs, "0.00");
        Figures.Print(name + "_present_ms", r.PresentMs, "0.00");
        Figures.Print(name + "_bare_frame_ms", r.BareFrameMs, "0.00");
        Figures.Print(name + "_cpu_ms", r.CpuMs, "0.00");
        Figures.Print(name + "_alloc_bytes", r.BytesPerFrame, "0");
        Figures.Print(name + "_draw_calls", r.DrawCalls, "0");
    }

    static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
