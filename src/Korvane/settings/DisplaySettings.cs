using Korvane.Engine;

namespace Korvane;

/// <summary>What the command line set for this run; each one given beats the stored setting at start and is not stored.</summary>
public readonly record struct DisplayFlags(int? Width = null, int? Height = null, bool FullScreen = false, float? RenderScale = null)
{
    public bool SizeGiven => Width.HasValue || Height.HasValue;
}

/// <summary>
/// Puts the stored display options of <see cref="GameSettings"/> on the <see cref="Screen"/> the host applies: all of
/// them at start (where the run's flags win), then each one again only when its stored value moves, so a flag stays
/// in force until the player picks that setting. It also remembers the window the player makes (F11 at once, a
/// resize once the size has held still, since a drag passes through many sizes), and pauses a running match when
/// the window loses focus. The store is read at start and after a settings change, never frame by frame. With the
/// automatic render scale on, the scale on the screen is <see cref="AutoRenderScale"/>'s, under the player's own.
/// </summary>
public sealed class DisplaySettings : EngineSystem
{
    /// <summary>Seconds (real time) a new window size must hold before it is remembered.</summary>
    public const float ResizeSettleSeconds = 0.5f;

    readonly bool _sizeFromFlags;

    // the store as last read
    int _version;
    bool _storedFullScreen, _storedVSync, _pauseUnfocused, _storedAuto;
    int _storedW, _storedH, _storedCap;
    float _storedScale;

    // the window as last seen
    bool _seen, _seenFullScreen, _seenFocused = true;
    int _seenW, _seenH;
    float _settle = -1f; // real seconds left before a new size is written; below 0 when none waits

    // the scale the player (or a flag) set, and the automatic one drawn under it while that setting is on
    float _playerScale;
    readonly AutoRenderScale _auto = new();

    DisplaySettings(DisplayFlags flags)
    {
        _sizeFromFlags = flags.SizeGiven;
        ReadStore();
        Screen.FullScreen = flags.FullScreen || _storedFullScreen;
        Screen.RequestWindowSize(flags.Width ?? _storedW, flags.Height ?? _storedH);
        _playerScale = flags.RenderScale ?? _storedScale;
        Screen.RenderScale = _playerScale;
        _auto.Reset(_playerScale);
        Screen.TargetFrameRate = _storedCap;
        Screen.VSync = _storedVSync;
    }

    /// <summary>Adds the applier to the world and puts the start values on the screen (once per world).</summary>
    public static DisplaySettings Install(World world, DisplayFlags flags = default)
        => world.GetSystem<DisplaySettings>() ?? world.AddSystem(new DisplaySettings(flags));

    protected override void EarlyUpdate()
    {
        // what this writes moves the version too; the re-read below then finds nothing new to push
        Remember(World.Time.UnscaledDeltaTime);
        if (GameSettings.Version != _version) ApplyChanges();
        if (_storedAuto)
        {
            _auto.Frame(World.Time.UnscaledDeltaTime, Screen.TargetFrameRate, _playerScale);
            Screen.RenderScale = _auto.Scale;
        }

        bool focused = Screen.Focused;
        if (_seenFocused && !focused && _pauseUnfocused) PauseRunningMatch();
        _seenFocused = focused;
    }

    void ReadStore()
    {
        _version = GameSettings.Version;
        _storedFullScreen = GameSettings.FullScreen;
        _storedW = GameSettings.WindowWidth;
        _storedH = GameSettings.WindowHeight;
        _storedScale = GameSettings.RenderScale;
        _storedCap = GameSettings.FrameCap;
        _storedAuto = GameSettings.AutoRenderScale;
        _storedVSync = GameSettings.VSync;
        _pauseUnfocused = GameSettings.PauseWhenUnfocused;
    }

    void ApplyChanges()
    {
        bool fullScreen = _storedFullScreen, vsync = _storedVSync, auto = _storedAuto;
        int w = _storedW, h = _storedH, cap = _storedCap;
        float scale = _storedScale;
        ReadStore();
        if (_storedFullScreen != fullScreen) Screen.FullScreen = _storedFullScreen;
        if (_storedW != w || _storedH != h) Screen.RequestWindowSize(_storedW, _storedH);
        if (_storedScale != scale)
        {
            _playerScale = _storedScale;
            Screen.RenderScale = _storedScale;
        }
        // switched on, it starts from the player's scale; switched off, the player's scale is back at once
        if (_storedAuto != auto || _storedScale != scale)
        {
            _auto.Reset(_playerScale);
            if (!_storedAuto) Screen.RenderScale = _playerScale;
        }
        if (_storedCap != cap) Screen.TargetFrameRate = _storedCap;
        if (_storedVSync != vsync) Screen.VSync = _storedVSync;
    }

    /// <summary>Writes what the player did to the window: full screen as soon as it flips, a size once it settles.</summary>
    void Remember(float dt)
    {
        bool fullScreen = Screen.FullScreen;
        int w = Screen.Width, h = Screen.Height;
        if (!_seen)
        {
            // the first look is where the run started (flags, a monitor too small): nothing the player did
            _seen = true;
            _seenFullScreen = fullScreen;
            _seenW = w;
            _seenH = h;
            return;
        }
        if (fullScreen != _seenFullScreen)
        {
            _seenFullScreen = fullScreen;
            if (fullScreen != _storedFullScreen)
            {
                GameSettings.FullScreen = fullScreen;
                _storedFullScreen = fullScreen;
            }
        }
        if (w != _seenW || h != _seenH)
        {
            _seenW = w;
            _seenH = h;
            _settle = ResizeSettleSeconds;
            return;
        }
        if (_settle < 0f) return;
        _settle -= dt;
        if (_settle >= 0f) return;
        // a full-screen, maximized or minimized window is not a size the player picked; a flag's size is the run's own
        if (_sizeFromFlags || fullScreen || !Screen.Restored || (w == _storedW && h == _storedH)) return;
        GameSettings.WindowWidth = w;
        GameSettings.WindowHeight = h;
        _storedW = GameSettings.WindowWidth;
        _storedH = GameSettings.WindowHeight;
    }

    static void PauseRunningMatch()
    {
        var hud = GameObject.FindWithTag(Tags.InGameGui);
        var gui = hud != null ? hud.GetComponent<InGameGUI>() : null;
        if (gui != null) gui.PauseOnFocusLoss();
    }
}
