using Raylib_cs;
using EMesh = Korvane.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Korvane.Desktop;

/// <summary>One piece of a big mesh: its triangles in one cell of a grid over the mesh, with the cell's bounds in the mesh's space.</summary>
internal struct MeshChunk
{
    public RlMesh Gpu;
    public System.Numerics.Vector3 Center, Extents;
}

/// <summary>
/// GPU copies of engine meshes, uploaded once per mesh version. Meshes not drawn for a while (a level that was left)
/// are freed. Meshes too big for 16-bit indices are uploaded as plain triangles. A big mesh (the ground, a town's
/// static batch) is uploaded in pieces on a grid across it, so the renderer can leave out the pieces outside the
/// view: a software renderer shades every vertex it is given on one thread.
/// </summary>
internal sealed unsafe class RaylibMeshCache : IDisposable
{
    const int EvictAfterFrames = 600;
    /// <summary>From this many triangles a mesh is cut into pieces, of about <see cref="ChunkTriangles"/> each.</summary>
    /// <remarks>Small pieces: the ground's pieces at the edge of the view are mostly outside it, and every triangle
    /// left out saves the renderer's one thread more than the extra draw call costs.</remarks>
    const int ChunkMinTriangles = 4096, ChunkTriangles = 256, MaxChunkGrid = 16;

    internal sealed class Entry
    {
        public RlMesh Gpu;
        public MeshChunk[]? Chunks;
        public int Version;
        public int LastUsed;
    }

    readonly Dictionary<EMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EMesh> _evict = new();
    int _frame;

    public int Count => _entries.Count;
    public int Uploads { get; private set; }

    /// <summary>The uploaded copy of <paramref name="mesh"/> at its current version: whole, or in <see cref="Entry.Chunks"/>.</summary>
    public Entry Get(EMesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = int.MinValue };
            _entries[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            Unload(e);
            if (mesh.TriangleCount >= ChunkMinTriangles) e.Chunks = UploadChunks(mesh);
            else e.Gpu = Upload(mesh);
            e.Version = mesh.Version;
            Uploads++;
        }
        e.LastUsed = _frame;
        return e;
    }

    static void Unload(Entry e)
    {
        if (e.Gpu.VboId != null) Raylib.UnloadMesh(e.Gpu);
        e.Gpu = default;
        if (e.Chunks is null) return;
        for (int i = 0; i < e.Chunks.Length; i++)
            if (e.Chunks[i].Gpu.VboId != null) Raylib.UnloadMesh(e.Chunks[i].Gpu);
        e.Chunks = null;
    }

    /// <summary>Once per frame: frees meshes unused for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var kv in _entries)
            if (_frame - kv.Value.LastUsed > EvictAfterFrames) _evict.Add(kv.Key);
        for (int i = 0; i < _evict.Count; i++)
        {
            Unload(_entries[_evict[i]]);
            _entries.Remove(_evict[i]);
        }
        _evict.Clear();
    }

    /// <summary>The triangles sorted into cells of a grid over the mesh's widest two axes by their centres, one upload per cell.</summary>
    static MeshChunk[] UploadChunks(EMesh mesh)
    {
        var src = mesh.Vertices;
        var idx = mesh.Indices;
        int tris = idx.Length / 3;
        var min = new System.Numerics.Vector3(float.MaxValue);
        var max = new System.Numerics.Vector3(float.MinValue);
        for (int i = 0; i < idx.Length; i++)
        {
            min = System.Numerics.Vector3.Min(min, src[idx[i]]);
            max = System.Numerics.Vector3.Max(max, src[idx[i]]);
        }
        var size = max - min;
        // the grid lies across the two widest axes (X and Z for a ground): the narrowest is left out
        int a0 = 0, a1 = 2;
        if (size.X < size.Y && size.X < size.Z) a0 = 1;
        else if (size.Z < size.Y && size.Z < size.X) a1 = 1;
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(tris / (float)ChunkTriangles)), 1, MaxChunkGrid);

        var cellOf = new int[tris];
        var counts = new int[n * n];
        for (int t = 0; t < tris; t++)
        {
            var c = (src[idx[t * 3]] + src[idx[t * 3 + 1]] + src[idx[t * 3 + 2]]) / 3f;
            int u = Cell(c, min, size, a0, n), v = Cell(c, min, size, a1, n);
            cellOf[t] = u * n + v;
            counts[u * n + v]++;
        }

        // the triangles grouped by cell in one pass: each cell's run starts where the cells before it end
        var start = new int[counts.Length + 1];
        for (int cell = 0; cell < counts.Length; cell++) start[cell + 1] = start[cell] + counts[cell];
        var order = new int[tris];
        var next = (int[])start.Clone();
        for (int t = 0; t < tris; t++) order[next[cellOf[t]]++] = t;

        var chunks = new List<MeshChunk>();
        for (int cell = 0; cell < counts.Length; cell++)
            if (counts[cell] > 0) chunks.Add(UploadTriangles(mesh, new ArraySegment<int>(order, start[cell], counts[cell])));
        return chunks.ToArray();
    }

    static int Cell(System.Numerics.Vector3 p, System.Numerics.Vector3 min, System.Numerics.Vector3 size, int axis, int n)
    {
        float extent = Axis(size, axis);
        if (!(extent > 0f)) return 0;
        return Math.Clamp((int)((Axis(p, axis) - Axis(min, axis)) / extent * n), 0, n - 1);
    }

    static float Axis(System.Numerics.Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>The given triangles as plain triangles (three vertices each), with their bounds.</summary>
    static MeshChunk UploadTriangles(EMesh mesh, ArraySegment<int> triangles)
    {
        var idx = mesh.Indices;
        int count = triangles.Count * 3;
        var m = Fill(mesh, count, triangles.Count, i => idx[triangles[i / 3] * 3 + i % 3]);
        var pos = m.VerticesAs<System.Numerics.Vector3>();
        var min = new System.Numerics.Vector3(float.MaxValue);
        var max = new System.Numerics.Vector3(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            min = System.Numerics.Vector3.Min(min, pos[i]);
            max = System.Numerics.Vector3.Max(max, pos[i]);
        }
        Raylib.UploadMesh(ref m, false);
        return new MeshChunk { Gpu = m, Center = (min + max) * 0.5f, Extents = (max - min) * 0.5f };
    }

    static RlMesh Upload(EMesh mesh)
    {
        var src = mesh.Vertices;
        var idx = mesh.Indices;
        bool indexed = mesh.Fits16BitIndices;
        int count = indexed ? src.Length : idx.Length;
        if (count == 0 || idx.Length == 0) return default;

        var m = Fill(mesh, count, idx.Length / 3, indexed ? i => i : i => idx[i]);
        if (indexed)
        {
            m.AllocIndices();
            var ind = m.IndicesAs<ushort>();
            for (int i = 0; i < idx.Length; i++) ind[i] = (ushort)idx[i];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>A mesh of <paramref name="count"/> vertices, vertex i copied from the engine mesh's vertex
    /// <paramref name="vertexOf"/>(i); once per upload, never per frame.</summary>
    static RlMesh Fill(EMesh mesh, int count, int triangles, Func<int, int> vertexOf)
    {
        var src = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var uvs = mesh.Uvs;
        var m = new RlMesh(count, triangles);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        var pos = m.VerticesAs<System.Numerics.Vector3>();
        var nrm = m.NormalsAs<System.Numerics.Vector3>();
        var col = m.ColorsAs<byte>();
        var tex = m.TexCoordsAs<System.Numerics.Vector2>();
        for (int i = 0; i < count; i++)
        {
            int v = vertexOf(i);
            pos[i] = src[v];
            nrm[i] = normals[v];
            tex[i] = uvs is null ? default : uvs[v];
            var c = colors is null ? Korvane.Engine.Rendering.Color.White : colors[v];
            col[i * 4] = Korvane.Engine.Rendering.Color.ToByte(c.R);
            col[i * 4 + 1] = Korvane.Engine.Rendering.Color.ToByte(c.G);
            col[i * 4 + 2] = Korvane.Engine.Rendering.Color.ToByte(c.B);
            col[i * 4 + 3] = Korvane.Engine.Rendering.Color.ToByte(c.A);
        }
        return m;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
    }
}
