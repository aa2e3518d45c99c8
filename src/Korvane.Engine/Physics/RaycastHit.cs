using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>A hit of a ray or sphere cast through <see cref="Physics"/>: the collider, and through it the object.</summary>
public struct RaycastHit
{
    public ColliderComponent Collider;
    public Vector3 Point;
    /// <summary>Surface normal at the hit, facing back towards the caster.</summary>
    public Vector3 Normal;
    public float Distance;

    public readonly GameObject GameObject => Collider.GameObject;
    public readonly Transform Transform => Collider.Transform;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
