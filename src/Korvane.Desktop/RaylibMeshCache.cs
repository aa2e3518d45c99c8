using Raylib_cs;
using EMesh = Korvane.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Korvane.Desktop;

/// <summary>
/// GPU copies of engine meshes, uploaded once per mesh version. Meshes not drawn for a while (a level that was left)
/// are freed. Meshes too big for 16-bit indices are uploaded as plain triangles.
/// </summary>
internal sealed unsafe class RaylibMeshCache : IDisposable
{
    const int EvictAfterFrames = 600;

    sealed class Entry
    {
        public RlMesh Gpu;
        public int Version;
        public int LastUsed;
    }

    readonly Dictionary<EMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EMesh> _evict = new();
    int _frame;

    public int Count => _entries.Count;
    public int Uploads { get; private set; }

    /// <summary>The uploaded copy of <paramref name="mesh"/> at its current version.</summary>
    public ref RlMesh Get(EMesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = int.MinValue };
            _entries[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            if (e.Gpu.VboId != null) Raylib.UnloadMesh(e.Gpu);
            e.Gpu = Upload(mesh);
            e.Version = mesh.Version;
            Uploads++;
        }
        e.LastUsed = _frame;
        return ref e.Gpu;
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
            var e = _entries[_evict[i]];
            if (e.Gpu.VboId != null) Raylib.UnloadMesh(e.Gpu);
            _entries.Remove(_evict[i]);
        }
        _evict.Clear();
    }

    static RlMesh Upload(EMesh mesh)
    {
        var src = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var uvs = mesh.Uvs;
        var idx = mesh.Indices;
        bool indexed = mesh.Fits16BitIndices;
        int count = indexed ? src.Length : idx.Length;
        if (count == 0 || idx.Length == 0) return default;

        var m = new RlMesh(count, idx.Length / 3);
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
            int v = indexed ? i : idx[i];
            pos[i] = src[v];
            nrm[i] = normals[v];
            tex[i] = uvs is null ? default : uvs[v];
            var c = colors is null ? Korvane.Engine.Rendering.Color.White : colors[v];
            col[i * 4] = Korvane.Engine.Rendering.Color.ToByte(c.R);
            col[i * 4 + 1] = Korvane.Engine.Rendering.Color.ToByte(c.G);
            col[i * 4 + 2] = Korvane.Engine.Rendering.Color.ToByte(c.B);
            col[i * 4 + 3] = Korvane.Engine.Rendering.Color.ToByte(c.A);
        }
        if (indexed)
        {
            m.AllocIndices();
            var ind = m.IndicesAs<ushort>();
            for (int i = 0; i < idx.Length; i++) ind[i] = (ushort)idx[i];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Gpu.VboId != null) Raylib.UnloadMesh(e.Gpu);
        _entries.Clear();
    }
}
