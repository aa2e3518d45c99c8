using System.Numerics;

namespace Korvane.Engine.Navigation;

/// <summary>
/// Marks an object as a box agents walk around. Read when the scene's mesh is baked (<see cref="NavMeshBuilder.Bake"/>);
/// moving it afterwards does not change the mesh.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    /// <summary>Box centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Full box size in the object's local space (scaled by the transform).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The box in world space: only its turn about the vertical axis is kept.</summary>
    public NavBox WorldBox()
    {
        var t = Transform;
        var center = t.TransformPoint(Center);
        var scale = Vector3.Abs(t.LossyScale);
        var half = Vector3.Abs(Size) * 0.5f * scale;
        var fwd = t.Forward;
        float yaw = fwd.X * fwd.X + fwd.Z * fwd.Z > 1e-8f ? MathF.Atan2(fwd.X, fwd.Z) * Mathf.Rad2Deg : 0f;
        return new NavBox(center, half, yaw);
    }
}
