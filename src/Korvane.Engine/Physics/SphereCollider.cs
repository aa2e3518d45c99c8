using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : ColliderComponent
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            MarkDirty();
        }
    }

    internal override PhysicsCollider? Build(PhysicsBody body, Vector3 offset, Quaternion rotation, Vector3 scale)
        => body.AddSphere(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), offset);
}
