using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Physics;

/// <summary>
/// Triangles of a mesh as static (or kinematic) geometry: terrain, walls, buildings. Not for bodies the
/// simulation moves, and never a trigger. Rebuilt when the mesh's contents change. <see cref="ColliderComponent.Center"/>
/// shifts the whole mesh.
/// </summary>
public sealed class MeshCollider : ColliderComponent
{
    Mesh? _mesh;
    int _builtVersion = -1;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            MarkDirty();
        }
    }

    internal override bool SourceChanged => _mesh is not null && _mesh.Version != _builtVersion;

    internal override PhysicsCollider? Build(PhysicsBody body, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (_mesh is null)
        {
            Log.Warn($"MeshCollider on '{GameObject.Name}' has no mesh.");
            return null;
        }
        _builtVersion = _mesh.Version;
        var src = _mesh.Vertices;
        Vector3[] vertices = src;
        if (scale != Vector3.One)
        {
            vertices = new Vector3[src.Length];
            for (int i = 0; i < src.Length; i++) vertices[i] = src[i] * scale;
        }
        return body.AddMesh(vertices, _mesh.Indices, offset, rotation);
    }
}
