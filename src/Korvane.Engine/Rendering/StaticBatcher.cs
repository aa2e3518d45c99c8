using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>
/// Merges static renderers into a few big meshes when a scene is built, so a level of hundreds of crates and walls
/// costs a handful of draw calls. Renderers sharing a material and a layer are merged, in spatial chunks of at most
/// 65 536 vertices; the originals stop drawing but keep working: hiding, disabling or destroying one rebuilds its
/// batch without it, and changing its mesh or material takes it out of the batch.
/// </summary>
public static class StaticBatcher
{
    public const int MaxVerticesPerBatch = ushort.MaxValue + 1;
    const float ChunkSize = 32f;

    /// <summary>
    /// Merges the static renderers under <paramref name="root"/> that are switched on (also while the scene is still
    /// being built). Each batch is drawn by a new child of the root named "Static Batch ...". Returns how many
    /// batches were made.
    /// </summary>
    public static int Combine(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var all = new List<MeshRenderer>();
        root.GetComponentsInChildren(all);

        var groups = new Dictionary<(Material, int), List<MeshRenderer>>();
        foreach (var r in all)
        {
            if (!r.IsStatic || r.IsBatched || r._ownedBatch is not null || !r.WouldDraw) continue;
            var mesh = r.Mesh;
            var material = r.SharedMaterial;
            if (mesh is null || material is null || mesh.TriangleCount == 0 || mesh.VertexCount > MaxVerticesPerBatch) continue;
            var key = (material, r.Layer);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }

        int made = 0;
        foreach (var ((material, layer), list) in groups)
        {
            if (list.Count < 2) continue;
            // neighbours end in the same chunk, so a batch is a compact piece of the level and can be culled as one
            list.Sort((a, b) =>
            {
                var ca = a.WorldBounds.Center;
                var cb = b.WorldBounds.Center;
                int c = MathF.Floor(ca.X / ChunkSize).CompareTo(MathF.Floor(cb.X / ChunkSize));
                if (c == 0) c = MathF.Floor(ca.Z / ChunkSize).CompareTo(MathF.Floor(cb.Z / ChunkSize));
                return c;
            });
            int start = 0;
            while (start < list.Count)
            {
                int end = start, vertices = 0;
                while (end < list.Count && vertices + list[end].Mesh!.VertexCount <= MaxVerticesPerBatch)
                    vertices += list[end++].Mesh!.VertexCount;
                if (end - start >= 2)
                {
                    MakeBatch(root, material, layer, list.GetRange(start, end - start), made);
                    made++;
                }
                start = end;
            }
        }
        if (made > 0) Log.Info($"Static batching under '{root.Name}': {made} batches.");
        return made;
    }

    static void MakeBatch(GameObject root, Material material, int layer, List<MeshRenderer> sources, int number)
    {
        var go = new GameObject($"Static Batch {material.Name} {number}") { Layer = layer };
        go.Transform.SetParent(root.Transform, false);
        var batch = new StaticBatch(go.Transform, sources);
        var output = go.AddComponent<MeshRenderer>();
        output.Mesh = new Mesh(go.Name);
        output.SharedMaterial = material;
        output.IsStatic = true;
        output._ownedBatch = batch;
        batch.Output = output;
        foreach (var s in sources) s._batch = batch;
        batch.Rebuild();
    }
}

/// <summary>The renderers one batch draws and the renderer that draws them.</summary>
internal sealed class StaticBatch
{
    readonly Transform _owner;
    readonly List<MeshRenderer> _sources;
    readonly MeshBuilder _builder = new();
    bool _listed;

    public StaticBatch(Transform owner, List<MeshRenderer> sources)
    {
        _owner = owner;
        _sources = sources;
    }

    public MeshRenderer? Output { get; set; }
    public bool Dirty { get; private set; }
    public int SourceCount => _sources.Count;

    public void MarkDirty()
    {
        if (Dirty || Output is null) return;
        Dirty = true;
        if (!_listed && World.HasCurrent)
        {
            RenderSystem.Of(World.Current).AddDirtyBatch(this);
            _listed = true;
        }
    }

    public void Remove(MeshRenderer source)
    {
        if (_sources.Remove(source)) MarkDirty();
    }

    /// <summary>The drawing renderer went away: every source draws itself again.</summary>
    public void Dissolve()
    {
        foreach (var s in _sources)
        {
            if (!ReferenceEquals(s._batch, this)) continue;
            s._batch = null;
            s._inBatchMesh = false;
        }
        _sources.Clear();
        Output = null;
        Dirty = false;
    }

    internal void ClearListed() => _listed = false;

    /// <summary>Merges the sources that are drawable now, in the owner's space.</summary>
    public void Rebuild()
    {
        Dirty = false;
        var output = Output;
        if (output is null || output.Mesh is null) return;
        Matrix4x4.Invert(_owner.LocalToWorldMatrix, out var toOwner);
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            s._inBatchMesh = s.WouldDraw;
            if (s._inBatchMesh) _builder.AddMesh(s.Mesh!, s.Transform.LocalToWorldMatrix * toOwner);
        }
        if (_builder.VertexCount == 0)
        {
            output.Mesh.Clear();
            return;
        }
        var built = _builder.ToMesh(output.Mesh.Name);
        output.Mesh.Set(built.Vertices, built.Indices, built.Normals, built.Colors, built.Uvs);
    }
}
