namespace Korvane.Engine;

/// <summary>
/// The one reset point for class-wide state. Every class that keeps mutable statics either registers how to put
/// them back as a fresh process has them (<see cref="Register"/>), or says why they outlive a reset
/// (<see cref="Keep"/>: caches of generated content, host wiring). Tests reset everything before and after each
/// test, and the benchmark between runs, with <see cref="ResetAll"/>; a test over the assemblies fails on a static
/// whose class is in neither list.
/// </summary>
public static class ClassState
{
    static readonly List<(Type Owner, Action Reset)> _resets = new();
    static readonly Dictionary<Type, string> _kept = new();

    static ClassState()
    {
        Register(typeof(Log), Log.ResetClassState);
        Register(typeof(Screen), Screen.ResetClassState);
        Register(typeof(Rand), Rand.ResetClassState);
        Register(typeof(Rendering.ParticleSystem), Rendering.ParticleSystem.ResetClassState);
        Register(typeof(Services.ServiceSettings), Services.ServiceSettings.ResetClassState);
        Keep(typeof(PlayerPrefs), "the store is the host's choice (Use); a test gives itself a fresh one");
        Keep(typeof(World), "every new World makes itself current");
        Keep(typeof(UI.RectTransform), "layout stamps only ever grow, so an old stamp never matches a new one");
        Keep(typeof(Messages), "method lookups by type and name, the same for every run");
        Keep(typeof(TypeInfoCache), "which moments a type overrides, the same for every run");
        Keep(typeof(CloneFields), "field lists per type for cloning, the same for every run");
        Keep(typeof(ComponentIs), "which component types each query matches, the same for every run");
        Keep(typeof(CastCacheRoom), "the runtime's cast cache it grew is the process's, and never shrinks");
        Keep(typeof(RoutineNames), "iterator methods' names by their class, the same for every run");
        Keep(typeof(Physics.JitterRoom), "whether the physics library's fields were found, and the setter compiled for one: the same for every run");
    }

    /// <summary>Adds (or replaces) the reset of <paramref name="owner"/>'s statics.</summary>
    public static void Register(Type owner, Action reset)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(reset);
        int i = _resets.FindIndex(r => r.Owner == owner);
        if (i >= 0) _resets[i] = (owner, reset);
        else _resets.Add((owner, reset));
    }

    /// <summary>Declares that <paramref name="owner"/>'s statics are left as they are by a reset, and why.</summary>
    public static void Keep(Type owner, string why)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentException.ThrowIfNullOrWhiteSpace(why);
        _kept[owner] = why;
    }

    public static bool IsRegistered(Type owner) => _resets.Exists(r => r.Owner == owner);

    public static bool IsKept(Type owner) => _kept.ContainsKey(owner);

    /// <summary>Every class with a registered reset, in registration order.</summary>
    public static IEnumerable<Type> Registered
    {
        get { foreach (var r in _resets) yield return r.Owner; }
    }

    /// <summary>Every class whose statics a reset leaves alone.</summary>
    public static IEnumerable<Type> Kept => _kept.Keys;

    /// <summary>Runs every registered reset, in registration order.</summary>
    public static void ResetAll()
    {
        foreach (var r in _resets) r.Reset();
    }
}
