/*
 * Checks the generated level tables and the two built level environments against each other and
 * against what play needs. The table tests work on numbers alone, while the environment tests
 * share one world that LevelSceneFixture builds once. Each environment test resets the static
 * state and then makes that world current. Tests that look at geometry and points read an
 * environment directly, but those that cast rays first select it and run two frames so its
 * colliders are in place. Changes to the shared world outlast a test, so tests select or switch
 * environments themselves.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Content;

public class LevelTableTests : EngineTest
{
    /// <summary>
    /// Highest level number that the first two tests walk up to.
    /// </summary>
    const int Checked = 2000;

    [Fact]
    public void Every_level_has_waves_and_a_usable_distance_band()
    {
        for (int level = 1; level <= Checked; level++)
        {
            var waves = LevelTables.WavesFor(level).NumOfWaves;
            Assert.NotEmpty(waves);
            foreach (var w in waves)
            {
                Assert.InRange(w.NumOfEnemiesInWave, 1, 10);
                Assert.InRange(w.NumOfSniperEnemies, 0, 3);
            }
            float min = LevelTables.MinDistFor(level), max = LevelTables.MaxDistFor(level);
            Assert.True(min > 0f, $"level {level}: min {min}");
            // A maximum of 0 means the band has no upper limit, so it is exempt from the order
            // check; the point-counting test further down reads it the same way.
            Assert.True(max == 0f || min < max, $"level {level}: band {min}..{max}");
        }
        // the first level is the gentlest the curve allows
        var first = LevelTables.WavesFor(1).NumOfWaves;
        Assert.Equal(2, first.Length);
        Assert.Equal(3, first[0].NumOfEnemiesInWave);
        Assert.Equal(0, first[0].NumOfSniperEnemies);
    }

    /// <summary>
    /// Within a period no level may have fewer enemies than the one before it. Across periods the
    /// first and last levels are compared with those of the previous period, so a drop is allowed
    /// at a restart as long as both ends hold or rise. The loop takes whole periods only, leaving
    /// out a partial one at the end.
    /// </summary>
    [Fact]
    public void Enemies_only_ease_off_where_a_sawtooth_period_starts_and_the_envelope_keeps_rising()
    {
        var curve = LevelTables.Curve;
        int period = curve.SawtoothPeriod;
        int previousStart = 0, previousEnd = 0;
        for (int start = 1; start + period - 1 <= Checked; start += period)
        {
            for (int l = start + 1; l < start + period; l++)
                Assert.True(curve.TotalEnemies(l) >= curve.TotalEnemies(l - 1), $"level {l} has fewer enemies than level {l - 1}");
            int s = curve.TotalEnemies(start), e = curve.TotalEnemies(start + period - 1);
            Assert.True(s >= previousStart && e >= previousEnd, $"the period from level {start} is easier than the one before");
            previousStart = s;
            previousEnd = e;
        }
        Assert.True(curve.TotalEnemies(300) > 2 * curve.TotalEnemies(1), "the curve rises");
        // The rise has a ceiling: 500 levels further on the total is exactly the same.
        Assert.Equal(curve.TotalEnemies(1490), curve.TotalEnemies(1990));
        // where a period restarts the match gets smaller, but not back to the start
        Assert.True(curve.TotalEnemies(201) < curve.TotalEnemies(200));
        Assert.True(curve.TotalEnemies(201) > curve.TotalEnemies(1));
    }

    [Fact]
    public void Arrays_follow_the_curve_and_numbers_past_them_are_still_answered()
    {
        // Arrays are indexed by level number, so 1500 levels need 1501 entries, with entry 0
        // filled as well.
        var a = LevelTables.BuildArrays(1500);
        Assert.Equal(1501, a.Levels.Length);
        Assert.Equal(1501, a.MinDist.Length);
        Assert.Equal(1501, a.MaxDist.Length);
        foreach (int level in new[] { 1, 2, 11, 494, 495, 988, 1500 })
        {
            Assert.Equal(Sizes(LevelTables.WavesFor(level)), Sizes(a.Levels[level]));
            Assert.Equal(LevelTables.MinDistFor(level), a.MinDist[level]);
            Assert.Equal(LevelTables.MaxDistFor(level), a.MaxDist[level]);
        }
        Assert.NotEmpty(a.Levels[0].NumOfWaves);
        // Level numbers beyond the arrays just built still get waves, and zero or negative numbers
        // are answered as level 1.
        Assert.NotEmpty(LevelTables.WavesFor(1501).NumOfWaves);
        Assert.NotEmpty(LevelTables.WavesFor(1_000_000).NumOfWaves);
        Assert.Equal(Sizes(LevelTables.WavesFor(1)), Sizes(LevelTables.WavesFor(0)));
        Assert.Equal(Sizes(LevelTables.WavesFor(1)), Sizes(LevelTables.WavesFor(-3)));
    }

    /// <summary>
    /// Requests below 1 become one level, which gives length 2 with entry 0. The largest int
    /// becomes 100,000 levels, length 100,001, where simply adding 1 to the request would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(-10, 2)]
    [InlineData(int.MaxValue, 100_001)]
    public void Table_sizes_out_of_range_are_clamped_with_a_warning(int requested, int length)
    {
        var a = LevelTables.BuildArrays(requested);
        Assert.Equal(length, a.Levels.Length);
        Assert.Contains(Logged, l => l.Contains("out of range"));
    }

    [Fact]
    public void Apply_fills_the_wave_system()
    {
        var ws = new GameObject("waves").AddComponent<EnemyWaveSystem>();
        LevelTables.Apply(ws, 600);
        Assert.Equal(601, ws.MyLevels.Length);
        Assert.Equal(601, ws.MinDistEnemiesFromPlayer.Length);
        Assert.Equal(601, ws.MaxDistEnemiesFromPlayer.Length);
        Assert.All(ws.MyLevels, l => Assert.NotEmpty(l.NumOfWaves));
    }

    /// <summary>
    /// Turns the waves into text so that two separately built levels compare by content. Waves of 3
    /// enemies with 0 snipers and 5 with 1 give "3+0,5+1", so a different number of waves shows as
    /// well.
    /// </summary>
    static string Sizes(LEVELS l)
    {
        var parts = new List<string>();
        foreach (var w in l.NumOfWaves) parts.Add($"{w.NumOfEnemiesInWave}+{w.NumOfSniperEnemies}");
        return string.Join(",", parts);
    }
}

/// <summary>Builds the level scene's environments once; each test makes its world current again.</summary>
public sealed class LevelSceneFixture : IDisposable
{
    public readonly World World;
    public readonly LevelWorld Level;

    /// <summary>
    /// The scene callback hands the built level out through a captured variable, so LoadScene has
    /// to run it before returning or the constructor throws. Faults logged during the build are
    /// verified here, before any test uses the world.
    /// </summary>
    public LevelSceneFixture()
    {
        Log.WriteToConsole = false;
        var faults = new LogFaults();
        World = new World();
        LevelWorld? built = null;
        World.Scenes.Register("1", _ => built = LevelEnvironments.Build());
        World.Scenes.LoadScene("1");
        Level = built ?? throw new InvalidOperationException("the level scene was not built");
        ActiveAfterBuild = Array.ConvertAll(Level.Roots(), r => r!.ActiveSelf);
        faults.Verify();
    }

    /// <summary>
    /// Recorded straight after the build, because later tests switch the roots on and off in the
    /// shared world and their current state no longer tells how they started.
    /// </summary>
    public readonly bool[] ActiveAfterBuild;

    public void Dispose() => Log.WriteToConsole = true;
}

/// <summary>
/// A new instance is made for each test while the fixture is shared, so the constructor gives every
/// test clean static state and its own fault log around the same built world.
/// </summary>
public class LevelEnvironmentTests : IClassFixture<LevelSceneFixture>, IDisposable
{
    readonly LevelSceneFixture _f;
    readonly LogFaults _faults;

    public LevelEnvironmentTests(LevelSceneFixture f)
    {
        // The reset goes first and the world is made current last, so the reset cannot undo it.
        ClassState.ResetAll();
        Log.WriteToConsole = false;
        _faults = new LogFaults();
        _f = f;
        f.World.MakeCurrent();
    }

    public void Dispose()
    {
        // The reset comes before the verification, so it has already happened if a logged fault
        // fails the test.
        ClassState.ResetAll();
        _faults.Verify();
    }

    /// <summary>
    /// Looks an environment up without switching it on; tests that need its colliders or its
    /// current navigation mesh go through Select.
    /// </summary>
    LevelEnvironment Env(int i) => _f.Level.Environments[i];

    /// <summary>
    /// Indexes into the level's environments; a theory using this runs once per index, so a further
    /// environment needs its index added.
    /// </summary>
    public static TheoryData<int> Environments => new() { 0, 1 };

    [Fact]
    public void The_scene_holds_two_environments_switched_off_until_chosen()
    {
        Assert.Equal(2, _f.Level.Environments.Count);
        Assert.Equal(_f.Level.Roots().Length, _f.Level.SpawnPoints().Length);
        Assert.NotEqual(Env(0).Key, Env(1).Key);
        Assert.Equal(new[] { false, false }, _f.ActiveAfterBuild);
        foreach (var env in _f.Level.Environments)
        {
            // the props are merged: a handful of draw calls for hundreds of pieces
            Assert.True(env.Stats.Renderers > 300 && env.Stats.DrawCalls <= 6, $"{env.Name}: {env.Stats.DrawCalls} draw calls for {env.Stats.Renderers} renderers");
        }
    }

    /// <summary>
    /// The wheel must turn by its speed value in degrees during one second, at either frame rate.
    /// If it turned by a fixed step per frame, 120 frames would turn it four times as far as 30.
    /// </summary>
    [Fact]
    public void The_desert_wind_pump_turns_its_wheel_at_its_own_pace_whatever_the_frame_rate()
    {
        var desert = _f.Level.Environments.First(e => e.Key == DesertTown.Key);
        var wheel = desert.Root.Transform.FindDeep("Wind pump wheel")!;
        var spin = wheel.GetComponent<rotate>()!;
        desert.Root.SetActive(true);
        try
        {
            var before = wheel.LocalRotation;
            _f.World.RunFrames(30, 1f / 30f); // one second at 30 frames a second
            float at30 = VMath.Angle(before, wheel.LocalRotation);
            before = wheel.LocalRotation;
            _f.World.RunFrames(120, 1f / 120f); // and at 120
            Assert.Equal(spin.speed, at30, 0.5f);
            Assert.Equal(spin.speed, VMath.Angle(before, wheel.LocalRotation), 0.5f);
        }
        finally { desert.Root.SetActive(false); }
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void Each_environment_has_the_points_every_mode_needs(int index)
    {
        var env = Env(index);
        var p = env.Points;
        Assert.True(env.CampaignPlayerCount >= 4);
        Assert.True(env.CampaignEnemyCount >= 16);
        Assert.True(p.SniperSpawningPoints.Length >= 3);
        Assert.True(p.SpawiningPointsPlayerTdm.Length >= 4, "team mode puts the player on point 0 and companions on 1 to 3");
        Assert.True(p.SpawningPointsEnemyTdm.Length >= 6);
        Assert.True(p.SpawningPointsSniperEnemyTdm.Length >= 2);
        Assert.True(p.ExploisionBarrelSpawningPoints.Length >= 3);
        Assert.True(p.ifScniperAllowed);
        Assert.All(env.GroundPoints(), g => Assert.True(g.Transform.IsChildOf(env.Root.Transform)));

        // team sides start at opposite ends
        float ours = MeanZ(p.SpawiningPointsPlayerTdm), theirs = MeanZ(p.SpawningPointsEnemyTdm);
        // The difference is signed, so the enemy side must lie towards greater Z, not merely far
        // away.
        Assert.True(theirs - ours > 120f, $"team sides only {theirs - ours:0} m apart");

        // enemy points keep off the player points, and are not out of reach of them
        var all = p.SpawiningPoints;
        // The campaign array holds the player points first and the enemy points after them, so
        // CampaignPlayerCount is the index of the first enemy point. Each enemy point is measured
        // to its nearest player point.
        for (int i = env.CampaignPlayerCount; i < all.Length; i++)
        {
            float nearest = float.MaxValue;
            for (int k = 0; k < env.CampaignPlayerCount; k++)
                nearest = MathF.Min(nearest, Vector3.Distance(all[i]!.Transform.Position, all[k]!.Transform.Position));
            Assert.InRange(nearest, 19.9f, 90f);
        }

        foreach (var (heli, tag) in new[] { (env.HeliStart, Tags.HeliFollowStart), (env.HeliEnd, Tags.HeliFollowEnd) })
        {
            Assert.NotNull(heli);
            Assert.Equal(tag, heli!.Tag);
            var at = heli.Transform.Position;
            // Height is taken above the ground under each point, not above zero, so uneven terrain
            // does not distort the range.
            Assert.InRange(at.Y - env.GroundHeight(at.X, at.Z), 25f, 40f);
        }
        Assert.True(Vector3.Distance(env.HeliStart!.Transform.Position, env.HeliEnd!.Transform.Position) > 150f, "the helicopter crosses the map");

        // hand-placed levels 1..3 (entry 0 unused) use this environment's points
        Assert.Equal(LevelTables.HandPlacedLevelCount + 1, env.CustomPositions.Count);
        // The loop includes entry 0, so even the unused entry needs a player position from the
        // campaign points and at least one enemy position.
        foreach (var c in env.CustomPositions)
        {
            Assert.Contains(c.PlayerPos, all);
            Assert.NotEmpty(c.Pos);
            Assert.All(c.Pos, e => Assert.Contains(e, all));
        }
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void Every_point_stands_on_walkable_ground_reachable_from_the_first_player_point(int index)
    {
        var env = Env(index);
        var mesh = env.NavMesh;
        var start = env.Points.SpawiningPoints[0]!.Transform.Position;
        var path = new NavPath();
        var unreachable = new List<string>();
        foreach (var p in env.GroundPoints())
        {
            var at = p.Transform.Position;
            // The checks short-circuit in order, so the path's status is read only after a
            // successful calculation. The status is needed too, because a path that is not
            // complete does not reach the point.
            if (!mesh.IsOnMesh(at, 0.3f) || !mesh.CalculatePath(start, at, path) || path.Status != NavPathStatus.Complete)
                unreachable.Add($"{p.Name} {at}");
        }
        Assert.True(unreachable.Count == 0, string.Join("; ", unreachable));
        // The vehicle positions belong to the level and not to one environment, so they must be
        // open ground on both meshes.
        foreach (var v in new[] { _f.Level.HumveePosition, _f.Level.SuvPosition })
            Assert.True(mesh.IsOnMesh(v, 0.05f), $"vehicle position {v} is not open ground");
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void The_first_wave_of_every_level_finds_a_full_wave_of_points_around_every_start(int index)
    {
        // the start-up may put the player on any campaign point, so every one of them is a possible centre
        var points = Env(index).Points.SpawiningPoints;
        // For each level and each possible centre, counts the campaign points within the distance
        // band and compares them with the size of the first wave.
        var shortOf = new List<string>();
        for (int level = 1; level <= 2000; level++)
        {
            float min = LevelTables.MinDistFor(level), max = LevelTables.MaxDistFor(level);
            int wanted = LevelTables.WavesFor(level).NumOfWaves[0].NumOfEnemiesInWave;
            foreach (var centre in points)
            {
                int inBand = 0;
                foreach (var q in points)
                {
                    float d = Vector3.Distance(centre!.Transform.Position, q!.Transform.Position);
                    // The centre itself lies at distance 0 and is never counted, because the
                    // minimum is above 0. With a band of 20 to 60, points at 0, 25 and 70 m count
                    // as one; with a maximum of 0 the one at 70 m counts too.
                    if (d >= min && (max == 0f || d <= max)) inBand++;
                }
                if (inBand < wanted) shortOf.Add($"level {level} around {centre!.Name}: {inBand} of {wanted}");
            }
            // Stops after the level that brings the list past ten entries, which keeps the failure
            // message readable.
            if (shortOf.Count > 10) break;
        }
        Assert.True(shortOf.Count == 0, string.Join("; ", shortOf));
    }

    /// <summary>
    /// Samples a 4 m grid from -90 to 90 on both axes, 46 by 46 points, and skips those off the
    /// walkable mesh, since a spot nobody can stand on needs no cover.
    /// </summary>
    [Theory]
    [MemberData(nameof(Environments))]
    public void Open_ground_never_runs_more_than_twenty_metres_from_cover(int index)
    {
        var env = Env(index);
        var far = new List<string>();
        for (float x = -90f; x <= 90f; x += 4f)
            for (float z = -90f; z <= 90f; z += 4f)
            {
                if (!env.NavMesh.IsOnMesh(new Vector3(x, env.GroundHeight(x, z), z), 1f)) continue;
                float d = env.DistanceToCover(new Vector2(x, z));
                if (d > 20f) far.Add($"({x}, {z}): {d:0.0} m");
            }
        Assert.True(far.Count == 0, string.Join("; ", far));
    }

    /// <summary>
    /// Collects faults instead of stopping at the first, so a failure shows the pattern along the
    /// stair. In these checks t runs from 0 at the foot to 1 at the top, and side is the offset in
    /// metres from the middle line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Environments))]
    public void Stairs_are_solid_as_drawn_and_walkable_only_on_top(int index)
    {
        // The stair sides are tested with rays, so the environment has to be on and its colliders
        // in place, which the two frames allow for.
        var env = _f.Level.Select(index)!;
        _f.World.RunFrames(2, 1f / 60f);
        var mesh = env.NavMesh;
        var faults = new List<string>();
        Assert.NotEmpty(env.Stairs);
        var path = new NavPath();
        foreach (var s in env.Stairs)
        {
            // and it is climbed: the walkable ground runs up its middle from the foot to the top
            var below = s.Bottom - s.Along * 1.5f;
            // Starts 1.5 m in front of the foot, snaps to walkable ground within 1 m, and asks for
            // a complete path to a spot 95 percent of the way up.
            if (!mesh.SamplePosition(below, 1f, out var onFoot) || !mesh.CalculatePath(onFoot, s.At(0.95f, 0f), path) || path.Status != NavPathStatus.Complete)
                faults.Add($"{s.Bottom}: no walkable way from the foot to the top");
            for (float t = 0.05f; t < 1f; t += 0.05f)
            {
                float surface = s.SurfaceAt(t);
                // across the drawn footprint and a body's width beside it: walkable ground there is the stair's own
                // surface, never the ground below it
                float reach = s.Width * 0.5f + 0.35f;
                // Takes nine samples, eight steps of a quarter reach. A 2 m wide stair has a reach
                // of 1.35 m and a step of about 0.34 m. The extra 0.01 keeps rounding from
                // dropping the last sample.
                for (float side = -reach; side <= reach + 0.01f; side += reach / 4f)
                {
                    var p = s.At(t, side);
                    // Floor comes before the cast because a cast alone rounds towards zero and
                    // would put a point just outside the origin into cell 0. With origin -100 and
                    // cell size 0.5, x = -99.2 gives 1.6 and so cell 1.
                    int cx = (int)MathF.Floor((p.X - mesh.Origin.X) / mesh.CellSize), cz = (int)MathF.Floor((p.Z - mesh.Origin.Z) / mesh.CellSize);
                    // Up to 0.35 m below the surface is tolerated: with the surface at 1.50 m,
                    // walkable ground at 1.20 m passes and at 1.10 m is a fault.
                    if (mesh.IsWalkableCell(cx, cz) && mesh.TryGetHeight(p.X, p.Z, out var y) && y < surface - 0.35f)
                        faults.Add($"{s.Bottom}: walkable at {y:0.00} m under the surface at {surface:0.00} m ({t:0.00} up)");
                }
                // both sides are solid from the ground to the surface: a level ray from beside the stair stops at its side
                for (float h = 0.3f; h < surface - s.Bottom.Y - 0.15f; h += 0.5f)
                    foreach (float sgn in new[] { 1f, -1f })
                    {
                        // The ray starts 0.3 m outside the side and points inward. A solid side is
                        // hit at about 0.3 m, so 0.32 leaves 2 cm of slack, while a hit further in
                        // means the near side is open. The mask limits hits to the cover layer.
                        var from = s.At(t, sgn * (s.Width * 0.5f + 0.3f)) with { Y = s.Bottom.Y + h };
                        bool stopped = Physics.Raycast(from, -s.Across * sgn, out var hit, 0.6f, 1 << EnvironmentBuilder.CoverLayer)
                            && hit.Distance <= 0.32f;
                        if (!stopped) faults.Add($"{s.Bottom}: open at {h:0.0} m up, {t:0.00} of the way, on the {(sgn > 0 ? "right" : "left")}");
                    }
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} faults: " + string.Join("; ", faults.Take(12)));
    }

    [Fact]
    public void Switching_an_environment_on_brings_its_sky_walkable_ground_and_colliders_alone()
    {
        var level = _f.Level;
        var desert = level.Select(0)!;
        // The frames let the switch take effect before the static state and the colliders are
        // checked.
        _f.World.RunFrames(2, 1f / 60f);
        Assert.Same(desert.NavMesh, NavMeshBuilder.Current);
        Assert.Equal(desert.Atmosphere.FogColor, RenderSettings.FogColor);
        // Both environments carry an object with this tag, so the one found tells whose root is
        // active.
        Assert.Same(desert.HeliStart, GameObject.FindWithTag(Tags.HeliFollowStart));
        // a roof perch: the ray from above lands on the building, at the sniper point's height
        var perch = desert.Points.SniperSpawningPoints[0]!.Transform.Position;
        Assert.True(Physics.Raycast(perch + new Vector3(0, 20, 0), new Vector3(0, -1, 0), out var roof, 30f));
        Assert.Equal(EnvironmentBuilder.CoverLayer, roof.GameObject.Layer);
        Assert.InRange(roof.Point.Y, perch.Y - 0.3f, perch.Y + 0.3f);
        VehicleSpotsAreOpenRoad();

        var valley = level.Select(1)!;
        _f.World.RunFrames(2, 1f / 60f);
        VehicleSpotsAreOpenRoad();
        Assert.False(desert.Root.ActiveSelf);
        Assert.Same(valley.NavMesh, NavMeshBuilder.Current);
        Assert.Equal(valley.Atmosphere.FogColor, RenderSettings.FogColor);
        Assert.Same(valley.HeliStart, GameObject.FindWithTag(Tags.HeliFollowStart));
        // the desert's roof is gone with its environment: the same ray now finds the valley (or nothing of the desert)
        if (Physics.Raycast(perch + new Vector3(0, 20, 0), new Vector3(0, -1, 0), out var after, 60f))
            Assert.True(after.Transform.IsChildOf(valley.Root.Transform));
        level.Select(0);
    }

    [Fact]
    public void The_start_up_takes_the_hand_placed_levels_of_the_environment_it_picks()
    {
        var prefs = Path.Combine(Path.GetTempPath(), "korvane-content-" + Guid.NewGuid().ToString("N"));
        PlayerPrefs.Use(new PrefsStore(prefs));
        try
        {
            // With all roots off beforehand, the one found active later must be the start-up's own
            // choice.
            foreach (var r in _f.Level.Roots()) r!.SetActive(false);
            var holder = new GameObject("start-up");
            // The holder stays off while its components are added and wired, so the start-up runs
            // on SetActive(true) with player, waves and level number already in place.
            holder.SetActive(false);
            var starter = holder.AddComponent<game_starter>();
            var waves = holder.AddComponent<EnemyWaveSystem>();
            starter.Player = new GameObject("player");
            _f.Level.Wire(starter, waves, 1200);
            GameManager.level_no = 2;
            holder.SetActive(true);

            // FindIndex gives -1 when no root is active, which the range check turns into a
            // failure.
            int chosen = Array.FindIndex(_f.Level.Roots(), r => r!.ActiveSelf);
            Assert.InRange(chosen, 0, 1);
            var env = _f.Level.Environments[chosen];
            Assert.Same(env.CustomPositions, starter.CustomPosition);
            // Level 2 is one of the hand-placed levels, so the player must stand at entry 2 of the
            // chosen environment's own list.
            Assert.Equal(env.CustomPositions[2].PlayerPos!.Transform.Position, starter.Player.Transform.Position);
            Assert.Same(env.Points.SpawiningPoints, starter.SpawningPoints);
            Assert.Equal(LevelEnvironments.HumveePosition, waves.Enemy_Humvee_pos);
            Assert.Equal(1201, waves.MyLevels.Length);
            // The world outlives this test, so the objects made here are removed from it.
            EngineObject.DestroyImmediate(holder);
            EngineObject.DestroyImmediate(starter.Player!);
        }
        finally
        {
            // Puts the time scale back to normal even after a failed assertion, so a changed value
            // cannot carry over into later tests.
            Time.TimeScale = 1f;
            try { Directory.Delete(prefs, true); } catch (IOException) { }
        }
    }

    void VehicleSpotsAreOpenRoad()
    {
        foreach (var v in new[] { _f.Level.HumveePosition, _f.Level.SuvPosition })
        {
            // The ray starts 30 m up and reaches 10 m below the spot. Its first hit must be
            // terrain, so a roof or other collider overhead fails the check as well as missing
            // ground.
            Assert.True(Physics.Raycast(v + new Vector3(0, 30, 0), new Vector3(0, -1, 0), out var ground, 40f));
            Assert.Equal(EnvironmentBuilder.TerrainLayer, ground.GameObject.Layer);
            Assert.InRange(ground.Point.Y, v.Y - 0.05f, v.Y + 0.05f);
            // room for a car: nothing but the road within a few metres
            Assert.Equal(0, Physics.OverlapSphere(v + new Vector3(0, 2.5f, 0), 2.4f, ~(1 << EnvironmentBuilder.TerrainLayer)).Length);
        }
    }

    /// <summary>
    /// An empty array would give 0 / 0, which is NaN and fails the distance comparison; the caller
    /// checks the lengths first.
    /// </summary>
    static float MeanZ(GameObject?[] points)
    {
        float sum = 0f;
        foreach (var p in points) sum += p!.Transform.Position.Z;
        return sum / points.Length;
    }
}
