using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvane.Engine.Physics;

/// <summary>
/// The physics of one engine world. Each fixed step: transforms that game code moved are pushed into their
/// bodies, the simulation steps, dynamic bodies write their pose back, then contact and trigger moments go
/// to the components of both objects (and of the rigidbody's object when the collider sits on a child).
/// As with the usual engines, the moments also reach disabled components of active objects.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    readonly List<Rigidbody> _rigidbodies = new();
    int _rigidbodyBodies; // bodies made for rigidbodies and not yet removed: the live ones and the kept ones
    // Colliders to look at in the next step: those whose transform (or one above), layer, trigger flag or shape
    // changed since the last. Mesh colliders are checked every step, since their mesh can change under them.
    readonly List<ColliderComponent> _queued = new();
    readonly List<ColliderComponent> _meshColliders = new();
    long _registrations;
    int _registered;
    long[] _orderKeys = new long[16];
    readonly Dictionary<ColliderComponent, List<ColliderComponent>> _ignores = new();
    readonly Collision _collision = new();

    // query buffers, reused by the facade; room for a ray through a crowd's hit boxes, so no query in play grows them
    internal readonly List<RayHit> RawHits = new(64);
    internal readonly List<PhysicsCollider> RawColliders = new(64);
    internal RaycastHit[] HitBuffer = new RaycastHit[16];
    internal ColliderComponent[] ColliderBuffer = new ColliderComponent[16];

    /// <summary>
    /// The shared query list, with room for every collider there has been (grown as colliders are added, which is
    /// while loading, so a first wide query in play grows nothing), and the span answers' buffer likewise.
    /// </summary>
    internal List<PhysicsCollider> QueryRoom()
    {
        int most = Math.Max(Simulation.MostColliders, _registered);
        if (RawColliders.Capacity < most) RawColliders.Capacity = Math.Max(most, RawColliders.Capacity * 2);
        if (ColliderBuffer.Length < RawColliders.Capacity) ColliderBuffer = new ColliderComponent[RawColliders.Capacity];
        return RawColliders;
    }

    // touching pairs Jitter2 makes room for up front: far above a busy level's few dozen
    const int ContactRoom = 256;

    public PhysicsSystem()
    {
        Simulation = new PhysicsWorld();
        Simulation.PrewarmContacts(ContactRoom);
        // a list's Remove finds the item with its type's default comparer, which the runtime makes on first use
        _ = EqualityComparer<PhysicsBody>.Default;
        _ = EqualityComparer<PhysicsCollider>.Default;
        _ = EqualityComparer<ColliderComponent>.Default;
        _ = EqualityComparer<Rigidbody>.Default;
        // particles that collide (flames, sparks, blood) ask the current world's physics
        Korvane.Engine.Rendering.ParticleSystem.CollisionQuery ??= ParticleSegment;
    }

    static bool ParticleSegment(Vector3 from, Vector3 to, out Vector3 hit, out GameObject? other)
    {
        var d = to - from;
        float len = d.Length();
        hit = default;
        other = null;
        if (len < 1e-6f || !World.HasCurrent) return false;
        if (!Physics.Raycast(from, d / len, out var h, len, Physics.DefaultRaycastLayers)) return false;
        hit = h.Point;
        other = h.GameObject;
        return true;
    }

    /// <summary>The physics system of the current engine world (made on first use).</summary>
    public static PhysicsSystem Current => Korvane.Engine.World.Current.GetOrAddSystem<PhysicsSystem>();

    public PhysicsWorld Simulation { get; }

    /// <summary>A kinematic body moved further than this in one step jumps there instead of sweeping everything along.</summary>
    public float KinematicTeleportDistance { get; set; } = 10f;

    // ---- registration ----

    internal PhysicsBody AddRigidbody(Rigidbody rb)
    {
        if (rb.Body is not null) return rb.Body;
        rb.Leaving = false;
        var t = rb.Transform;
        var type = rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        var body = TakeKeptBody(rb, type);
        if (body is null)
        {
            body = Simulation.CreateBody(type, t.Position, t.Rotation);
            body.Owner = rb;
            // room for every rigidbody's body, live or kept, to be live at once: a pooled wreck's parts all
            // coming back in one blast grow nothing
            _rigidbodies.EnsureCapacity(++_rigidbodyBodies);
        }
        else
        {
            body.Position = t.Position;
            body.Rotation = t.Rotation;
            body.WakeUp();
        }
        rb.Body = body;
        rb.ApplyTo(body);
        rb.SyncedVersion = t.Version;
        _rigidbodies.Add(rb);

        // colliders below that were static (or on a rigidbody higher up) move over to this body
        var below = TakeScratch();
        rb.GameObject.GetComponentsInChildren(below);
        for (int i = 0; i < below.Count; i++)
        {
            var c = below[i];
            if (!c.Registered || ReferenceEquals(c.Rb, rb) || !ReferenceEquals(FindRigidbody(c), rb)) continue;
            Detach(c);
            Attach(c);
        }
        GiveBack(below);
        return body;
    }

    internal void RemoveRigidbody(Rigidbody rb, bool keep = false)
    {
        if (rb.Body is not { } body)
        {
            if (!keep) DropKeptBody(rb);
            return;
        }
        rb.Leaving = true;
        var attached = TakeScratch();
        attached.AddRange(rb.Colliders);
        // A rigidbody switched off with its object (a pooled wreck) keeps its body and the shapes of colliders going
        // off with it, disabled, so the next switch-on makes none; a collider that stays on still moves away.
        if (keep)
            for (int i = 0; i < attached.Count; i++)
                if (IsLive(attached[i]) || attached[i] is MeshCollider) keep = false;
        for (int i = 0; i < attached.Count; i++)
        {
            var c = attached[i];
            if (keep && KeepOnRigidbody(c, rb)) continue;
            Detach(c);
            // still-live colliders fall back to a rigidbody above, or become static
            if (c.Registered && IsLive(c)) Attach(c);
        }
        GiveBack(attached);
        if (keep)
        {
            // still in Jitter2's world, but with no shapes, no motion and asleep it meets nothing
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.UseGravity = false;
            body.Sleep();
            rb.KeptBody = body;
        }
        else
        {
            Simulation.RemoveBody(body);
            _rigidbodyBodies--;
        }
        rb.Body = null;
        _rigidbodies.Remove(rb);
    }

    bool KeepOnRigidbody(ColliderComponent c, Rigidbody rb)
    {
        if (c.Shape is not { IsRemoved: false } shape || !ReferenceEquals(shape.Body, rb.Body)) return false;
        shape.Enabled = false;
        c.KeptShape = shape;
        c.KeptRb = rb;
        c.Shape = null;
        rb.Colliders.Remove(c);
        c.Rb = null;
        c.AttachedBody = null;
        return true;
    }

    // the kept body comes back only as the same kind of body in this world; otherwise it goes
    PhysicsBody? TakeKeptBody(Rigidbody rb, BodyType type)
    {
        if (rb.KeptBody is not { } kept) return null;
        if (!kept.IsRemoved && ReferenceEquals(kept.World, Simulation) && kept.Type == type)
        {
            rb.KeptBody = null;
            return kept;
        }
        DropKeptBody(rb);
        return null;
    }

    void DropKeptBody(Rigidbody rb)
    {
        if (rb.KeptBody is not { } kept) return;
        rb.KeptBody = null;
        if (!ReferenceEquals(kept.World, Simulation)) return;
        Simulation.RemoveBody(kept);
        _rigidbodyBodies--;
    }

    // lists for a body's adoption and release passes, reused so a vehicle coming out of its pool (or going back)
    // makes none; a pass that starts inside another takes its own
    readonly Stack<List<ColliderComponent>> _scratch = new();

    List<ColliderComponent> TakeScratch() => _scratch.Count > 0 ? _scratch.Pop() : new List<ColliderComponent>(16);

    void GiveBack(List<ColliderComponent> list)
    {
        list.Clear();
        _scratch.Push(list);
    }

    internal void AddCollider(ColliderComponent c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.System = this;
        c.Order = _registrations++;
        c.Transform.PhysicsWatchers++;
        // room for every collider to be queued at once, made while loading rather than in play
        _queued.EnsureCapacity(++_registered);
        if (_orderKeys.Length < _registered) Array.Resize(ref _orderKeys, Math.Max(_registered, _orderKeys.Length * 2));
        if (c is MeshCollider) _meshColliders.Add(c);
        if (!Reattach(c)) Attach(c);
        QueryRoom();
    }

    internal void Queue(ColliderComponent c)
    {
        if (c.Queued) return;
        c.Queued = true;
        _queued.Add(c);
    }

    /// <summary>Something about the object's colliders changed: its transform (or one above it), or its layer.</summary>
    internal static void ObjectChanged(GameObject go, bool layer = false)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ColliderComponent { Registered: true } c) continue;
            if (layer) c.FlagsChanged = true;
            c.System?.Queue(c);
        }
    }

    internal void RemoveCollider(ColliderComponent c, bool keep = false)
    {
        if (!c.Registered) return;
        c.Registered = false;
        c.Transform.PhysicsWatchers--;
        _registered--;
        if (c is MeshCollider) _meshColliders.Remove(c);
        if (keep && Keep(c)) return;
        Detach(c);
    }

    // A static collider switched off (a pooled soldier's hit boxes) keeps its body and shape, disabled, so switching
    // it on again makes neither; one that moves with a rigidbody, or a mesh, is taken apart as before.
    bool Keep(ColliderComponent c)
    {
        // going off before its rigidbody, which goes off with it: kept on that body
        if (c.Rb is { } rb && !rb.Leaving && !rb.IsActiveAndEnabled && c is not MeshCollider) return KeepOnRigidbody(c, rb);
        if (c.Rb is not null || c.OwnBody is null || c.Shape is not { IsRemoved: false } shape || c is MeshCollider) return false;
        shape.Enabled = false;
        c.KeptShape = shape;
        c.Shape = null;
        return true;
    }

    bool Reattach(ColliderComponent c)
    {
        if (c.KeptShape is not { } shape) return false;
        c.KeptShape = null;
        if (c.KeptRb is { } keptRb)
        {
            c.KeptRb = null;
            return ReattachToRigidbody(c, shape, keptRb);
        }
        var own = c.OwnBody;
        var t = c.Transform;
        bool same = own is not null && !shape.IsRemoved && ReferenceEquals(shape.World, Simulation) && !c.GeometryDirty
                    && !c.SourceChanged && FindRigidbody(c) is null;
        if (same)
        {
            // the offset was worked out wherever the object stood (a pool makes far below the map): equal to well
            // under a centimetre is the same shape
            Pose(c, t, out var offset, out _, out var scale);
            same = Near(scale, c.BuiltScale) && Vector3.DistanceSquared(offset, c.BuiltOffset) < 1e-4f;
        }
        if (!same)
        {
            DropKept(c, shape);
            return false;
        }
        own!.Position = t.Position;
        own.Rotation = t.Rotation;
        Revive(c, shape);
        return true;
    }

    // a kept shape back on: the collider's current layer and trigger flag, and the pairs it must ignore
    void Revive(ColliderComponent c, PhysicsCollider shape)
    {
        c.SyncedVersion = c.Transform.Version;
        c.FlagsChanged = false;
        shape.Layer = c.GameObject.Layer;
        SyncTrigger(c, shape);
        shape.Enabled = true;
        c.Shape = shape;
        // partners built while this one was off paired with its kept shape then; any pair still missing is made here
        PairWithPartners(c, shape);
    }

    // Pairs a shape with every partner that has one, kept ones (switched off, in a pool) included: they pair now,
    // while this shape is built, rather than one by one in play as each comes back out of its pool.
    void PairWithPartners(ColliderComponent c, PhysicsCollider shape, bool built = false)
    {
        if (!_ignores.TryGetValue(c, out var partners)) return;
        if (built) Simulation.ReserveIgnored(shape, partners.Count);
        for (int i = 0; i < partners.Count; i++)
            if ((partners[i].Shape ?? partners[i].KeptShape) is { } other) Simulation.IgnorePair(shape, other);
    }

    bool ReattachToRigidbody(ColliderComponent c, PhysicsCollider shape, Rigidbody rb)
    {
        // a collider listed before its rigidbody (on the same object, or switched on first) comes back before the
        // rigidbody's own switch-on: that rigidbody is still marked as leaving, but it is on and about to take its
        // kept body back
        bool same = !shape.IsRemoved && ReferenceEquals(shape.World, Simulation) && !c.GeometryDirty && !c.SourceChanged
                    && ReferenceEquals(FindRigidbody(c, returning: rb), rb);
        PhysicsBody? body = null;
        if (same)
        {
            // claimed before the body comes back, so its adoption pass leaves this collider alone
            c.Rb = rb;
            body = AddRigidbody(rb);
            c.Rb = null;
            Pose(c, rb.Transform, out var offset, out var rotation, out var scale);
            same = ReferenceEquals(shape.Body, body) && Near(scale, c.BuiltScale) && Vector3.DistanceSquared(offset, c.BuiltOffset) < 1e-4f
                   && MathF.Abs(Quaternion.Dot(rotation, c.BuiltRotation)) >= 1f - 1e-6f;
        }
        if (!same)
        {
            if (!shape.IsRemoved && ReferenceEquals(shape.World, Simulation)) shape.Body.RemoveCollider(shape);
            return false;
        }
        c.Rb = rb;
        c.AttachedBody = rb;
        rb.Colliders.Add(c);
        Revive(c, shape);
        // its shapes came back with their old mass and inertia kept; a fresh body works them out with every shape on
        body!.RefreshMass();
        return true;
    }

    void DropKept(ColliderComponent c, PhysicsCollider shape)
    {
        if (!shape.IsRemoved && ReferenceEquals(shape.World, Simulation)) shape.Body.RemoveCollider(shape);
        if (c.KeptRb is not null)
        {
            c.KeptRb = null; // the body is its rigidbody's, kept or dropped with it
            return;
        }
        if (c.OwnBody is { } own && ReferenceEquals(own.World, Simulation)) Simulation.RemoveBody(own);
        c.OwnBody = null;
    }

    internal void ForgetCollider(ColliderComponent c)
    {
        RemoveCollider(c);
        if (c.KeptShape is { } kept)
        {
            c.KeptShape = null;
            DropKept(c, kept);
        }
        if (!_ignores.Remove(c, out var partners)) return;
        for (int i = 0; i < partners.Count; i++)
            if (_ignores.TryGetValue(partners[i], out var back)) back.Remove(c);
    }

    void Attach(ColliderComponent c)
    {
        var rb = FindRigidbody(c);
        // claimed before the body exists, so the body's adoption pass leaves this collider alone
        c.Rb = rb;
        PhysicsBody body;
        Transform frame;
        if (rb is not null)
        {
            body = AddRigidbody(rb);
            frame = rb.Transform;
        }
        else
        {
            var t = c.Transform;
            body = c.OwnBody = Simulation.CreateBody(BodyType.Static, t.Position, t.Rotation);
            body.Owner = c;
            frame = t;
        }
        Pose(c, frame, out var offset, out var rotation, out var scale);
        c.BuiltOffset = offset;
        c.BuiltRotation = rotation;
        c.BuiltScale = scale;
        c.GeometryDirty = false;
        c.SyncedVersion = c.Transform.Version;
        c.AttachedBody = rb;
        rb?.Colliders.Add(c);

        var shape = c.Build(body, offset, rotation, scale);
        c.Shape = shape;
        if (shape is null) return;
        shape.Owner = c;
        shape.Layer = c.GameObject.Layer;
        SyncTrigger(c, shape);
        PairWithPartners(c, shape, built: true);
    }

    void Detach(ColliderComponent c)
    {
        if (c.Shape is { } shape && !shape.IsRemoved) shape.Body.RemoveCollider(shape);
        c.Shape = null;
        if (c.OwnBody is { } own) Simulation.RemoveBody(own);
        c.OwnBody = null;
        c.Rb?.Colliders.Remove(c);
        c.Rb = null;
        c.AttachedBody = null;
    }

    // a new size on the same body, at the same pose (a character's capsule changing stance): the shape takes it in
    // place instead of being built again
    bool Resize(ColliderComponent c)
    {
        if (c.Shape is not { IsRemoved: false } shape || c.OwnBody is not null || c.Rb is not { } rb || !ReferenceEquals(FindRigidbody(c), rb))
            return false;
        Pose(c, rb.Transform, out var offset, out var rotation, out var scale);
        if (!Near(offset, c.BuiltOffset) || !Near(scale, c.BuiltScale) || MathF.Abs(Quaternion.Dot(rotation, c.BuiltRotation)) < 1f - 1e-6f)
            return false;
        if (!c.Resize(shape, scale)) return false;
        c.GeometryDirty = false;
        c.SyncedVersion = c.Transform.Version;
        return true;
    }

    void Rebuild(ColliderComponent c)
    {
        Detach(c);
        Attach(c);
    }

    static Rigidbody? FindRigidbody(ColliderComponent c, Rigidbody? returning = null)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is null || !rb.IsActiveAndEnabled) continue;
            if (!rb.Leaving || (ReferenceEquals(rb, returning) && rb.KeptBody is not null)) return rb;
        }
        return null;
    }

    // deactivating a parent switches its children off only after its own components; skip that gap
    static bool IsLive(ColliderComponent c)
    {
        if (!c.IsActiveAndEnabled) return false;
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (!t.GameObject.ActiveInHierarchy) return false;
        return true;
    }

    /// <summary>The collider's shape pose in the body's frame (which has no scale), and the scale of its object.</summary>
    static void Pose(ColliderComponent c, Transform frame, out Vector3 offset, out Quaternion rotation, out Vector3 scale)
    {
        var t = c.Transform;
        scale = Vector3.Abs(t.LossyScale);
        var inv = Quaternion.Conjugate(frame.Rotation);
        offset = Vector3.Transform(t.TransformPoint(c.Center) - frame.Position, inv);
        rotation = ReferenceEquals(t, frame) ? Quaternion.Identity : Quaternion.Normalize(inv * t.Rotation);
    }

    void SyncTrigger(ColliderComponent c, PhysicsCollider shape)
    {
        if (shape.IsTrigger == c.IsTrigger) return;
        if (shape.Kind == ColliderKind.Mesh)
        {
            if (!c.WarnedTrigger) Log.Warn($"Mesh collider on '{c.GameObject.Name}' cannot be a trigger; it stays solid.");
            c.WarnedTrigger = true;
            return;
        }
        shape.IsTrigger = c.IsTrigger;
    }

    // ---- pair rules ----

    internal void IgnoreCollision(ColliderComponent a, ColliderComponent b, bool ignore)
    {
        if (ReferenceEquals(a, b)) return;
        if (ignore)
        {
            if (!_ignores.TryGetValue(a, out var la)) _ignores[a] = la = new List<ColliderComponent>();
            if (la.Contains(b)) return;
            la.Add(b);
            if (!_ignores.TryGetValue(b, out var lb)) _ignores[b] = lb = new List<ColliderComponent>();
            lb.Add(a);
        }
        else
        {
            if (!_ignores.TryGetValue(a, out var la) || !la.Remove(b)) return;
            if (_ignores.TryGetValue(b, out var lb)) lb.Remove(a);
        }
        if ((a.Shape ?? a.KeptShape) is { } sa && (b.Shape ?? b.KeptShape) is { } sb) Simulation.IgnorePair(sa, sb, ignore);
    }

    internal bool IsIgnored(ColliderComponent a, ColliderComponent b)
        => _ignores.TryGetValue(a, out var la) && la.Contains(b);

    // ---- the step ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected internal override void FixedStep(float dt)
    {
        PushTransforms(dt);
        Simulation.Step(dt);
        PullTransforms();
        Deliver();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void PushTransforms(float dt)
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                if (rb.HasMoveTarget) body.MoveKinematic(rb.MoveTargetPosition, rb.MoveTargetRotation, dt);
                else if (t.Version != rb.SyncedVersion)
                {
                    t.PeekWorld(out var position, out var rotation, out _);
                    Follow(body, position, rotation, dt);
                }
                else if (body.Velocity != Vector3.Zero || body.AngularVelocity != Vector3.Zero)
                {
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                }
            }
            else if (t.Version != rb.SyncedVersion)
            {
                // moved by hand: a teleport
                t.PeekWorld(out var position, out var rotation, out _);
                body.Position = position;
                body.Rotation = rotation;
            }
            rb.SyncedVersion = t.Version;
        }

        // a mesh can change under its collider without telling anyone; anything else about it queues it already.
        // Only a changed one joins the queue, so the queue stays in registration order when the level holds still.
        for (int i = 0; i < _meshColliders.Count; i++)
            if (_meshColliders[i].SourceChanged) Queue(_meshColliders[i]);
        // Most of the queue is hit boxes following their soldiers, each written into its own body and touching
        // nothing else, so they go first in any order; what is left (rebuilds, layer and trigger changes, bodies
        // Jitter2 must re-enter in its tree) keeps registration order, and only that short rest is sorted.
        var queued = _queued;
        int count = queued.Count;
        int rest = 0;
        for (int i = 0; i < count; i++)
        {
            var c = queued[i];
            if (c.Registered && !FollowInPlace(c, dt))
            {
                queued[rest++] = c;
                continue;
            }
            c.Queued = false;
        }
        SortByRegistration(queued, rest);
        for (int i = 0; i < rest; i++)
        {
            var c = queued[i];
            c.Queued = false;
            if (!c.Registered) continue;
            Sync(c, dt);
        }
        queued.RemoveRange(0, count);
    }

    // The part of Sync that needs no order: a static collider on its own object whose body takes the new pose in
    // place (or already has it). False leaves the collider to Sync, in order.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool FollowInPlace(ColliderComponent c, float dt)
    {
        if (c.FlagsChanged || c.GeometryDirty || c.Rb is not null || c.OwnBody is not { } own || c.SourceChanged) return false;
        var t = c.Tf;
        if (t.Version == c.SyncedVersion) return true;
        t.PeekWorld(out var position, out var rotation, out var lossyScale);
        if (!Near(Vector3.Abs(lossyScale), c.BuiltScale)) return false;
        own.PlaceOrder = c.Order;
        if (!own.PlaceInPlace(position, rotation, dt)) return false;
        c.SyncedVersion = t.Version;
        return true;
    }

    // registration order, as a scan of every collider would meet them; sorted by a copy of the numbers, which
    // compares plain longs instead of calling a comparison for every pair
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SortByRegistration(List<ColliderComponent> list, int count)
    {
        int i = 1;
        while (i < count && list[i - 1].Order < list[i].Order) i++;
        if (i == count) return;
        if (_orderKeys.Length < count) Array.Resize(ref _orderKeys, count * 2);
        var items = CollectionsMarshal.AsSpan(list)[..count];
        var keys = _orderKeys.AsSpan(0, count);
        for (int k = 0; k < count; k++) keys[k] = items[k].Order;
        keys.Sort(items);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Sync(ColliderComponent c, float dt)
    {
        if (c.FlagsChanged && c.Shape is { } shape)
        {
            c.FlagsChanged = false;
            int layer = c.GameObject.Layer;
            if (shape.Layer != layer) shape.Layer = layer;
            SyncTrigger(c, shape);
        }
        if (c.GeometryDirty || c.SourceChanged)
        {
            if (!c.SourceChanged && Resize(c)) return;
            Rebuild(c);
            return;
        }
        var t = c.Tf;
        if (t.Version == c.SyncedVersion) return;
        c.SyncedVersion = t.Version;
        var frame = c.Rb is { } rb ? rb.Transform : t;
        Vector3 position;
        Quaternion rotation;
        if (ReferenceEquals(frame, t))
        {
            // on the body's own object only a new scale changes the shape
            t.PeekWorld(out position, out rotation, out var lossyScale);
            if (!Near(Vector3.Abs(lossyScale), c.BuiltScale))
            {
                Rebuild(c);
                return;
            }
        }
        else
        {
            // a child collider may have been moved relative to its body (an animated part)
            Pose(c, frame, out var offset, out var relative, out var scale);
            if (!Near(scale, c.BuiltScale) || !Near(offset, c.BuiltOffset) || MathF.Abs(Quaternion.Dot(relative, c.BuiltRotation)) < 0.99999f)
                Rebuild(c);
            return; // otherwise it moves with its body
        }
        if (c.OwnBody is { } body)
        {
            body.PlaceOrder = c.Order;
            body.Place(position, rotation, dt);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Follow(PhysicsBody body, Vector3 position, Quaternion rotation, float dt)
    {
        if (Vector3.DistanceSquared(position, body.Position) > KinematicTeleportDistance * KinematicTeleportDistance)
        {
            body.Position = position;
            body.Rotation = rotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            return;
        }
        body.MoveKinematic(position, rotation, dt);
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void PullTransforms()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                if (rb.HasMoveTarget)
                {
                    rb.HasMoveTarget = false;
                    t.SetPositionAndRotation(rb.MoveTargetPosition, rb.MoveTargetRotation);
                }
            }
            else if (!body.IsSleeping) t.SetWorldPoseIfMoved(body.Position, body.Rotation);
            rb.SyncedVersion = t.Version;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Deliver()
    {
        var events = Simulation.ContactEvents;
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e.ColliderA.Owner is not ColliderComponent a || e.ColliderB.Owner is not ColliderComponent b) continue;
            switch (e.Kind)
            {
                case ContactEventKind.Begin:
                case ContactEventKind.Stay:
                case ContactEventKind.End:
                    // each side sees the normal pointing at itself and the other's velocity relative to its own
                    SendContact(a, b, e.Kind, e.Point, e.Normal, -e.RelativeVelocity);
                    SendContact(b, a, e.Kind, e.Point, -e.Normal, e.RelativeVelocity);
                    break;
                default:
                    SendTrigger(a, b, e.Kind);
                    SendTrigger(b, a, e.Kind);
                    break;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SendContact(ColliderComponent self, ColliderComponent other, ContactEventKind kind, Vector3 point, Vector3 normal, Vector3 relative)
    {
        var go = self.GameObject;
        _collision.Set(other, point, normal, relative);
        SendContactTo(go, kind);
        if (self.Rb is { } rb && !ReferenceEquals(rb.GameObject, go))
        {
            _collision.Set(other, point, normal, relative);
            SendContactTo(rb.GameObject, kind);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SendContactTo(GameObject go, ContactEventKind kind)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go._components;
        for (int k = 0; k < comps.Count; k++)
        {
            var comp = comps[k];
            if (comp._destroyed || comp._info is not { HasContacts: true }) continue;
            try
            {
                switch (kind)
                {
                    case ContactEventKind.Begin: comp.OnCollisionEnter(_collision); break;
                    case ContactEventKind.Stay: comp.OnCollisionStay(_collision); break;
                    default: comp.OnCollisionExit(_collision); break;
                }
            }
            catch (Exception ex)
            {
                Korvane.Engine.World.LogFailure(comp, kind == ContactEventKind.Begin ? "OnCollisionEnter" : kind == ContactEventKind.Stay ? "OnCollisionStay" : "OnCollisionExit", ex);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SendTrigger(ColliderComponent self, ColliderComponent other, ContactEventKind kind)
    {
        var go = self.GameObject;
        SendTriggerTo(go, other, kind);
        if (self.Rb is { } rb && !ReferenceEquals(rb.GameObject, go)) SendTriggerTo(rb.GameObject, other, kind);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void SendTriggerTo(GameObject go, ColliderComponent other, ContactEventKind kind)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go._components;
        for (int k = 0; k < comps.Count; k++)
        {
            var comp = comps[k];
            if (comp._destroyed || comp._info is not { HasTriggers: true }) continue;
            try
            {
                switch (kind)
                {
                    case ContactEventKind.TriggerEnter: comp.OnTriggerEnter(other); break;
                    case ContactEventKind.TriggerStay: comp.OnTriggerStay(other); break;
                    default: comp.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Korvane.Engine.World.LogFailure(comp, kind == ContactEventKind.TriggerEnter ? "OnTriggerEnter" : kind == ContactEventKind.TriggerStay ? "OnTriggerStay" : "OnTriggerExit", ex);
            }
        }
    }
}
