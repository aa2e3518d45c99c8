using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called once per frame while waiting; true keeps the routine waiting.</summary>
    public virtual bool KeepWaiting => false;

    /// <summary>Called when a routine starts waiting on this (lets timed waits record their end time).</summary>
    internal virtual void Begin(RoutineWait wait, World world) { }
}

/// <summary>Waits seconds of game time; stands still at time scale 0. Cache and reuse one where a loop waits often.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    internal override void Begin(RoutineWait wait, World world)
    {
        wait.Kind = RoutineWaitKind.GameTime;
        wait.Until = world.Time.GameTimeD + Seconds;
    }
}

/// <summary>Waits seconds of real time; runs on while the game is frozen.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public float Seconds;
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
    internal override void Begin(RoutineWait wait, World world)
    {
        wait.Kind = RoutineWaitKind.RealTime;
        wait.Until = world.Time.RealTimeD + Seconds;
    }
}

/// <summary>Resumes after the frame's late moments, before the host draws.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
    internal override void Begin(RoutineWait wait, World world) => wait.Kind = RoutineWaitKind.EndOfFrame;
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
    internal override void Begin(RoutineWait wait, World world) => wait.Kind = RoutineWaitKind.FixedStep;
}

public sealed class WaitUntil : YieldInstruction
{
    readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    public override bool KeepWaiting => !_condition();
}

public sealed class WaitWhile : YieldInstruction
{
    readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) { _condition = condition; }
    public override bool KeepWaiting => _condition();
}

internal enum RoutineWaitKind { NextFrame, GameTime, RealTime, EndOfFrame, FixedStep, Routine, Custom }

internal sealed class RoutineWait
{
    public RoutineWaitKind Kind;
    public double Until;
    public int Frame;
    public Routine? Other;
    public YieldInstruction? Custom;
}

/// <summary>
/// A routine body written by hand as a small state machine, for a routine a component starts again and again (per
/// shot, per turn): the component keeps one body and starts it each time, and neither the body nor its
/// <see cref="Routine"/> is made again. One run at a time: starting a body that is still running restarts it, and
/// the handle it hands back is the same one on every start.
/// </summary>
public abstract class RoutineBody : IEnumerator
{
    // made with the body, so a body made while loading starts for the first time in play without allocating
    internal readonly Routine _handle = new() { _done = true };

    /// <param name="name">The name it is stopped and looked for by, as an iterator method's would be.</param>
    protected RoutineBody(string name) { Name = name; }

    public string Name { get; }

    /// <summary>Where the body resumes; 0 on every start.</summary>
    protected int State;

    public object? Current { get; protected set; }

    /// <summary>Runs to the next wait (set <see cref="Current"/>, return true) or to the end (return false).</summary>
    public abstract bool MoveNext();

    /// <summary>Called on every start, after <see cref="State"/> went back to 0: clear what one run leaves behind.</summary>
    protected virtual void OnRestart() { }

    internal void Rewind()
    {
        State = 0;
        Current = null;
        OnRestart();
    }

    void IEnumerator.Reset() => Rewind();
}

/// <summary>A running timed routine. Yield another routine to wait for it.</summary>
public sealed class Routine : YieldInstruction
{
    internal IEnumerator? _body;
    internal int _slot = -1; // place in the scheduler's list, -1 when not listed
    internal readonly RoutineWait _wait = new();
    internal Component? _owner;
    internal string? _name;
    internal bool _done;
    internal bool _running; // inside MoveNext (a routine that stops itself)

    public bool IsDone => _done;
    public string? Name => _name;
    public Component? Owner => _owner;
}

/// <summary>Runs every routine of the world at its wait. Main thread only.</summary>
public sealed class RoutineScheduler
{
    readonly World _world;
    // room for a crowded level's routines (a few per soldier), so a busy moment in play does not grow the list
    readonly List<Routine> _routines = new(512);

    /// <summary>Handles made ahead for routines started from an iterator, unless <see cref="Reserve"/> asks for more.</summary>
    public const int DefaultReserve = 32;

    // Fresh handles made while loading, so a routine started in play (a match's end, a respawn) makes none. A handle
    // is never put back once handed out: its caller may keep it to stop or wait on it long after the routine ended,
    // and a reused one would then stop or wait on someone else's.
    readonly List<Routine> _fresh = new(DefaultReserve);
    int _reserve = DefaultReserve;

    internal RoutineScheduler(World world)
    {
        _world = world;
        TopUp();
    }

    /// <summary>Fresh handles ready for routines started from an iterator in play.</summary>
    public int HandlesReady => _fresh.Count;

    /// <summary>
    /// Keeps at least <paramref name="count"/> handles ready from now on (made at once, and again after every scene
    /// load), for a level that starts that many iterator routines in play between two loads.
    /// </summary>
    public void Reserve(int count)
    {
        if (count > _reserve) _reserve = count;
        TopUp();
    }

    /// <summary>Makes handles until the reserve is full again (while loading).</summary>
    internal void TopUp()
    {
        if (_fresh.Capacity < _reserve) _fresh.Capacity = _reserve;
        while (_fresh.Count < _reserve) _fresh.Add(new Routine());
    }

    Routine Fresh()
    {
        int n = _fresh.Count;
        if (n == 0) return new Routine();
        var r = _fresh[n - 1];
        _fresh.RemoveAt(n - 1);
        return r;
    }

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in _routines) if (!r._done) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body, string? name)
    {
        if (body is RoutineBody reusable) return Start(owner, reusable, name);
        if (owner._destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warn($"Routine {name ?? NameOf(body)} not started: '{owner.Name}' is inactive.");
            return new Routine { _done = true };
        }
        var r = Fresh();
        r._body = body;
        r._owner = owner;
        r._name = name ?? NameOf(body);
        List(r);
        Step(r); // runs at once up to its first wait
        return r;
    }

    Routine Start(Component owner, RoutineBody body, string? name)
    {
        var r = body._handle;
        if (r._running)
        {
            Log.Warn($"Routine {body.Name} of '{owner.Name}' tried to start itself again; it runs on.");
            return r;
        }
        Stop(r); // a body runs once at a time: starting it again restarts it
        if (owner._destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warn($"Routine {name ?? body.Name} not started: '{owner.Name}' is inactive.");
            return r;
        }
        // a stopped handle keeps its old place until the list is compacted: leave that place empty and queue it
        // at the end, as a new routine would be, so it never runs twice in one pass
        if (r._slot >= 0)
        {
            _routines[r._slot] = _vacant;
            r._slot = -1;
        }
        body.Rewind();
        r._body = body;
        r._owner = owner;
        r._name = name ?? body.Name;
        r._done = false;
        List(r);
        Step(r);
        return r;
    }

    void List(Routine r)
    {
        r._slot = _routines.Count;
        _routines.Add(r);
    }

    // fills the place a restarted body left until the list is compacted
    readonly Routine _vacant = new() { _done = true };

    /// <summary>The iterator method's name, taken from the compiler's class name "&lt;Patrol&gt;d__5".</summary>
    internal static string NameOf(IEnumerator body) => RoutineNames.Of(body.GetType());

    internal void Stop(Routine r)
    {
        if (r._done) return;
        r._done = true;
        r._body = null;
    }

    internal void StopByName(Component owner, string name)
    {
        var list = _routines;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r is not null && !r._done && ReferenceEquals(r._owner, owner) && r._name == name) Stop(r);
        }
    }

    internal bool IsRunning(Component owner, string name)
    {
        var list = _routines;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r._done && ReferenceEquals(r._owner, owner) && r._name == name) return true;
        }
        return false;
    }

    internal void StopAll(Component owner)
    {
        var list = _routines;
        for (int i = 0; i < list.Count; i++)
            if (!list[i]._done && ReferenceEquals(list[i]._owner, owner)) Stop(list[i]);
    }

    internal void StopAllOf(GameObject go)
    {
        var list = _routines;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r._done && r._owner is not null && ReferenceEquals(r._owner._gameObject, go)) Stop(r);
        }
    }

    internal void Clear()
    {
        foreach (var r in _routines)
        {
            Stop(r);
            r._slot = -1;
        }
        _routines.Clear();
    }

    /// <summary>Resumes every routine whose wait of the given phase is over.</summary>
    internal void Resume(RoutineWaitKind phase)
    {
        var list = _routines;
        int n = list.Count; // routines started now wait for the next pass
        for (int i = 0; i < n; i++)
        {
            var r = list[i];
            if (r._done || r._running) continue;
            if (!Ready(r, phase)) continue;
            if (_world.AllocationProbe is { } probe)
            {
                var ownerType = r._owner?.GetType() ?? typeof(Routine);
                probe.Begin();
                Step(r);
                probe.End(AllocationProbe.Stage.Routine, ownerType, r._name);
            }
            else Step(r);
        }
        if (phase == RoutineWaitKind.EndOfFrame) Compact();
    }

    bool Ready(Routine r, RoutineWaitKind phase)
    {
        var w = r._wait;
        var t = _world.Time;
        switch (w.Kind)
        {
            case RoutineWaitKind.NextFrame: return phase == RoutineWaitKind.NextFrame && t.FrameCount > w.Frame;
            case RoutineWaitKind.GameTime: return phase == RoutineWaitKind.NextFrame && t.GameTimeD >= w.Until - 1e-9;
            case RoutineWaitKind.RealTime: return phase == RoutineWaitKind.NextFrame && t.RealTimeD >= w.Until - 1e-9;
            case RoutineWaitKind.EndOfFrame: return phase == RoutineWaitKind.EndOfFrame;
            case RoutineWaitKind.FixedStep: return phase == RoutineWaitKind.FixedStep;
            case RoutineWaitKind.Routine: return phase == RoutineWaitKind.NextFrame && (w.Other is null || w.Other._done);
            case RoutineWaitKind.Custom: return phase == RoutineWaitKind.NextFrame && (w.Custom is null || !w.Custom.KeepWaiting);
        }
        return false;
    }

    void Step(Routine r)
    {
        var owner = r._owner;
        if (owner is null || owner._destroyed || !owner._gameObject.ActiveInHierarchy) { Stop(r); return; }
        bool more;
        r._running = true;
        try
        {
            more = r._body!.MoveNext();
        }
        catch (Exception ex)
        {
            Log.Error($"Routine {r._name} of {owner.GetType().Name} on '{owner.Name}' failed: {ex}");
            more = false;
        }
        finally { r._running = false; }
        if (r._done) return; // stopped itself
        if (!more) { Stop(r); return; }
        var w = r._wait;
        w.Other = null;
        w.Custom = null;
        w.Frame = _world.Time.FrameCount;
        switch (r._body!.Current)
        {
            case null:
                w.Kind = RoutineWaitKind.NextFrame;
                break;
            case Routine other:
                w.Kind = RoutineWaitKind.Routine;
                w.Other = other;
                break;
            case IEnumerator nested:
                w.Kind = RoutineWaitKind.Routine;
                w.Other = Start(owner, nested, null);
                break;
            case YieldInstruction yi:
                w.Kind = RoutineWaitKind.Custom;
                w.Custom = yi;
                yi.Begin(w, _world);
                break;
            default:
                // anything else (a number, say) means "next frame", as usual
                w.Kind = RoutineWaitKind.NextFrame;
                break;
        }
    }

    void Compact()
    {
        var list = _routines;
        int j = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r._done)
            {
                if (r._slot == i) r._slot = -1;
                continue;
            }
            r._slot = j;
            list[j++] = r;
        }
        if (j < list.Count) list.RemoveRange(j, list.Count - j);
    }
}

/// <summary>
/// Iterator methods' names by their compiler-made class, shared by every world. Learnt for a whole assembly when its
/// first component type is prepared (while loading), so a routine's first start in play neither reads a type's name
/// (which fills the runtime's cache for that type) nor grows this table.
/// </summary>
internal static class RoutineNames
{
    static readonly ConcurrentDictionary<Type, string> s_names = new();
    static readonly ConcurrentDictionary<Assembly, bool> s_learnt = new();

    internal static string Of(Type type)
        => s_names.TryGetValue(type, out var known) ? known : s_names.GetOrAdd(type, Name(type));

    /// <summary>
    /// Learns the names of every iterator class in <paramref name="assembly"/>, once. Listing its types also makes
    /// the runtime's object for each of them, so a component query's first look at a type (a <c>typeof</c> of a kind
    /// of object not yet met in the level) makes nothing in play either.
    /// </summary>
    internal static void Learn(Assembly assembly)
    {
        if (!s_learnt.TryAdd(assembly, true)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var t in types)
        {
            if (t is null || !t.IsNested || !typeof(IEnumerator).IsAssignableFrom(t)) continue;
            if (t.Name.StartsWith('<')) s_names.TryAdd(t, Name(t));
        }
    }

    static string Name(Type type)
    {
        var n = type.Name;
        int lt = n.IndexOf('<'), gt = n.IndexOf('>');
        return lt >= 0 && gt > lt ? n.Substring(lt + 1, gt - lt - 1) : n;
    }
}
