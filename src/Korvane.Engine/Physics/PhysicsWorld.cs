using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Korvane.Engine.Physics;

/// <summary>
/// Our physics world over one Jitter2 world: bodies and colliders with layers, triggers and ignored pairs,
/// a fixed step that reports contact and trigger moments, and masked queries.
/// Single-threaded from the caller's side: create, step and query from the game thread.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly JWorld _world;
    readonly DynamicTree _tree;
    readonly List<PhysicsBody> _bodies = new();
    readonly List<PhysicsBody> _moving = new(); // the dynamic and kinematic ones: only they have velocities to capture
    readonly Dictionary<ulong, PhysicsCollider> _byShapeId = new();
    readonly List<PhysicsCollider> _triggers = new();
    // ignored pairs by their key (the step's test); each collider also lists its partners, so removing one finds its
    // pairs without going through every pair of the world
    // room for the pairs a level keeps apart at once, so colliders coming back out of a pool and taking up their
    // ignored pairs again do not grow it in play
    readonly Dictionary<ulong, (PhysicsCollider A, PhysicsCollider B)> _ignored = new(256);
    // the partner lists of removed colliders, for the next ones to pair (a collider rebuilt takes its old list back)
    readonly List<List<PhysicsCollider>> _spareLists = new();
    readonly uint[] _layerMasks = new uint[32];
    readonly List<Arbiter> _arbiterScratch = new();
    readonly List<IDynamicTreeProxy> _candidates = new();
    // the contact books have room for a busy level's pairs, so a crowd meeting in play grows none of them
    Dictionary<ulong, PairState> _pairs = new(256), _prevPairs = new(256);
    // Pairs of sleeping islands, kept apart: their contacts do not change until an island wakes or the
    // world is edited, so a settled level costs nothing per step for them (and they send no Stay).
    Dictionary<ulong, PairState> _sleepingPairs = new(256), _prevSleepingPairs = new(256);
    bool _sleepingDirty = true;
    readonly List<ContactEvent> _events = new(256);
    int _nextColliderId;
    bool _disposed;

    struct PairState
    {
        public PhysicsCollider A, B;
        public Vector3 Point, Normal, RelativeVelocity;
        public float Depth;
    }

    const ulong TriggerBit = 1UL << 63;

    public PhysicsWorld()
    {
        _world = new JWorld();
        _world.SolveMode = Jitter2.SolveMode.Deterministic;
        _tree = _world.DynamicTree;
        _world.BroadPhaseFilter = new PairFilter(this);
        _world.IslandActivated += OnIslandChanged;
        _world.IslandDeactivated += OnIslandSlept;
        Array.Fill(_layerMasks, uint.MaxValue);
        _rayPre = QueryPre;
        _rayFirstPost = RayFirstPost;
        _rayAllPost = RayAllPost;
        _sweepPre = QueryPre;
        _sweepPost = SweepPost;
    }

    /// <summary>World gravity, default (0, -9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set { if (PhysicsBody.Finite(value)) _world.Gravity = value; }
    }

    /// <summary>Step on Jitter2's worker threads. Off by default: a small scene steps faster on one thread.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Whether queries asked with <see cref="QueryTriggers.UseGlobal"/> see triggers (default yes).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    /// <summary>The contact and trigger moments of the last <see cref="Step"/>; valid until the next one.</summary>
    public ReadOnlySpan<ContactEvent> ContactEvents => CollectionsMarshal.AsSpan(_events);

    /// <summary>The Jitter2 world underneath, for the benchmark's side-by-side runs.</summary>
    internal JWorld Inner => _world;

    /// <summary>The step length drag was last converted for.</summary>
    internal float DampingStep { get; private set; } = 1f / 60f;

    // ---- bodies ----

    public PhysicsBody CreateBody(BodyType type, Vector3 position = default, Quaternion rotation = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var body = new PhysicsBody(this, _world.CreateRigidBody(), type);
        if (PhysicsBody.Finite(position)) body.Jitter.Position = position;
        if (rotation != default && PhysicsBody.Finite(rotation) && rotation.LengthSquared() > 1e-12f)
            body.Jitter.Orientation = Quaternion.Normalize(rotation);
        _bodies.Add(body);
        if (type != BodyType.Static) _moving.Add(body);
        else
        {
            // any static body may follow its object and be placed in one step with all the others
            _placed.EnsureCapacity(_bodies.Count - _moving.Count);
            if (_placedKeys.Length < _placed.Capacity) _placedKeys = new long[_placed.Capacity];
        }
        GiveRoom(body);
        JitterRoom.SpareIslands(_world, IslandRoom);
        JitterRoom.SearchRoom(_moving.Count);
        return body;
    }

    // Room in Jitter2's sets for a body, made with it (while loading) rather than at its first touch in play. In the
    // bot's matches a moving body touched at most eighteen shapes at once (a vehicle on terrain triangles), a static
    // one six; a heap of wreckage at level 70 put four bodies into one island and five connections on one body. A
    // moving body is connected once per contact with another moving one, so its connections get the contacts' room.
    const int MovingContactRoom = 32, StaticContactRoom = 8, StaticConnectionRoom = 4, IslandRoom = 8;

    void GiveRoom(PhysicsBody body)
    {
        bool moving = body.Type != BodyType.Static;
        JitterRoom.Body(body.Jitter, moving ? MovingContactRoom : StaticContactRoom, moving ? MovingContactRoom : StaticConnectionRoom);
        // a static body's island too: it holds only that body, but goes back to Jitter2's spares when the body is
        // removed, and a later split takes it
        JitterRoom.Island(body.Jitter, IslandRoom);
    }

    /// <summary>
    /// A mesh's body meets a moving body through each triangle it touches, each its own contact: room for as many as
    /// it has triangles, up to the pairs the whole world has room for.
    /// </summary>
    internal void GiveMeshRoom(PhysicsBody body, int triangles)
        => JitterRoom.Body(body.Jitter, Math.Min(triangles, Math.Max(_contactRoom, MovingContactRoom)), StaticConnectionRoom);

    /// <summary>Removes a body and its colliders; their contacts and trigger overlaps end at the next step.</summary>
    public void RemoveBody(PhysicsBody body)
    {
        if (body.IsRemoved || body.World != this) return;
        body.IsRemoved = true;
        var cs = body.Colliders;
        for (int i = 0; i < cs.Count; i++) Forget(cs[i]);
        _world.Remove(body.Jitter);
        _bodies.Remove(body);
        if (body.Type != BodyType.Static) _moving.Remove(body);
        _sleepingDirty = true;
    }

    // ---- pair rules ----

    /// <summary>Stops (or restores) contacts between two colliders; triggers between them stay silent too.</summary>
    public void IgnorePair(PhysicsCollider a, PhysicsCollider b, bool ignore = true)
    {
        if (a == b || a.World != this || b.World != this || a.IsRemoved || b.IsRemoved) return;
        ulong key = PairKey(a, b);
        if (ignore)
        {
            if (!_ignored.TryAdd(key, (a, b))) return;
            (a.IgnoredWith ??= PartnerList()).Add(b);
            (b.IgnoredWith ??= PartnerList()).Add(a);
            a.IgnoredCount++;
            b.IgnoredCount++;
            RevalidateContacts(a.Body);
        }
        else
        {
            if (!_ignored.Remove(key)) return;
            a.IgnoredWith?.Remove(b);
            b.IgnoredWith?.Remove(a);
            a.IgnoredCount--;
            b.IgnoredCount--;
        }
    }

    public bool IsPairIgnored(PhysicsCollider a, PhysicsCollider b) => _ignored.ContainsKey(PairKey(a, b));

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch at all (default yes).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a > 31u || (uint)b > 31u)
        {
            Log.Warn($"Layer pair ({a}, {b}) is outside 0..31.");
            return;
        }
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
            return;
        }
        _layerMasks[a] &= ~(1u << b);
        _layerMasks[b] &= ~(1u << a);
        for (int i = 0; i < _bodies.Count; i++) RevalidateContacts(_bodies[i]);
    }

    public bool GetLayerCollision(int a, int b)
        => (uint)a <= 31u && (uint)b <= 31u && (_layerMasks[a] & (1u << b)) != 0;

    /// <summary>Both layers collide and the pair is not ignored. Read from Jitter2's worker threads during a step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool PairAllowed(PhysicsCollider a, PhysicsCollider b)
    {
        if ((_layerMasks[a.Layer] & (1u << b.Layer)) == 0) return false;
        if (a.IgnoredCount > 0 && b.IgnoredCount > 0 && _ignored.ContainsKey(PairKey(a, b))) return false;
        return true;
    }

    sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        // triggers never reach the solver: their overlaps are found after the step
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return world._warming;
            var a = sa.Collider;
            var b = sb.Collider;
            // Jitter2 makes no contact without a dynamic body; static bodies that follow an object are
            // kinematic inside Jitter2, and this keeps them out of its narrow phase with the level around them
            if (a.Body.Type != BodyType.Dynamic && b.Body.Type != BodyType.Dynamic) return false;
            return !a.IsTrigger && !b.IsTrigger && world.PairAllowed(a, b);
        }
    }

    bool _warming;
    int _contactRoom;

    /// <summary>
    /// Lets Jitter2 grow its contact books, arbiters and islands now (while loading) for about
    /// <paramref name="contacts"/> touching pairs: a cluster of spheres far below the map touches for one step and goes.
    /// Jitter2 keeps what it grew, so a crowd meeting in play makes none of it.
    /// </summary>
    public void PrewarmContacts(int contacts)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (contacts <= 0) return;
        _contactRoom = Math.Max(_contactRoom, contacts);
        // a step lists each island with contacts once: never more than there are contacts
        JitterRoom.IslandRanges(_world, contacts);
        // n spheres on one spot touch pairwise: n(n-1)/2 pairs
        int n = 2;
        while (n * (n - 1) / 2 < contacts) n++;
        var made = new RigidBody[n];
        var place = new JVector(0f, -50000f, 0f);
        _warming = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var rb = _world.CreateRigidBody();
                rb.AddShape(new SphereShape(1f));
                rb.Position = place + new JVector(0.01f * i, 0f, 0f);
                rb.AffectedByGravity = false;
                made[i] = rb;
            }
            _world.Step(DampingStep, false);
        }
        finally
        {
            _warming = false;
            for (int i = 0; i < n; i++) if (made[i] is { } rb) _world.Remove(rb);
        }
        _sleepingDirty = true;
    }

    // ---- stepping ----

    /// <summary>
    /// Advances the simulation by one fixed step (the caller accumulates frame time), then fills
    /// <see cref="ContactEvents"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _events.Clear();
        if (!(dt > 0f) || float.IsInfinity(dt))
        {
            Log.Warn($"Physics step of {dt} s skipped.");
            return;
        }
        if (dt != DampingStep)
        {
            DampingStep = dt;
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].ApplyDamping(dt);
        }
        for (int i = 0; i < _moving.Count; i++) _moving[i].CapturePreStep(dt);

        _world.Step(dt, MultiThreaded);
        RefitPlacedSleepers();

        var raw = _world.RawData;
        GatherContacts(raw.ActiveContacts, _pairs);
        bool rebuilt = _sleepingDirty;
        if (rebuilt)
        {
            _sleepingDirty = false;
            (_prevSleepingPairs, _sleepingPairs) = (_sleepingPairs, _prevSleepingPairs);
            _sleepingPairs.Clear();
            GatherContacts(raw.InactiveContacts, _sleepingPairs);
        }
        GatherTriggers();
        EmitEvents(rebuilt);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void GatherContacts(Span<ContactData> contacts, Dictionary<ulong, PairState> into)
    {
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            uint valid = cd.UsageMask & ContactData.MaskContactAll;
            if (valid == 0) continue;
            if (!_byShapeId.TryGetValue(cd.Key.Key1, out var c1) || !_byShapeId.TryGetValue(cd.Key.Key2, out var c2)) continue;

            JVector pos1 = cd.Body1.Data.Position, pos2 = cd.Body2.Data.Position;
            float depth = float.NegativeInfinity;
            JVector p = default, n = default;
            if ((valid & ContactData.MaskContact0) != 0) Deepest(in cd.Contact0, pos1, pos2, ref depth, ref p, ref n);
            if ((valid & ContactData.MaskContact1) != 0) Deepest(in cd.Contact1, pos1, pos2, ref depth, ref p, ref n);
            if ((valid & ContactData.MaskContact2) != 0) Deepest(in cd.Contact2, pos1, pos2, ref depth, ref p, ref n);
            if ((valid & ContactData.MaskContact3) != 0) Deepest(in cd.Contact3, pos1, pos2, ref depth, ref p, ref n);

            // Jitter2's normal pushes body 2 away from body 1; ours pushes A (the lower id) out of B
            bool firstIsA = c1.Id < c2.Id;
            var a = firstIsA ? c1 : c2;
            var b = firstIsA ? c2 : c1;
            Vector3 normal = firstIsA ? -(Vector3)n : n;

            Vector3 point = p;
            Merge(into, PairKey(a, b), new PairState
            {
                A = a,
                B = b,
                Point = point,
                Normal = normal,
                Depth = depth,
                RelativeVelocity = PointVelocity(a.Body, point) - PointVelocity(b.Body, point),
            });
        }
    }

    // one collider pair may touch through several shape pairs (a mesh): keep the deepest
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Merge(Dictionary<ulong, PairState> into, ulong key, in PairState s)
    {
        ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(into, key, out bool exists);
        if (!exists || s.Depth > st.Depth) st = s;
    }

    void OnIslandChanged(Island island) => _sleepingDirty = true;

    void OnIslandSlept(Island island)
    {
        _sleepingDirty = true;
        _islandSlept = true;
    }

    bool _islandSlept;

    internal void SleepingChanged() => _sleepingDirty = true;

    // Static bodies placed in place since the last step (PhysicsBody.Place): Jitter2 refits an awake body's
    // bounds in its step, but one that fell asleep in that very step keeps the bounds of the step before.
    readonly List<PhysicsBody> _placed = new();

    internal void PlacedInPlace(PhysicsBody body)
    {
        _placed.Add(body);
        // the sort's keys grow with the list, never on their own
        if (_placedKeys.Length < _placed.Capacity) _placedKeys = new long[_placed.Capacity];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RefitPlacedSleepers()
    {
        // only a step that put an island to sleep can have caught one of them
        bool slept = _islandSlept;
        _islandSlept = false;
        if (slept) SortPlaced();
        for (int i = 0; slept && i < _placed.Count; i++)
        {
            var body = _placed[i];
            if (body.IsRemoved || body.Jitter.IsActive) continue;
            // setting the pose again rebuilds its entry, and wakes it as any other move would
            body.Jitter.Position = body.Jitter.Position;
            _sleepingDirty = true;
        }
        _placed.Clear();
    }

    long[] _placedKeys = new long[16];

    // the bodies were placed in any order; re-entering them in the tree goes in the placing order
    void SortPlaced()
    {
        int n = _placed.Count;
        if (n < 2) return;
        var items = CollectionsMarshal.AsSpan(_placed);
        var keys = _placedKeys.AsSpan(0, n);
        for (int k = 0; k < n; k++) keys[k] = items[k].PlaceOrder;
        keys.Sort(items);
    }

    internal void TypeChanged(PhysicsBody body, BodyType was)
    {
        if (was == BodyType.Static)
        {
            _moving.Add(body);
            GiveRoom(body);
        }
        else if (body.Type == BodyType.Static) _moving.Remove(body);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Deepest(in ContactData.Contact c, in JVector pos1, in JVector pos2, ref float depth, ref JVector point, ref JVector normal)
    {
        JVector p1 = pos1 + c.RelativePosition1;
        JVector p2 = pos2 + c.RelativePosition2;
        JVector n = c.Normal;
        float d = (p1 - p2) * n;
        if (d <= depth) return;
        depth = d;
        point = (p1 + p2) * 0.5f;
        normal = n;
    }

    static Vector3 PointVelocity(PhysicsBody body, Vector3 point)
        => body.PreStepVelocity + Vector3.Cross(body.PreStepAngularVelocity, point - (Vector3)body.Jitter.Position);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void GatherTriggers()
    {
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            if (!trigger.Enabled) continue;
            var shape = trigger.Shapes[0];
            var box = shape.WorldBoundingBox;
            if (trigger.Body.Type == BodyType.Static)
            {
                // level geometry never reports to a level trigger, so only moving bodies can: a handful,
                // where the tree holds every triangle of the level
                for (int m = 0; m < _moving.Count; m++)
                {
                    var colliders = _moving[m].Colliders;
                    for (int c = 0; c < colliders.Count; c++)
                    {
                        var other = colliders[c];
                        if (!other.Enabled) continue;
                        var shapes = other.Shapes;
                        for (int s = 0; s < shapes.Length; s++)
                        {
                            var bounds = shapes[s].WorldBoundingBox;
                            if (Touch(in box, in bounds)) TryTrigger(trigger, shape, other, shapes[s]);
                        }
                    }
                }
                continue;
            }
            _candidates.Clear();
            _tree.Query(_candidates, in box);
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (_candidates[i] is not IColliderShape cs) continue;
                var other = cs.Collider;
                if (other.Body == trigger.Body || !other.Enabled) continue;
                TryTrigger(trigger, shape, other, (RigidBodyShape)cs);
            }
        }
        _candidates.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void TryTrigger(PhysicsCollider trigger, RigidBodyShape shape, PhysicsCollider other, RigidBodyShape otherShape)
    {
        // two pieces of level geometry never report
        if (trigger.Body.Type == BodyType.Static && other.Body.Type == BodyType.Static) return;
        if (!PairAllowed(trigger, other)) return;
        ulong key = PairKey(trigger, other) | TriggerBit;
        if (_pairs.ContainsKey(key)) return;
        ref RigidBodyData td = ref trigger.Body.Jitter.Data;
        ref RigidBodyData od = ref other.Body.Jitter.Data;
        if (!NarrowPhase.Overlap(in shape, in otherShape, in td.Orientation, in od.Orientation, in td.Position, in od.Position)) return;
        _pairs[key] = new PairState { A = trigger, B = other };
    }

    static bool Touch(in JBoundingBox a, in JBoundingBox b)
        => a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void EmitEvents(bool sleepingRebuilt)
    {
        // without a rebuild the sleeping set is the same as last step
        var prevSleeping = sleepingRebuilt ? _prevSleepingPairs : _sleepingPairs;
        foreach (var kv in _pairs)
        {
            bool had = _prevPairs.ContainsKey(kv.Key) || prevSleeping.ContainsKey(kv.Key);
            var kind = (kv.Key & TriggerBit) != 0
                ? (had ? ContactEventKind.TriggerStay : ContactEventKind.TriggerEnter)
                : (had ? ContactEventKind.Stay : ContactEventKind.Begin);
            Add(kind, kv.Value);
        }
        foreach (var kv in _prevPairs)
        {
            if (_pairs.ContainsKey(kv.Key) || _sleepingPairs.ContainsKey(kv.Key)) continue;
            Add((kv.Key & TriggerBit) != 0 ? ContactEventKind.TriggerExit : ContactEventKind.End, kv.Value);
        }
        if (sleepingRebuilt)
        {
            foreach (var kv in _prevSleepingPairs)
                if (!_pairs.ContainsKey(kv.Key) && !_sleepingPairs.ContainsKey(kv.Key)) Add(ContactEventKind.End, kv.Value);
            foreach (var kv in _sleepingPairs)
                if (!_prevPairs.ContainsKey(kv.Key) && !_prevSleepingPairs.ContainsKey(kv.Key)) Add(ContactEventKind.Begin, kv.Value);
        }
        (_prevPairs, _pairs) = (_pairs, _prevPairs);
        _pairs.Clear();
    }

    void Add(ContactEventKind kind, in PairState s) => _events.Add(new ContactEvent
    {
        Kind = kind,
        ColliderA = s.A,
        ColliderB = s.B,
        Point = s.Point,
        Normal = s.Normal,
        RelativeVelocity = s.RelativeVelocity,
    });

    /// <summary>
    /// Runs a small throwaway scene through every path (step, contacts, triggers, queries) so the JIT
    /// cost is paid at load time instead of in the first seconds of play.
    /// </summary>
    public void WarmUp()
    {
        using var w = new PhysicsWorld { MultiThreaded = MultiThreaded };
        var ground = w.CreateBody(BodyType.Static);
        Span<float> heights = stackalloc float[] { 0, 0, 0, 0, 0.2f, 0, 0, 0, 0 };
        ground.AddHeightField(heights, 3, 3, new Vector3(4f, 1f, 4f), new Vector3(-4f, 0f, -4f));
        ground.AddBox(new Vector3(1f, 0.5f, 1f), new Vector3(3f, 0.5f, 3f));
        var box = w.CreateBody(BodyType.Dynamic, new Vector3(0f, 1.5f, 0f));
        box.AddBox(new Vector3(0.5f));
        var ball = w.CreateBody(BodyType.Dynamic, new Vector3(0.3f, 3f, 0f));
        ball.AddSphere(0.4f, new Vector3(0f, 0.1f, 0f));
        var mover = w.CreateBody(BodyType.Kinematic, new Vector3(-2f, 1f, 0f));
        mover.AddCapsule(0.4f, 1.8f);
        var zone = w.CreateBody(BodyType.Static, new Vector3(0f, 1f, 0f));
        zone.AddSphere(2f)!.IsTrigger = true;
        var hits = new List<RayHit>();
        var found = new List<PhysicsCollider>();
        for (int i = 0; i < 40; i++)
        {
            box.AddForce(new Vector3(0.5f, 0f, 0f));
            mover.MoveKinematic(new Vector3(-2f + i * 0.05f, 1f, 0f), Quaternion.Identity, 1f / 60f);
            w.Step(1f / 60f);
            w.RayCast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, -1, out _);
            w.RayCastAll(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, -1, hits);
            w.SphereCast(new Vector3(0f, 5f, 0f), 0.25f, -Vector3.UnitY, 10f, -1, out _);
            w.OverlapSphere(Vector3.Zero, 2f, -1, found);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

    // ---- bookkeeping used by bodies and colliders ----

    internal int NextColliderId() => ++_nextColliderId;

    internal void Register(PhysicsCollider c)
    {
        for (int i = 0; i < c.Shapes.Length; i++) _byShapeId[c.Shapes[i].ShapeId] = c;
        if (c.IsTrigger) _triggers.Add(c);
        // a query can meet every shape and every collider there is: room for them as they come (while loading),
        // not at the first wide query in play (a flamethrower's sweep over the terrain's triangles)
        if (++_colliders > MostColliders) MostColliders = _colliders;
        // every shape but a mesh's triangles can leave the tree in play (switched off with its object)
        if (c.Kind != ColliderKind.Mesh) JitterRoom.TreeRoom(_tree, 2 * (_leavingShapes += c.Shapes.Length));
        if (_candidates.Capacity < _byShapeId.Count) _candidates.Capacity = Math.Max(_byShapeId.Count, _candidates.Capacity * 2);
    }

    int _colliders, _leavingShapes;

    /// <summary>The most colliders registered at once so far: the most any query can answer with.</summary>
    internal int MostColliders { get; private set; }

    internal void Forget(PhysicsCollider c)
    {
        if (c.IsRemoved) return;
        c.IsRemoved = true;
        _colliders--;
        if (c.Kind != ColliderKind.Mesh) _leavingShapes -= c.Shapes.Length;
        for (int i = 0; i < c.Shapes.Length; i++) _byShapeId.Remove(c.Shapes[i].ShapeId);
        if (c.IsTrigger) _triggers.Remove(c);
        if (c.IgnoredWith is { Count: > 0 } partners)
        {
            for (int i = 0; i < partners.Count; i++)
            {
                var other = partners[i];
                _ignored.Remove(PairKey(c, other));
                other.IgnoredWith?.Remove(c);
                other.IgnoredCount--;
            }
            partners.Clear();
            c.IgnoredCount = 0;
        }
        if (c.IgnoredWith is { } spare)
        {
            c.IgnoredWith = null;
            _spareLists.Add(spare);
        }
    }

    // a spare with room for the partners to come if there is one, else the last put back
    List<PhysicsCollider> PartnerList(int room = 0)
    {
        if (_spareLists.Count == 0) return new List<PhysicsCollider>(room);
        int pick = _spareLists.Count - 1;
        for (int i = pick; i >= 0; i--)
        {
            if (_spareLists[i].Capacity < room) continue;
            pick = i;
            break;
        }
        var list = _spareLists[pick];
        _spareLists[pick] = _spareLists[^1];
        _spareLists.RemoveAt(_spareLists.Count - 1);
        return list;
    }

    /// <summary>
    /// Room in the collider's list of ignored partners for <paramref name="partners"/>: a collider built or switched
    /// back on takes up its pairs one partner at a time, some of them only as those come back out of their pools.
    /// </summary>
    internal void ReserveIgnored(PhysicsCollider c, int partners)
    {
        if (c.IsRemoved || c.World != this || partners <= 0) return;
        (c.IgnoredWith ??= PartnerList(partners)).EnsureCapacity(partners);
    }

    internal void OnTriggerChanged(PhysicsCollider c)
    {
        if (c.IsTrigger)
        {
            _triggers.Add(c);
            RevalidateContacts(c.Body);
        }
        else _triggers.Remove(c);
    }

    /// <summary>Drops solver contacts of a body that the pair rules no longer allow.</summary>
    internal void RevalidateContacts(PhysicsBody body)
    {
        if (body.IsRemoved) return;
        foreach (var arbiter in body.Jitter.Contacts)
        {
            ref ContactData cd = ref arbiter.Handle.Data;
            if (!_byShapeId.TryGetValue(cd.Key.Key1, out var a) || !_byShapeId.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (a.IsTrigger || b.IsTrigger || !PairAllowed(a, b)) _arbiterScratch.Add(arbiter);
        }
        if (_arbiterScratch.Count == 0) return;
        for (int i = 0; i < _arbiterScratch.Count; i++) _world.Remove(_arbiterScratch[i]);
        _arbiterScratch.Clear();
        _sleepingDirty = true;
    }

    static ulong PairKey(PhysicsCollider a, PhysicsCollider b)
    {
        uint lo = (uint)Math.Min(a.Id, b.Id), hi = (uint)Math.Max(a.Id, b.Id);
        return ((ulong)lo << 32) | hi;
    }
}
