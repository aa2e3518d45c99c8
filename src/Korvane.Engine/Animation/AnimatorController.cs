namespace Korvane.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode
{
    /// <summary>A bool is true (or a trigger is set).</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
    /// <summary>A trigger is set; taking the transition consumes it.</summary>
    Trigger,
}

public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);

/// <summary>
/// A way out of a state. It fires when every condition holds and, with <see cref="HasExitTime"/>, once the state's
/// normalized time has reached <see cref="ExitTime"/> (for a looping state with an exit time below 1, at that
/// point of every loop). <see cref="Duration"/> seconds of cross-fade follow.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> _conditions = new();
    internal int _destination = -1;
    internal int[] _paramIndex = Array.Empty<int>();
    internal readonly AnimatorController _owner;

    internal AnimatorTransition(AnimatorController owner, string destination)
    {
        _owner = owner;
        Destination = destination;
    }

    public string Destination { get; }

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state at which the transition may fire.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Seconds of blend into the destination (0 = cut).</summary>
    public float Duration { get; set; }

    /// <summary>Normalized time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>For transitions from any state: may it restart the state it leads to?</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        _owner.Unresolve();
        return this;
    }

    public AnimatorTransition WhenTrigger(string trigger) => When(AnimatorConditionMode.Trigger, trigger);
    public AnimatorTransition WhenTrue(string boolean) => When(AnimatorConditionMode.If, boolean);
    public AnimatorTransition WhenFalse(string boolean) => When(AnimatorConditionMode.IfNot, boolean);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition Blend(float seconds)
    {
        Duration = MathF.Max(seconds, 0f);
        return this;
    }
}

/// <summary>One state: a named motion of a given length the host draws from the animator's time.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> _transitions = new();
    internal int _index;
    readonly AnimatorController _owner;

    internal AnimatorState(AnimatorController owner, string name, float length, bool loop, float speed)
    {
        _owner = owner;
        Name = name;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    public string Name { get; }

    /// <summary>Seconds at speed 1 (at least a millisecond).</summary>
    public float Length { get; }

    public bool Loop { get; }

    public float Speed { get; set; }

    /// <summary>Optional tag content can group states by ("Attack", "Hit").</summary>
    public string? Tag { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(_owner, destination);
        _transitions.Add(t);
        _owner.Unresolve();
        return t;
    }
}

/// <summary>
/// The shared description of a state machine: parameters, states and transitions. Many animators (one per soldier)
/// run the same controller, each with its own time and parameter values.
/// </summary>
public sealed class AnimatorController
{
    const float MinLength = 0.001f;

    readonly List<AnimatorState> _states = new();
    readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    readonly List<AnimatorParameter> _parameters = new();
    readonly Dictionary<string, int> _paramIndex = new(StringComparer.Ordinal);
    readonly List<AnimatorTransition> _anyState = new();
    bool _resolved;

    public AnimatorController(string name = "controller") { Name = name; }

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>Where an animator starts; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (_paramIndex.ContainsKey(name))
        {
            Log.Warn($"animator '{Name}': parameter {name} added twice; kept the first.");
            return this;
        }
        _paramIndex[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        Unresolve();
        return this;
    }

    public AnimatorState AddState(string name, float length, bool loop = false, float speed = 1f)
    {
        if (_stateIndex.TryGetValue(name, out var existing))
        {
            Log.Warn($"animator '{Name}': state {name} added twice; kept the first.");
            return _states[existing];
        }
        if (!(length >= MinLength))
        {
            Log.Warn($"animator '{Name}': state {name} has length {length} s; using {MinLength} s.");
            length = MinLength;
        }
        var s = new AnimatorState(this, name, length, loop, float.IsNaN(speed) ? 1f : speed) { _index = _states.Count };
        _stateIndex[name] = _states.Count;
        _states.Add(s);
        Unresolve();
        return s;
    }

    /// <summary>A transition checked from every state (before the current state's own).</summary>
    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(this, destination);
        _anyState.Add(t);
        Unresolve();
        return t;
    }

    public int FindState(string name) => _stateIndex.TryGetValue(name, out var i) ? i : -1;

    public int FindParameter(string name) => _paramIndex.TryGetValue(name, out var i) ? i : -1;

    internal int DefaultStateIndex => DefaultState is null ? (_states.Count > 0 ? 0 : -1) : FindState(DefaultState);

    internal bool IsResolved => _resolved;

    /// <summary>Links names to indices once, warning about what does not exist (those transitions never fire).</summary>
    internal void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        if (DefaultState is not null && FindState(DefaultState) < 0)
            Log.Warn($"animator '{Name}': default state {DefaultState} does not exist; starting in the first state.");
        foreach (var t in _anyState) ResolveTransition(t, "any state");
        foreach (var s in _states)
            foreach (var t in s._transitions) ResolveTransition(t, s.Name);
    }

    void ResolveTransition(AnimatorTransition t, string from)
    {
        t._destination = FindState(t.Destination);
        if (t._destination < 0) Log.Warn($"animator '{Name}': transition from {from} leads to unknown state {t.Destination}; it never fires.");
        t._paramIndex = new int[t._conditions.Count];
        for (int i = 0; i < t._conditions.Count; i++)
        {
            var c = t._conditions[i];
            int p = FindParameter(c.Parameter);
            t._paramIndex[i] = p;
            if (p < 0) Log.Warn($"animator '{Name}': transition from {from} to {t.Destination} tests unknown parameter {c.Parameter}; it never fires.");
        }
    }

    internal void Unresolve()
    {
        _resolved = false;
        Version++;
    }

    /// <summary>Bumped on every change, so running animators pick up parameters and states added later.</summary>
    internal int Version { get; private set; }
}
