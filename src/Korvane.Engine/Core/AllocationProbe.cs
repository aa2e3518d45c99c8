namespace Korvane.Engine;

/// <summary>
/// Counts the bytes each system, component moment, delayed call and routine allocates on the main thread, so the
/// benchmark can say where a frame's garbage comes from. Off unless set on <see cref="World.AllocationProbe"/>;
/// while on, every call is wrapped in two counter reads, so it is for measuring, never for play.
/// </summary>
public sealed class AllocationProbe
{
    /// <remarks><see cref="Stage.Instantiate"/> (made from a template) is booked inside the call that made it as well.</remarks>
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

    internal static long Now() => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Books what was allocated since <paramref name="since"/>; the booking itself comes after the read.</summary>
    internal void Add(Stage stage, Type type, string? name, long since)
    {
        long bytes = Now() - since;
        if (bytes > 0) Book(stage, type, name, bytes);
    }
}
