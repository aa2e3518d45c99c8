using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// A smooth path through waypoints (local to its object), passing through every one of them (a Catmull-Rom curve
/// with its ends held). A position along it counts waypoints: 0 is the first, <see cref="MaxPosition"/> the last,
/// 1.5 halfway between the second and the third. Distances along it come from a table of samples built when the
/// waypoints change, so a cart can keep a steady speed in metres however the waypoints are spaced.
/// </summary>
public class SmoothPath : Component
{
    const int SamplesPerSegment = 16;

    Vector3[] _waypoints = Array.Empty<Vector3>();
    // distance from the start at position i / SamplesPerSegment
    float[] _distances = Array.Empty<float>();

    public int WaypointCount => _waypoints.Length;

    /// <summary>The last waypoint's position (0 for a path of fewer than two).</summary>
    public float MaxPosition => Math.Max(0, _waypoints.Length - 1);

    /// <summary>Length in metres along the curve (at the object's scale of 1).</summary>
    public float PathLength => _distances.Length > 0 ? _distances[^1] : 0f;

    /// <summary>Sets the waypoints (copied) and measures the path.</summary>
    public void SetWaypoints(ReadOnlySpan<Vector3> points)
    {
        _waypoints = points.ToArray();
        int segments = Math.Max(0, _waypoints.Length - 1);
        _distances = new float[segments * SamplesPerSegment + 1];
        var prev = LocalPoint(0f);
        for (int i = 1; i < _distances.Length; i++)
        {
            var p = LocalPoint((float)i / SamplesPerSegment);
            _distances[i] = _distances[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    public Vector3 Waypoint(int i) => _waypoints[i];

    /// <summary>World point at a path position (clamped to the path).</summary>
    public Vector3 EvaluatePosition(float pos) => Transform.TransformPoint(LocalPoint(pos));

    /// <summary>World rotation facing along the path at a position, with the world's up.</summary>
    public Quaternion EvaluateOrientation(float pos)
    {
        float max = MaxPosition;
        if (max <= 0f) return Transform.Rotation;
        const float h = 0.01f;
        float a = Math.Clamp(pos - h, 0f, max), b = Math.Clamp(pos + h, 0f, max);
        var d = EvaluatePosition(b) - EvaluatePosition(a);
        return d.LengthSquared() > 1e-10f ? VMath.LookRotation(Vector3.Normalize(d), VMath.Up) : Transform.Rotation;
    }

    /// <summary>Metres from the start to a path position.</summary>
    public float ToDistance(float pos)
    {
        if (_distances.Length < 2) return 0f;
        float s = Math.Clamp(pos, 0f, MaxPosition) * SamplesPerSegment;
        int i = Math.Min((int)s, _distances.Length - 2);
        return Mathf.LerpUnclamped(_distances[i], _distances[i + 1], s - i);
    }

    /// <summary>The path position that lies a number of metres from the start (clamped to the path).</summary>
    public float FromDistance(float distance)
    {
        if (_distances.Length < 2 || distance <= 0f) return 0f;
        if (distance >= PathLength) return MaxPosition;
        int lo = 0, hi = _distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distances[mid] <= distance) lo = mid;
            else hi = mid;
        }
        float span = _distances[hi] - _distances[lo];
        float t = span > 0f ? (distance - _distances[lo]) / span : 0f;
        return (lo + t) / SamplesPerSegment;
    }

    Vector3 LocalPoint(float pos)
    {
        int n = _waypoints.Length;
        if (n == 0) return Vector3.Zero;
        if (n == 1) return _waypoints[0];
        pos = Math.Clamp(pos, 0f, n - 1);
        int i = Math.Min((int)pos, n - 2);
        float t = pos - i;
        var p0 = _waypoints[Math.Max(i - 1, 0)];
        var p1 = _waypoints[i];
        var p2 = _waypoints[i + 1];
        var p3 = _waypoints[Math.Min(i + 2, n - 1)];
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
