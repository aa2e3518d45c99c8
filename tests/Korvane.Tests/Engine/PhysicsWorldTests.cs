/*
 * Tests the physics engine from two sides. PhysicsWorldTests steps a PhysicsWorld of its own by a
 * fixed Dt and reads queries, contact events and body state straight from it.
 * PhysicsComponentTests builds game objects with colliders and rigidbodies, advances them with
 * Frames and asks the static Physics class, while ContactProbe logs the callbacks the objects
 * receive. Several tests also compare the thread's allocated bytes before and after an operation
 * that must allocate nothing, and these run it, or something like it, beforehand so that first-use
 * costs fall outside the measurement.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Tests.Engine;

public class PhysicsWorldTests : EngineTest
{
    /// <summary>
    /// A sixtieth of a second, so step counts below read as time: 60 steps are one second.
    /// </summary>
    const float Dt = 1f / 60f;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets an empty world, and
    /// Dispose releases it before the base class cleans up.
    /// </summary>
    readonly PhysicsWorld _pw = new();

    public override void Dispose()
    {
        _pw.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Takes half extents, so new Vector3(0.5f) is a cube 1 m wide. The shape methods return null
    /// for a shape they refuse, and callers here pass valid ones.
    /// </summary>
    PhysicsCollider Box(Vector3 at, Vector3 half, BodyType type = BodyType.Static, int layer = 0)
    {
        var c = _pw.CreateBody(type, at).AddBox(half)!;
        c.Layer = layer;
        return c;
    }

    PhysicsCollider Ball(Vector3 at, float radius = 0.5f)
        => _pw.CreateBody(BodyType.Dynamic, at).AddSphere(radius)!;

    /// <summary>
    /// The centre sits half a metre down with a half height of 0.5, which puts the top face at y =
    /// 0; a ball of radius 0.5 rests on it at y = 0.5.
    /// </summary>
    PhysicsCollider Ground() => Box(new Vector3(0, -0.5f, 0), new Vector3(10, 0.5f, 10));

    /// <summary>
    /// Steps the world and gathers the events between a and b in the order they came. The list of
    /// events has to be read after each step, since it describes that step. Which of the two is
    /// ColliderA is not fixed, so both orders match; keep, if given, receives the whole events.
    /// </summary>
    List<ContactEventKind> StepAndCollect(int steps, PhysicsCollider a, PhysicsCollider b, List<ContactEvent>? keep = null)
    {
        var kinds = new List<ContactEventKind>();
        for (int i = 0; i < steps; i++)
        {
            _pw.Step(Dt);
            foreach (var e in _pw.ContactEvents)
            {
                if (!(e.ColliderA == a && e.ColliderB == b) && !(e.ColliderA == b && e.ColliderB == a)) continue;
                kinds.Add(e.Kind);
                keep?.Add(e);
            }
        }
        return kinds;
    }

    // collapses runs of Stay so sequences read as Begin, Stay, End
    static List<ContactEventKind> Runs(List<ContactEventKind> kinds)
    {
        var r = new List<ContactEventKind>();
        // Compares with the last entry alone, so a kind that returns after another one is listed
        // again: Stay, Stay, End, Stay becomes Stay, End, Stay.
        foreach (var k in kinds)
            if (r.Count == 0 || r[^1] != k) r.Add(k);
        return r;
    }

    // ---- queries ----

    // three boxes stacked along Y at 1, 3, 5 on layers 1, 2, 3; the top one is a trigger
    PhysicsCollider[] Stack()
    {
        // With half extents of 0.5 the top faces lie at 1.5, 3.5 and 5.5, the heights from which
        // the expected distances below follow.
        var low = Box(new Vector3(0, 1, 0), new Vector3(0.5f), layer: 1);
        var mid = Box(new Vector3(0, 3, 0), new Vector3(0.5f), layer: 2);
        var top = Box(new Vector3(0, 5, 0), new Vector3(0.5f), layer: 3);
        top.IsTrigger = true;
        return new[] { low, mid, top };
    }

    /// <summary>
    /// The ray starts at y = 10, so it meets the top faces after 4.5, 6.5 and 8.5 m. The mask has
    /// one bit per layer: -1 admits all of them, ~(1 &lt;&lt; 2) leaves out the middle box, and 1
    /// &lt;&lt; 0 matches none of the three. UseGlobal gives the same result as Include here.
    /// </summary>
    [Theory]
    [InlineData(-1, QueryTriggers.Include, new[] { 4.5f, 6.5f, 8.5f })]
    [InlineData(-1, QueryTriggers.Ignore, new[] { 6.5f, 8.5f })]
    [InlineData(-1, QueryTriggers.UseGlobal, new[] { 4.5f, 6.5f, 8.5f })]
    [InlineData(~(1 << 2), QueryTriggers.Include, new[] { 4.5f, 8.5f })]
    [InlineData(1 << 2, QueryTriggers.Include, new[] { 6.5f })]
    [InlineData(1 << 0, QueryTriggers.Include, new float[0])]
    public void Ray_all_reports_each_collider_it_passes_filtered_by_mask_and_triggers(int mask, QueryTriggers triggers, float[] distances)
    {
        Stack();
        var hits = new List<RayHit>();
        int n = _pw.RayCastAll(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, mask, hits, triggers);

        Assert.Equal(distances.Length, n);
        // Sorted before comparing, because the order in which the hits are listed is not part of
        // what is tested.
        var got = hits.Select(h => h.Distance).OrderBy(d => d).ToArray();
        for (int i = 0; i < distances.Length; i++) Assert.Equal(distances[i], got[i], 3);
        foreach (var h in hits)
        {
            Assert.Equal(10f - h.Distance, h.Point.Y, 3);
            Assert.True(Vector3.Dot(h.Normal, Vector3.UnitY) > 0.99f, $"normal {h.Normal}");
        }

        // the first-hit cast agrees with the nearest of them
        bool any = _pw.RayCast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, mask, out var first, triggers);
        Assert.Equal(distances.Length > 0, any);
        // Each row lists its distances in ascending order, so the first is the nearest.
        if (any) Assert.Equal(distances[0], first.Distance, 3);
    }

    /// <summary>
    /// A cast from within a box has to leave it without a hit and report the next one along the
    /// way, for the first-hit ray, the all-hits ray and the swept sphere alike.
    /// </summary>
    [Fact]
    public void Casts_starting_inside_a_collider_skip_it()
    {
        var s = Stack();
        var origin = new Vector3(0, 3, 0); // inside the middle box
        Assert.True(_pw.RayCast(origin, -Vector3.UnitY, 20f, -1, out var hit));
        Assert.Same(s[0], hit.Collider);
        Assert.Equal(1.5f, hit.Distance, 3);

        var hits = new List<RayHit>();
        _pw.RayCastAll(origin, Vector3.UnitY, 20f, -1, hits);
        Assert.Equal(new[] { s[2] }, hits.Select(h => h.Collider));

        Assert.True(_pw.SphereCast(origin, 0.25f, -Vector3.UnitY, 20f, -1, out var sweep));
        Assert.Same(s[0], sweep.Collider);
        // The sphere's centre stops a radius above the lower box, at 1.5 + 0.25 = 1.75, so it
        // travels 3 - 1.75 = 1.25 m. The point reported is on the box's surface, not the centre of
        // the sphere.
        Assert.Equal(1.25f, sweep.Distance, 2);
        Assert.Equal(1.5f, sweep.Point.Y, 2);
        Assert.True(sweep.Normal.Y > 0.99f, $"normal {sweep.Normal}");
    }

    /// <summary>
    /// The rows are a zero direction, a negative and a zero distance, and NaN in either argument.
    /// All of them must come back as a miss, without an exception, even with the boxes in line
    /// below the origin.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 20f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0f, -1f, 0f, 0f)]
    [InlineData(float.NaN, -1f, 0f, 20f)]
    [InlineData(0f, -1f, 0f, float.NaN)]
    public void Degenerate_casts_hit_nothing(float dx, float dy, float dz, float distance)
    {
        Stack();
        var dir = new Vector3(dx, dy, dz);
        var origin = new Vector3(0, 10, 0);
        Assert.False(_pw.RayCast(origin, dir, distance, -1, out _));
        Assert.Equal(0, _pw.RayCastAll(origin, dir, distance, -1, new List<RayHit>()));
        Assert.False(_pw.SphereCast(origin, 0.3f, dir, distance, -1, out _));
    }

    [Fact]
    public void Overlap_sphere_finds_each_touching_collider_once()
    {
        var s = Stack();
        // Four by four samples a metre apart make a 3 x 3 m patch centred under the stack. Its 18
        // triangles lie close together, so one sphere touches several of them while the collider
        // may be listed once.
        var terrain = _pw.CreateBody(BodyType.Static).AddHeightField(new float[16], 4, 4, new Vector3(1, 1, 1), new Vector3(-1.5f, 0, -1.5f))!;
        var found = new List<PhysicsCollider>();

        _pw.OverlapSphere(new Vector3(0, 0.2f, 0), 1f, -1, found);
        Assert.Equal(new[] { s[0], terrain }.OrderBy(c => c.Id), found.OrderBy(c => c.Id));

        // The sphere spans y 3.4 to 4.6 and so touches both the middle box, which ends at 3.5, and
        // the trigger, which begins at 4.5. The trigger setting and then the mask each leave one
        // of them. The same list is passed again without being emptied, so each call has to
        // replace its contents.
        _pw.OverlapSphere(new Vector3(0, 4, 0), 0.6f, -1, found, QueryTriggers.Ignore);
        Assert.Equal(new[] { s[1] }, found);
        _pw.OverlapSphere(new Vector3(0, 4, 0), 0.6f, ~(1 << 2), found);
        Assert.Equal(new[] { s[2] }, found);
    }

    // ---- contacts and triggers ----

    [Fact]
    public void Sphere_dropped_on_box_begins_stays_and_ends_contact()
    {
        var ground = Ground();
        var ball = Ball(new Vector3(0, 1.5f, 0));
        var events = new List<ContactEvent>();

        // The ball's underside starts 1 m above the ground, so it lands after about 0.45 s and
        // spends the rest of the 1.5 s in contact.
        var kinds = StepAndCollect(90, ball, ground, events);
        Assert.Equal(new[] { ContactEventKind.Begin, ContactEventKind.Stay }, Runs(kinds));

        var begin = events[0];
        // whichever side is A, the normal pushes A out of B: for the ball that is up
        var up = begin.ColliderA == ball ? begin.Normal : -begin.Normal;
        Assert.True(up.Y > 0.99f, $"normal {begin.Normal}");
        // the impact speed is reported from before the solver stopped the ball
        var approach = begin.ColliderA == ball ? begin.RelativeVelocity : -begin.RelativeVelocity;
        // A fall of 1 m ends at about 4.4 m/s, well past the 3 demanded; a speed taken after the
        // solver had stopped the ball would be near zero.
        Assert.True(approach.Y < -3f, $"relative velocity {begin.RelativeVelocity}");
        Assert.Equal(0f, begin.Point.Y, 1);

        // asleep on the box it is still touching, just quiet; waking it resumes the stay
        var resting = StepAndCollect(120, ball, ground);
        Assert.True(ball.Body.IsSleeping);
        Assert.All(resting, k => Assert.Equal(ContactEventKind.Stay, k));
        // A sleeping contact produces no events at all, and that silence must not be read as the
        // end of the contact.
        Assert.Empty(StepAndCollect(10, ball, ground));
        ball.Body.WakeUp();
        Assert.Equal(new[] { ContactEventKind.Stay }, Runs(StepAndCollect(2, ball, ground)));

        // Setting the position takes the ball off the ground in one go, and the contact must close
        // with an End and no further Stay.
        ball.Body.Position = new Vector3(0, 5, 0);
        Assert.Equal(new[] { ContactEventKind.End }, Runs(StepAndCollect(3, ball, ground)));

        // removing a body ends its contacts too
        ball.Body.Position = new Vector3(0, 0.5f, 0);
        Assert.Contains(ContactEventKind.Begin, StepAndCollect(3, ball, ground));
        _pw.RemoveBody(ball.Body);
        // The list is compared without folding, so exactly one End may arrive over three steps,
        // although the ball's body is already gone when it is reported.
        Assert.Equal(new[] { ContactEventKind.End }, StepAndCollect(3, ball, ground));
    }

    /// <summary>
    /// The zone spans y 2.5 to 3.5, between the ball's start at 5 and the ground. The fall takes
    /// about a second of the two simulated, so the ball has left the zone and lies on the ground at
    /// the end.
    /// </summary>
    [Fact]
    public void Ball_passes_through_a_trigger_reporting_enter_stay_exit()
    {
        var ground = Ground();
        var zone = Box(new Vector3(0, 3, 0), new Vector3(1, 0.5f, 1));
        zone.IsTrigger = true;
        var ball = Ball(new Vector3(0, 5, 0), 0.25f);

        var kinds = StepAndCollect(120, zone, ball);

        Assert.Equal(new[] { ContactEventKind.TriggerEnter, ContactEventKind.TriggerStay, ContactEventKind.TriggerExit }, Runs(kinds));
        Assert.InRange(ball.Body.Position.Y, 0.2f, 0.3f); // fell through the zone onto the ground
        Assert.Contains(_pw.ContactEvents.ToArray(), e => e.Kind == ContactEventKind.Stay && (e.ColliderA == ground || e.ColliderB == ground));
    }

    /// <summary>
    /// The objects cover the cases of who may trigger whom: a moving box and a falling ball enter
    /// the fixed zone, a moving trigger sweeps over a fixed wall, a fixed post stands inside the
    /// fixed zone, and a moving kind of box sits in the zone on a layer it does not collide with.
    /// The last two must stay unheard.
    /// </summary>
    [Fact]
    public void A_level_trigger_hears_only_what_moves_and_a_moving_trigger_hears_the_level()
    {
        Ground();
        var zone = Box(new Vector3(0, 1, 0), new Vector3(1, 1, 1));
        zone.IsTrigger = true;
        var wall = Box(new Vector3(0.5f, 1, 3), new Vector3(0.2f, 2, 0.2f)); // level geometry on the sweeper's way
        var post = Box(new Vector3(0.5f, 1, 0.5f), new Vector3(0.1f, 1, 0.1f)); // level geometry wholly inside it
        var ball = Ball(new Vector3(0, 0.3f, 0), 0.25f); // drops onto the ground inside the zone and falls asleep
        // Switches off contacts between layers 5 and 0 before the box on layer 5 is made, so it
        // starts inside the zone without ever counting as having entered.
        _pw.SetLayerCollision(5, 0, false);
        var unseen = Box(new Vector3(-0.5f, 1, -0.6f), new Vector3(0.2f), BodyType.Kinematic, layer: 5);
        var mover = Box(new Vector3(-4, 1, 0), new Vector3(0.3f), BodyType.Kinematic);
        var sweeper = Box(new Vector3(-4, 1, 3), new Vector3(0.3f), BodyType.Kinematic);
        sweeper.IsTrigger = true;

        var heard = new Dictionary<PhysicsCollider, List<ContactEventKind>>();
        for (int i = 0; i < 240; i++)
        {
            if (i == 200) ball.Enabled = false;
            // Both movers go 0.05 m a step from x = -4, reach 4 at step 160 and stand still from
            // there. The zone, with the mover's half width added, spans -1.3 to 1.3, so the
            // crossing lasts from about step 54 to step 106.
            float x = -4f + Math.Min(i, 160) * 0.05f;
            mover.Body.MoveKinematic(new Vector3(x, 1, 0), Quaternion.Identity, Dt);
            sweeper.Body.MoveKinematic(new Vector3(x, 1, 3), Quaternion.Identity, Dt);
            _pw.Step(Dt);
            if (i == 199) Assert.True(ball.Body.IsSleeping, "the ball should be asleep in the zone");
            foreach (var e in _pw.ContactEvents)
            {
                // Relies on the order of the enum: the trigger kinds have values from TriggerEnter
                // upwards, and the contact kinds lie below.
                if (e.Kind < ContactEventKind.TriggerEnter) continue;
                var trigger = e.ColliderA.IsTrigger ? e.ColliderA : e.ColliderB;
                var other = ReferenceEquals(trigger, e.ColliderA) ? e.ColliderB : e.ColliderA;
                if (!heard.TryGetValue(other, out var kinds)) heard[other] = kinds = new List<ContactEventKind>();
                kinds.Add(e.Kind);
                // The wall may be reported by the sweeper alone and everything else by the zone
                // alone, which also rules out the two triggers reporting each other.
                Assert.Same(other == wall ? sweeper : zone, trigger);
            }
        }

        var through = new[] { ContactEventKind.TriggerEnter, ContactEventKind.TriggerStay, ContactEventKind.TriggerExit };
        Assert.Equal(through, Runs(heard[mover]));
        Assert.Equal(through, Runs(heard[ball])); // stays while asleep, leaves when its collider is switched off
        Assert.Equal(through, Runs(heard[wall]));
        Assert.False(heard.ContainsKey(post));
        Assert.False(heard.ContainsKey(unseen));
    }

    /// <summary>
    /// The same result is reached by two routes: a rule between two layers, which concerns all
    /// their colliders, and a rule for this one pair.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ignored_pairs_fall_through(bool byLayer)
    {
        var ground = Ground();
        var ball = Ball(new Vector3(0, 1.5f, 0));
        if (byLayer)
        {
            ball.Layer = 7;
            _pw.SetLayerCollision(7, 0, false);
        }
        else _pw.IgnorePair(ball, ground);

        var kinds = StepAndCollect(60, ball, ground);
        Assert.Empty(kinds);
        // Free fall for a second covers about 4.9 m, so an unhindered ball is far below the ground
        // by now.
        Assert.True(ball.Body.Position.Y < -1f, $"ball at {ball.Body.Position}");
    }

    [Fact]
    public void Ignoring_a_pair_in_contact_lets_it_go()
    {
        var ground = Ground();
        var ball = Ball(new Vector3(0, 0.6f, 0));
        StepAndCollect(30, ball, ground);
        _pw.IgnorePair(ball, ground);
        // One End over 30 steps, compared unfolded: the contact closes once and is not opened
        // again while the ball sinks through the ground.
        Assert.Equal(new[] { ContactEventKind.End }, StepAndCollect(30, ball, ground));
        Assert.True(ball.Body.Position.Y < 0f);

        _pw.IgnorePair(ball, ground, false);
        Assert.False(_pw.IsPairIgnored(ball, ground));
    }

    /// <summary>
    /// Pairs are stored per two colliders, so forgetting those of a must leave b's pair with the
    /// same ground in force.
    /// </summary>
    [Fact]
    public void Removing_a_collider_drops_only_its_ignored_pairs()
    {
        var ground = Ground();
        var a = Ball(new Vector3(0, 1.5f, 0));
        var b = Ball(new Vector3(3, 1.5f, 0));
        _pw.IgnorePair(a, ground);
        _pw.IgnorePair(b, ground);
        _pw.RemoveBody(a.Body);

        Assert.False(_pw.IsPairIgnored(a, ground));
        Assert.True(_pw.IsPairIgnored(b, ground));
        // the ground still lets b through, and a newcomer still lands on it
        var c = Ball(new Vector3(-3, 1.5f, 0));
        StepAndCollect(60, b, ground);
        Assert.True(b.Body.Position.Y < -1f, $"b at {b.Body.Position}");
        // This ball was made after a's removal and has no rule of its own, so it must land; a rule
        // wrongly inherited from a would let it through.
        Assert.True(c.Body.Position.Y > 0f, $"c at {c.Body.Position}");
        _pw.IgnorePair(b, ground, false);
        Assert.False(_pw.IsPairIgnored(b, ground));
    }

    [Fact]
    public void Dynamic_sphere_comes_to_rest_on_a_static_mesh()
    {
        // a 10 x 10 flat grid of two-triangle cells
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (int z = 0; z <= 10; z++)
            for (int x = 0; x <= 10; x++) verts.Add(new Vector3(x - 5, 0, z - 5));
        for (int z = 0; z < 10; z++)
            for (int x = 0; x < 10; x++)
            {
                // Rows hold 11 vertices, so a + 1 is the next one along X and a + 11 the next
                // along Z. The first cell gives the triangles 0, 11, 1 and 1, 11, 12, both wound
                // to face up, towards the ball.
                int a = z * 11 + x;
                idx.AddRange(new[] { a, a + 11, a + 1, a + 1, a + 11, a + 12 });
            }
        var mesh = _pw.CreateBody(BodyType.Static).AddMesh(verts.ToArray(), idx.ToArray())!;
        // 10 x 10 cells of two triangles each; none was dropped while the mesh was built.
        Assert.Equal(200, mesh.TriangleCount);
        var ball = Ball(new Vector3(0.3f, 2, 0.2f));

        for (int i = 0; i < 240; i++) _pw.Step(Dt);

        // Four seconds are enough for the ball to settle at its radius of 0.5, with a little more
        // room for sinking in than for floating.
        Assert.InRange(ball.Body.Position.Y, 0.45f, 0.52f);
        Assert.True(ball.Body.Velocity.Length() < 0.05f, $"velocity {ball.Body.Velocity}");
        // a ray from above meets the front side, even exactly through a vertex shared by six triangles
        Assert.True(_pw.RayCast(new Vector3(3, 5, 3), -Vector3.UnitY, 10f, -1, out var hit));
        Assert.Same(mesh, hit.Collider);
    }

    /// <summary>
    /// There is nothing to assert: the test passes if the call returns.
    /// </summary>
    [Fact]
    public void The_layer_that_gives_room_in_the_physics_librarys_sets_reaches_every_field_it_needs()
        => JitterRoom.Check(); // throws when an upgrade of the library renamed or retyped one

    [Fact]
    public void Crates_first_touching_terrain_a_wall_and_each_other_in_play_make_nothing()
    {
        // Both calls have to come before the measurement below, where growth of the contact
        // storage or a first pass through the step's code would count as allocation.
        _pw.PrewarmContacts(256); // as a level's physics does
        _pw.WarmUp(); // the step's code paths, on a throwaway world
        // a 12 x 12 terrain of two-triangle cells, a wall beside it, and boxes dropped onto both and onto each other
        var heights = new float[13 * 13];
        _pw.CreateBody(BodyType.Static).AddHeightField(heights, 13, 13, new Vector3(1f, 1f, 1f), new Vector3(-6f, 0f, -6f));
        Box(new Vector3(3f, 1f, 0f), new Vector3(0.5f, 1f, 3f));
        var crates = new List<PhysicsCollider>();
        for (int i = 0; i < 6; i++)
        {
            // The crates are 0.9 m apart along X but 1 m wide, at alternating heights of 3 and 4.2
            // m and turned differently, so they overlap in plan and knock against each other as
            // they fall.
            var at = new Vector3(-2f + i * 0.9f, 3f + (i % 2) * 1.2f, (i % 3) * 0.4f);
            var crate = _pw.CreateBody(BodyType.Dynamic, at, Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.2f, 0.1f));
            crates.Add(crate.AddBox(new Vector3(0.5f))!);
        }
        _pw.Step(Dt); // nothing touches yet

        int touched = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 180; i++)
        {
            _pw.Step(Dt);
            foreach (var e in _pw.ContactEvents) if (e.Kind == ContactEventKind.Begin) touched++;
        }
        // Taken before the assertions, which may allocate on their own account.
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the first touches did fall within the measured steps; without it the zero
        // below could simply mean that nothing happened.
        Assert.True(touched >= crates.Count, $"{touched} contacts began");
        // The range covers a crate on the terrain, centre near 0.5, as well as one on top of the 2
        // m wall, centre near 2.5, and catches any that fell through.
        Assert.All(crates, c => Assert.InRange(c.Body.Position.Y, 0.4f, 2.8f));
        Assert.Equal(0, made);
    }

    // ---- bodies ----

    [Theory]
    [InlineData(ForceMode.Force, 2f * Dt)]
    [InlineData(ForceMode.Acceleration, 4f * Dt)]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void Force_modes_change_velocity_as_documented(ForceMode mode, float expected)
    {
        // A push of 4 on a mass of 2: Force gives 4 / 2 * Dt and Acceleration 4 * Dt, as both act
        // over the step, while Impulse gives 4 / 2 and VelocityChange 4 at once. Gravity and drag
        // are off, so nothing else alters the speed.
        var body = Ball(new Vector3(0, 10, 0)).Body;
        body.Mass = 2f;
        body.UseGravity = false;
        body.Drag = 0f;
        body.AddForce(new Vector3(4, 0, 0), mode);
        _pw.Step(Dt);
        Assert.Equal(expected, body.Velocity.X, 3);
        // continuous modes last one step only
        _pw.Step(Dt);
        Assert.Equal(expected, body.Velocity.X, 3);
    }

    [Fact]
    public void A_static_body_placed_every_step_keeps_its_bounds_on_it_through_falling_asleep()
    {
        var c = Box(new Vector3(0, 2, 0), new Vector3(0.5f));
        var shape = c.Shapes[0];
        // walked 2 cm a step for 4 s: well past the second after which a body with no speed goes to sleep
        for (int i = 1; i <= 240; i++)
        {
            // Place moves the body without making it kinematic. Its speed stays nothing to the
            // sleep logic, so the bounds have to be brought along by the placement itself.
            c.Body.Place(new Vector3(0.02f * i, 2, 0), Quaternion.Identity, Dt);
            _pw.Step(Dt);
            var box = shape.WorldBoundingBox;
            // The middle of the bounds must match the position just set: at step 50 that is x = 1.
            // Bounds left behind would make rays and overlaps look in the old spot.
            Assert.True(MathF.Abs((box.Min.X + box.Max.X) * 0.5f - 0.02f * i) < 1e-4f, $"step {i}: bounds centred at {(box.Min.X + box.Max.X) * 0.5f}");
        }
        Assert.Equal(BodyType.Static, c.Body.Type);
    }

    [Fact]
    public void A_body_made_dynamic_later_takes_a_push_in_its_next_step()
    {
        var body = Box(new Vector3(0, 10, 0), new Vector3(0.5f)).Body;
        // One step as a static body first, so that the change of type meets a body the world has
        // already processed.
        _pw.Step(Dt);
        body.Type = BodyType.Dynamic;
        body.Mass = 2f;
        body.UseGravity = false;
        body.Drag = 0f;
        body.AddForce(new Vector3(4, 0, 0));
        _pw.Step(Dt);
        Assert.Equal(2f * Dt, body.Velocity.X, 3);
        // The new speed is applied to the position within the same step, so after one step the
        // body has moved speed times Dt, about 0.0006 m.
        Assert.Equal(2f * Dt * Dt, body.Position.X, 4);
    }

    [Fact]
    public void Frozen_rotation_ignores_off_centre_pushes()
    {
        var free = Box(new Vector3(0, 10, 0), new Vector3(0.5f), BodyType.Dynamic).Body;
        var locked = Box(new Vector3(5, 10, 0), new Vector3(0.5f), BodyType.Dynamic).Body;
        locked.FreezeRotation = true;
        // The impulse acts along Z at half a metre to the side in X, which makes a turning impulse
        // of 2.5 about the vertical axis. The locked body must take the push but not the turn.
        free.AddForceAtPosition(new Vector3(0, 0, 5), free.Position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        locked.AddForceAtPosition(new Vector3(0, 0, 5), locked.Position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        _pw.Step(Dt);
        Assert.True(free.AngularVelocity.Length() > 1f);
        Assert.Equal(0f, locked.AngularVelocity.Length(), 4);
        Assert.True(locked.Velocity.Z > 1f);
    }

    /// <summary>
    /// Each row holds a function rather than a shape, so the attempt is made on a body created by
    /// the test that uses it. The mesh rows fail for different reasons: nothing in it, an index of
    /// 3 with three vertices, and three points on one line that enclose no area. The height field
    /// has 3 samples where 2 x 2 needs 4.
    /// </summary>
    public static TheoryData<string, Func<PhysicsBody, PhysicsCollider?>> DegenerateShapes => new()
    {
        { "zero box", b => b.AddBox(Vector3.Zero) },
        { "negative box", b => b.AddBox(new Vector3(1, -1, 1)) },
        { "NaN box", b => b.AddBoxSize(new Vector3(1, float.NaN, 1)) },
        { "zero sphere", b => b.AddSphere(0f) },
        { "infinite sphere", b => b.AddSphere(float.PositiveInfinity) },
        { "NaN capsule", b => b.AddCapsule(0.5f, float.NaN) },
        { "bad offset", b => b.AddSphere(1f, new Vector3(float.NaN, 0, 0)) },
        { "empty mesh", b => b.AddMesh(ReadOnlySpan<Vector3>.Empty, ReadOnlySpan<int>.Empty) },
        { "index out of range", b => b.AddMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1, 3 }) },
        { "flat triangles only", b => b.AddMesh(new[] { Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX }, new[] { 0, 1, 2 }) },
        { "short height field", b => b.AddHeightField(new float[3], 2, 2, Vector3.One) },
    };

    [Theory]
    [MemberData(nameof(DegenerateShapes))]
    public void Degenerate_colliders_are_refused_with_a_warning(string name, Func<PhysicsBody, PhysicsCollider?> make)
    {
        var body = _pw.CreateBody(BodyType.Static);
        Assert.Null(make(body));
        Assert.True(Logged.Count > 0, name);
        // A refused shape must leave no collider behind on the body, besides returning null and
        // logging.
        Assert.Empty(body.Colliders);
        _pw.Step(Dt); // nothing half-made is left to fail at the first contact
    }

    [Fact]
    public void Mesh_on_a_dynamic_body_is_refused()
    {
        var body = _pw.CreateBody(BodyType.Dynamic);
        // The triangle itself is valid, so the refusal can be due only to the body being dynamic.
        Assert.Null(body.AddMesh(new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX }, new[] { 0, 1, 2 }));
        Assert.Single(Logged);
    }

    // ---- flat rectangles ----

    [Theory]
    // a: (0,0)-(2,2); b given by min and max
    [InlineData(5f, 0f, 6f, 2f, 3f, 2f, 1f)] // apart along X
    [InlineData(5f, 6f, 6f, 7f, 5f, 2f, 2f)] // apart diagonally: 3-4-5
    [InlineData(2f, 0f, 3f, 1f, 0f, 2f, 0.5f)] // touching
    [InlineData(1.5f, 0.5f, 4f, 1.5f, -0.5f, 2f, 1f)] // overlapping by half a unit along X
    [InlineData(0.5f, -1f, 1.5f, 0.25f, -0.25f, 1f, 0f)] // overlapping less along Y
    public void Rectangle_distance_and_closest_points(float bx0, float by0, float bx1, float by1, float distance, float pax, float pay)
    {
        // Apart, the distance is the length of the gaps: 3 and 4 give 5, measured from the corner
        // (2, 2). Overlapping, it is minus the smaller overlap: 0.5 along X against 1 along Y
        // gives -0.5. A's point then lies on its face in the middle of the shared stretch, here y
        // 0.5 to 1.5, hence (2, 1).
        var a = new Rect2D(Vector2.Zero, new Vector2(2, 2));
        var b = new Rect2D(new Vector2(bx0, by0), new Vector2(bx1, by1));
        var d = Physics2D.Distance(a, b);
        Assert.Equal(distance, d.Distance, 4);
        // Touching gives exactly 0 and does not count as overlapping.
        Assert.Equal(distance < 0f, d.IsOverlapped);
        Assert.Equal(pax, d.PointA.X, 4);
        Assert.Equal(pay, d.PointA.Y, 4);
        // the points are |distance| apart along the normal, from A towards B
        Assert.Equal(distance, Vector2.Dot(d.PointB - d.PointA, d.Normal), 4);
        Assert.Equal(distance, Physics2D.Distance(b, a).Distance, 4);
    }
}

/// <summary>Writes down the contact and trigger moments its object receives (repeats folded).</summary>
public sealed class ContactProbe : Korvane.Engine.Component
{
    public readonly List<string> Log = new();
    public Vector3 EnterNormal, EnterRelativeVelocity;

    /// <summary>
    /// Drops an entry equal to the last one, so a long contact reads Enter, Stay, Exit however many
    /// frames it lasted. Stays from two objects that alternate are not folded.
    /// </summary>
    void Note(string s)
    {
        if (Log.Count == 0 || Log[^1] != s) Log.Add(s);
    }

    /// <summary>
    /// The normal and speed are overwritten by each new contact, so they describe the latest one.
    /// </summary>
    protected internal override void OnCollisionEnter(Korvane.Engine.Collision c)
    {
        Note("Enter:" + c.GameObject.Name);
        EnterNormal = c.Normal;
        EnterRelativeVelocity = c.RelativeVelocity;
    }

    protected internal override void OnCollisionStay(Korvane.Engine.Collision c) => Note("Stay:" + c.GameObject.Name);
    protected internal override void OnCollisionExit(Korvane.Engine.Collision c) => Note("Exit:" + c.GameObject.Name);
    protected internal override void OnTriggerEnter(Korvane.Engine.Collider other) => Note("TEnter:" + other.GameObject.Name);
    protected internal override void OnTriggerStay(Korvane.Engine.Collider other) => Note("TStay:" + other.GameObject.Name);
    protected internal override void OnTriggerExit(Korvane.Engine.Collider other) => Note("TExit:" + other.GameObject.Name);
}

/// <summary>
/// Fails on purpose when a collision begins; the text of the exception is what the test later
/// expects to find reported.
/// </summary>
public sealed class ThrowsOnContact : Korvane.Engine.Component
{
    protected internal override void OnCollisionEnter(Korvane.Engine.Collision c) => throw new InvalidOperationException("boom");
}

/// <summary>
/// Works with whole game objects, so it covers how transforms, colliders and rigidbodies are
/// carried into the physics world at a step and how the results come back to them.
/// </summary>
public class PhysicsComponentTests : EngineTest
{
    /// <summary>
    /// Here Size is the full width, unlike the half extents the world's own box shapes take: 1 m
    /// high and centred at -0.5, the ground again has its top at y = 0.
    /// </summary>
    static GameObject Ground(out ContactProbe probe)
    {
        var go = new GameObject("ground");
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        probe = go.AddComponent<ContactProbe>();
        return go;
    }

    static GameObject Ball(string name, Vector3 at, out Rigidbody rb)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>(); // before the rigidbody: it starts static and is taken over
        rb = go.AddComponent<Rigidbody>();
        return go;
    }

    [Fact]
    public void Falling_ball_lands_and_both_objects_hear_enter_stay_exit()
    {
        var ground = Ground(out var groundProbe);
        var ball = Ball("ball", new Vector3(0, 2, 0), out var rb);
        // Added ahead of the probe on the same object, so the probe hears the landing only if the
        // exception is contained per receiver.
        ball.AddComponent<ThrowsOnContact>(); // a failing receiver does not stop the others
        var ballProbe = ball.AddComponent<ContactProbe>();

        Frames(90);

        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(new[] { "Enter:ground", "Stay:ground" }, ballProbe.Log);
        Assert.Equal(new[] { "Enter:ball", "Stay:ball" }, groundProbe.Log);
        Assert.True(ballProbe.EnterNormal.Y > 0.99f, $"ball normal {ballProbe.EnterNormal}");
        // Each side gets the contact from its own point of view: the normal points up for the ball
        // and down for the ground.
        Assert.True(groundProbe.EnterNormal.Y < -0.99f, $"ground normal {groundProbe.EnterNormal}");
        // The velocity is that of the other object relative to the receiver. To a ball falling at
        // about 5.4 m/s the ground comes up, hence the positive sign.
        Assert.True(ballProbe.EnterRelativeVelocity.Y > 3f, $"ground relative to the falling ball {ballProbe.EnterRelativeVelocity}");
        ExpectFault("boom");

        ball.SetActive(false);
        Frames(2);
        // Switching the ball off ends the contact for the object that remains, and the rigidbody
        // gives up its body while it is off.
        Assert.Equal("Exit:ball", groundProbe.Log[^1]);
        Assert.Null(rb.PhysicsBody);
    }

    [Fact]
    public void A_standing_capsule_that_changes_height_keeps_its_collider_and_stands_and_is_hit_at_its_new_size()
    {
        Ground(out _);
        var man = new GameObject("man");
        man.Transform.Position = new Vector3(0, 1, 0);
        var capsule = man.AddComponent<CapsuleCollider>(); // radius 0.5, height 2
        var rb = man.AddComponent<Rigidbody>();
        // Without this the capsule could tip over, and its centre would no longer stand at half
        // its height.
        rb.Constraints = BodyConstraints.FreezeRotation;
        Frames(30);
        var built = capsule.PhysicsCollider;

        // The second number is where the centre rests above the ground, half the height. A capsule
        // cannot be shorter than twice its radius, so 0.8 is treated as 1 and rests at 0.5.
        foreach (var (height, feetToCentre) in new[] { (1.2f, 0.6f), (2f, 1f), (0.8f, 0.5f) })
        {
            capsule.Height = height;
            // A change of height leaves the feet hanging in the air or sunk into the ground, and
            // the second allowed here lets the capsule settle before it is measured.
            Frames(60);
            Assert.Same(built, capsule.PhysicsCollider);
            Assert.Equal(Math.Max(height, 1f), built!.Height, 4);
            Assert.InRange(man.Transform.Position.Y, feetToCentre - 0.05f, feetToCentre + 0.03f);
            Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
            Assert.Equal("man", hit.GameObject.Name);
            // The ray must meet the capsule at its new top, which shows that queries use the
            // changed shape as well as contacts do.
            Assert.Equal(man.Transform.Position.Y + Math.Max(height, 1f) / 2f, hit.Point.Y, 1);
        }

        // a new axis is a new shape
        capsule.Direction = 0;
        Frames(1);
        Assert.NotSame(built, capsule.PhysicsCollider);
    }

    [Fact]
    public void Kinematic_player_walked_through_a_trigger_zone_enters_and_exits()
    {
        var zone = new GameObject("zone");
        zone.Transform.Position = new Vector3(0, 1, 0);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var zoneProbe = zone.AddComponent<ContactProbe>();

        var player = new GameObject("player");
        player.Transform.Position = new Vector3(-4, 1, 0);
        player.AddComponent<CapsuleCollider>();
        var rb = player.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var playerProbe = player.AddComponent<ContactProbe>();

        // 40 frames of 0.2 m take the player from x = -4 to 4, right through the zone at the
        // origin.
        for (int i = 0; i < 40; i++)
        {
            player.Transform.Position += new Vector3(0.2f, 0, 0);
            Frames(1);
            // The body has to be where the transform was put within the same frame, not one frame
            // late.
            Assert.Equal(player.Transform.Position.X, rb.PhysicsBody!.Position.X, 3);
        }

        Assert.Equal(new[] { "TEnter:player", "TStay:player", "TExit:player" }, zoneProbe.Log);
        Assert.Equal(new[] { "TEnter:zone", "TStay:zone", "TExit:zone" }, playerProbe.Log);
    }

    /// <summary>
    /// The collider sits on a child and the rigidbody on its parent, so a hit has to name the door
    /// while still leading to the truck.
    /// </summary>
    [Fact]
    public void Raycast_hit_leads_to_the_object_its_rigidbody_and_root()
    {
        var truck = new GameObject("truck");
        var rb = truck.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var door = new GameObject("door");
        door.Transform.SetParent(truck.Transform, false);
        door.Transform.LocalPosition = new Vector3(2, 0, 0);
        var box = door.AddComponent<BoxCollider>();

        Assert.True(Physics.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(door, hit.GameObject);
        Assert.Same(rb, hit.Rigidbody);
        Assert.Same(truck.Transform, hit.Transform.Root);
        // The box is 1 m high and centred at y = 0, so its top is 9.5 m below the ray's start.
        // Enlarged to 4 m, its top is at 2 and the distance becomes 8.
        Assert.Equal(9.5f, hit.Distance, 3);

        // a bigger box is picked up at the next step
        box.Size = new Vector3(4, 4, 4);
        Frames(1);
        Assert.True(Physics.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, out hit, 20f));
        Assert.Equal(8f, hit.Distance, 3);

        // layer 2 is skipped unless asked for
        door.Layer = 2;
        Frames(1);
        Assert.False(Physics.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, 20f));
        Assert.True(Physics.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, 20f, Physics.AllLayers));
        Assert.Equal(1, Physics.RaycastAll(new Vector3(2, 10, 0), -Vector3.UnitY, 20f, Physics.AllLayers).Length);
        // This overlap is given no mask and still finds the box on layer 2, unlike the ray without
        // a mask above.
        Assert.Equal(new[] { box }, Physics.OverlapSphere(new Vector3(2, 0, 0), 0.5f).ToArray());
    }

    [Fact]
    public void Switching_off_a_crowd_of_hit_boxes_at_once_grows_nothing()
    {
        // a level's soldiers: their boxes leave the physics tree together when the wave is folded away
        var boxes = new GameObject[200];
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = new GameObject("hit box");
            // Lays the boxes out in 10 rows of 20, 2 m apart: box 45 stands at x = 10, z = 4.
            boxes[i].Transform.Position = new Vector3(i % 20 * 2f, 1f, i / 20 * 2f);
            boxes[i].AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1.6f, 0.3f);
        }
        // Lets the boxes settle into the world before the switch-off is measured.
        Frames(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var b in boxes) b.SetActive(false);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        // The ray passes through the place of the first box, so a hit would mean that it was left
        // behind in the tree.
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void A_first_wide_overlap_in_play_grows_no_list()
    {
        // rubble: far more colliders in one sphere than the shared query lists start with
        for (int i = 0; i < 300; i++)
        {
            var stone = new GameObject("stone");
            // 15 rows of 20 stones, 0.4 m apart, cover 7.6 x 5.6 m. The wide sphere below, centred
            // among them with a radius of 10, takes in the whole field.
            stone.Transform.Position = new Vector3(i % 20 * 0.4f, 0f, i / 20 * 0.4f);
            stone.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        }
        Frames(1);
        // a caller's kept list sized while loading, as a weapon's sweep is
        var found = new List<ColliderComponent>(Physics.MostColliders);
        var centre = new Vector3(4f, 0f, 3f);
        Physics.OverlapSphere(centre, 0.1f, found); // a narrow one first: Jitter2 makes its walk stack at a thread's first query

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Both forms of the query are measured: the one that fills the caller's list and the one
        // that returns its result directly.
        int listed = Physics.OverlapSphere(centre, 10f, found);
        int spanned = Physics.OverlapSphere(centre, 10f).Length;
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(300, listed);
        Assert.Equal(300, spanned);
        Assert.Equal(0, made);
    }

    [Fact]
    public void The_sorted_all_hits_ray_lists_the_nearest_first_whatever_order_they_were_made_in()
    {
        // made far to near, and a big one around the others, so the tree's own order is unlikely to be the answer
        float[] heights = { 1f, 7f, 3f, 5f, 2f, 6f, 4f };
        foreach (float y in heights)
        {
            var b = new GameObject("slab " + y);
            b.Transform.Position = new Vector3(0, y, 0);
            b.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 1f);
        }
        var big = new GameObject("big");
        big.Transform.Position = new Vector3(0, 4, 3);
        // The big box is 6.5 m long about z = 3, so it reaches back to z = -0.25 and just crosses
        // the ray at z = 0. Its top at 4.5 lies between slab 5, topped at 5.1, and slab 4 at 4.1,
        // which fixes its place in the expected order.
        big.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 6.5f);
        Frames(1);

        var hits = new List<RaycastHit>();
        int n = Physics.RaycastAllSorted(new Vector3(0, 10, 0), -Vector3.UnitY, hits, 20f);
        var names = hits.Select(h => h.GameObject.Name).ToArray();
        Assert.True(n == 8, string.Join(",", names));
        Assert.Equal(new[] { "slab 7", "slab 6", "slab 5", "big", "slab 4", "slab 3", "slab 2", "slab 1" }, names);
        for (int i = 1; i < n; i++) Assert.True(hits[i - 1].Distance <= hits[i].Distance);
    }

    [Fact]
    public void Ignored_colliders_fall_through_even_after_a_rebuild()
    {
        var ground = Ground(out var groundProbe);
        var ball = Ball("ball", new Vector3(0, 1, 0), out _);
        var sphere = ball.GetComponent<SphereCollider>()!;
        // The rule is given to the components, and the off, on and resize that follow make the
        // physics side take the collider up again. The rule has to hold through that.
        Physics.IgnoreCollision(sphere, ground.GetComponent<BoxCollider>()!);
        sphere.Enabled = false;
        sphere.Enabled = true;
        sphere.Radius = 0.4f;

        Frames(60);

        Assert.True(ball.Transform.Position.Y < -1f, $"ball at {ball.Transform.Position}");
        Assert.Empty(groundProbe.Log);
    }

    /// <summary>
    /// The rule between ball and box starts as the opposite of what the row asks for and is changed
    /// while the box is off. A box that came back with its old rule would therefore fail both rows.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_static_collider_switched_off_and_on_comes_back_where_its_object_is_with_the_rules_set_meanwhile(bool ignoredMeanwhile)
    {
        // a hit box on a pooled object: switched off with it, moved, changed and switched on again
        var ground = Ground(out _);
        var holder = new GameObject("holder");
        var box = new GameObject("hit box");
        box.Transform.SetParent(holder.Transform, false);
        var hitBox = box.AddComponent<BoxCollider>();
        hitBox.Size = new Vector3(2f, 0.5f, 2f);
        var ball = Ball("ball", new Vector3(5f, 30f, 0f), out var rb);
        var sphere = ball.GetComponent<SphereCollider>()!;
        if (!ignoredMeanwhile) Physics.IgnoreCollision(sphere, hitBox);
        Frames(1);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(box, hit.GameObject);

        holder.SetActive(false);
        Frames(1);
        // With the box off, the same ray has to go on to the ground beneath it.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit, 10f));
        Assert.Same(ground, hit.GameObject);
        // Position, layer and pair rule all change while the collider is away, so nothing of them
        // can reach the physics world until it comes back.
        holder.Transform.Position = new Vector3(5f, 1f, 0f);
        box.Layer = 5;
        Physics.IgnoreCollision(sphere, hitBox, ignoredMeanwhile);
        holder.SetActive(true);
        Frames(1);

        // Masked to layer 5, the ray finds nothing at the old place and the box at the new one,
        // its top at 1 + 0.25 = 1.25.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit, 10f, 1 << 5));
        Assert.True(Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out hit, 10f, 1 << 5));
        Assert.Same(box, hit.GameObject);
        Assert.Equal(1.25f, hit.Point.Y, 3);
        Frames(240); // the ball lands on the box, or falls through it to the ground
        // The ball drops from 30 m in about 2.5 s and has the rest of the 4 s to settle: at 0.5 on
        // the ground if it ignores the box, or at 1.25 + 0.5 = 1.75 on top of it.
        float rest = ball.Transform.Position.Y;
        if (ignoredMeanwhile) Assert.InRange(rest, 0.4f, 0.6f);
        else Assert.InRange(rest, 1.65f, 1.85f);
        Assert.True(rb.IsSleeping || rb.Velocity.Length() < 0.1f);

        // once it has been round, the round trip makes nothing
        holder.SetActive(false);
        holder.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The lid is half a metre high and sits directly on the 1 m box, so the whole crate measures
    /// 1.5 m, and a ray from above should meet the lid first.
    /// </summary>
    static GameObject Crate(Vector3 at, out Rigidbody rb, bool colliderFirst = false)
    {
        // a wreck part: a body with a box on itself and one on a child
        var go = new GameObject("crate");
        go.Transform.Position = at;
        // a vehicle lists its box before its rigidbody: the box comes back on first, while the rigidbody is still off
        if (colliderFirst) go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        rb = go.AddComponent<Rigidbody>();
        rb.Mass = 40f;
        if (!colliderFirst) go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        var lid = new GameObject("lid");
        lid.Transform.SetParent(go.Transform, false);
        lid.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        lid.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 1f);
        return go;
    }

    /// <summary>
    /// Rests at 0.5, half the box's height, when left as it was. Making the box 2 m high, by its
    /// size or by the object's scale, moves the resting centre to 1.
    /// </summary>
    [Theory]
    [InlineData("none", 0.5f, false)]
    [InlineData("none", 0.5f, true)]
    [InlineData("size", 1.0f, false)]
    [InlineData("scale", 1.0f, false)]
    [InlineData("scale", 1.0f, true)]
    public void A_rigidbody_switched_off_and_on_falls_and_lands_as_a_fresh_one(string changedMeanwhile, float restY, bool colliderFirst)
    {
        Ground(out _);
        var used = Crate(new Vector3(0f, 6f, 0f), out var rb, colliderFirst);
        Frames(30);
        // 300 on a mass of 40 is a sideways speed of 7.5 m/s; with the spin, that is motion which
        // must be gone when the crate comes back.
        rb.AddForce(new Vector3(300f, 0f, 0f), ForceMode.Impulse); // off it goes, moving and spinning
        rb.AddTorque(new Vector3(0f, 50f, 0f), ForceMode.Impulse);
        Frames(2);
        // Body and shapes are noted before the switch-off, so that it can be told later whether
        // they were used again or replaced.
        var body = rb.PhysicsBody!;
        var shapes = body.Colliders.ToArray();

        used.SetActive(false);
        Frames(5);
        Assert.Null(rb.PhysicsBody);
        used.Transform.SetPositionAndRotation(new Vector3(-4f, 3f, 0f), Quaternion.Identity);
        if (changedMeanwhile == "size") used.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 2f, 1f);
        if (changedMeanwhile == "scale") used.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        used.SetActive(true);

        // The crate to compare with is built with its rigidbody first in all rows, so the rows
        // with the collider first also show that the order makes no difference.
        var fresh = Crate(new Vector3(4f, 3f, 0f), out var freshRb);
        if (changedMeanwhile == "size") fresh.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 2f, 1f);
        if (changedMeanwhile == "scale") fresh.Transform.LocalScale = new Vector3(1f, 2f, 1f);

        // The same body returns, without its old speed but with its mass.
        Assert.Same(body, rb.PhysicsBody);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.Equal(40f, rb.Mass);
        // Unchanged shapes must be the same ones as before, while a new size or scale has to
        // replace at least one of them.
        Assert.Equal(changedMeanwhile == "none", shapes.All(s => body.Colliders.Contains(s)));

        for (int i = 0; i < 20; i++)
        {
            Frames(6);
            // The two are compared along the whole fall and landing, 20 times over two seconds,
            // and not just at the end. They start 8 m apart on X, hence the offset.
            Assert.Equal(freshRb.Position.Y, rb.Position.Y, 4);
            Assert.Equal(freshRb.Position.X - 8f, rb.Position.X, 3); // no drift of its own left over
        }
        Assert.InRange(rb.Position.Y, restY - 0.03f, restY + 0.03f);
        // it is solid where it stands: a ray finds its top box
        Assert.True(Physics.Raycast(new Vector3(-4f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(used.Transform.GetChild(0).GameObject, hit.GameObject);
        Assert.True(Physics.Raycast(new Vector3(4f, 10f, 0f), -Vector3.UnitY, out var freshHit, 20f));
        Assert.Equal(freshHit.Point.Y, hit.Point.Y, 3);

        // once it has been round, the round trip makes nothing
        used.SetActive(false);
        used.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        used.SetActive(false);
        used.SetActive(true);
        // The off and on just before the measurement takes care of first-use work, so this counts
        // a repeated round trip alone.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_rigidbody_kept_while_off_is_let_go_when_it_is_destroyed()
    {
        Ground(out _);
        var crate = Crate(new Vector3(0f, 3f, 0f), out var rb);
        Frames(2);
        var world = rb.PhysicsBody!.World;
        // Counted while the crate is active, so the drop by one at the end shows that destroying a
        // switched-off object frees the body kept for it.
        int bodies = world.Bodies.Count;
        crate.SetActive(false);
        EngineObject.Destroy(crate);
        Frames(1);
        Assert.Equal(bodies - 1, world.Bodies.Count);
    }

    [Fact]
    public void Removing_the_rigidbody_leaves_its_colliders_as_static_geometry()
    {
        Ground(out _);
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0, 3, 0);
        crate.AddComponent<BoxCollider>();
        var rb = crate.AddComponent<Rigidbody>();
        Frames(20);
        // The height reached in mid-fall. With the rigidbody destroyed the crate must hang there,
        // still found by rays but with no rigidbody to report.
        float y = crate.Transform.Position.Y;
        Assert.True(y < 3f);

        EngineObject.Destroy(rb);
        Frames(20);

        Assert.Equal(y, crate.Transform.Position.Y, 4);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(crate, hit.GameObject);
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void A_clone_gets_a_body_of_its_own()
    {
        Ground(out _);
        var ball = Ball("ball", new Vector3(0, 0.5f, 0), out var rb);
        var copy = EngineObject.Instantiate(ball, new Vector3(3, 2, 0), Quaternion.Identity);
        var copyRb = copy.GetComponent<Rigidbody>()!;

        // The body exists as soon as the clone is made, before any frame has run.
        Assert.NotNull(copyRb.PhysicsBody);
        Assert.NotSame(rb.PhysicsBody, copyRb.PhysicsBody);
        Frames(60);
        Assert.Equal(0f, ball.Transform.Position.X, 3);
        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(3f, copy.Transform.Position.X, 2);
    }
    // a soldier's hit box: a collider with no rigidbody on a child of an object the game walks about
    static (GameObject Soldier, BoxCollider HitBox) Walker(Vector3 at)
    {
        // The box hangs 1 m above the soldier's origin, and it is the soldier that gets moved, so
        // the collider has to follow its parent.
        var soldier = new GameObject("soldier");
        soldier.Transform.Position = at;
        var hit = new GameObject("hit box");
        hit.Transform.SetParent(soldier.Transform, false);
        hit.Transform.LocalPosition = new Vector3(0, 1, 0);
        return (soldier, hit.AddComponent<BoxCollider>());
    }

    /// <summary>
    /// Checks the name of what was hit, so other colliders under the ray do not count. Only X
    /// varies; the ray runs down at z = 0.
    /// </summary>
    static bool HitAt(float x, int mask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => Physics.Raycast(new Vector3(x, 10, 0), -Vector3.UnitY, out var h, 20f, mask, triggers) && h.Collider!.GameObject.Name == "hit box";

    [Fact]
    public void A_hit_box_without_a_rigidbody_follows_its_walker_through_walks_and_rests()
    {
        var (soldier, box) = Walker(Vector3.Zero);
        // a row of crates beside the path, so the broad phase has a tree to keep up to date
        for (int i = 0; i < 16; i++)
        {
            var crate = new GameObject("crate");
            // The crates stand at z = 3, clear of the rays at z = 0.
            crate.Transform.Position = new Vector3(i - 6f, 0.5f, 3f);
            crate.AddComponent<BoxCollider>();
        }
        Frames(1);
        // walk 4 m in 4 s (well past the time a body at rest goes to sleep), rest 3 s, walk back
        float x = 0;
        // Three legs of 240 frames: 4 m out at 1 m/s, a rest, and 4 m back.
        for (int leg = 0; leg < 3; leg++)
        {
            float speed = leg == 0 ? 1f : leg == 1 ? 0f : -1f;
            for (int f = 0; f < 240; f++)
            {
                x += speed / 60f;
                soldier.Transform.Position = new Vector3(x, 0, 0);
                Frames(1);
                // Looks twice a second, at the last frame of each group of 30.
                if (f % 30 != 29) continue;
                Assert.True(HitAt(x), $"leg {leg} frame {f}: no hit at {x}");
                if (speed != 0f) Assert.False(HitAt(x - 3f * MathF.Sign(speed)), $"leg {leg} frame {f}: still hit where it was");
            }
        }
        Assert.Equal(0f, x, 3);
        Assert.Equal(BodyType.Static, box.PhysicsCollider!.Body.Type);
        // The box is still a static body, and asleep, after being moved for seconds, so following
        // its walker cannot depend on its being awake.
        Assert.True(box.PhysicsCollider.Body.IsSleeping);
    }

    [Fact]
    public void A_resting_walker_picks_up_a_new_layer_and_trigger_flag_at_the_next_step()
    {
        var (soldier, box) = Walker(Vector3.Zero);
        // Two seconds without movement, so that the changes below reach a box at rest.
        Frames(120);
        Assert.True(HitAt(0, mask: 1 << 0));

        box.GameObject.Layer = 5;
        Frames(1);
        Assert.False(HitAt(0, mask: 1 << 0));
        Assert.True(HitAt(0, mask: 1 << 5));

        box.IsTrigger = true;
        Frames(1);
        Assert.False(HitAt(0, triggers: QueryTriggers.Ignore));
        Assert.True(HitAt(0, triggers: QueryTriggers.Include));

        box.Size = new Vector3(6, 1, 1);
        Frames(1);
        // At 6 m wide the box reaches 3 m to each side, so x = 2.5 hits the new size but would
        // miss the old one. The layer set earlier has to survive the resize.
        Assert.True(HitAt(2.5f, triggers: QueryTriggers.Include));
        Assert.Equal(5, box.PhysicsCollider!.Layer);
    }

    [Theory]
    [InlineData("layer")]
    [InlineData("trigger")]
    [InlineData("size")]
    public void A_walker_changed_while_it_walks_among_others_is_met_with_the_change_where_it_now_is(string change)
    {
        // walkers made last move first, so the step meets them out of the order they were made in
        var walkers = new (GameObject Soldier, BoxCollider Box)[4];
        // The walkers stand 3 m apart along Z, so a ray at i * 3 can meet just the one with that
        // index; the changed one is at z = 6.
        for (int i = 0; i < walkers.Length; i++) walkers[i] = Walker(new Vector3(0, 0, i * 3f));
        Frames(120);
        // Triggers are ignored unless asked for, so a walker turned into a trigger disappears from
        // the default ray.
        static bool Hit(float x, float z, int mask = Physics.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
            => Physics.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out var h, 20f, mask, triggers) && h.Collider!.GameObject.Name == "hit box";

        var changed = walkers[2].Box;
        float x = 0f;
        for (int f = 0; f < 60; f++)
        {
            x += 2f / 60f;
            for (int i = walkers.Length - 1; i >= 0; i--) walkers[i].Soldier.Transform.Position = new Vector3(x, 0, i * 3f);
            // The change comes in the middle of the walk, in the same frame as a move, so both
            // have to be taken up in one step.
            if (f == 30)
            {
                if (change == "layer") changed.GameObject.Layer = 5;
                else if (change == "trigger") changed.IsTrigger = true;
                else changed.Size = new Vector3(3, 1, 1);
            }
            Frames(1);
            // From frame 30 on, each tenth frame is checked: 30, 40 and 50.
            if (f < 30 || f % 10 != 0) continue;

            // from the step after the change on, and as the walk goes on
            for (int i = 0; i < walkers.Length; i++)
            {
                if (i == 2) continue;
                Assert.True(Hit(x, i * 3f), $"frame {f}: walker {i} left behind");
                // The box reaches half a metre to each side, so a ray 1 m behind it passes clear
                // unless the collider lags.
                Assert.False(Hit(x - 1f, i * 3f), $"frame {f}: walker {i} still met where it was");
            }
            switch (change)
            {
                case "layer":
                    Assert.False(Hit(x, 6f, mask: 1 << 0), $"frame {f}");
                    Assert.True(Hit(x, 6f, mask: 1 << 5), $"frame {f}");
                    break;
                case "trigger":
                    Assert.False(Hit(x, 6f), $"frame {f}");
                    Assert.True(Hit(x, 6f, triggers: QueryTriggers.Include), $"frame {f}");
                    break;
                default:
                    // With its new half width of 1.5 the box covers x + 1.2, which the old one did
                    // not, and still ends short of x - 2.
                    Assert.True(Hit(x + 1.2f, 6f), $"frame {f}");
                    Assert.False(Hit(x - 2f, 6f), $"frame {f}");
                    break;
            }
        }
    }

    [Fact]
    public void Ground_whose_mesh_is_edited_in_place_is_met_where_it_now_is_from_the_next_step()
    {
        var mesh = new Korvane.Engine.Rendering.Mesh();
        mesh.Set(new[] { new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5) }, new[] { 0, 1, 2, 0, 2, 3 });
        var ground = new GameObject("ground");
        ground.AddComponent<MeshCollider>().SharedMesh = mesh;
        Frames(30);
        // A miss gives NaN, which no expected height equals, so ground that has vanished fails the
        // test as surely as ground at the wrong height.
        float Height() => Physics.Raycast(new Vector3(1, 10, 1), -Vector3.UnitY, out var h, 20f) ? h.Point.Y : float.NaN;
        Assert.Equal(0f, Height(), 3);

        // raised in place: nothing but the mesh's own version says so
        for (int i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i].Y = 2f;
        // Editing the vertex array is not noticed by itself; this call announces it, and the
        // collider takes it up at the next step. Until then the ray still meets the old height.
        mesh.MarkChanged();
        Assert.Equal(0f, Height(), 3);
        Frames(1);
        Assert.Equal(2f, Height(), 3);
        Frames(30);
        Assert.Equal(2f, Height(), 3);
    }

    [Fact]
    public void A_crate_on_a_swaying_plank_without_a_rigidbody_falls_when_the_plank_slides_away()
    {
        Ground(out _);
        var plank = new GameObject("plank");
        plank.Transform.Position = new Vector3(0, 2, 0);
        // The plank's top is at 2.1, so the 1 m crate drops 0.1 m onto it and stands with its
        // centre at 2.6.
        plank.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 2);
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0, 2.7f, 0);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        // the plank sways a millimetre every frame (an idle animation), then slides 5 m aside at once
        for (int f = 0; f < 330; f++)
        {
            // Alternates between 0 and 1 mm by the lowest bit of the frame number, and adds 5 m
            // from frame 240 on, which takes the 2 m plank wholly out from under the crate.
            float x = (f & 1) * 0.001f + (f >= 240 ? 5f : 0f);
            plank.Transform.Position = new Vector3(x, 2, 0);
            Frames(1);
            if (f == 239) Assert.InRange(crate.Transform.Position.Y, 2.55f, 2.66f);
        }
        // The remaining 90 frames are ample for the fall of about 2 m. A crate left asleep on a
        // support that is gone would still be near 2.6 instead of 0.5.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }
}
