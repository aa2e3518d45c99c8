using System.Diagnostics;
using System.Runtime.InteropServices;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.UI;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>Builds the world, then runs it: in a window with sound, or headless on a fixed clock.</summary>
internal sealed class DesktopHost
{
    const string Title = "Korvane";
    const float HeadlessStep = 1f / 60f;
    const int HeadlessWidth = 1280, HeadlessHeight = 720;

    readonly HostOptions _options;

    public DesktopHost(HostOptions options) { _options = options; }

    /// <summary>Makes a world with every scene registered; the scene to start in comes back in <paramref name="startScene"/>.</summary>
    public static World CreateWorld(string? requested, out string? startScene)
    {
        var world = new World();
        var scenes = world.Scenes;
        DemoScene.Register(scenes);
        Korvane.GameScenes.RegisterAll(scenes);
        startScene = requested ?? Korvane.GameScenes.StartScene;
        if (!scenes.Exists(startScene))
        {
            Log.Error($"There is no scene '{startScene}'. Scenes: {string.Join(", ", scenes.Names)}.");
            startScene = null;
        }
        return world;
    }

    // set from a signal handler's thread; the loops read it between frames
    static volatile bool s_stopSignal;

    /// <summary>
    /// A termination signal (the session logging out, kill, Ctrl+C) ends the loop like closing the window, so the
    /// player's progress is saved on the way out instead of lost with the process.
    /// </summary>
    static PosixSignalRegistration[] HandleStopSignals()
    {
        static void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            s_stopSignal = true;
        }
        var signals = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { signals.Add(PosixSignalRegistration.Create(signal, Stop)); }
            catch (PlatformNotSupportedException) { } // not every signal exists everywhere
        }
        return signals.ToArray();
    }

    static bool StopSignalled()
    {
        if (!s_stopSignal) return false;
        Log.Info("Stop signal: saving and leaving.");
        s_stopSignal = false; // said once; the loop ends on this answer
        return true;
    }

    public int Run()
    {
        var stopSignals = HandleStopSignals();
        try { return RunHost(); }
        finally
        {
            foreach (var r in stopSignals) r.Dispose();
        }
    }

    int RunHost()
    {
        Korvane.BuildFlags.Decide(_options.Dev);
        Korvane.Engine.Services.ServiceSettings.Decide(_options.Offline, _options.NoAds, _options.AdServer);
        // the first look at the network interfaces happens here, not in a frame
        if (!_options.Offline) _ = Korvane.Engine.Services.MachineConnectivity.Shared;
        // what the menus set before a level loads
        if (_options.Mode is int mode) Korvane.GameManager.ModeNum = mode;
        if (_options.Level is int level) Korvane.GameManager.level_no = level;
        if (_options.Seed is int seed) Rand.Seed(seed);
        // the bot plays on a save of its own: the player's coins and levels stay as they were, and runs repeat
        string? botData = null;
        if (_options.Autoplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PlayerPrefs.DataDirVariable)))
        {
            botData = Path.Combine(Path.GetTempPath(), "korvane-autoplay-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(botData);
            PlayerPrefs.Use(new PrefsStore(botData));
        }
        try
        {
            return _options.Headless ? RunHeadless() : RunWindow();
        }
        finally
        {
            if (botData is not null)
            {
                try { Directory.Delete(botData, true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"Could not remove '{botData}': {e.Message}"); }
            }
        }
    }

    /// <summary>
    /// A game scene started from the command line skips the launch, so the first-launch values it would have
    /// written are written here (only those missing), and its ads object is made here. The launch writes its own (with its own rating choice), and
    /// the engine's demo keeps no game data.
    /// </summary>
    static void WriteStartDefaults(World world, string scene)
    {
        if (scene == DemoScene.Name || scene == Korvane.LaunchScene.Name) return;
        Korvane.FirstLaunchDefaults.WriteForStartInLevel();
        // and the ads object the launch would have made, given the launch's time to load its first adverts, so a
        // level started straight in gets its start-up advert too
        Korvane.AdsObjectParts.BuildForDirectStart()?.WaitForFirstAdverts(world);
    }

    /// <summary>A bot run with no time limit still ends: a stuck match reports a timeout after this long.</summary>
    /// <summary>The scene asked for: --scene, else the level when --level or --mode names a match, else the start.</summary>
    string? RequestedScene => _options.Scene ?? (_options.Level != null || _options.Mode != null ? Korvane.LevelScene.Name : null);

    const float AutoplayDefaultSeconds = 1200f;

    /// <summary>The bot for --autoplay, made once the start scene is loading; null without the flag.</summary>
    Korvane.BotRun? StartAutoplay()
    {
        if (!_options.Autoplay) return null;
        var bot = Korvane.AutoplayBot.Create(_options.Seed ?? 1, _options.AfterMatch, _options.BotSkill);
        bot.Trace = _options.AutoplayTrace;
        float seconds = _options.Seconds > 0f || _options.Frames > 0 ? _options.Seconds : AutoplayDefaultSeconds;
        return new Korvane.BotRun(bot, seconds, _options.Frames);
    }

    int RunHeadless()
    {
        // no window to remember: the frame is the flags' size or the default, the same on every run
        Screen.SetSize(_options.Width ?? HeadlessWidth, _options.Height ?? HeadlessHeight);
        var world = CreateWorld(RequestedScene, out var scene);
        if (scene is null) return 2;
        Korvane.DisplaySettings.Install(world, _options.Display);
        WriteStartDefaults(world, scene);
        // headless, the world keeps its recording backend; kept long enough to hold a whole match
        var recorder = _options.ListCallOuts ? AudioSystem.Of(world).Backend as HeadlessAudioBackend : null;
        if (recorder is not null) recorder.MaxRecords = 1 << 20;
        world.Scenes.LoadScene(scene);
        var autoplay = StartAutoplay();
        float step = HeadlessStep * _options.Speed;
        int frames = 0;
        while (!Application.IsQuitRequested && (_options.Frames == 0 || frames < _options.Frames) && !StopSignalled())
        {
            if (autoplay is not null)
            {
                autoplay.Frame(world, step);
                if (autoplay.Finished) break;
            }
            else world.Frame(step);
            frames++;
        }
        PlayerPrefs.SaveIfOpen();
        autoplay?.PrintReport();
        if (recorder is not null) PrintCallOuts(recorder);
        Log.Info($"Ran {frames} frames headless in scene '{world.Scenes.Active.Name}'.");
        return 0;
    }

    /// <summary>
    /// Every start of a radio line (the soldiers' own calls in the field left out), in order: game time, line, volume
    /// as heard (0 while sound is off).
    /// </summary>
    static void PrintCallOuts(HeadlessAudioBackend recorder)
    {
        foreach (var p in recorder.Played)
            if (!p.ClipName.StartsWith("soldier_", StringComparison.Ordinal) && Korvane.VoiceLines.Find(p.ClipName) is { } line)
                Console.Out.WriteLine($"call-out {p.GameTime,8:0.00} s  {p.ClipName,-24} vol {p.Volume:0.00}  \"{line.Text}\"");
    }

    int RunWindow()
    {
        var world = CreateWorld(RequestedScene, out var scene);
        if (scene is null) return 2;
        WriteStartDefaults(world, scene);
        // the stored window, frame cap, vsync and render scale (flags win) are on Screen from here on
        Korvane.DisplaySettings.Install(world, _options.Display);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool vsync = Screen.VSync;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(Screen.RequestedWidth, Screen.RequestedHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?). Try --headless.");
            return 1;
        }
        Korvane.Engine.Services.Clipboard.Of(world).Source = new RaylibClipboard(); // the share copies its message here
        int sizeRequests = Screen.WindowSizeRequests;
        // a remembered size from a bigger monitor (or a hand-edited file) is cut to this one; a flag's size is taken as given
        if (!_options.Display.SizeGiven) ResizeWithinMonitor(Screen.RequestedWidth, Screen.RequestedHeight);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        int targetFps = Screen.TargetFrameRate;
        Raylib.SetTargetFPS(Math.Max(0, targetFps));

        RaylibAudio? audio = null;
        RaylibFont? font = null;
        RaylibUi? ui = null;
        RaylibRenderer? renderer = null;
        try
        {
            bool startFullScreen = Screen.FullScreen;
            Screen.FullScreen = false;
            if (startFullScreen) ToggleFullScreen();
            bool fullScreen = Screen.FullScreen;
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            audio = RaylibAudio.TryOpen();
            if (audio is not null) AudioSystem.Of(world).Backend = audio;
            font = new RaylibFont();
            UiEventSystem.Of(world).TextMeasurer = font;
            ui = new RaylibUi(font, Path.Combine(AppContext.BaseDirectory, "content"));
            renderer = new RaylibRenderer(Screen.RenderScale) { Ui = ui };
            WindowClickRecorder.Install();
            var input = new RaylibInput();
            var inputSystem = InputSystem.Of(world);
            world.Scenes.LoadScene(scene);
            var autoplay = StartAutoplay();
            int nextShot = 0;

            bool cursorLocked = false;
            var clock = Stopwatch.StartNew();
            long last = clock.ElapsedTicks;
            int frames = 0;
            while (!Raylib.WindowShouldClose() && !Application.IsQuitRequested && !StopSignalled())
            {
                long now = clock.ElapsedTicks;
                float dt = (float)((now - last) / (double)Stopwatch.Frequency);
                last = now;

                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Screen.FullScreen = !Screen.FullScreen;
                if (Screen.FullScreen != fullScreen)
                {
                    ToggleFullScreen();
                    fullScreen = Screen.FullScreen;
                }
                if (Screen.CursorLocked != cursorLocked)
                {
                    cursorLocked = Screen.CursorLocked;
                    if (cursorLocked) Raylib.DisableCursor();
                    else Raylib.EnableCursor();
                }
                if (Screen.TargetFrameRate != targetFps)
                {
                    targetFps = Screen.TargetFrameRate;
                    Raylib.SetTargetFPS(Math.Max(0, targetFps));
                }
                if (Screen.VSync != vsync)
                {
                    // glfw changes the swap interval of the live context, so no restart is needed
                    vsync = Screen.VSync;
                    if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                    else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }
                // a size asked for while full screen waits for the window to come back
                if (Screen.WindowSizeRequests != sizeRequests && !fullScreen)
                {
                    sizeRequests = Screen.WindowSizeRequests;
                    if (Raylib.IsWindowMaximized()) Raylib.RestoreWindow();
                    ResizeWithinMonitor(Screen.RequestedWidth, Screen.RequestedHeight);
                }
                renderer.RenderScale = Screen.RenderScale;
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                Screen.SetSize(w, h);
                Screen.Restored = !fullScreen && !Raylib.IsWindowMinimized() && !Raylib.IsWindowMaximized();
                // the bot plays whether or not the window has the keyboard (a virtual display may never give it)
                Screen.Focused = autoplay is not null || Raylib.IsWindowFocused();

                dt *= _options.Speed;
                if (autoplay is not null) autoplay.Frame(world, dt); // the bot is at the keyboard
                else
                {
                    input.Feed(inputSystem);
                    world.Frame(dt);
                }
                frames++;
                bool lastFrame = (_options.Frames > 0 && frames >= _options.Frames) || (autoplay is not null && autoplay.Finished);
                // timed shots are due at their game second; any still due when the run ends are taken now
                bool shotDue = nextShot < _options.ScreenshotAt.Length
                               && (lastFrame || (autoplay?.SimulatedSeconds ?? world.Time.GameTime) >= _options.ScreenshotAt[nextShot]);

                Raylib.BeginDrawing();
                bool visible = w > 0 && h > 0 && !Raylib.IsWindowMinimized();
                if (visible) renderer.Draw(world);
                if (shotDue)
                {
                    while (nextShot < _options.ScreenshotAt.Length
                           && (lastFrame || (autoplay?.SimulatedSeconds ?? world.Time.GameTime) >= _options.ScreenshotAt[nextShot]))
                    {
                        nextShot++;
                        if (!SaveScreenshot(_options.TimedScreenshotPath(nextShot), visible))
                        {
                            Raylib.EndDrawing();
                            return 1;
                        }
                    }
                }
                else if (lastFrame && _options.ScreenshotAt.Length == 0 && _options.Screenshot is not null
                         && !SaveScreenshot(_options.Screenshot, visible))
                {
                    Raylib.EndDrawing();
                    return 1;
                }
                Raylib.EndDrawing();
                if (lastFrame) break;
            }
            PlayerPrefs.SaveIfOpen();
            autoplay?.PrintReport();
            return 0;
        }
        finally
        {
            renderer?.Dispose();
            ui?.Dispose();
            font?.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Sets the window's size, no larger than its monitor; a size it already has is left alone.</summary>
    static void ResizeWithinMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0) width = Math.Min(width, mw);
        if (mh > 0) height = Math.Min(height, mh);
        if (width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(width, height);
    }

    static void ToggleFullScreen()
    {
        // borderless over the whole monitor: no mode switch, so alt-tab and screenshots keep working
        Raylib.ToggleBorderlessWindowed();
        Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    /// <summary>Saves the back buffer as it is about to be shown, before the swap.</summary>
    static bool SaveScreenshot(string path, bool visible)
    {
        if (!visible)
        {
            Log.Error("The window is minimized; no screenshot was taken.");
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the screenshot to '{path}': {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"Screenshot saved to {path}.");
        else Log.Error($"The screenshot could not be written to '{path}'.");
        return ok;
    }
}
