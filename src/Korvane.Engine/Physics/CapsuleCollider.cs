/*
 * Turns a radius, a height and an axis choice into a capsule on a physics body. A setter that
 * changes a value marks the geometry dirty, which queues the collider while it is registered.
 * Build and Resize both take their scale factors from Extent, so both size the capsule alike.
 */
using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>
/// A capsule of <see cref="Height"/> (caps included) and <see cref="Radius"/> along a local axis
/// (<see cref="Direction"/>: 0 = X, 1 = Y, 2 = Z; Y by default, standing like a character).
/// </summary>
public sealed class CapsuleCollider : ColliderComponent
{
    float _radius = 0.5f, _height = 2f;
    int _direction = 1;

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

    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = value;
            MarkDirty();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            // As uint, -1 becomes 4294967295, so one comparison rejects negatives as well as 3 and
            // up.
            if ((uint)value > 2u)
            {
                Log.Warn($"Capsule direction {value} is not 0, 1 or 2; kept {_direction}.");
                return;
            }
            if (_direction == value) return;
            _direction = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Axis of the last Build; -1 matches no direction, so Resize refuses until Build has run.
    /// </summary>
    int _builtDirection = -1;

    internal override PhysicsCollider? Build(PhysicsBody body, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        Extent(scale, out float along, out float across, out var axis);
        _builtDirection = _direction;
        // The right-hand factor applies first: the capsule is turned from Y onto its axis, then
        // posed.
        return body.AddCapsule(_radius * across, _height * along, offset, rotation * axis);
    }

    // a stance change: same axis, same pose, only the size is new
    internal override bool Resize(PhysicsCollider shape, Vector3 scale)
    {
        // The axis lives in the rotation given to AddCapsule, which ResizeCapsule does not take.
        if (_builtDirection != _direction) return false;
        Extent(scale, out float along, out float across, out _);
        return shape.ResizeCapsule(_radius * across, _height * along);
    }

    /// <summary>
    /// The cross-section stays round, so the larger sideways scale wins: direction 1 with scale (2,
    /// 3, 1) turns radius 0.5 into 1 and height 2 into 6.
    /// </summary>
    void Extent(Vector3 scale, out float along, out float across, out Quaternion axis)
    {
        switch (_direction)
        {
            case 0:
                along = scale.X;
                across = MathF.Max(scale.Y, scale.Z);
                axis = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            case 2:
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                axis = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                along = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                axis = Quaternion.Identity;
                break;
        }
    }
}
