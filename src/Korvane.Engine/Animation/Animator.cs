namespace Korvane.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops when the game is frozen.</summary>
    Normal,
    /// <summary>Real time: keeps running in pause menus.</summary>
    UnscaledTime,
}

/// <summary>
/// Where a state machine layer is: the state's name, how far through it is (normalized: 0 at the start, 1 at the
/// end of the first play, growing past 1 as it loops or holds) and its length.
/// </summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime)
    {
        Name = state.Name;
        Tag = state.Tag;
        Length = state.Length;
        Loop = state.Loop;
        Speed = state.Speed;
        NormalizedTime = normalizedTime;
    }

    public string Name { get; init; }
    public string? Tag { get; init; }
    public float NormalizedTime { get; init; }
    public float Length { get; init; }
    public bool Loop { get; init; }
    public float Speed { get; init; }

    public bool IsName(string name) => Name is not null && string.Equals(Name, name, StringComparison.Ordinal);
    public bool IsTag(string tag) => Tag is not null && string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Position to draw, 0..1: wrapped for loops, held at the end otherwise.</summary>
    public float Phase => Loop ? NormalizedTime - MathF.Floor(NormalizedTime) : Mathf.Clamp01(NormalizedTime);

    public override string ToString() => $"{Name} @ {NormalizedTime:0.###}";
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> for one object: parameter values, the current state and its time,
/// and cross-fades between states. It keeps time only; what a state looks like is drawn by content from
/// <see cref="GetCurrentStateInfo"/> (and <see cref="GetNextStateInfo"/> with <see cref="TransitionWeight"/>).
/// A disabled animator holds where it is.
/// </summary>
public sealed class Animator : Component
{
    AnimatorController? _controller;
    int _syncedVersion = -1;
    float[] _floats = Array.Empty<float>();
    int[] _ints = Array.Empty<int>();          // ints, bools and triggers

    int _state = -1;
    float _norm, _prevNorm;
    int _next = -1;
    float _nextNorm;
    float _blend, _blendDuration;
    HashSet<string>? _warned;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _syncedVersion = -1;
            Rebind();
        }
    }

    /// <summary>Multiplies every state's speed (0 holds, 2 plays twice as fast).</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; }

    public bool IsInTransition => _next >= 0;

    /// <summary>0..1 weight of the next state during a cross-fade (the current state has 1 minus this).</summary>
    public float TransitionWeight => _next < 0 ? 0f : (_blendDuration <= 0f ? 1f : Mathf.Clamp01(_blend / _blendDuration));

    public bool HasState(string name) => _controller?.FindState(name) >= 0;

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        if (!Sync() || _state < 0) return new AnimatorStateInfo { Name = "" };
        return new AnimatorStateInfo(_controller!.States[_state], _norm);
    }

    /// <summary>The state being faded into; an empty name when not in a transition.</summary>
    public AnimatorStateInfo GetNextStateInfo()
    {
        if (!Sync() || _next < 0) return new AnimatorStateInfo { Name = "" };
        return new AnimatorStateInfo(_controller!.States[_next], _nextNorm);
    }

    /// <summary>Back to the default state with default parameter values.</summary>
    public void Rebind()
    {
        _state = -1;
        _next = -1;
        _norm = _prevNorm = 0f;
        if (!Sync()) return;
        var ps = _controller!.Parameters;
        for (int i = 0; i < ps.Count; i++) ResetParameter(i, ps[i]);
        _state = _controller.DefaultStateIndex;
    }

    // ---- parameters ----

    public void SetFloat(string name, float value)
    {
        int i = Param(name, AnimatorParameterType.Float);
        if (i >= 0) _floats[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Param(name, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Param(name, AnimatorParameterType.Int);
        if (i >= 0) _ints[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Param(name, AnimatorParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    public void SetBool(string name, bool value)
    {
        int i = Param(name, AnimatorParameterType.Bool);
        if (i >= 0) _ints[i] = value ? 1 : 0;
    }

    public bool GetBool(string name)
    {
        int i = Param(name, AnimatorParameterType.Bool);
        return i >= 0 && _ints[i] != 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires (or <see cref="ResetTrigger"/>).</summary>
    public void SetTrigger(string name)
    {
        int i = Param(name, AnimatorParameterType.Trigger);
        if (i >= 0) _ints[i] = 1;
    }

    public void ResetTrigger(string name)
    {
        int i = Param(name, AnimatorParameterType.Trigger);
        if (i >= 0) _ints[i] = 0;
    }

    /// <summary>True when the trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Param(name, AnimatorParameterType.Trigger);
        return i >= 0 && _ints[i] != 0;
    }

    public bool HasParameter(string name) => _controller?.FindParameter(name) >= 0;

    int Param(string name, AnimatorParameterType type)
    {
        if (!Sync())
        {
            WarnOnce(name, $"animator on '{Name}' has no controller; parameter {name} ignored.");
            return -1;
        }
        int i = _controller!.FindParameter(name);
        if (i < 0)
        {
            WarnOnce(name, $"animator on '{Name}': no parameter {name} in '{_controller.Name}'.");
            return -1;
        }
        if (_controller.Parameters[i].Type != type)
        {
            WarnOnce(name, $"animator on '{Name}': parameter {name} is {_controller.Parameters[i].Type}, not {type}.");
            return -1;
        }
        return i;
    }

    void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Log.Warn(message);
    }

    void ResetParameter(int i, in AnimatorParameter p)
    {
        _floats[i] = p.Type == AnimatorParameterType.Float ? p.DefaultValue : 0f;
        _ints[i] = p.Type switch
        {
            AnimatorParameterType.Int => (int)p.DefaultValue,
            AnimatorParameterType.Bool => p.DefaultValue != 0f ? 1 : 0,
            _ => 0,
        };
    }

    /// <summary>Keeps the value arrays in step with the controller (parameters may be added after start).</summary>
    bool Sync()
    {
        var c = _controller;
        if (c is null) return false;
        if (_syncedVersion == c.Version && c.IsResolved) return true;
        c.Resolve();
        int n = c.Parameters.Count;
        if (_floats.Length != n)
        {
            int old = _floats.Length;
            Array.Resize(ref _floats, n);
            Array.Resize(ref _ints, n);
            for (int i = old; i < n; i++) ResetParameter(i, c.Parameters[i]);
        }
        if (_state >= c.States.Count) _state = -1;
        if (_state < 0 && _syncedVersion >= 0) _state = c.DefaultStateIndex;
        _syncedVersion = c.Version;
        return true;
    }

    // ---- playing ----

    /// <summary>Jumps to a state at once (no blend), at a normalized time.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!Sync()) { WarnOnce(stateName, $"animator on '{Name}' has no controller; Play({stateName}) ignored."); return; }
        int s = _controller!.FindState(stateName);
        if (s < 0) { WarnOnce(stateName, $"animator on '{Name}': no state {stateName} in '{_controller.Name}'."); return; }
        _state = s;
        _next = -1;
        _norm = _prevNorm = float.IsNaN(normalizedTime) ? 0f : normalizedTime;
    }

    /// <summary>Blends into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, float normalizedTime = 0f)
    {
        if (!Sync()) { WarnOnce(stateName, $"animator on '{Name}' has no controller; CrossFade({stateName}) ignored."); return; }
        int s = _controller!.FindState(stateName);
        if (s < 0) { WarnOnce(stateName, $"animator on '{Name}': no state {stateName} in '{_controller.Name}'."); return; }
        if (_state < 0 || !(seconds > 0f)) { Play(stateName, normalizedTime); return; }
        BeginTransition(s, seconds, float.IsNaN(normalizedTime) ? 0f : normalizedTime);
    }

    void BeginTransition(int dest, float seconds, float offset)
    {
        if (seconds <= 0f)
        {
            _state = dest;
            _next = -1;
            _norm = _prevNorm = offset;
            return;
        }
        _next = dest;
        _nextNorm = offset;
        _blend = 0f;
        _blendDuration = seconds;
    }

    protected internal override void Update()
    {
        float dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Advance(dt);
    }

    /// <summary>Moves the machine on by <paramref name="dt"/> seconds (the frame does this; exposed for tools).</summary>
    public void Advance(float dt)
    {
        if (!Sync() || _state < 0 || !(dt >= 0f)) return;
        var states = _controller!.States;
        var cur = states[_state];
        _prevNorm = _norm;
        _norm += dt * Speed * cur.Speed / cur.Length;

        if (_next >= 0)
        {
            var nx = states[_next];
            _nextNorm += dt * Speed * nx.Speed / nx.Length;
            _blend += dt;
            if (_blend < _blendDuration) return;
            // the fade is over: the next state becomes current, and may leave on a later frame
            _state = _next;
            _norm = _prevNorm = _nextNorm;
            _next = -1;
            return;
        }

        var any = _controller.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t._destination == _state && !t.CanTransitionToSelf) continue;
            if (TryFire(t, cur)) return;
        }
        var own = cur._transitions;
        for (int i = 0; i < own.Count; i++)
            if (TryFire(own[i], cur)) return;
    }

    bool TryFire(AnimatorTransition t, AnimatorState from)
    {
        if (t._destination < 0) return false;
        if (t.HasExitTime && !ExitReached(t.ExitTime, from.Loop)) return false;
        var ps = _controller!.Parameters;
        var idx = t._paramIndex;
        var conds = t._conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            int p = idx[i];
            if (p < 0 || !Holds(conds[i], ps[p].Type, p)) return false;
        }
        // a trigger serves exactly one transition
        for (int i = 0; i < conds.Count; i++)
            if (ps[idx[i]].Type == AnimatorParameterType.Trigger) _ints[idx[i]] = 0;
        BeginTransition(t._destination, t.Duration, t.Offset);
        return true;
    }

    bool ExitReached(float exit, bool loop)
    {
        // a looping state offers an exit below 1 once per loop, at the moment it passes that point
        if (loop && exit < 1f) return MathF.Floor(_norm - exit) > MathF.Floor(_prevNorm - exit);
        return _norm >= exit;
    }

    bool Holds(in AnimatorCondition c, AnimatorParameterType type, int p)
    {
        float v = type == AnimatorParameterType.Float ? _floats[p] : _ints[p];
        return c.Mode switch
        {
            AnimatorConditionMode.If or AnimatorConditionMode.Trigger => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => type == AnimatorParameterType.Int ? _ints[p] == (int)MathF.Round(c.Threshold) : MathF.Abs(v - c.Threshold) < 1e-6f,
            AnimatorConditionMode.NotEqual => type == AnimatorParameterType.Int ? _ints[p] != (int)MathF.Round(c.Threshold) : MathF.Abs(v - c.Threshold) >= 1e-6f,
            _ => false,
        };
    }

    protected internal override void OnCloned(Component original)
    {
        // the copy shares the controller but not the value arrays
        _floats = (float[])_floats.Clone();
        _ints = (int[])_ints.Clone();
        _warned = null;
    }
}
