using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>How a body takes part in the simulation.</summary>
public enum BodyType
{
    /// <summary>Never moves by itself; level geometry. Can still be placed by hand.</summary>
    Static,
    /// <summary>Moved by the game (velocity or <see cref="PhysicsBody.MoveKinematic"/>); pushes dynamic bodies, is not pushed.</summary>
    Kinematic,
    /// <summary>Fully simulated: gravity, forces, contacts.</summary>
    Dynamic,
}

/// <summary>How <see cref="PhysicsBody.AddForce"/> and <see cref="PhysicsBody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the next step only; add it again every step for a continuous push.</summary>
    Force,
    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
    /// <summary>An acceleration over the next step only (mass ignored).</summary>
    Acceleration,
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Include,
}

public enum ColliderKind { Box, Sphere, Capsule, Mesh }

public enum ContactEventKind
{
    /// <summary>First step the two colliders touch.</summary>
    Begin,
    /// <summary>
    /// Every later step while they still touch. A resting pair whose bodies fell asleep keeps touching
    /// without a Stay each step (no End either) until something wakes it.
    /// </summary>
    Stay,
    /// <summary>They no longer touch, or one of them was removed or disabled.</summary>
    End,
    TriggerEnter,
    /// <summary>Every step while the overlap lasts, sleeping or not.</summary>
    TriggerStay,
    TriggerExit,
}

/// <summary>Motion a body may not have. The values match the usual engine flags so scene data carries over.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>One hit of a ray or sphere cast.</summary>
public struct RayHit
{
    public PhysicsCollider Collider;
    /// <summary>Where the ray (or the swept sphere) touches the collider's surface.</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the hit, facing back towards the caster.</summary>
    public Vector3 Normal;
    /// <summary>Distance along the cast direction from its origin.</summary>
    public float Distance;

    public readonly PhysicsBody Body => Collider.Body;
}

/// <summary>
/// A contact or trigger moment between two colliders, produced by <see cref="PhysicsWorld.Step"/>.
/// For contacts, A is the collider with the lower id; for triggers, A is the trigger.
/// </summary>
public struct ContactEvent
{
    public ContactEventKind Kind;
    public PhysicsCollider ColliderA;
    public PhysicsCollider ColliderB;
    /// <summary>Deepest contact point (zero for trigger moments).</summary>
    public Vector3 Point;
    /// <summary>Points from B towards A: the way A is pushed out of B (zero for trigger moments).</summary>
    public Vector3 Normal;
    /// <summary>Velocity of A minus velocity of B at the contact point, as it was before the step (zero for trigger moments).</summary>
    public Vector3 RelativeVelocity;

    public readonly bool IsTrigger => Kind >= ContactEventKind.TriggerEnter;
}
