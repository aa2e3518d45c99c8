using Korvane.Engine;

namespace Korvane;

/// <summary>How the on-screen touch controls show on a desktop.</summary>
public enum TouchControlsMode
{
    /// <summary>Hidden until a touch is seen; hidden again once the mouse or keyboard is used.</summary>
    Automatic = 0,
    On = 1,
    Off = 2,
}

/// <summary>
/// The player's own options beside the system's settings ("sen_value", "PlayerSen", "Music", "Sound", the volumes):
/// view, display and control settings a desktop player looks for. They live in the same preference store under
/// keys that start with "opt_", so they never meet a key of the system's. Each getter clamps what a hand-edited
/// file holds to the setting's range; each setter stores and bumps <see cref="Version"/> so the screens and the
/// running level that show or use a setting pick up a change without polling the store every frame.
/// </summary>
public static class GameSettings
{
    public const string Prefix = "opt_";

    public const string InvertYKey = Prefix + "invert_y";
    public const string ScopeSensitivityKey = Prefix + "scope_sensitivity";
    public const string GamepadLookKey = Prefix + "gamepad_look";
    public const string FieldOfViewKey = Prefix + "fov";
    public const string FullScreenKey = Prefix + "fullscreen";
    public const string WindowWidthKey = Prefix + "window_width";
    public const string WindowHeightKey = Prefix + "window_height";
    public const string RenderScaleKey = Prefix + "render_scale";
    public const string AutoRenderScaleKey = Prefix + "auto_render_scale";
    public const string FrameCapKey = Prefix + "frame_cap";
    public const string VSyncKey = Prefix + "vsync";
    public const string PauseUnfocusedKey = Prefix + "pause_unfocused";
    public const string TouchControlsKey = Prefix + "touch_controls";
    public const string MasterVolumeKey = Prefix + "master_volume";

    /// <summary>Look speed while scoped, as a share of the normal look speed.</summary>
    public const float DefaultScopeSensitivity = 0.45f, MinScopeSensitivity = 0.1f, MaxScopeSensitivity = 1.5f;
    /// <summary>Gamepad stick look speed, as a multiple of the normal look speed.</summary>
    public const float DefaultGamepadLook = 1f, MinGamepadLook = 0.2f, MaxGamepadLook = 3f;
    /// <summary>Vertical field of view in degrees.</summary>
    public const float DefaultFieldOfView = 60f, MinFieldOfView = 50f, MaxFieldOfView = 100f;
    public const int DefaultWindowWidth = 1280, DefaultWindowHeight = 720, MinWindowWidth = 640, MinWindowHeight = 360;
    public const float DefaultRenderScale = 1f, MinRenderScale = 0.25f, MaxRenderScale = 1f;
    /// <summary>Frames per second the loop is held to; 0 means no cap.</summary>
    public const int DefaultFrameCap = 60;
    /// <summary>The caps a player picks from (0 = none).</summary>
    public static readonly int[] FrameCaps = { 30, 60, 90, 120, 144, 165, 240, 0 };
    public const float DefaultMasterVolume = 1f;

    /// <summary>Bumped by every setter and by <see cref="ResetToDefaults"/>.</summary>
    public static int Version { get; private set; }

    public static void ResetClassState() => Version = 0;

    public static bool InvertY
    {
        get => PlayerPrefs.GetInt(InvertYKey, 0) != 0;
        set => SetInt(InvertYKey, value ? 1 : 0);
    }

    public static float ScopeSensitivity
    {
        get => GetFloat(ScopeSensitivityKey, DefaultScopeSensitivity, MinScopeSensitivity, MaxScopeSensitivity);
        set => SetFloat(ScopeSensitivityKey, Math.Clamp(value, MinScopeSensitivity, MaxScopeSensitivity));
    }

    public static float GamepadLook
    {
        get => GetFloat(GamepadLookKey, DefaultGamepadLook, MinGamepadLook, MaxGamepadLook);
        set => SetFloat(GamepadLookKey, Math.Clamp(value, MinGamepadLook, MaxGamepadLook));
    }

    public static float FieldOfView
    {
        get => GetFloat(FieldOfViewKey, DefaultFieldOfView, MinFieldOfView, MaxFieldOfView);
        set => SetFloat(FieldOfViewKey, Math.Clamp(value, MinFieldOfView, MaxFieldOfView));
    }

    public static bool FullScreen
    {
        get => PlayerPrefs.GetInt(FullScreenKey, 0) != 0;
        set => SetInt(FullScreenKey, value ? 1 : 0);
    }

    public static int WindowWidth
    {
        get => Math.Max(MinWindowWidth, PlayerPrefs.GetInt(WindowWidthKey, DefaultWindowWidth));
        set => SetInt(WindowWidthKey, Math.Max(MinWindowWidth, value));
    }

    public static int WindowHeight
    {
        get => Math.Max(MinWindowHeight, PlayerPrefs.GetInt(WindowHeightKey, DefaultWindowHeight));
        set => SetInt(WindowHeightKey, Math.Max(MinWindowHeight, value));
    }

    public static float RenderScale
    {
        get => GetFloat(RenderScaleKey, DefaultRenderScale, MinRenderScale, MaxRenderScale);
        set => SetFloat(RenderScaleKey, Math.Clamp(value, MinRenderScale, MaxRenderScale));
    }

    /// <summary>Whether the render scale goes down by itself while the frame rate is under its cap (off unless chosen).</summary>
    public static bool AutoRenderScale
    {
        get => PlayerPrefs.GetInt(AutoRenderScaleKey, 0) != 0;
        set => SetInt(AutoRenderScaleKey, value ? 1 : 0);
    }

    /// <summary>One of <see cref="FrameCaps"/>; a stored value that is none of them reads as the default.</summary>
    public static int FrameCap
    {
        get
        {
            int v = PlayerPrefs.GetInt(FrameCapKey, DefaultFrameCap);
            return Array.IndexOf(FrameCaps, v) >= 0 ? v : DefaultFrameCap;
        }
        set => SetInt(FrameCapKey, Array.IndexOf(FrameCaps, value) >= 0 ? value : DefaultFrameCap);
    }

    public static bool VSync
    {
        get => PlayerPrefs.GetInt(VSyncKey, 1) != 0;
        set => SetInt(VSyncKey, value ? 1 : 0);
    }

    public static bool PauseWhenUnfocused
    {
        get => PlayerPrefs.GetInt(PauseUnfocusedKey, 1) != 0;
        set => SetInt(PauseUnfocusedKey, value ? 1 : 0);
    }

    public static TouchControlsMode TouchControls
    {
        get
        {
            int v = PlayerPrefs.GetInt(TouchControlsKey, (int)TouchControlsMode.Automatic);
            return v is >= 0 and <= 2 ? (TouchControlsMode)v : TouchControlsMode.Automatic;
        }
        set => SetInt(TouchControlsKey, (int)value);
    }

    public static float MasterVolume
    {
        get => GetFloat(MasterVolumeKey, DefaultMasterVolume, 0f, 1f);
        set => SetFloat(MasterVolumeKey, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Puts every option of this table back to its default (the key map has its own reset).</summary>
    public static void ResetToDefaults()
    {
        foreach (var key in AllKeys) PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
        Version++;
    }

    public static readonly string[] AllKeys =
    {
        InvertYKey, ScopeSensitivityKey, GamepadLookKey, FieldOfViewKey, FullScreenKey, WindowWidthKey,
        WindowHeightKey, RenderScaleKey, AutoRenderScaleKey, FrameCapKey, VSyncKey, PauseUnfocusedKey, TouchControlsKey, MasterVolumeKey,
    };

    static float GetFloat(string key, float def, float min, float max)
    {
        float v = PlayerPrefs.GetFloat(key, def);
        return float.IsFinite(v) ? Math.Clamp(v, min, max) : def;
    }

    static void SetFloat(string key, float v)
    {
        if (!float.IsFinite(v)) return;
        PlayerPrefs.SetFloat(key, v);
        Version++;
    }

    static void SetInt(string key, int v)
    {
        PlayerPrefs.SetInt(key, v);
        Version++;
    }
}
