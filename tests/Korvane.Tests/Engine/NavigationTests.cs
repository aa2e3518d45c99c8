/*
 * Checks pathfinding at three levels: meshes baked from ground and boxes and queried directly, a
 * grid search compared with a plain Dijkstra, and motors and agents that walk their paths over
 * simulated time. The mesh tests bake a NavMeshSource, through Flat or by hand, and ask the result
 * for paths, rays and nearest points; Inside and HorizontalDistance judge the answers without
 * using the navigation code. The component tests register a scene through RegisterLevel, load it,
 * add agents and advance time with Frames. In that scene the obstacle has to exist before the
 * bake, and the bake comes before the agents that need its mesh.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;

namespace Korvane.Tests.Engine;

public class NavigationTests : EngineTest
{
    /// <summary>
    /// Used both as the agent radius in Flat and in the margins of the checks, so changing it moves
    /// the bake and the expectations together.
    /// </summary>
    const float Radius = 0.5f;

    /// <summary>
    /// The ground is centred on the origin and size is its full width, so Flat(40) reaches from -20
    /// to 20 on X and Z. Walkable ground ends about Radius short of that edge and of the boxes.
    /// </summary>
    static NavMesh Flat(float size, params NavBox[] boxes)
    {
        var src = new NavMeshSource();
        src.AddGroundRect(Vector3.Zero, size, size);
        foreach (var b in boxes) src.AddBox(b);
        return NavMesh.Bake(src, new NavMeshBuildSettings { AgentRadius = Radius });
    }

    /// <summary>
    /// Turns the horizontal offset from the box's centre back by the box's yaw, then compares it
    /// with the half extents; height is ignored. At a yaw of 90 degrees an offset of 1 along world
    /// +Z becomes lx = -1, lz = 0. The comparison is strict, so a point exactly on a face counts as
    /// outside, and a positive margin widens the box on all four sides.
    /// </summary>
    static bool Inside(NavBox box, Vector3 p, float margin = 0f)
    {
        float yaw = box.YawDegrees * Mathf.Deg2Rad;
        float dx = p.X - box.Center.X, dz = p.Z - box.Center.Z;
        float lx = dx * MathF.Cos(yaw) - dz * MathF.Sin(yaw);
        float lz = dx * MathF.Sin(yaw) + dz * MathF.Cos(yaw);
        return MathF.Abs(lx) < box.HalfExtents.X + margin && MathF.Abs(lz) < box.HalfExtents.Z + margin;
    }

    static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// The box covers x -3..3 and z -4..4 before its yaw, squarely across the straight line. At yaw
    /// 0, going round it at z = 4.5 (the face plus the agent radius) takes about 7.7 + 7 + 8.0 =
    /// 22.8 m, which is why a length of 20 to 26 m is accepted.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    public void A_path_around_a_box_reaches_the_destination_and_never_enters_it(float yaw)
    {
        var box = new NavBox(new Vector3(0, 1, 0), new Vector3(3, 1, 4), yaw);
        var mesh = Flat(40, box);
        var from = new Vector3(-10, 0, 0.3f);
        var to = new Vector3(10, 0, -0.2f);
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(from, to, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Three corners are the start, at least one turn and the end; two would be the straight
        // line itself.
        Assert.True(path.CornerCount >= 3, "the straight line goes through the box, so the path must turn");
        Assert.True(HorizontalDistance(path[0], from) < 0.01f);
        Assert.True(HorizontalDistance(path[path.CornerCount - 1], to) < 0.01f);
        // the detour is a detour, not a tour of the level
        Assert.InRange(path.Length, 20f, 26f);
        for (int i = 0; i < path.CornerCount; i++)
        {
            // Half the agent radius is demanded rather than the whole, which leaves 0.25 m of
            // slack for the grid the mesh is made of.
            Assert.False(Inside(box, path[i], margin: Radius * 0.5f), $"corner {path[i]} is inside the box");
            Assert.True(MathF.Abs(path[i].Y) < 1e-3f, "corners sit on the ground");
        }
        // segments too: sample them densely
        for (int i = 1; i < path.CornerCount; i++)
            for (float t = 0; t <= 1f; t += 0.01f)
                Assert.False(Inside(box, Vector3.Lerp(path[i - 1], path[i], t)));

        // a search cut short still leads somewhere walkable, just not all the way
        mesh.MaxSearchNodes = 2;
        // A partial path still returns true, so the return value alone does not say that the
        // destination was reached; Status does.
        Assert.True(mesh.CalculatePath(from, to, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.True(mesh.IsOnMesh(path[path.CornerCount - 1], 0.01f));
        Assert.True(HorizontalDistance(path[path.CornerCount - 1], to) > 1f);
        // The limit is kept on the mesh, so without this the cap of 2 would stay in force for
        // later searches on it.
        mesh.MaxSearchNodes = 20000;

        // Raycast returns true when the walk is blocked. The box's near face is 7 m from the start
        // at yaw 0 and a little farther off the axis when turned, but the walkable ground stops
        // before it, so the hit must come in under 7 m.
        Assert.True(mesh.Raycast(from, to, out var hit), "the box blocks the straight walk");
        Assert.True(hit.Hit && hit.Distance < 10f - 3f);
        Assert.False(Inside(box, hit.Position));
        // The box's corners lie 5 m from its centre (3-4-5), so a line at z = 10 clears it at both
        // yaws. An unblocked ray returns false yet still fills in hit, with the full 20 m as its
        // distance.
        Assert.False(mesh.Raycast(new Vector3(-10, 0, 10), new Vector3(10, 0, 10), out hit));
        Assert.Equal(20f, hit.Distance, 3);
    }

    /// <summary>
    /// Four walls, each 11 m long and 1 m thick, overlap at their corners and close a ring with
    /// inner faces 4.5 m from the centre. After the agent radius is taken off, about 4 m each way
    /// stays walkable inside, so a path within the ring exists while none crosses it.
    /// </summary>
    [Fact]
    public void A_walled_in_start_has_no_path_out_but_moves_within()
    {
        var walls = new[]
        {
            new NavBox(new Vector3(0, 1, 5), new Vector3(5.5f, 1, 0.5f)),
            new NavBox(new Vector3(0, 1, -5), new Vector3(5.5f, 1, 0.5f)),
            new NavBox(new Vector3(5, 1, 0), new Vector3(0.5f, 1, 5.5f)),
            new NavBox(new Vector3(-5, 1, 0), new Vector3(0.5f, 1, 5.5f)),
        };
        var mesh = Flat(40, walls);
        var path = new NavPath();
        // Starts from the opposite status, so that the Invalid expected below can come only from
        // the failed call and not from a fresh path's initial value.
        path.Status = NavPathStatus.Complete;

        // Unlike a search cut short by its node limit, a start sealed off from the goal gives
        // false, an Invalid status and no corners.
        Assert.False(mesh.CalculatePath(new Vector3(0, 0, 0), new Vector3(15, 0, 15), path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        // and from outside in
        Assert.False(mesh.CalculatePath(new Vector3(15, 0, 15), new Vector3(1, 0, 1), path));

        Assert.True(mesh.CalculatePath(new Vector3(-2, 0, -2), new Vector3(2, 0, 2), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    /// <summary>
    /// The heights are judged against the 0.3 m tolerance passed by the test: 0.2 m up is accepted,
    /// 3 m is not. The ground ends at 20, so 19.8 lies inside the 0.5 m margin. The box's face is
    /// at z = -5, which puts z = -4.8 only 0.2 m from it and z = -3.5 a clear 1.5 m away.
    /// </summary>
    public static TheoryData<string, Vector3, bool> OnMeshCases => new()
    {
        { "on the ground", new Vector3(5, 0, 5), true },
        { "a little above the ground", new Vector3(5, 0.2f, 5), true },
        { "high above the ground", new Vector3(5, 3f, 5), false },
        { "beyond the ground's edge", new Vector3(25, 0, 0), false },
        { "in the margin along the edge", new Vector3(19.8f, 0, 0), false },
        { "inside the box", new Vector3(-6, 0, -6), false },
        { "just outside the box, within the agent radius", new Vector3(-6, 0, -4.8f), false },
        { "clear of the box", new Vector3(-6, 0, -3.5f), true },
    };

    [Theory]
    [MemberData(nameof(OnMeshCases))]
    public void IsOnMesh_is_true_on_walkable_ground_only(string where, Vector3 p, bool expected)
    {
        var mesh = Flat(40, new NavBox(new Vector3(-6, 1, -6), new Vector3(1, 1, 1)));
        // Comparing first and asserting the result lets the true and false rows share one line and
        // puts the row's description into the failure message.
        Assert.True(expected == mesh.IsOnMesh(p, 0.3f), where);
    }

    /// <summary>
    /// The ground lies at y = 2 rather than 0, so a sample that ignored the ground's own height
    /// would show up.
    /// </summary>
    [Fact]
    public void SamplePosition_snaps_to_the_ground_and_out_of_obstacles()
    {
        var src = new NavMeshSource();
        src.AddGroundRect(new Vector3(0, 2, 0), 20, 20);
        var box = new NavBox(new Vector3(4, 3, 0), new Vector3(1, 1, 1));
        src.AddBox(box);
        // The kerb's top is at 2.15 + 0.15 = 2.3, just 0.3 m above the ground, and a sample over
        // it has to land on that top.
        src.AddBox(new Vector3(-6, 2.15f, -6), new Vector3(1, 0.15f, 1), 0f); // a kerb: stood on, not walked round
        var mesh = NavMesh.Bake(src);

        // The point hangs 1.5 m above the ground, within the 2 m search distance, and comes
        // straight down. From y = 5 the ground is 3 m away and the search fails.
        Assert.True(mesh.SamplePosition(new Vector3(-3, 3.5f, 1), 2f, out var p));
        Assert.True(Vector3.Distance(p, new Vector3(-3, 2, 1)) < 1e-3f, $"got {p}");
        Assert.False(mesh.SamplePosition(new Vector3(-3, 5f, 1), 2f, out _));
        Assert.True(mesh.SamplePosition(new Vector3(-6, 3f, -6), 2f, out p));
        Assert.True(Vector3.Distance(p, new Vector3(-6, 2.3f, -6)) < 1e-3f, $"on the kerb got {p}");

        // This start is inside the tall box, so the answer has to move sideways. It may go no
        // farther than the box's half width of 1, plus the agent radius, plus one cell of grid
        // rounding.
        Assert.True(mesh.SamplePosition(new Vector3(4, 2, 0.2f), 3f, out p));
        Assert.False(Inside(box, p, Radius * 0.5f));
        Assert.True(mesh.IsOnMesh(p, 0.01f));
        Assert.True(HorizontalDistance(p, new Vector3(4, 2, 0.2f)) < 1f + Radius + mesh.CellSize);
    }

    /// <summary>
    /// The 1.5 m rise is well over the 0.4 m step height, so the ramp alone decides reachability.
    /// Its slope is atan(1.5 / length), which passes while it is under 45 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]  // no ramp: a 1.5 m drop
    [InlineData(6f, true)]   // about 14 degrees
    [InlineData(2.6f, true)] // about 30 degrees
    [InlineData(1.2f, false)] // about 51 degrees, steeper than the 45 allowed
    public void A_ledge_higher_than_a_step_needs_a_ramp_that_is_not_too_steep(float rampLength, bool reachable)
    {
        // ground at 0, a platform 1.5 m up (its sides are not in the soup: the drop alone must block)
        var src = new NavMeshSource();
        src.AddGroundRect(Vector3.Zero, 40, 40);
        // The platform covers x 5..15, with the lower ground carrying on beneath it. Its near edge
        // at x = 5 is where the ramp's top must meet it.
        src.AddGroundRect(new Vector3(10, 1.5f, 0), 10, 10);
        float foot = 5f - rampLength;
        if (rampLength > 0f)
        {
            ReadOnlySpan<Vector3> v = [new(foot, 0, -2), new(5, 1.5f, -2), new(5, 1.5f, 2), new(foot, 0, 2)];
            // Both triangles are wound so that their cross product points up: for a ramp of length
            // L it is (-6, 4L, 0).
            src.AddTriangles(v, [0, 2, 1, 0, 3, 2]);
        }
        var mesh = NavMesh.Bake(src, new NavMeshBuildSettings { AgentRadius = Radius, StepHeight = 0.4f, MaxSlope = 45f });
        var path = new NavPath();

        bool found = mesh.CalculatePath(new Vector3(-10, 0, 0), new Vector3(10, 1.5f, 0), path);

        Assert.Equal(reachable, found);
        // The rest needs a path with corners and a ramp to divide by; the rows without a route
        // have neither to offer.
        if (!reachable) return;
        Assert.True(MathF.Abs(path[path.CornerCount - 1].Y - 1.5f) < 1e-3f);
        // up the ramp the ground height follows its slope, not the cells' steps
        for (float x = foot + 0.3f; x <= 4.7f; x += 0.2f)
        {
            Assert.True(mesh.TryGetHeight(x, 0, out float y));
            // The height rises linearly from the foot: with a 6 m ramp the foot is at x = -1, and
            // x = 2 gives 1.5 * 3 / 6 = 0.75. The loop keeps 0.3 m away from both ends, clear of
            // the joins.
            float expected = 1.5f * (x - foot) / rampLength;
            Assert.InRange(y, expected - 0.1f, expected + 0.1f);
        }
    }

    [Fact]
    public void Bad_ground_is_reported_and_leaves_nothing_walkable()
    {
        var src = new NavMeshSource();
        // Index 5 points past the two vertices, so the triangle is dropped with a message instead
        // of an exception and the source stays empty.
        src.AddTriangles([new Vector3(0, 0, 0), new Vector3(1, 0, 0)], [0, 1, 5]);
        Assert.Contains(Logged, l => l.Contains("skipped 1 triangle"));
        var mesh = NavMesh.Bake(src, new NavMeshBuildSettings { CellSize = -1f });
        Assert.Contains(Logged, l => l.Contains("no ground triangles"));
        Assert.Contains(Logged, l => l.Contains("cell size"));
        // The bake still returns a mesh, one without walkable cells, and its queries answer false
        // rather than throwing.
        Assert.Equal(0, mesh.WalkableCellCount);
        Assert.False(mesh.SamplePosition(Vector3.Zero, 5f, out _));
        Assert.False(mesh.CalculatePath(Vector3.Zero, Vector3.One, new NavPath()));
    }

    /// <summary>
    /// The seed is fixed, so a failure can be repeated. Maps are 5 to 69 cells a side with up to 45
    /// percent of the inner cells blocked at random, which gives open maps as well as ones broken
    /// into separate islands.
    /// </summary>
    [Fact]
    public void The_grid_search_finds_the_shortest_route_on_random_maps()
    {
        // compared with a plain Dijkstra over the same 8-neighbour moves
        var rng = new Random(3);
        int checkedRoutes = 0;
        for (int trial = 0; trial < 120; trial++)
        {
            int w = rng.Next(5, 70), d = rng.Next(5, 70);
            double density = rng.NextDouble() * 0.45;
            var walk = new bool[w * d];
            // Starting at 1 and stopping one short leaves the outermost ring of cells blocked on
            // each map.
            for (int z = 1; z < d - 1; z++)
                for (int x = 1; x < w - 1; x++)
                    walk[z * w + x] = rng.NextDouble() > density;
            // One search object serves the ten queries of its map, so anything left over from an
            // earlier run would spoil a later cost or route.
            var search = new NavSearch(walk, w, d);
            for (int q = 0; q < 10; q++)
            {
                int a = rng.Next(w * d), b = rng.Next(w * d);
                if (!walk[a] || !walk[b]) continue;
                double best = Dijkstra(walk, w, d, a, b);
                bool found = search.Run(a, b, int.MaxValue);
                Assert.Equal(!double.IsInfinity(best), found);
                if (found)
                {
                    // The allowance grows with the route: a cost of 50 may differ by 0.01 + 0.05 =
                    // 0.06, room for rounding but not for a different number of steps.
                    Assert.True(Math.Abs(best - search.LastCost) < 0.01 + 1e-3 * best, $"{w}x{d} {a}->{b}: {search.LastCost} vs {best}");
                    Assert.Equal(a, search.Route[0]);
                    Assert.Equal(b, search.Route[^1]);
                }
                checkedRoutes++;
            }
        }
        // Pairs with a blocked end are skipped, so this makes sure that enough of the 1200
        // possible queries were really compared.
        Assert.True(checkedRoutes > 500);
    }

    /// <summary>
    /// Gives the cost of the cheapest route, or infinity if there is none. Cells are numbered z * w
    /// + x, so with w = 10 cell 23 is x = 3, z = 2.
    /// </summary>
    static double Dijkstra(bool[] walk, int w, int d, int a, int b)
    {
        var dist = new double[w * d];
        Array.Fill(dist, double.PositiveInfinity);
        var open = new PriorityQueue<int, double>();
        dist[a] = 0;
        open.Enqueue(a, 0);
        while (open.TryDequeue(out int c, out double dc))
        {
            // A cell is queued again when a cheaper way to it turns up, and its older entries stay
            // in the queue; this drops them.
            if (dc > dist[c]) continue;
            // Entries leave the queue cheapest first, so the first one taken for b is already
            // final.
            if (c == b) return dc;
            int x = c % w, z = c / w;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, nz = z + dz;
                    // The bounds are tested before the array is read; in the other order a cell at
                    // the edge would index outside walk.
                    if ((dx == 0 && dz == 0) || nx < 0 || nz < 0 || nx >= w || nz >= d || !walk[nz * w + nx]) continue;
                    bool diagonal = dx != 0 && dz != 0;
                    // A diagonal step needs both cells beside it free, so routes do not cut a
                    // blocked corner. The search under test has to keep the same rule or the costs
                    // would differ.
                    if (diagonal && (!walk[z * w + nx] || !walk[nz * w + x])) continue;
                    double nd = dc + (diagonal ? Math.Sqrt(2) : 1);
                    if (nd < dist[nz * w + nx])
                    {
                        dist[nz * w + nx] = nd;
                        open.Enqueue(nz * w + nx, nd);
                    }
                }
        }
        return double.PositiveInfinity;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void A_motor_walks_its_path_and_stops_within_the_stopping_distance(float stopping)
    {
        var box = new NavBox(new Vector3(0, 1, 0), new Vector3(3, 1, 4), 20f);
        var mesh = Flat(40, box);
        var motor = new NavAgentMotor(mesh) { Speed = 4f, Acceleration = 10f, AngularSpeed = 360f, StoppingDistance = stopping };
        Assert.True(motor.Warp(new Vector3(-10, 0, 0)));
        var goal = new Vector3(10, 0, 1);
        Assert.True(motor.SetDestination(goal));
        float total = motor.RemainingDistance;
        Assert.True(total > 20f);

        float t = 0f, topSpeed = 0f;
        // The motor starts at rest, so a low speed is not taken for arrival during the first
        // second. The 30 s limit ends the loop if it never settles.
        while (t < 30f && (motor.Velocity.Length() > 1e-4f || t < 1f))
        {
            motor.Step(1f / 60f);
            t += 1f / 60f;
            topSpeed = MathF.Max(topSpeed, motor.Velocity.Length());
            Assert.False(Inside(box, motor.Position), $"walked into the box at {motor.Position}");
            Assert.True(MathF.Abs(motor.Position.Y) < 1e-3f);
        }

        Assert.True(t < 30f, "the agent never came to rest");
        Assert.InRange(topSpeed, 3.9f, 4.05f);
        // about as long as walking the path at speed, plus speeding up and braking
        Assert.InRange(t, total / 4f, total / 4f + 3f);
        float left = HorizontalDistance(motor.Position, goal);
        // With no stopping distance the motor must end within 5 cm of the goal; with 1.5 m it may
        // stop between 1.2 and 1.55 m away.
        Assert.InRange(left, Math.Max(0f, stopping - 0.3f), stopping + 0.05f);
        // Halting at a stopping distance leaves the path in place, while reaching the goal itself
        // clears it.
        Assert.Equal(stopping > 0f, motor.HasPath);
        // it faces roughly the way it last walked: towards the goal
        var facing = Vector3.Transform(VMath.Forward, motor.Rotation);
        // Skipped when the motor ends on the goal, because the direction to it would then be a
        // near-zero vector. A dot product of 0.7 allows about 45 degrees.
        if (stopping > 0f) Assert.True(Vector3.Dot(facing, Vector3.Normalize(goal - motor.Position)) > 0.7f);
    }

    [Fact]
    public void A_motor_stepping_further_than_its_look_ahead_still_walks_to_the_goal()
    {
        var mesh = Flat(40, new NavBox(new Vector3(0, 1, 0), new Vector3(3, 1, 4), 20f));
        var motor = new NavAgentMotor(mesh) { Speed = 6f, Acceleration = 40f, AngularSpeed = 720f };
        Assert.True(motor.Warp(new Vector3(-10, 0, 0)));
        var goal = new Vector3(10, 0, 1);
        Assert.True(motor.SetDestination(goal));
        // 100 steps are 30 s of simulated time, although the route of some 23 m needs only about
        // 13 full steps, so a motor that circles the goal or stalls on the way is found out.
        for (int i = 0; i < 100; i++) motor.Step(0.3f); // 1.8 m a step, past the 1.5 m cap
        Assert.True(HorizontalDistance(motor.Position, goal) < 0.5f, $"stopped at {motor.Position}");
    }

    [Fact]
    public void A_motor_with_an_unreachable_destination_stays_put()
    {
        // The wall is 60 m long on ground 40 m wide, so there is no way round either end.
        var wall = new NavBox(new Vector3(0, 1, 0), new Vector3(0.5f, 1, 30));
        var mesh = Flat(40, wall);
        var motor = new NavAgentMotor(mesh);
        motor.Warp(new Vector3(-5, 0, 0));
        // Read after the warp, so the comparison is with where the motor really landed.
        var start = motor.Position;

        Assert.False(motor.SetDestination(new Vector3(5, 0, 0)));
        for (int i = 0; i < 60; i++) motor.Step(1f / 60f);

        Assert.False(motor.HasPath);
        Assert.Equal(start, motor.Position);
        Assert.False(new NavAgentMotor(mesh).Warp(new Vector3(0, 0, 25)), "a warp past the ground's edge has nowhere to land");
    }

    // ---- components ----

    void RegisterLevel(string name, Action<Scene>? extra = null)
    {
        // The callback builds the level afresh at each load. The scaled crate covers x -1..1 and z
        // -4..4 and has to exist before the bake to be cut out of the mesh; extra runs last, so
        // that agents it creates find the mesh ready.
        W.Scenes.Register(name, s =>
        {
            var crate = new GameObject("crate");
            crate.Transform.Position = new Vector3(0, 1, 0);
            crate.Transform.LocalScale = new Vector3(2, 2, 8);
            crate.AddComponent<NavMeshObstacle>();
            var src = new NavMeshSource();
            src.AddGroundRect(Vector3.Zero, 40, 40);
            NavMeshBuilder.Bake(src);
            extra?.Invoke(s);
        });
    }

    [Fact]
    public void An_agent_walks_its_object_around_a_baked_obstacle()
    {
        RegisterLevel("level");
        W.Scenes.LoadScene("level");
        var go = new GameObject("soldier");
        go.Transform.Position = new Vector3(-8, 0, 0);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = 5f;
        Assert.True(agent.IsOnNavMesh);
        var goal = new Vector3(8, 0, 0);

        Assert.True(agent.SetDestination(goal));
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        // The straight line from -8 to 8 is exactly 16 m, so anything longer means a detour.
        Assert.True(agent.RemainingDistance > 16f, "the crate's box makes the path go around");

        // Runs at least 10 frames and at most 600, ending early once the agent drops its path on
        // arrival.
        for (int i = 0; i < 60 * 10 && (agent.HasPath || i < 10); i++)
        {
            Frames(1);
            var p = go.Transform.Position;
            Assert.False(MathF.Abs(p.X) < 1f && MathF.Abs(p.Z) < 4f, $"walked through the crate at {p}");
        }

        Assert.False(agent.HasPath);
        Assert.True(HorizontalDistance(go.Transform.Position, goal) < 0.05f);
        var arrived = go.Transform.Position;
        Frames(5);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(arrived, go.Transform.Position);
    }

    [Fact]
    public void An_agent_off_the_mesh_says_so_and_does_not_move()
    {
        RegisterLevel("level");
        W.Scenes.LoadScene("level");
        var go = new GameObject("stuck");
        go.Transform.Position = new Vector3(0, 0, 0); // in the middle of the crate
        var agent = go.AddComponent<NavMeshAgent>();

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(8, 0, 0)));
        Frames(30);
        // The failed placement and the refused destination must leave the transform where it was,
        // not snap it to the nearest walkable spot.
        Assert.Equal(Vector3.Zero, go.Transform.Position);

        Assert.True(agent.Warp(new Vector3(-8, 0, 0)));
        Assert.True(agent.IsOnNavMesh);
        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
    }

    [Fact]
    public void A_mesh_belongs_to_its_scene()
    {
        RegisterLevel("level", s =>
        {
            var go = new GameObject("guard");
            go.Transform.Position = new Vector3(-8, 0, 5);
            go.AddComponent<NavMeshAgent>();
        });
        W.Scenes.Register("menu", s => new GameObject("title"));

        W.Scenes.LoadScene("level");
        var level = NavMeshBuilder.Current;
        Assert.NotNull(level);
        var guard = GameObject.Find("guard")!.GetComponent<NavMeshAgent>()!;
        Assert.True(guard.IsOnNavMesh, "an agent built with the scene lands on the scene's mesh");

        W.Scenes.LoadScene("menu");
        // Loading a scene that bakes nothing clears the current mesh, so the level's mesh cannot
        // answer queries there.
        Assert.Null(NavMeshBuilder.Current);
        Assert.False(NavMeshBuilder.IsOnMesh(new Vector3(-8, 0, 5), 0.5f));

        W.Scenes.LoadScene("level");
        Assert.NotNull(NavMeshBuilder.Current);
        Assert.NotSame(level, NavMeshBuilder.Current);
    }

    [Fact]
    public void Moving_the_transform_from_outside_re_places_the_agent()
    {
        RegisterLevel("level");
        W.Scenes.LoadScene("level");
        var go = new GameObject("runner");
        go.Transform.Position = new Vector3(-8, 0, -8);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.SetDestination(new Vector3(-8, 0, 8));
        Frames(10);

        // Writing the transform directly stands for a teleport by game code. The agent has to
        // notice it in the next frame and plan again from the new place without losing its
        // destination.
        go.Transform.Position = new Vector3(8, 0, -8);
        Frames(1);
        Assert.True(agent.HasPath);
        Assert.True(HorizontalDistance(go.Transform.Position, new Vector3(8, 0, -8)) < 0.2f);
        // the new path starts where it was put and still ends at the destination
        Assert.True(HorizontalDistance(agent.Path[agent.Path.CornerCount - 1], new Vector3(-8, 0, 8)) < 0.01f);
        // The old path was 16 m at its longest; from the new place the straight line alone is
        // about 22.6 m.
        Assert.True(agent.RemainingDistance > 16f);
    }

    [Fact]
    public void A_cloned_agent_walks_on_its_own()
    {
        RegisterLevel("level");
        W.Scenes.LoadScene("level");
        var original = new GameObject("soldier");
        original.Transform.Position = new Vector3(-8, 0, -8);
        var a = original.AddComponent<NavMeshAgent>();
        a.Speed = 6f;

        var copy = EngineObject.Instantiate(original, new Vector3(-8, 0, 8), Quaternion.Identity);
        var b = copy.GetComponent<NavMeshAgent>()!;
        Assert.NotSame(a.Motor, b.Motor);
        Assert.Equal(6f, b.Speed);
        Assert.True(b.SetDestination(new Vector3(8, 0, 8)));
        // Two seconds at speed 6 carry the clone well beyond the 2 m asked for below, while the
        // first agent, which was given no destination, must not stir.
        Frames(120);

        Assert.False(a.HasPath);
        Assert.Equal(new Vector3(-8, 0, -8), original.Transform.Position);
        Assert.True(copy.Transform.Position.X > -6f);
    }

    [Fact]
    public void With_update_position_off_the_agent_simulates_but_leaves_the_transform()
    {
        RegisterLevel("level");
        W.Scenes.LoadScene("level");
        var go = new GameObject("rooted");
        go.Transform.Position = new Vector3(-8, 0, -8);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.UpdatePosition = false;
        agent.SetDestination(new Vector3(8, 0, -8));
        Frames(120);

        Assert.Equal(new Vector3(-8, 0, -8), go.Transform.Position);
        // The agent's own position runs ahead of the transform, here by more than 2 m, and that
        // growing gap must not be read as the transform having been moved from outside.
        Assert.True(agent.NextPosition.X > -6f);
        Assert.True(agent.HasPath, "a transform that stays put is not taken for a teleport");
    }
}
