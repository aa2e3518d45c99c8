/*
 * Takes enemy helicopters and road vehicles from arrival to destruction and checks what that does
 * to the match. The helicopter tests set up two tagged markers and a player; the helicopter waits
 * at the first marker until game_starter.heli_work_started is set, flies to the second, hovers
 * there and then hunts. The match tests run whole waves and follow the living vehicle, its
 * passengers, the NPC registry and the enemy count together. Damage goes in through the calls the
 * game uses, and frames are run wherever an effect comes later than the call.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Tests.Match;

namespace Korvane.Tests.Enemies.Vehicles;

public class HeliTests : VehicleTest
{
    static GameObject Tagged(string tag, Vector3 at)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.Position = at;
        return go;
    }

    (PlayerParts rig, heli_controller heli) Level(Vector3 start, Vector3 end, float detectRadius = 110f)
    {
        Floor();
        var rig = Rig(Vector3.Zero);
        // Both markers stand before the helicopter is created. It is instantiated without a
        // position and found at the start marker after the two frames below.
        Tagged(Tags.HeliFollowStart, start);
        Tagged(Tags.HeliFollowEnd, end);
        var go = EngineObject.Instantiate(VehicleTemplates.Heli());
        var heli = go.GetComponent<heli_controller>()!;
        heli.DetectAreaRadius = detectRadius;
        Frames(2);
        return (rig, heli);
    }

    [Fact]
    public void Nothing_moves_before_the_level_lets_helicopters_work()
    {
        var (_, heli) = Level(new Vector3(-60, 30, 0), new Vector3(0, 30, 60));
        Assert.Equal(new Vector3(-60, 30, 0), heli.Transform.Position); // put at the start point
        Frames(120);
        Assert.Equal(new Vector3(-60, 30, 0), heli.Transform.Position);
        Assert.False(heli.GetComponent<HudNavigationElement>()!.showIndicator);
    }

    [Fact]
    public void It_hovers_300_frames_at_the_approach_point_facing_the_player_then_hunts_with_its_weapon_on()
    {
        var (rig, heli) = Level(new Vector3(-60, 30, 0), new Vector3(0, 30, 60));
        game_starter.heli_work_started = true;
        // The loop ends on the first hovering frame with the count at 1, so 298 more frames make
        // 299 and one more starts the hunt. The guard turns a helicopter that never arrives into a
        // failed assertion instead of an endless loop.
        int guard = 0;
        while (heli.HoverFrameCount == 0 && guard++ < 400) Frames(1);
        Assert.True(guard < 400, "it reaches the approach point");
        Assert.True(Vector3.Distance(heli.Transform.Position, new Vector3(0, 30, 60)) <= 1f);
        Assert.False(heli.weapon!.ActiveSelf);

        Frames(HeliHover - 2); // 299 hovering frames in all
        Assert.Equal(heli_controller.HoverFrames - 1, heli.HoverFrameCount);
        Assert.False(heli.Hunting);
        Assert.False(heli.weapon.ActiveSelf);
        var toPlayer = Vector3.Normalize(rig.Body.Transform.Position - heli.Transform.Position);
        // A dot product above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(heli.Transform.Forward, toPlayer) > 0.999f, "it faces the player while hovering");

        Frames(1);
        Assert.True(heli.Hunting);
        Assert.True(heli.weapon.ActiveSelf);
        var turret = heli.weapon.GetComponent<HeliTurret>()!;
        // The turret needs a frame of its own after being switched on. The player is about 67 m
        // away, inside the default radius of 110.
        Frames(1);
        Assert.Same(rig.Body.Transform, turret.Target); // the player is inside the detection sphere
    }

    const int HeliHover = heli_controller.HoverFrames;

    /// <summary>
    /// The radius of 500 keeps the player detected all the way in, so the stand-off distance and
    /// not a lost target ends the approach. A base above 140 puts that distance, base / 1.3, above
    /// 107 m.
    /// </summary>
    [Fact]
    public void In_the_hunt_it_closes_in_only_to_its_stand_off_distance()
    {
        var (rig, heli) = Level(new Vector3(0, 30, 190), new Vector3(0, 30, 150), detectRadius: 500f);
        game_starter.heli_work_started = true;
        float dis = heli.StandOffBase;
        Assert.True(dis > 140f);
        int guard = 0;
        while (!heli.Hunting && guard++ < 1200) Frames(1);
        Assert.True(heli.Hunting);
        W.RunSeconds(16f, 1f / 60f);
        float d = Vector3.Distance(heli.Transform.Position, rig.Body.Transform.Position);
        Assert.InRange(d, dis / 1.3f - 0.2f, dis / 1.3f + 0.2f);
        // The second reading, 4 s later, shows that it holds the distance and does not merely pass
        // through it.
        W.RunSeconds(4f, 1f / 60f);
        Assert.InRange(Vector3.Distance(heli.Transform.Position, rig.Body.Transform.Position), dis / 1.3f - 0.2f, dis / 1.3f + 0.2f);
    }

    [Fact]
    public void Far_from_a_player_it_cannot_see_it_turns_back_towards_the_player()
    {
        // The approach point is about 257 m from the player and the radius only 5 m, so the turret
        // cannot find a target and the helicopter has to come back.
        var (rig, heli) = Level(new Vector3(0, 30, 260), new Vector3(0, 30, 255), detectRadius: 5f);
        game_starter.heli_work_started = true;
        int guard = 0;
        while (!heli.Hunting && guard++ < 1200) Frames(1);
        Frames(2);
        Assert.True(heli.Returning);
        float before = Vector3.Distance(heli.Transform.Position, rig.Body.Transform.Position);
        Frames(60);
        Assert.True(Vector3.Distance(heli.Transform.Position, rig.Body.Transform.Position) < before - 9f);
        Assert.Null(heli.weapon!.GetComponent<HeliTurret>()!.Target);
    }

    /// <summary>
    /// The first two cases end at 199 and 145 and show smoke; 250 - 10 = 240 does not.
    /// </summary>
    [Theory]
    [InlineData(200f, 1f, true)]
    [InlineData(150f, 5f, true)]
    [InlineData(250f, 10f, false)]
    public void Smoke_shows_on_the_first_hit_at_200_or_less(float start, float hit, bool smoke)
    {
        var (_, heli) = Level(new Vector3(-60, 30, 0), new Vector3(0, 30, 60));
        var health = heli.GetComponent<hi_EnemyVehicleHealth>()!;
        // Lowering the points directly shows no smoke, even at 150; the hit that follows is what
        // brings it up.
        health.hitPoints = start;
        Assert.False(health.smoke_part!.ActiveSelf);
        WeaponHits.SendDamage(heli.GameObject, hit); // the way the player's weapons hurt it
        Assert.Equal(smoke, health.smoke_part.ActiveSelf);
    }

    [Fact]
    public void Shot_down_it_goes_down_in_flames_and_leaves_a_wreck()
    {
        var (_, heli) = Level(new Vector3(-60, 30, 0), new Vector3(0, 30, 60));
        var go = heli.GameObject;
        WeaponHits.SendDamage(go, 1000f);
        // The tag goes within the damage call, a frame before the object itself is gone, so a
        // search by tag stops finding the helicopter at once.
        Assert.Equal("Untagged", go.Tag);
        Frames(1);
        Assert.True(go == null);
        Assert.Null(GameObject.FindWithTag("vehicle"));
        Assert.NotNull(GameObject.Find("Heli going down"));
        W.RunSeconds(1.9f, 1f / 60f);
        Assert.Null(GameObject.Find("Heli going down"));
        Assert.NotNull(GameObject.Find("Heli wreck"));
    }
}

public class VehicleMatchTests : MatchTest
{
    /// <summary>
    /// Drops the height, so distances between a passenger and the vehicle are measured along the
    /// ground.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Theory]
    [InlineData("humvee")]
    [InlineData("suv")]
    [InlineData("heli")]
    public void The_match_is_won_only_once_the_vehicle_is_destroyed(string kind)
    {
        BuildLevel(waves: 2, perWave: 1);
        var t = kind switch { "humvee" => VehicleTemplates.Humvee(), "suv" => VehicleTemplates.Suv(), _ => VehicleTemplates.Heli() };
        // All three slots get the same template, so whichever one the wave draws from, the vehicle
        // is of the kind under test.
        Waves.Enemy_Humvee = Waves.Enemy_SUV = Waves.Enemy_Heli = t;
        Waves.Enemy_Humvee_pos = Waves.Enemy_SUV_pos = new Vector3(0, 0, -40);
        Frames(1);
        Starter.start_the_game();
        KillEnemy(Waves.EnemySpawned[0]); // wave 2 brings the vehicle
        var vehicle = GameObject.FindWithTag("vehicle");
        Assert.NotNull(vehicle);
        Frames(10);
        KillEnemy(Waves.EnemySpawned[0]); // the last soldier
        // No soldier is left at this point; the standing vehicle alone keeps the match open.
        Assert.False(Gui.match_ended);

        WeaponHits.SendDamage(vehicle!, 10000f);
        Frames(1);
        Assert.True(Gui.match_ended && Gui.match_won);
    }

    [Fact]
    public void Passengers_get_off_after_four_seconds_and_leave_the_registry_when_their_vehicle_dies()
    {
        BuildLevel(waves: 2, perWave: 1);
        var registry = NpcRegistry.GetOrCreate();
        Frames(1);
        Starter.start_the_game();
        var suv = EngineObject.Instantiate(VehicleTemplates.Suv(), new Vector3(0, 0, -40), Quaternion.Identity);
        var health = suv.GetComponent<EnemyVehicleHealth>()!;
        // 3.9 s is just short of the release and the next 0.2 s carries the clock past 4 s.
        W.RunSeconds(3.9f, 1f / 60f);
        Assert.False(health.PassengersReleased);
        Assert.Empty(health.Enemy); // nobody is seen riding
        W.RunSeconds(0.2f, 1f / 60f);
        Assert.True(health.PassengersReleased);
        Frames(2);
        Assert.Equal(VehicleTemplates.SuvPassengers, health.ChildAI.Length);
        Assert.All(health.Enemy, e => Assert.True(e.ActiveSelf && e.GetComponent<AI>()!.IsAllowToAttack));
        // beside their seats, off the vehicle
        Assert.All(health.Enemy, e => Assert.True(e.Transform.Parent == null && Flat(e.Transform.Position - suv.Transform.Position).Length() < 4f));
        var brains = health.ChildAI.Select(r => r.Brain!).ToArray();
        Assert.All(brains, b => Assert.Contains(b, registry.Npcs));
        // Taken after the passengers got off, so they are already included and their deaths must
        // lower it by exactly their number.
        int waveCount = Waves.TotalEnemiesSpawned;
        // The riders and their brains are copied before the blast, so the checks do not depend on
        // what ChildAI holds afterwards.
        var riders = health.ChildAI.ToArray();

        health.ApplyDamage(1000f);
        Assert.All(brains, b => Assert.DoesNotContain(b, registry.Npcs));
        // An SUV is counted in humvee_destroyed too.
        Assert.Equal(1, GameManager.humvee_destroyed);
        Frames(1);
        Assert.All(riders, r => Assert.False(r.GameObject.ActiveSelf)); // they died in the blast
        Assert.Equal(waveCount - VehicleTemplates.SuvPassengers, Waves.TotalEnemiesSpawned);
    }

    [Fact]
    public void A_vehicle_destroyed_before_its_passengers_got_off_takes_them_along()
    {
        BuildLevel(waves: 2, perWave: 1);
        Frames(1);
        Starter.start_the_game();
        var suv = EngineObject.Instantiate(VehicleTemplates.Suv(), new Vector3(0, 0, -40), Quaternion.Identity);
        var health = suv.GetComponent<EnemyVehicleHealth>()!;
        // Far short of the four seconds, so the passengers are still aboard when the SUV blows up.
        Frames(30);
        int count = Waves.TotalEnemiesSpawned;
        health.ApplyDamage(1000f);
        W.RunSeconds(5f, 1f / 60f);
        Assert.Empty(health.ChildAI);
        Assert.Equal(0, Living("SUV passenger"));
        // Passengers who never got off were never added to the enemy count, so nothing may be
        // taken from it either.
        Assert.Equal(count, Waves.TotalEnemiesSpawned);
    }
}
