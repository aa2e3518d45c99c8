using System.Numerics;

namespace Korvane.Engine.Navigation;

/// <summary>A box that blocks walking: a building, wall or crate. Turned only about the vertical axis.</summary>
public readonly record struct NavBox(Vector3 Center, Vector3 HalfExtents, float YawDegrees = 0f);

/// <summary>
/// What a level bakes from: the walkable ground as a triangle soup and the boxes standing on it.
/// Filled once while the scene is built; copying here keeps the caller free to reuse its buffers.
/// </summary>
public sealed class NavMeshSource
{
    internal readonly List<Vector3> Vertices = new();
    internal readonly List<int> Indices = new();
    internal readonly List<NavBox> Boxes = new();

    public int TriangleCount => Indices.Count / 3;
    public int BoxCount => Boxes.Count;

    /// <summary>Adds ground triangles (three indices per triangle). Bad triangles are skipped with a warning.</summary>
    public void AddTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
        => AddTriangles(vertices, indices, Matrix4x4.Identity);

    /// <summary>Adds ground triangles placed by <paramref name="transform"/> (a mesh instance's local-to-world matrix).</summary>
    public void AddTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, Matrix4x4 transform)
    {
        if (indices.Length % 3 != 0)
            Log.Warn($"NavMeshSource: {indices.Length} indices is not a whole number of triangles; the last {indices.Length % 3} are ignored.");
        bool identity = transform.IsIdentity;
        int baseIndex = Vertices.Count;
        for (int i = 0; i < vertices.Length; i++)
            Vertices.Add(identity ? vertices[i] : Vector3.Transform(vertices[i], transform));

        int bad = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length
                || !Finite(vertices[a]) || !Finite(vertices[b]) || !Finite(vertices[c]))
            {
                bad++;
                continue;
            }
            Indices.Add(baseIndex + a);
            Indices.Add(baseIndex + b);
            Indices.Add(baseIndex + c);
        }
        if (bad > 0) Log.Warn($"NavMeshSource: skipped {bad} triangle(s) with indices out of range or non-finite vertices.");
    }

    /// <summary>A flat rectangle of ground centred on <paramref name="center"/>.</summary>
    public void AddGroundRect(Vector3 center, float sizeX, float sizeZ)
    {
        float hx = sizeX * 0.5f, hz = sizeZ * 0.5f;
        Span<Vector3> v = stackalloc Vector3[4]
        {
            center + new Vector3(-hx, 0, -hz), center + new Vector3(hx, 0, -hz),
            center + new Vector3(hx, 0, hz), center + new Vector3(-hx, 0, hz),
        };
        ReadOnlySpan<int> idx = [0, 2, 1, 0, 3, 2];
        AddTriangles(v, idx);
    }

    /// <summary>
    /// A box standing in the way. One whose top is no higher than a step above the ground is walked over (its top
    /// becomes the ground there); one whose bottom is above the agent's head is walked under.
    /// </summary>
    public void AddBox(Vector3 center, Vector3 halfExtents, float yawDegrees = 0f)
    {
        if (!Finite(center) || !Finite(halfExtents) || !float.IsFinite(yawDegrees))
        {
            Log.Warn($"NavMeshSource: skipped an obstacle with a non-finite position, size or yaw ({center}, {halfExtents}, {yawDegrees}).");
            return;
        }
        Boxes.Add(new NavBox(center, Vector3.Abs(halfExtents), yawDegrees));
    }

    public void AddBox(NavBox box) => AddBox(box.Center, box.HalfExtents, box.YawDegrees);

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
        Boxes.Clear();
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
