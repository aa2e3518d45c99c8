using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Named axes and buttons over the raw devices.
/// Axes: "Horizontal" and "Vertical" from the key map's four move actions (W A S D and the arrows unless rebound;
/// smoothed) or the left stick; "Mouse X" and
/// "Mouse Y" (what the host wrote this frame, plus the right stick); "Mouse ScrollWheel" (also spelled
/// "Mouse Scroll Wheel"). Buttons come from <see cref="KeyMap"/>.
/// Host contract: keys with SetKey; mouse motion in axis units (0.1 per pixel, Y up) with AddAxis("Mouse X"/"Mouse Y"),
/// or in screen pixels (Y down) with AddMouseDelta; the wheel as 0.1 per notch with AddAxis("Mouse ScrollWheel");
/// sticks with SetAxis("PadLeftX"/"PadLeftY"/"PadRightX"/"PadRightY", -1..1, Y up).
/// </summary>
public sealed partial class InputSystem
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse ScrollWheel";
    public const string PadLeftX = "PadLeftX", PadLeftY = "PadLeftY", PadRightX = "PadRightX", PadRightY = "PadRightY";

    /// <summary>A key axis: a key-map action each way, an optional stick, and how fast the smoothed value follows.</summary>
    sealed class KeyAxis
    {
        public required string Name;
        public required string Negative, Positive;
        public string? Stick;
        public float Sensitivity = 3f, Gravity = 3f;
        public bool Snap = true;
        public float Value;
    }

    readonly KeyAxis[] _keyAxes =
    {
        new() { Name = Horizontal, Negative = KeyMap.MoveLeft, Positive = KeyMap.MoveRight, Stick = PadLeftX },
        new() { Name = Vertical, Negative = KeyMap.MoveBack, Positive = KeyMap.MoveForward, Stick = PadLeftY },
    };

    KeyMap? _keyMap;
    IKeyMapStore? _keyMapStore;
    bool _keyMapStoreSet;
    HashSet<string>? _warnedNames;
    CursorPolicy? _cursor;

    /// <summary>Axis units per mouse pixel for <see cref="AddMouseDelta"/> (look code is tuned to 0.1).</summary>
    public float MousePixelScale { get; set; } = 0.1f;

    /// <summary>Mouse-axis units per second at full right-stick deflection.</summary>
    public float StickLookRate { get; set; } = 60f;

    /// <summary>Stick values inside this are read as 0; outside, rescaled to start from 0.</summary>
    public float StickDeadZone { get; set; } = 0.19f;

    /// <summary>Where the key map is loaded from and saved to; defaults to the player preferences. Set before first use.</summary>
    public IKeyMapStore? KeyMapStore
    {
        get => _keyMapStoreSet ? _keyMapStore : null;
        set
        {
            _keyMapStore = value;
            _keyMapStoreSet = true;
            _keyMap = null; // reload from the new store on next use
        }
    }

    /// <summary>The button table, loaded from the store on first use.</summary>
    public KeyMap KeyMap => _keyMap ??= new KeyMap(_keyMapStoreSet ? _keyMapStore : new PlayerPrefsKeyMapStore());

    /// <summary>Whether the host should capture the mouse.</summary>
    public CursorPolicy Cursor => _cursor ??= new CursorPolicy(this);

    // ---- written by the host ----

    /// <summary>Sets an axis that holds its value (sticks), as opposed to deltas that <see cref="AddAxis"/> sums.</summary>
    public void SetAxis(string name, float value)
    {
        name = CanonicalAxisName(name);
        _rawAxes[name] = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Mouse motion in screen pixels (Y down, as the window reports it).</summary>
    public void AddMouseDelta(float dx, float dy)
    {
        AddAxis(MouseX, dx * MousePixelScale);
        AddAxis(MouseY, -dy * MousePixelScale);
    }

    static string CanonicalAxisName(string name) => name == "Mouse Scroll Wheel" ? MouseScrollWheel : name;

    // ---- read by the game ----

    /// <summary>Smoothed axis value, -1..1 for key axes.</summary>
    public float GetAxis(string name) => ReadAxis(name, raw: false);

    /// <summary>Unsmoothed: -1, 0 or 1 from keys, the stick's value, or the mouse delta.</summary>
    public float GetAxisRaw(string name) => ReadAxis(name, raw: true);

    float ReadAxis(string name, bool raw)
    {
        for (int i = 0; i < _keyAxes.Length; i++)
        {
            var a = _keyAxes[i];
            if (!string.Equals(a.Name, name, StringComparison.Ordinal)) continue;
            float keys = raw ? KeyTarget(a) : a.Value;
            float stick = a.Stick is null ? 0f : DeadZoned(GetHostAxis(a.Stick));
            return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
        }
        switch (CanonicalAxisName(name))
        {
            case MouseX: return GetHostAxis(MouseX) + StickLook(PadRightX);
            case MouseY: return GetHostAxis(MouseY) + StickLook(PadRightY);
            case MouseScrollWheel: return GetHostAxis(MouseScrollWheel);
        }
        if (!_axes.ContainsKey(name) && !IsStickAxis(name)) WarnOnce(name, $"input: no axis named '{name}'; reading 0.");
        return GetHostAxis(name);
    }

    /// <summary>This frame's mouse motion alone, in axis units (Y up): the "Mouse X"/"Mouse Y" axes without the stick.</summary>
    public Vector2 MouseLookDelta => new(GetHostAxis(MouseX), GetHostAxis(MouseY));

    /// <summary>This frame's right-stick look alone, in mouse-axis units: the part of "Mouse X"/"Mouse Y" the stick adds.</summary>
    public Vector2 StickLookDelta => new(StickLook(PadRightX), StickLook(PadRightY));

    float StickLook(string stick) => DeadZoned(GetHostAxis(stick)) * StickLookRate * World.Time.UnscaledDeltaTime;

    float KeyTarget(KeyAxis a)
    {
        float t = 0f;
        if (ButtonState(a.Positive, _keys)) t += 1f;
        if (ButtonState(a.Negative, _keys)) t -= 1f;
        return t;
    }

    float DeadZoned(float v)
    {
        float dz = Math.Clamp(StickDeadZone, 0f, 0.95f);
        float m = MathF.Abs(v);
        if (m <= dz) return 0f;
        return MathF.Sign(v) * MathF.Min((m - dz) / (1f - dz), 1f);
    }

    /// <summary>True while any key of the action is held.</summary>
    public bool GetButton(string action) => ButtonState(action, _keys);

    /// <summary>True on the one frame the action went from released to held.</summary>
    public bool GetButtonDown(string action) => ButtonState(action, _keys) && !ButtonState(action, _prevKeys);

    /// <summary>True on the one frame the action went from held to released.</summary>
    public bool GetButtonUp(string action) => !ButtonState(action, _keys) && ButtonState(action, _prevKeys);

    bool ButtonState(string action, bool[] keys)
    {
        var map = KeyMap;
        int i = map.IndexOf(action);
        if (i < 0)
        {
            WarnOnce(action, $"input: no button named '{action}'.");
            return false;
        }
        var b = map.GetAt(i);
        return keys[(int)b.Primary] || keys[(int)b.Secondary] || keys[(int)b.Gamepad];
    }

    /// <summary>Any key, mouse button or pad button held this frame.</summary>
    public bool AnyKey
    {
        get
        {
            for (int i = 1; i < _keys.Length; i++)
                if (_keys[i]) return true;
            return false;
        }
    }

    /// <summary>Any key pressed this frame.</summary>
    public bool AnyKeyDown => TryGetKeyDown(out _);

    /// <summary>
    /// The key, mouse button, wheel turn or pad button that went down this frame (the lowest code when several did);
    /// false when none did. What a key capture listens to.
    /// </summary>
    public bool TryGetKeyDown(out KeyCode key)
    {
        for (int i = 1; i < _keys.Length; i++)
        {
            if (_keys[i] && !_prevKeys[i])
            {
                key = (KeyCode)i;
                return true;
            }
        }
        key = KeyCode.None;
        return false;
    }

    /// <summary>Zeroes the smoothed axes (after a pause, so the player does not drift on).</summary>
    public void ResetInputAxes()
    {
        for (int i = 0; i < _keyAxes.Length; i++) _keyAxes[i].Value = 0f;
    }

    void WarnOnce(string name, string message)
    {
        _warnedNames ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warnedNames.Add(name)) Log.Warn(message);
    }

    // ---- per frame, at the end of EarlyUpdate ----

    void UpdateMapped()
    {
        float scroll = GetHostAxis(MouseScrollWheel);
        _keys[(int)KeyCode.MouseWheelUp] = scroll > 0f;
        _keys[(int)KeyCode.MouseWheelDown] = scroll < 0f;

        float dt = World.Time.UnscaledDeltaTime;
        for (int i = 0; i < _keyAxes.Length; i++)
        {
            var a = _keyAxes[i];
            float target = KeyTarget(a);
            if (target != 0f)
            {
                // pressing the other way starts from the middle, not from the far side
                if (a.Snap && a.Value != 0f && MathF.Sign(a.Value) != MathF.Sign(target)) a.Value = 0f;
                a.Value = Mathf.MoveTowards(a.Value, target, a.Sensitivity * dt);
            }
            else a.Value = Mathf.MoveTowards(a.Value, 0f, a.Gravity * dt);
        }
    }

    void ReleaseMapped() => ResetInputAxes();
}

/// <summary>
/// When the host captures the mouse for looking: during play, but never in menus, on pause, while Alt is held
/// (to reach other windows) or while the window has no focus. The game sets the flags; the host reads
/// <see cref="Captured"/> every frame and applies it.
/// </summary>
public sealed class CursorPolicy
{
    readonly InputSystem _input;

    internal CursorPolicy(InputSystem input) { _input = input; }

    /// <summary>Gameplay is running (set by the game when a level starts, cleared when it ends).</summary>
    public bool InPlay { get; set; }

    /// <summary>A menu or dialog is open over the game.</summary>
    public bool MenuOpen { get; set; }

    public bool Paused { get; set; }

    /// <summary>A frozen clock (time scale 0) counts as a pause.</summary>
    public bool FrozenTimeIsPause { get; set; } = true;

    /// <summary>Written by the host when the window gains or loses focus.</summary>
    public bool HostFocused { get; set; } = true;

    public bool AltHeld => _input.GetKey(KeyCode.LeftAlt) || _input.GetKey(KeyCode.RightAlt);

    public bool Captured =>
        InPlay && !MenuOpen && !Paused && HostFocused && !AltHeld && !_input.IsGameInputHeld
        && !(FrozenTimeIsPause && _input.World is not null && _input.World.Time.TimeScale == 0f);
}

public static partial class Input
{
    public static float GetAxis(string name) => S.GetAxis(name);
    public static bool GetButton(string action) => S.GetButton(action);
    public static bool GetButtonDown(string action) => S.GetButtonDown(action);
    public static bool GetButtonUp(string action) => S.GetButtonUp(action);
    public static bool AnyKey => S.AnyKey;
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static bool TryGetKeyDown(out KeyCode key) => S.TryGetKeyDown(out key);
    public static void ResetInputAxes() => S.ResetInputAxes();
    public static KeyMap KeyMap => S.KeyMap;
    public static CursorPolicy Cursor => S.Cursor;
    public static float MouseScrollDelta => S.GetAxisRaw(InputSystem.MouseScrollWheel);
    public static Vector2 MouseLookDelta => S.MouseLookDelta;
    public static Vector2 StickLookDelta => S.StickLookDelta;
}
