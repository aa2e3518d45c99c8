using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>
/// Puts an object under the simulation: its colliders and those of its children (down to the next rigidbody)
/// move as one body. Dynamic bodies write their pose to the transform after each physics step; setting the
/// transform by hand teleports them. Kinematic bodies follow their transform (or <see cref="MovePosition"/>)
/// and push dynamic bodies out of the way.
/// </summary>
public sealed class Rigidbody : Component
{
    internal PhysicsBody? Body;
    internal PhysicsBody? KeptBody; // switched off with its object: kept, shapeless and asleep, for the next enable
    internal List<ColliderComponent> Colliders = new();
    internal bool Leaving;
    internal int SyncedVersion = int.MinValue;
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;

    float _mass = 1f, _drag, _angularDrag = 0.05f;
    bool _kinematic, _gravity = true, _ccd;
    BodyConstraints _constraints;
    Vector3 _velocity, _angularVelocity;

    /// <summary>The simulation's body while the component is live.</summary>
    public PhysicsBody? PhysicsBody => Body;

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (Body is not null) Body.Type = value ? BodyType.Kinematic : BodyType.Dynamic;
        }
    }

    public bool UseGravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (Body is not null) Body.UseGravity = value;
        }
    }

    public float Mass
    {
        get => Body?.Mass ?? _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warn($"Rigidbody mass {value} on '{GameObject.Name}' refused; kept {_mass}.");
                return;
            }
            _mass = value;
            if (Body is not null) Body.Mass = value;
        }
    }

    /// <summary>Linear drag per second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0f)) return;
            _drag = value;
            if (Body is not null) Body.Drag = value;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0f)) return;
            _angularDrag = value;
            if (Body is not null) Body.AngularDrag = value;
        }
    }

    public BodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null) Body.Constraints = value;
        }
    }

    public bool FreezeRotation
    {
        get => (_constraints & BodyConstraints.FreezeRotation) == BodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | BodyConstraints.FreezeRotation : _constraints & ~BodyConstraints.FreezeRotation;
    }

    /// <summary>Sweep fast movers (bullets, thrown grenades) so they do not pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => _ccd;
        set
        {
            _ccd = value;
            if (Body is not null) Body.ContinuousCollision = value;
        }
    }

    public Vector3 Velocity
    {
        get => Body?.Velocity ?? _velocity;
        set
        {
            _velocity = value;
            if (Body is not null) Body.Velocity = value;
        }
    }

    /// <summary>Radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null) Body.AngularVelocity = value;
        }
    }

    /// <summary>The body's position (the transform catches up after the step); setting it teleports both.</summary>
    public Vector3 Position
    {
        get => Body?.Position ?? Transform.Position;
        set
        {
            Transform.Position = value;
            if (Body is null) return;
            Body.Position = value;
            SyncedVersion = Transform.Version;
        }
    }

    public Quaternion Rotation
    {
        get => Body?.Rotation ?? Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Body is null) return;
            Body.Rotation = Transform.Rotation;
            SyncedVersion = Transform.Version;
        }
    }

    public bool IsSleeping => Body?.IsSleeping ?? false;

    public void WakeUp() => Body?.WakeUp();

    public void Sleep() => Body?.Sleep();

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Live()?.AddForce(force, mode);

    /// <summary>Force in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => Live()?.AddForce(Transform.TransformDirection(force), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => Live()?.AddTorque(torque, mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => Live()?.AddTorque(Transform.TransformDirection(torque), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) => Live()?.AddForceAtPosition(force, position, mode);

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: pushes away from it with a force falling off linearly to zero
    /// at <paramref name="radius"/>; <paramref name="upwardsModifier"/> moves the blast centre down so things also lift.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var body = Live();
        if (body is null || !(radius > 0f)) return;
        var center = body.Position;
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var d = center - from;
        float dist = d.Length();
        if (Vector3.Distance(center, explosionPosition) > radius) return;
        var dir = dist > 1e-5f ? d / dist : Vector3.UnitY;
        float falloff = 1f - MathF.Min(dist / radius, 1f);
        body.AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>
    /// Kinematic: glides to <paramref name="position"/> over the next physics step, pushing what is in the way.
    /// Dynamic: teleports.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        var body = Live();
        if (body is null) { Transform.Position = position; return; }
        if (!_kinematic) { Position = position; return; }
        if (!HasMoveTarget) MoveTargetRotation = body.Rotation;
        HasMoveTarget = true;
        MoveTargetPosition = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        var body = Live();
        if (body is null) { Transform.Rotation = rotation; return; }
        if (!_kinematic) { Rotation = rotation; return; }
        if (!HasMoveTarget) MoveTargetPosition = body.Position;
        HasMoveTarget = true;
        MoveTargetRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Settings chosen before the body existed carry over to it.</summary>
    internal void ApplyTo(PhysicsBody body)
    {
        body.Mass = _mass;
        body.UseGravity = _gravity;
        body.Drag = _drag;
        body.AngularDrag = _angularDrag;
        body.Constraints = _constraints;
        body.ContinuousCollision = _ccd;
        if (!_kinematic)
        {
            body.Velocity = _velocity;
            body.AngularVelocity = _angularVelocity;
        }
    }

    // the body exists from OnEnable on; before that (another component's Awake) it is made on demand
    PhysicsBody? Live()
    {
        if (Body is not null) return Body;
        if (!IsActiveAndEnabled || !World.HasCurrent) return null;
        return PhysicsSystem.Current.AddRigidbody(this);
    }

    protected internal sealed override void OnEnable() => PhysicsSystem.Current.AddRigidbody(this);

    protected internal sealed override void OnDisable()
    {
        if (World.HasCurrent) PhysicsSystem.Current.RemoveRigidbody(this, keep: true);
    }

    protected internal sealed override void OnDestroy()
    {
        if (World.HasCurrent) PhysicsSystem.Current.RemoveRigidbody(this);
    }

    protected internal sealed override void OnCloned(Component original)
    {
        Body = null;
        KeptBody = null;
        Colliders = new List<ColliderComponent>();
        Leaving = false;
        HasMoveTarget = false;
        SyncedVersion = int.MinValue;
    }
}
