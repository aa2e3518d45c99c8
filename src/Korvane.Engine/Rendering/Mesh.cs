using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>
/// Triangles to draw: positions, normals, optional per-vertex colours and UVs, and indices (three per triangle).
/// The host uploads a mesh once and again only when <see cref="Version"/> changed.
/// <para>
/// Winding: our world is left-handed (X right, Y up, Z forward) and a triangle (a, b, c) is clockwise when seen
/// from its front, so its front normal is Vector3.Cross(b - a, c - a). Mirroring X for a right-handed renderer keeps
/// the picture the same, so fronts stay clockwise on screen: the host culls the counter-clockwise faces.
/// </para>
/// </summary>
public sealed class Mesh
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Color[]? _colors;
    Vector2[]? _uvs;
    int[] _indices = Array.Empty<int>();

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }

    /// <summary>Positions in the mesh's own space. Edit in place and call <see cref="MarkChanged"/>, or call <see cref="Set(Vector3[], int[], Vector3[], Color[], Vector2[])"/>.</summary>
    public Vector3[] Vertices => _vertices;

    /// <summary>One normal per vertex (flat-shaded meshes repeat a vertex for every face it is on).</summary>
    public Vector3[] Normals => _normals;

    /// <summary>Per-vertex colours multiplied with the material colour; null means white.</summary>
    public Color[]? Colors => _colors;

    public Vector2[]? Uvs => _uvs;

    /// <summary>Three indices per triangle, clockwise seen from the front.</summary>
    public int[] Indices => _indices;

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>True when every index fits an unsigned 16-bit index buffer.</summary>
    public bool Fits16BitIndices => _vertices.Length <= ushort.MaxValue + 1;

    public Bounds Bounds { get; private set; }

    /// <summary>Bumped on every change; the host keys its uploaded copy by mesh and version.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Replaces the whole mesh; the arrays are kept, not copied. Missing normals are computed; a channel whose length
    /// does not match the vertices is dropped and triangles with an index out of range are removed, each with a log line.
    /// </summary>
    public void Set(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Color[]? colors = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        _vertices = vertices;
        _indices = ValidIndices(indices, vertices.Length);
        _colors = Channel(colors, "colours");
        _uvs = Channel(uvs, "UVs");
        var n = Channel(normals, "normals");
        if (n is null)
        {
            _normals = new Vector3[vertices.Length];
            ComputeNormals();
        }
        else _normals = n;
        RecalculateBounds();
        Version++;
    }

    /// <summary>Same with 16-bit indices.</summary>
    public void Set(Vector3[] vertices, ushort[] indices, Vector3[]? normals = null, Color[]? colors = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(indices);
        var wide = new int[indices.Length];
        for (int i = 0; i < wide.Length; i++) wide[i] = indices[i];
        Set(vertices, wide, normals, colors, uvs);
    }

    public void SetColors(Color[]? colors)
    {
        _colors = Channel(colors, "colours");
        Version++;
    }

    public void SetUvs(Vector2[]? uvs)
    {
        _uvs = Channel(uvs, "UVs");
        Version++;
    }

    /// <summary>Normals from the triangles: each vertex gets the area-weighted mean of the faces it is on.</summary>
    public void RecalculateNormals()
    {
        if (_normals.Length != _vertices.Length) _normals = new Vector3[_vertices.Length];
        ComputeNormals();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = min;
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Call after editing the arrays in place: refreshes the bounds and makes the host upload again.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _colors = null;
        _uvs = null;
        _indices = Array.Empty<int>();
        Bounds = default;
        Version++;
    }

    /// <summary>Front normal of a triangle given clockwise (see the class remarks); zero for a degenerate one.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => VMath.SafeNormalize(Vector3.Cross(b - a, c - a));

    void ComputeNormals()
    {
        Array.Clear(_normals);
        var v = _vertices;
        var idx = _indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            _normals[a] += n;
            _normals[b] += n;
            _normals[c] += n;
        }
        for (int i = 0; i < _normals.Length; i++) _normals[i] = VMath.SafeNormalize(_normals[i]);
    }

    T[]? Channel<T>(T[]? data, string what)
    {
        if (data is null || data.Length == _vertices.Length) return data;
        Log.Warn($"Mesh '{Name}': {data.Length} {what} for {_vertices.Length} vertices; {what} dropped.");
        return null;
    }

    int[] ValidIndices(int[] indices, int vertexCount)
    {
        int whole = indices.Length - indices.Length % 3;
        bool ok = whole == indices.Length;
        for (int i = 0; i < whole && ok; i++)
            if ((uint)indices[i] >= (uint)vertexCount) ok = false;
        if (ok) return indices;

        var kept = new List<int>(whole);
        int dropped = 0;
        for (int i = 0; i < whole; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a < (uint)vertexCount && (uint)b < (uint)vertexCount && (uint)c < (uint)vertexCount)
            {
                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }
            else dropped++;
        }
        Log.Error($"Mesh '{Name}': {dropped} triangles with indices outside 0..{vertexCount - 1}"
                  + (whole != indices.Length ? $" and {indices.Length - whole} trailing indices" : "") + " removed.");
        return kept.ToArray();
    }
}
