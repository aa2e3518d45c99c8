using System.Numerics;

namespace Korvane.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path ends at the (snapped) destination.</summary>
    Complete,

    /// <summary>The search ran out of its node budget; the path ends at the reachable cell closest to the destination.</summary>
    Partial,

    /// <summary>No path: the start is off the mesh, or the destination is off it or in a region the start cannot reach.</summary>
    Invalid,
}

/// <summary>
/// The corners of a walkable route, start first and destination last, each at ground height.
/// Reused between queries: its buffers grow once and are then kept.
/// </summary>
public sealed class NavPath
{
    // a soldier's path to a hunted player across a whole level had 17 to 32 corners in the bot's matches: room for
    // twice that, so an agent's first long chase in play grows nothing (768 B an agent)
    Vector3[] _corners = new Vector3[64];
    int _count;

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    public int CornerCount => _count;

    public ReadOnlySpan<Vector3> Corners => new(_corners, 0, _count);

    public Vector3 this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _corners[index];
        }
    }

    /// <summary>Length of the whole route along its corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _count; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    /// <summary>Copies the corners into <paramref name="results"/> and returns how many there are (may exceed its length).</summary>
    public int GetCorners(Span<Vector3> results)
    {
        int n = Math.Min(results.Length, _count);
        new ReadOnlySpan<Vector3>(_corners, 0, n).CopyTo(results);
        return _count;
    }

    public void Clear()
    {
        _count = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (_count == _corners.Length) Array.Resize(ref _corners, _count * 2);
        _corners[_count++] = corner;
    }

    internal void CopyFrom(NavPath other)
    {
        _count = 0;
        for (int i = 0; i < other._count; i++) Add(other._corners[i]);
        Status = other.Status;
    }
}
