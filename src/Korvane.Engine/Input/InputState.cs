using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// What the devices did, sampled once per frame. The host (or a test, or the autoplay bot) writes raw state
/// between frames; game code reads it through <see cref="Input"/>. Frame edges (pressed this frame) are
/// computed in EarlyUpdate, so everything a frame sees is consistent.
/// </summary>
public sealed partial class InputSystem : EngineSystem
{
    readonly bool[] _rawKeys = new bool[(int)KeyCode.Count];
    readonly bool[] _keys = new bool[(int)KeyCode.Count];
    readonly bool[] _prevKeys = new bool[(int)KeyCode.Count];
    // went down since the last frame, even if up again by now: a tap shorter than a frame still shows as a press
    readonly bool[] _rawPressed = new bool[(int)KeyCode.Count];
    readonly Dictionary<string, float> _rawAxes = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);

    // fingers: raw (written by the host) and the frame's view
    const int MaxFingers = 10;
    readonly bool[] _rawDown = new bool[MaxFingers];
    readonly bool[] _rawPointerPressed = new bool[MaxFingers];
    readonly Vector2[] _rawPos = new Vector2[MaxFingers];
    readonly bool[] _wasDown = new bool[MaxFingers];
    readonly Vector2[] _prevPos = new Vector2[MaxFingers];
    readonly Touch[] _touches = new Touch[MaxFingers];
    int _touchCount;

    /// <summary>The current world's input system (added on first use).</summary>
    public static InputSystem Of(World w) => w.GetOrAddSystem<InputSystem>();

    // ---- written by the host ----

    public void SetKey(KeyCode key, bool down)
    {
        if (key > KeyCode.None && key < KeyCode.Count) _rawKeys[(int)key] = down;
    }

    /// <summary>
    /// Key state plus whether it went down since the last frame. A key pressed and released between two frames
    /// is then held for the next frame and let go on the one after, so its press is never lost.
    /// </summary>
    public void SetKey(KeyCode key, bool down, bool pressedSinceLastFrame)
    {
        if (key <= KeyCode.None || key >= KeyCode.Count) return;
        _rawKeys[(int)key] = down;
        if (pressedSinceLastFrame) _rawPressed[(int)key] = true;
    }

    /// <summary>Adds to an axis for this frame ("Mouse X", "Mouse Y", "Mouse ScrollWheel") or sets a stick axis.</summary>
    public void AddAxis(string name, float delta)
    {
        name = CanonicalAxisName(name);
        _rawAxes.TryGetValue(name, out var v);
        _rawAxes[name] = v + delta;
    }

    /// <summary>Finger (pointer) state; the mouse is finger 0.</summary>
    public void SetPointer(int fingerId, Vector2 position, bool down)
    {
        if ((uint)fingerId >= MaxFingers) return;
        _rawDown[fingerId] = down;
        _rawPos[fingerId] = position;
    }

    /// <summary>Pointer state plus whether it went down since the last frame (a tap inside one frame still touches).</summary>
    public void SetPointer(int fingerId, Vector2 position, bool down, bool pressedSinceLastFrame)
    {
        if ((uint)fingerId >= MaxFingers) return;
        SetPointer(fingerId, position, down);
        if (pressedSinceLastFrame) _rawPointerPressed[fingerId] = true;
    }

    public Vector2 PointerPosition(int fingerId = 0) => (uint)fingerId < MaxFingers ? _rawPos[fingerId] : default;

    /// <summary>Lets go of everything (focus lost, pause).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawKeys);
        Array.Clear(_rawPressed);
        Array.Clear(_rawDown);
        Array.Clear(_rawPointerPressed);
        foreach (var k in _rawAxes.Keys) _axesScratch.Add(k);
        foreach (var k in _axesScratch) _rawAxes[k] = 0f;
        _axesScratch.Clear();
        ReleaseMapped();
    }

    // ---- read by the game ----

    public bool GetKey(KeyCode k) => _keys[(int)k];
    public bool GetKeyDown(KeyCode k) => _keys[(int)k] && !_prevKeys[(int)k];
    public bool GetKeyUp(KeyCode k) => !_keys[(int)k] && _prevKeys[(int)k];

    /// <summary>What the host wrote to an axis for this frame (deltas summed, sticks as set), before any mapping.</summary>
    public float GetHostAxis(string name) => _axes.TryGetValue(CanonicalAxisName(name), out var v) ? v : 0f;

    /// <summary>Fingers the game sees this frame: none while something holds the game's input (<see cref="HoldGameInput"/>).</summary>
    public int TouchCount => _gameHolds.Count > 0 ? 0 : _touchCount;
    public Touch GetTouch(int index) => _touches[index];

    // the UI routes the pointer even while the game's input is held, so the holder's own buttons work
    internal int UiTouchCount => _touchCount;
    internal Touch GetUiTouch(int index) => _touches[index];

    protected internal override void EarlyUpdate()
    {
        Array.Copy(_keys, _prevKeys, _keys.Length);
        for (int i = 0; i < _keys.Length; i++)
        {
            // a press that came and went since the last frame holds for this one; the raw state lets go next frame
            _keys[i] = _rawKeys[i] || (_rawPressed[i] && !_prevKeys[i]);
            _rawPressed[i] = false;
        }

        // axes: the frame sees what was accumulated since the last frame
        foreach (var k in _axes.Keys) _axesScratch.Add(k);
        foreach (var k in _axesScratch) _axes[k] = 0f;
        _axesScratch.Clear();
        foreach (var kv in _rawAxes) _axes[kv.Key] = kv.Value;
        foreach (var k in _rawAxes.Keys) _axesScratch.Add(k);
        foreach (var k in _axesScratch)
            if (!IsStickAxis(k)) _rawAxes[k] = 0f; // deltas are consumed, sticks hold
        _axesScratch.Clear();

        if (_gameHolds.Count > 0) HideFromGame();
        else if (_anySwallowed) ReleaseSwallowed();

        UpdateMapped();

        _touchCount = 0;
        for (int i = 0; i < MaxFingers; i++)
        {
            bool was = _wasDown[i];
            bool down = _rawDown[i] || (_rawPointerPressed[i] && !was);
            _rawPointerPressed[i] = false;
            if (!down && !was) continue;
            var t = new Touch { FingerId = i, Position = _rawPos[i], DeltaPosition = was ? _rawPos[i] - _prevPos[i] : Vector2.Zero };
            if (down && !was) t.Phase = TouchPhase.Began;
            else if (!down) t.Phase = TouchPhase.Ended;
            else t.Phase = t.DeltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches[_touchCount++] = t;
            _wasDown[i] = down;
            _prevPos[i] = _rawPos[i];
        }
    }

    readonly List<string> _axesScratch = new();

    static bool IsStickAxis(string name) => name.StartsWith("Pad", StringComparison.Ordinal);
}

/// <summary>Static view of the current world's input, for game code.</summary>
public static partial class Input
{
    static InputSystem S => InputSystem.Of(World.Current);

    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static bool GetMouseButton(int b) => S.GetKey(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonDown(int b) => S.GetKeyDown(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonUp(int b) => S.GetKeyUp(KeyCode.Mouse0 + b);
    public static Vector2 MousePosition => S.PointerPosition(0);
}
