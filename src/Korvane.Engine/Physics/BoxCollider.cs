using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (local units, times the object's scale) around <see cref="ColliderComponent.Center"/>.</summary>
public sealed class BoxCollider : ColliderComponent
{
    Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            MarkDirty();
        }
    }

    internal override PhysicsCollider? Build(PhysicsBody body, Vector3 offset, Quaternion rotation, Vector3 scale)
        => body.AddBoxSize(_size * scale, offset, rotation);
}
