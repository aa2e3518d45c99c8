using Korvane.Desktop;

namespace Korvane.Bench;

/// <summary>Our host drawing the demo scene against a bare Raylib loop that only clears and presents, same window.</summary>
internal static class WindowSection
{
    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Figures.Print("window_frame_ratio", "skipped");
            return;
        }
        var r = WindowBench.Measure(300);
        Figures.Print("window_bare_frame_ms", r.BareFrameMs, "0.00");
        Figures.Print("window_scene_frame_ms", r.SceneFrameMs, "0.00");
        Figures.Print("window_frame_ratio", r.Ratio, "0.00");
        Figures.Print("window_scene_alloc_bytes", r.SceneBytesPerFrame, "0");
        Figures.Print("window_draw_calls", r.DrawCalls, "0");
    }
}
