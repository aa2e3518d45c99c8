namespace Korvane.Engine;

/// <summary>
/// Counts the bytes each system, component moment, delayed call and routine allocates on the main thread, so the
/// benchmark can say where a frame's garbage comes from. Off unless set on <see cref="World.AllocationProbe"/>;
/// while on, every call is wrapped in two counter reads, so it is for measuring, never for play.
/// </summary>
public sealed class AllocationProbe
{
    /// <remarks>A call books only its own bytes: what a template made inside it is booked to the template.</remarks>
    public enum Stage { System, Start, FixedUpdate, Update, LateUpdate, Delayed, Routine, Other, Instantiate }

    /// <summary>Who allocated: the stage, the component's or system's type, and a routine's or call's name.</summary>
    public readonly record struct Source(Stage Stage, Type Type, string? Name);

    readonly Dictionary<Source, long> _bytes = new();
    readonly Dictionary<Source, int> _calls = new();

    public IReadOnlyDictionary<Source, long> Bytes => _bytes;

    /// <summary>How many calls allocated anything.</summary>
    public IReadOnlyDictionary<Source, int> Calls => _calls;

    public void Clear()
    {
        _bytes.Clear();
        _calls.Clear();
    }

    /// <summary>Books bytes measured elsewhere (work outside the world's frame, or what is left over).</summary>
    public void Book(Stage stage, Type type, string? name, long bytes)
    {
        if (bytes == 0) return;
        var key = new Source(stage, type, name);
        _bytes[key] = _bytes.GetValueOrDefault(key) + bytes;
        _calls[key] = _calls.GetValueOrDefault(key) + 1;
    }

    // open calls: the bytes at their start and what the calls inside them booked, so each books only its own
    readonly Stack<(long Start, long Inner)> _open = new();

    /// <summary>
    /// Books a stretch of code apart from the call it is in, while the current world has a probe (for narrowing a
    /// source down by hand; pair every <see cref="BeginScope"/> with an <see cref="EndScope"/>).
    /// </summary>
    public static void BeginScope()
    {
        if (World.HasCurrent) World.Current.AllocationProbe?.Begin();
    }

    public static void EndScope(string name)
    {
        if (World.HasCurrent) World.Current.AllocationProbe?.End(Stage.Other, typeof(AllocationProbe), name);
    }

    internal void Begin()
    {
        if (_open.Count == 0) _open.EnsureCapacity(16);
        _open.Push((GC.GetAllocatedBytesForCurrentThread(), 0));
    }

    /// <summary>Books what the call opened by the last <see cref="Begin"/> allocated, less the calls booked inside it.</summary>
    internal void End(Stage stage, Type type, string? name)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_open.Count == 0) return;
        var (start, inner) = _open.Pop();
        long all = now - start;
        if (_open.Count > 0)
        {
            var (s, i) = _open.Pop();
            _open.Push((s, i + all));
        }
        long own = all - inner;
        if (own > 0) Book(stage, type, name, own);
        // the booking's own bytes belong to no call
        long booking = GC.GetAllocatedBytesForCurrentThread() - now;
        if (booking > 0 && _open.Count > 0)
        {
            var (s, i) = _open.Pop();
            _open.Push((s, i + booking));
        }
    }
}
