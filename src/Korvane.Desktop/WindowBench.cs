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

/// <summary>Mean whole frames (step, draw, present) of the level in play, and what its 3D view cost to draw.</summary>
/// <remarks>
/// The frame splits into the world's step, the draw calls made (the software renderer mostly works later) and the
/// present, which waits for the pixels; <see cref="BareFrameMs"/> is a clear-and-present frame of the same window.
/// <see cref="CpuMs"/> is the processor time of every thread of the process per frame (the software renderer's
/// too), which a busy machine disturbs less than the clock.
/// </remarks>
public readonly record struct LevelWindowResult(int Width, int Height, double FrameMs, double P95Ms, double StepMs, double DrawMs,
    double PresentMs, double BareFrameMs, double CpuMs, double BytesPerFrame, int DrawCalls, int Frames);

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
        OpenWindow(width, height);
        RaylibRenderer? renderer = null;
        RaylibFont? font = null;
        RaylibUi? ui = null;
        try
        {
            double bare = BareMs(frames);

            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var world = DesktopHost.CreateWorld(DemoScene.Name, out _);
            Korvane.DisplaySettings.Install(world); // as the game runs: its frames include watching the window
            renderer = Present(world, 1f, out font, out ui);
            world.Scenes.LoadScene(DemoScene.Name);
            for (int i = 0; i < WarmUpFrames; i++) SceneFrame(world, renderer);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) SceneFrame(world, renderer);
            double scene = sw.Elapsed.TotalMilliseconds / frames;
            double perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)frames;
            return new WindowBenchResult(bare, scene, perFrame, renderer.DrawCalls);
        }
        finally
        {
            Close(renderer, ui, font);
        }
    }

    /// <summary>
    /// The level in a <paramref name="width"/> x <paramref name="height"/> window with the frame cap and vsync off:
    /// the bot presses start and plays, and once it has played a while, whole frames are timed as the host runs them.
    /// Frames where the match is not being played (it ended, a dialog is up) are left out; fewer than asked may come back.
    /// </summary>
    public static LevelWindowResult MeasureLevel(int width, int height, int frames = 300, int seed = 3)
    {
        frames = Math.Max(1, frames);
        OpenWindow(width, height);
        RaylibRenderer? renderer = null;
        RaylibFont? font = null;
        RaylibUi? ui = null;
        try
        {
            double bare = BareMs(frames);

            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Rand.Seed(seed);
            var world = DesktopHost.CreateWorld(Korvane.LevelScene.Name, out _);
            Korvane.DisplaySettings.Install(world);
            renderer = Present(world, Screen.RenderScale, out font, out ui);
            Korvane.FirstLaunchDefaults.WriteForStartInLevel();
            world.Scenes.LoadScene(Korvane.LevelScene.Name);
            var bot = Korvane.AutoplayBot.Create(seed);
            // into the match, then a few seconds of play so the pools and the GPU's copies are filled
            for (int i = 0; i < 600 && !bot.InMatch; i++) SceneFrame(world, renderer);
            for (int i = 0; i < 180; i++) SceneFrame(world, renderer);

            var ms = new double[frames];
            int n = 0;
            long bytes = 0, step = 0, draw = 0, present = 0;
            int drawCalls = 0;
            var process = System.Diagnostics.Process.GetCurrentProcess();
            process.Refresh();
            var cpu0 = process.TotalProcessorTime;
            int counted = 0;
            for (int i = 0; i < frames * 2 && n < frames; i++)
            {
                bool playing = bot.InMatch;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                world.Frame(1f / 60f);
                long t1 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                renderer.Draw(world);
                long t2 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                long t3 = Stopwatch.GetTimestamp();
                counted++;
                if (!playing || !bot.InMatch) continue;
                bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                ms[n++] = Ms(t3 - t0);
                step += t1 - t0;
                draw += t2 - t1;
                present += t3 - t2;
                drawCalls = renderer.DrawCalls;
            }
            process.Refresh();
            double cpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds / counted;
            if (n == 0) throw new InvalidOperationException("The bot never got into the match.");
            double sum = 0;
            for (int i = 0; i < n; i++) sum += ms[i];
            Array.Sort(ms, 0, n);
            return new LevelWindowResult(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), sum / n,
                ms[Math.Min(n - 1, (int)(n * 0.95))], Ms(step) / n, Ms(draw) / n, Ms(present) / n, bare, cpu, bytes / (double)n, drawCalls, n);
        }
        finally
        {
            Close(renderer, ui, font);
            ClassState.ResetAll();
        }
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The host's font, UI drawer and renderer for <paramref name="world"/>, as the game makes them.</summary>
    static RaylibRenderer Present(World world, float renderScale, out RaylibFont font, out RaylibUi ui)
    {
        font = new RaylibFont();
        UiEventSystem.Of(world).TextMeasurer = font;
        ui = new RaylibUi(font, Path.Combine(AppContext.BaseDirectory, "content"));
        return new RaylibRenderer(renderScale) { Ui = ui };
    }

    static void Close(RaylibRenderer? renderer, RaylibUi? ui, RaylibFont? font)
    {
        renderer?.Dispose();
        ui?.Dispose();
        font?.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>A window of the size asked, with vsync and the frame cap off.</summary>
    static void OpenWindow(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(width, height, "Korvane bench"); // no VSyncHint flag
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The bench window could not be opened.");
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
    }

    /// <summary>A bare clear-and-present frame's time, after a warm-up.</summary>
    static double BareMs(int frames)
    {
        for (int i = 0; i < WarmUpFrames; i++) BareFrame();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) BareFrame();
        return Ms(Stopwatch.GetTimestamp() - t0) / frames;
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
        renderer.Draw(world);
        Raylib.EndDrawing();
    }
}
