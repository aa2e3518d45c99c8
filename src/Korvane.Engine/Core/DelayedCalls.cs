/*
 * Holds named calls with a due time in game seconds and fires the ones that have come due whenever
 * Run is called. Schedule adds an entry, Cancel only marks entries dead, and Run invokes the live
 * ones through Messages before it compacts the list. While Run is looping, new entries wait in a
 * second list that is merged at the end, so scheduling or cancelling from a called method does not
 * shift the entries being walked.
 */
namespace Korvane.Engine;

/// <summary>Calls by name after a delay of game time, once or repeating. They stand still at time scale 0.</summary>
public sealed class DelayedCalls
{
    struct Entry
    {
        public Component Owner;
        public string Method;
        public double Due;
        public float Rate; // < 0: once
        public bool Dead;
    }

    readonly World _world;
    // room for a level's calls under way at once, so a busy moment in play grows neither
    readonly List<Entry> _entries = new(64);
    readonly List<Entry> _added = new(64);
    bool _running;

    internal DelayedCalls(World world) { _world = world; }

    internal void Schedule(Component owner, string method, float delay, float rate)
    {
        if (owner._destroyed) return;
        var e = new Entry { Owner = owner, Method = method, Due = _world.Time.GameTimeD + Math.Max(0f, delay), Rate = rate };
        if (_running) _added.Add(e); else _entries.Add(e);
    }

    internal void Cancel(Component owner, string? method)
    {
        Kill(_entries, owner, method);
        Kill(_added, owner, method);
    }

    static void Kill(List<Entry> list, Component owner, string? method)
    {
        for (int i = 0; i < list.Count; i++)
        {
            // Entry is a struct, so this is a copy and the dead mark counts only once it is stored
            // back.
            var e = list[i];
            if (!e.Dead && ReferenceEquals(e.Owner, owner) && (method is null || e.Method == method))
            {
                e.Dead = true;
                list[i] = e;
            }
        }
    }

    internal bool IsScheduled(Component owner, string? method)
        => Any(_entries, owner, method) || Any(_added, owner, method);

    static bool Any(List<Entry> list, Component owner, string? method)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.Dead && ReferenceEquals(e.Owner, owner) && (method is null || e.Method == method)) return true;
        }
        return false;
    }

    internal void CancelAllOf(Component owner) => Cancel(owner, null);

    internal void Clear()
    {
        _entries.Clear();
        _added.Clear();
    }

    internal void Run()
    {
        double now = _world.Time.GameTimeD;
        _running = true;
        var list = _entries;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Dead || e.Due > now + 1e-9) continue;
            if (e.Owner._destroyed) { e.Dead = true; list[i] = e; continue; }
            // A repeat counts on from its own due time, not from now, which keeps its beat: due at
            // 1.0 with rate 0.5 and run at 1.2, it is next due at 1.5. A rate of 0 still moves on
            // by 1e-4.
            if (e.Rate < 0f) e.Dead = true;
            else e.Due += Math.Max(e.Rate, 1e-4f);
            // Stored before the call, because the called method may cancel this entry; storing the
            // copy afterwards would bring it back to life.
            list[i] = e;
            _world.AllocationProbe?.Begin();
            bool found = Messages.InvokeNoArg(e.Owner, e.Method);
            _world.AllocationProbe?.End(AllocationProbe.Stage.Delayed, e.Owner.GetType(), e.Method);
            if (!found)
                Log.Warn($"Delayed call {e.Method}: {e.Owner.GetType().Name} on '{e.Owner.Name}' has no such method.");
        }
        _running = false;
        // Live entries slide down in their old order.
        int j = 0;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].Dead) list[j++] = list[i];
        if (j < list.Count) list.RemoveRange(j, list.Count - j);
        if (_added.Count > 0)
        {
            for (int i = 0; i < _added.Count; i++) if (!_added[i].Dead) list.Add(_added[i]);
            _added.Clear();
        }
    }
}
