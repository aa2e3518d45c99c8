using System.Diagnostics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>Mean frame times of one window, measured without vsync or a frame cap.</summary>
public readonly record struct WindowBenchResult(double BareFrameMs, double SceneFrameMs, double SceneBytesPerFrame, int DrawCalls)
{
    /// <summary>How many bare clear-and-present frames one demo frame costs.</summary>
    public double Ratio => BareFrameMs > 0 ? SceneFrameMs / BareFrameMs : double.NaN;
}

/// <summary>
/// Frame cost of the renderer against raylib's own floor, in one process and one window: first a loop that only
/// clears and presents, then the demo scene stepped and drawn by our renderer, each for the same number of frames
/// after a warm-up. Opens and closes its own window; run it where no other window is open.
/// </summary>
public static class WindowBench
{
    const int WarmUpFrames = 30;

    public static WindowBenchResult Measure(int frames = 300, int width = 1280, int height = 720)
    {
        frames = Math.Max(1, frames);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(width, height, "Korvane bench"); // no VSyncHint flag
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The bench window could not be opened.");
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        RaylibRenderer? renderer = null;
        RaylibFont? font = null;
        RaylibUi? ui = null;
        try
        {
            for (int i = 0; i < WarmUpFrames; i++) BareFrame();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) BareFrame();
            double bare = sw.Elapsed.TotalMilliseconds / frames;

            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var world = DesktopHost.CreateWorld(DemoScene.Name, out _);
            Korvane.DisplaySettings.Install(world); // as the game runs: its frames include watching the window
            font = new RaylibFont();
            UiEventSystem.Of(world).TextMeasurer = font;
            ui = new RaylibUi(font, Path.Combine(AppContext.BaseDirectory, "content"));
            renderer = new RaylibRenderer(1f) { Ui = ui };
            world.Scenes.LoadScene(DemoScene.Name);
            for (int i = 0; i < WarmUpFrames; i++) SceneFrame(world, renderer);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < frames; i++) SceneFrame(world, renderer);
            double scene = sw.Elapsed.TotalMilliseconds / frames;
            double perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)frames;
            return new WindowBenchResult(bare, scene, perFrame, renderer.DrawCalls);
        }
        finally
        {
            renderer?.Dispose();
            ui?.Dispose();
            font?.Dispose();
            Raylib.CloseWindow();
        }
    }

    static void BareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    static void SceneFrame(World world, RaylibRenderer renderer)
    {
        world.Frame(1f / 60f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        renderer.Draw(world);
        Raylib.EndDrawing();
    }
}
