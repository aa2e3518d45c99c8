using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvane.Engine.Physics;

/// <summary>
/// A rigid body of a <see cref="PhysicsWorld"/>: its pose, motion and colliders. The body's origin is the
/// owner's pivot; colliders sit at offsets from it.
/// </summary>
public sealed class PhysicsBody
{
    internal readonly RigidBody Jitter;
    readonly List<PhysicsCollider> _colliders = new();
    BodyType _type;
    float _mass = 1f;
    float _drag, _angularDrag = 0.05f;
    BodyConstraints _constraints;
    int _meshCount, _triangles;
    internal Vector3 PreStepVelocity, PreStepAngularVelocity;
    // forces wait here and turn into velocity just before the next step, so they act in that step
    // (Jitter2's own accumulator would apply them one step later)
    Vector3 _pendingForce, _pendingTorque, _pendingAngularAcceleration;
    bool _hasPending;

    internal PhysicsBody(PhysicsWorld world, RigidBody body, BodyType type)
    {
        World = world;
        Jitter = body;
        body.Tag = this;
        _type = type;
        body.MotionType = ToMotion(type);
        ApplyDamping(world.DampingStep);
    }

    public PhysicsWorld World { get; }

    /// <summary>The engine's rigidbody component, or the collider component a static body was made for.</summary>
    public object? Owner { get; set; }

    public IReadOnlyList<PhysicsCollider> Colliders => _colliders;

    public bool IsRemoved { get; internal set; }

    public BodyType Type
    {
        get => _type;
        set
        {
            if (_type == value || IsRemoved) return;
            if (value == BodyType.Dynamic && _meshCount > 0)
                Log.Warn("A body with a mesh collider cannot be dynamic; mass and inertia use a plain box estimate.");
            var was = _type;
            _type = value;
            World.TypeChanged(this, was);
            Jitter.MotionType = ToMotion(value);
            World.SleepingChanged();
            if (value == BodyType.Dynamic) UpdateMass();
        }
    }

    /// <summary>Mass in kilograms (dynamic bodies only; others behave as infinitely heavy).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warn($"Body mass {value} refused; kept {_mass}.");
                return;
            }
            _mass = value;
            if (!IsRemoved) UpdateMass();
        }
    }

    public bool UseGravity
    {
        get => Jitter.AffectedByGravity;
        set => Jitter.AffectedByGravity = value;
    }

    public Vector3 Position
    {
        get => Jitter.Position;
        set
        {
            if (!Finite(value)) { Log.Warn($"Body position {value} refused."); return; }
            Jitter.Position = value;
            World.SleepingChanged();
        }
    }

    // a collider of this body changed size in place: its bounds are refreshed and the body is awake to meet its world
    internal void ShapeResized()
    {
        Jitter.Position = Jitter.Position;
        Jitter.SetActivationState(true);
        World.SleepingChanged();
    }

    public Quaternion Rotation
    {
        get => Jitter.Orientation;
        set
        {
            if (!Finite(value) || value.LengthSquared() < 1e-12f) { Log.Warn($"Body rotation {value} refused."); return; }
            Jitter.Orientation = Quaternion.Normalize(value);
            World.SleepingChanged();
        }
    }

    /// <summary>
    /// Puts a static body that follows a moving object (a soldier's hit boxes) at its object's pose. An unchanged
    /// pose costs nothing. Placing a static body in Jitter2 rebuilds its broad-phase entry at once, so a body that
    /// does move is kept as a Jitter2 kinematic one with no velocity: while it is awake and touches nothing, its
    /// pose is written in place and the next step refits its bounds with the other moving bodies. It still never
    /// moves by itself, pushes nothing and reports as static.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Place(Vector3 position, Quaternion rotation, float dt)
    {
        if (!Finite(position) || !Finite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            Log.Warn($"Body pose {position} / {rotation} refused.");
            return;
        }
        rotation = Quaternion.Normalize(rotation);
        ref RigidBodyData data = ref Jitter.Data;
        if ((Vector3)data.Position == position && (Quaternion)data.Orientation == rotation) return;
        _followVelocity = dt > 0f ? (position - (Vector3)data.Position) / dt : Vector3.Zero;
        if (_type == BodyType.Static && data.IsActive && Jitter.MotionType == MotionType.Kinematic && Jitter.Contacts.Count == 0)
        {
            data.Position = position;
            data.Orientation = rotation;
            World.PlacedInPlace(this);
            return;
        }
        if (_type == BodyType.Static && Jitter.MotionType == MotionType.Static) Jitter.MotionType = MotionType.Kinematic;
        // one broad-phase update for both (each setter makes its own)
        data.Orientation = rotation;
        Jitter.Position = position;
        World.SleepingChanged();
    }

    /// <summary>
    /// The in-place half of <see cref="Place"/>: true when the pose is already the body's or was written in place;
    /// false (nothing changed) when only Place can put it there.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool PlaceInPlace(Vector3 position, Quaternion rotation, float dt)
    {
        if (!Finite(position) || !Finite(rotation) || rotation.LengthSquared() < 1e-12f) return false;
        rotation = Quaternion.Normalize(rotation);
        ref RigidBodyData data = ref Jitter.Data;
        if ((Vector3)data.Position == position && (Quaternion)data.Orientation == rotation) return true;
        if (_type != BodyType.Static || !data.IsActive || Jitter.MotionType != MotionType.Kinematic || Jitter.Contacts.Count != 0) return false;
        _followVelocity = dt > 0f ? (position - (Vector3)data.Position) / dt : Vector3.Zero;
        data.Position = position;
        data.Orientation = rotation;
        World.PlacedInPlace(this);
        return true;
    }

    /// <summary>Where the placing system met this body's collider in its order; placed bodies re-entered after a sleep go in it.</summary>
    internal long PlaceOrder;

    Vector3 _followVelocity;

    /// <summary>The speed the broad phase widens this body's entries for: for a static body, how fast it last followed its object.</summary>
    internal JVector TreeVelocity(JVector simulated) => _type == BodyType.Static ? _followVelocity : simulated;

    /// <summary>Linear velocity in units per second. Static bodies have none.</summary>
    public Vector3 Velocity
    {
        get => Jitter.Velocity;
        set
        {
            if (_type == BodyType.Static || !Finite(value)) return;
            Jitter.Velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Jitter.AngularVelocity;
        set
        {
            if (_type == BodyType.Static || !Finite(value)) return;
            Jitter.AngularVelocity = value;
        }
    }

    /// <summary>Frozen axes, in world space.</summary>
    public BodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            var allowed = MotionAxes.All;
            if ((value & BodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
            if ((value & BodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
            if ((value & BodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
            if ((value & BodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
            if ((value & BodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
            if ((value & BodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
            Jitter.AllowedMotion = allowed;
        }
    }

    /// <summary>Lock all rotation (characters, upright crates).</summary>
    public bool FreezeRotation
    {
        get => (_constraints & BodyConstraints.FreezeRotation) == BodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | BodyConstraints.FreezeRotation : _constraints & ~BodyConstraints.FreezeRotation;
    }

    /// <summary>Linear drag per second: each step velocity is divided by (1 + drag * dt).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) { Log.Warn($"Drag {value} refused; kept {_drag}."); return; }
            _drag = value;
            ApplyDamping(World.DampingStep);
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) { Log.Warn($"Angular drag {value} refused; kept {_angularDrag}."); return; }
            _angularDrag = value;
            ApplyDamping(World.DampingStep);
        }
    }

    public float Friction
    {
        get => Jitter.Friction;
        set { if (value >= 0f && !float.IsInfinity(value)) Jitter.Friction = value; }
    }

    /// <summary>Bounciness 0..1.</summary>
    public float Restitution
    {
        get => Jitter.Restitution;
        set { if (value >= 0f && value <= 1f) Jitter.Restitution = value; }
    }

    /// <summary>Sweeps fast bodies so they do not tunnel through thin walls (costs extra work).</summary>
    public bool ContinuousCollision
    {
        get => Jitter.EnableCcd;
        set => Jitter.EnableCcd = value;
    }

    // a static body that follows its object is awake inside Jitter2 while it moves; it still reports as static ones do
    public bool IsSleeping => _type == BodyType.Static || !Jitter.IsActive;

    public void WakeUp() { if (_type != BodyType.Static) Jitter.SetActivationState(true); }

    public void Sleep() { if (_type != BodyType.Static) Jitter.SetActivationState(false); }

    // ---- forces ----

    /// <summary>Pushes the body's centre. Static and kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_type != BodyType.Dynamic || IsRemoved || !Finite(force)) return;
        switch (mode)
        {
            case ForceMode.Force:
                Pend(ref _pendingForce, force);
                break;
            case ForceMode.Acceleration:
                Pend(ref _pendingForce, force * _mass);
                break;
            case ForceMode.Impulse:
                JVector j = force;
                Jitter.ApplyImpulse(j);
                break;
            case ForceMode.VelocityChange:
                Jitter.Velocity += (JVector)force;
                break;
        }
    }

    /// <summary>Pushes at a world point, which also spins the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_type != BodyType.Dynamic || IsRemoved || !Finite(force) || !Finite(position)) return;
        var torque = Vector3.Cross(position - (Vector3)Jitter.Position, force);
        switch (mode)
        {
            case ForceMode.Force:
                Pend(ref _pendingForce, force);
                Pend(ref _pendingTorque, torque);
                break;
            case ForceMode.Acceleration:
                Pend(ref _pendingForce, force * _mass);
                Pend(ref _pendingTorque, torque * _mass);
                break;
            case ForceMode.Impulse:
            case ForceMode.VelocityChange:
                JVector j = mode == ForceMode.Impulse ? force : force * _mass, p = position;
                Jitter.ApplyImpulse(j, p);
                break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_type != BodyType.Dynamic || IsRemoved || !Finite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force:
                Pend(ref _pendingTorque, torque);
                break;
            case ForceMode.Acceleration:
                Pend(ref _pendingAngularAcceleration, torque);
                break;
            case ForceMode.Impulse:
                JVector t = torque;
                var inv = Jitter.Data.InverseInertiaWorld;
                Jitter.AngularVelocity += JVector.Transform(t, inv);
                break;
            case ForceMode.VelocityChange:
                Jitter.AngularVelocity += (JVector)torque;
                break;
        }
    }

    void Pend(ref Vector3 slot, Vector3 v)
    {
        slot += v;
        _hasPending = true;
        Jitter.SetActivationState(true);
    }

    /// <summary>
    /// Moves a kinematic body to a pose over the next step by giving it the velocity that gets it there,
    /// so it pushes what is in the way instead of jumping through it.
    /// </summary>
    public void MoveKinematic(Vector3 position, Quaternion rotation, float dt)
    {
        if (_type != BodyType.Kinematic || IsRemoved || !(dt > 0f) || !Finite(position) || !Finite(rotation)) return;
        Jitter.Velocity = (position - (Vector3)Jitter.Position) / dt;
        var current = (Quaternion)Jitter.Orientation;
        if (rotation.LengthSquared() < 1e-12f) rotation = current;
        var delta = Quaternion.Normalize(rotation) * Quaternion.Conjugate(current);
        if (delta.W < 0f) delta = -delta;
        float sin = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        Vector3 w = Vector3.Zero;
        if (sin > 1e-6f)
        {
            float angle = 2f * MathF.Atan2(sin, delta.W);
            w = new Vector3(delta.X, delta.Y, delta.Z) * (angle / (sin * dt));
        }
        Jitter.AngularVelocity = w;
    }

    // ---- colliders ----

    /// <summary>Box by half extents. Returns null (with a warning) for a degenerate size.</summary>
    public PhysicsCollider? AddBox(Vector3 halfExtents, Vector3 center = default, Quaternion rotation = default)
    {
        if (!Usable("box") || !ValidPose(ref rotation, center, "box")) return null;
        if (!Finite(halfExtents) || !(halfExtents.X > 0f) || !(halfExtents.Y > 0f) || !(halfExtents.Z > 0f))
        {
            Log.Warn($"Box collider with half extents {halfExtents} refused: every extent must be positive.");
            return null;
        }
        var c = new PhysicsCollider(this, World.NextColliderId(), ColliderKind.Box, 1, center, rotation) { HalfExtents = halfExtents };
        c.Shapes[0] = IsIdentity(center, rotation) ? new BoxProxy(halfExtents * 2f, c) : Offset(new BoxShape(halfExtents * 2f), c);
        Attach(c);
        return c;
    }

    /// <summary>Box by full size.</summary>
    public PhysicsCollider? AddBoxSize(Vector3 size, Vector3 center = default, Quaternion rotation = default)
        => AddBox(size * 0.5f, center, rotation);

    public PhysicsCollider? AddSphere(float radius, Vector3 center = default)
    {
        var rotation = Quaternion.Identity;
        if (!Usable("sphere") || !ValidPose(ref rotation, center, "sphere")) return null;
        if (!(radius > 0f) || float.IsInfinity(radius))
        {
            Log.Warn($"Sphere collider with radius {radius} refused: it must be positive.");
            return null;
        }
        var c = new PhysicsCollider(this, World.NextColliderId(), ColliderKind.Sphere, 1, center, rotation) { Radius = radius };
        c.Shapes[0] = IsIdentity(center, rotation) ? new SphereProxy(radius, c) : Offset(new SphereShape(radius), c);
        Attach(c);
        return c;
    }

    /// <summary>
    /// Capsule along its local Y. <paramref name="height"/> is the full height including both caps; a height
    /// below two radii gives a sphere-like capsule.
    /// </summary>
    public PhysicsCollider? AddCapsule(float radius, float height, Vector3 center = default, Quaternion rotation = default)
    {
        if (!Usable("capsule") || !ValidPose(ref rotation, center, "capsule")) return null;
        if (!(radius > 0f) || float.IsInfinity(radius) || !(height > 0f) || float.IsInfinity(height))
        {
            Log.Warn($"Capsule collider with radius {radius} and height {height} refused: both must be positive.");
            return null;
        }
        float length = MathF.Max(0f, height - 2f * radius);
        var c = new PhysicsCollider(this, World.NextColliderId(), ColliderKind.Capsule, 1, center, rotation)
        {
            Radius = radius,
            Height = MathF.Max(height, 2f * radius),
        };
        c.Shapes[0] = IsIdentity(center, rotation) ? new CapsuleProxy(radius, length, c) : Offset(new CapsuleShape(radius, length), c);
        Attach(c);
        return c;
    }

    /// <summary>
    /// Triangle mesh in body space (the level terrain, walls). Static or kinematic bodies only. A triangle's
    /// front is the side (b - a) x (c - a) points to; rays hitting its back are not reported, contacts are.
    /// Degenerate triangles are skipped; a mesh with none left is refused.
    /// </summary>
    public PhysicsCollider? AddMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, Vector3 center = default, Quaternion rotation = default)
    {
        if (!Usable("mesh") || !ValidPose(ref rotation, center, "mesh")) return null;
        if (_type == BodyType.Dynamic)
        {
            Log.Warn("Mesh collider refused on a dynamic body: use primitives for moving objects.");
            return null;
        }
        if (vertices.Length < 3 || indices.Length < 3 || indices.Length % 3 != 0)
        {
            Log.Warn($"Mesh collider refused: {vertices.Length} vertices and {indices.Length} indices do not make triangles.");
            return null;
        }
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                Log.Warn($"Mesh collider refused: index {indices[i]} at {i} is outside {vertices.Length} vertices.");
                return null;
            }
        }
        bool identity = IsIdentity(center, rotation);
        var placed = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            if (!Finite(v))
            {
                Log.Warn($"Mesh collider refused: vertex {i} is {v}.");
                return null;
            }
            // offsets are baked in: wrapping each triangle would hide it from the edge filter
            placed[i] = identity ? v : Vector3.Transform(v, rotation) + center;
        }
        TriangleMesh mesh;
        try
        {
            mesh = TriangleMesh.Create<Vector3>(placed, indices, ignoreDegenerated: true);
        }
        catch (Exception ex)
        {
            Log.Warn($"Mesh collider refused: {ex.Message}");
            return null;
        }
        int count = mesh.Indices.Length;
        if (count == 0)
        {
            Log.Warn("Mesh collider refused: every triangle is degenerate.");
            return null;
        }
        if (count * 3 < indices.Length)
            Log.Warn($"Mesh collider: skipped {indices.Length / 3 - count} degenerate triangles of {indices.Length / 3}.");
        var c = new PhysicsCollider(this, World.NextColliderId(), ColliderKind.Mesh, count, center, rotation);
        for (int i = 0; i < count; i++) c.Shapes[i] = new TriangleProxy(mesh, i, c);
        _meshCount++;
        _triangles += count;
        World.GiveMeshRoom(this, _triangles);
        Attach(c);
        return c;
    }

    /// <summary>
    /// A height grid as a mesh: <paramref name="heights"/> holds sizeX * sizeZ samples, row by row along Z;
    /// sample (x, z) sits at (x * scale.X, h * scale.Y, z * scale.Z) + center, triangles facing up.
    /// </summary>
    public PhysicsCollider? AddHeightField(ReadOnlySpan<float> heights, int sizeX, int sizeZ, Vector3 scale, Vector3 center = default)
    {
        if (sizeX < 2 || sizeZ < 2 || heights.Length != sizeX * sizeZ || !Finite(scale) || !(scale.X > 0f) || !(scale.Z > 0f))
        {
            Log.Warn($"Height field refused: {heights.Length} samples for a {sizeX} x {sizeZ} grid at scale {scale}.");
            return null;
        }
        var vertices = new Vector3[sizeX * sizeZ];
        for (int z = 0; z < sizeZ; z++)
            for (int x = 0; x < sizeX; x++)
            {
                float h = heights[z * sizeX + x];
                if (!float.IsFinite(h))
                {
                    Log.Warn($"Height field refused: sample ({x}, {z}) is {h}.");
                    return null;
                }
                vertices[z * sizeX + x] = new Vector3(x * scale.X, h * scale.Y, z * scale.Z);
            }
        var indices = new int[(sizeX - 1) * (sizeZ - 1) * 6];
        int k = 0;
        for (int z = 0; z < sizeZ - 1; z++)
            for (int x = 0; x < sizeX - 1; x++)
            {
                int a = z * sizeX + x, b = a + 1, c = a + sizeX, d = c + 1;
                // (c - a) x (b - a) points up for +Z rows and +X columns
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        return AddMesh(vertices, indices, center);
    }

    /// <summary>Removes one collider; its contacts end at the next step.</summary>
    public void RemoveCollider(PhysicsCollider collider)
    {
        if (collider.Body != this || collider.IsRemoved) return;
        if (collider.Enabled && !IsRemoved) DetachShapes(collider);
        _colliders.Remove(collider);
        if (collider.Kind == ColliderKind.Mesh)
        {
            _meshCount--;
            _triangles -= collider.Shapes.Length;
        }
        World.Forget(collider);
        if (!IsRemoved && _type == BodyType.Dynamic) UpdateMass();
    }

    // ---- internals ----

    internal void OnColliderEnabledChanged(PhysicsCollider c)
    {
        if (IsRemoved) return;
        // a disabled collider's shapes leave the body; its pairs end by themselves at the next step
        if (c.Enabled) AttachShapes(c);
        else DetachShapes(c);
    }

    void Attach(PhysicsCollider c)
    {
        _colliders.Add(c);
        World.Register(c);
        AttachShapes(c);
        if (_type == BodyType.Dynamic) UpdateMass();
    }

    void AttachShapes(PhysicsCollider c)
    {
        if (c.Shapes.Length == 1) Jitter.AddShape(c.Shapes[0], MassInertiaUpdateMode.Preserve);
        else Jitter.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
    }

    void DetachShapes(PhysicsCollider c)
    {
        World.SleepingChanged();
        if (c.Shapes.Length == 1) Jitter.RemoveShape(c.Shapes[0], MassInertiaUpdateMode.Preserve);
        else Jitter.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
    }

    static bool IsIdentity(Vector3 center, Quaternion rotation) => center == Vector3.Zero && rotation == Quaternion.Identity;

    static OffsetProxy Offset(RigidBodyShape inner, PhysicsCollider c)
        => new(inner, c.Center, JMatrix.CreateFromQuaternion(c.LocalRotation), c);

    internal void RefreshMass()
    {
        if (!IsRemoved && _type == BodyType.Dynamic) UpdateMass();
    }

    void UpdateMass()
    {
        if (_meshCount > 0 || Jitter.Shapes.Count == 0)
        {
            // triangles have no volume: a unit box estimate keeps the solver sane
            var inertia = JSymmetricMatrix.Identity * (_mass / 6f);
            Jitter.SetMassInertia(inertia, _mass);
            return;
        }
        Jitter.SetMassInertia(_mass);
    }

    internal void ApplyDamping(float dt)
    {
        float lin = 1f - 1f / (1f + _drag * dt);
        float ang = 1f - 1f / (1f + _angularDrag * dt);
        Jitter.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void CapturePreStep(float dt)
    {
        if (_type == BodyType.Static) return;
        if (_hasPending)
        {
            _hasPending = false;
            if (_type == BodyType.Dynamic)
            {
                Jitter.Velocity += (JVector)(_pendingForce * (dt / _mass));
                JVector t = _pendingTorque * dt;
                var inv = Jitter.Data.InverseInertiaWorld;
                Jitter.AngularVelocity += JVector.Transform(t, inv) + (JVector)(_pendingAngularAcceleration * dt);
            }
            _pendingForce = _pendingTorque = _pendingAngularAcceleration = Vector3.Zero;
        }
        PreStepVelocity = Jitter.Velocity;
        PreStepAngularVelocity = Jitter.AngularVelocity;
    }

    bool Usable(string what)
    {
        if (!IsRemoved) return true;
        Log.Warn($"Cannot add a {what} collider to a removed body.");
        return false;
    }

    static bool ValidPose(ref Quaternion rotation, Vector3 center, string what)
    {
        if (rotation == default) rotation = Quaternion.Identity;
        if (!Finite(center) || !Finite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            Log.Warn($"{what} collider refused: offset {center} / rotation {rotation} is not a valid pose.");
            return false;
        }
        rotation = Quaternion.Normalize(rotation);
        return true;
    }

    static MotionType ToMotion(BodyType t) => t switch
    {
        BodyType.Static => MotionType.Static,
        BodyType.Kinematic => MotionType.Kinematic,
        _ => MotionType.Dynamic,
    };

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public override string ToString() => $"{_type} body at {Position}";
}
