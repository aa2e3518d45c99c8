/*
 * Runs enemy guns, bullets, rockets, a helicopter turret, a falling rock and a contact damage zone
 * in a simulated world and checks what they do to the player. The base class supplies the floor,
 * the player rig and a bare gun. A typical test places these, steps the world with Frames or
 * W.RunSeconds, then reads shot counters, hit points or whether an object still exists. Many of
 * the expected numbers come from frame counts, so changing a step length, a distance or a firing
 * rate means working out the limits in the asserts again.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Enemies.Vehicles;

/// <summary>A floor (layer 10) and, when asked, the real player rig; prefs and class state fresh per test.</summary>
public abstract class VehicleTest : EngineTest
{
    protected static GameObject Floor(float size = 400f) => Ground(size);

    protected static PlayerParts Rig(Vector3 at)
    {
        var rig = PlayerParts.Build(at);
        return rig;
    }

    /// <summary>A bare gun on a post at <paramref name="at"/>, firing the real bullet template.</summary>
    protected static enemy_weapon_controller Gun(Vector3 at, float minDistance, float rate = 0.1f, bool rockets = false)
    {
        // The gun hangs under a post, so Transform.Root of the returned gun is the post. Tests
        // move or destroy that root, and the gun and its muzzle go with it.
        var post = new GameObject("Gun post");
        post.Transform.Position = at;
        var gunObj = new GameObject("Gun");
        gunObj.Transform.SetParent(post.Transform, false);
        var muzzle = new GameObject("Muzzle");
        muzzle.Transform.SetParent(gunObj.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        // The object is off while the component is added and filled in, and goes on only once the
        // prefabs, the rate and the muzzle are set. Switched on earlier, the gun could wake with
        // those fields still empty.
        gunObj.SetActive(false);
        var gun = gunObj.AddComponent<enemy_weapon_controller>();
        gun.min_distance = minDistance;
        gun.fire_rate = rate;
        gun.bullet_prefab = VehicleTemplates.Bullet();
        gun.has_rocket = rockets;
        gun.rocket_prefab = VehicleTemplates.Rocket();
        gun.bullet_pos = new[] { muzzle.Transform };
        gunObj.SetActive(true);
        return gun;
    }
}

/// <summary>
/// Frames(n) steps n frames of 1/60 s, so Frames(60) is one second of play.
/// </summary>
public class VehicleWeaponTests : VehicleTest
{
    [Fact]
    public void A_gun_just_out_of_range_never_fires_and_once_firing_it_keeps_on()
    {
        Floor();
        var rig = Rig(Vector3.Zero);
        Frames(2);
        var playerPos = rig.Body.Transform.Position;
        // the range is measured from the gun's root to the object tagged "Player"
        var gun = Gun(playerPos + new Vector3(0, 0, 40f + 0.01f), 40f);
        // Five seconds at a 0.1 s rate would be about 50 shots if the gun counted the player as in
        // range, so zero shots is a firm result for a gap of only 0.01.
        Frames(300);
        Assert.False(gun.can_fire);
        Assert.Equal(0, gun.ShotsFired);
        Assert.Equal(100f, rig.Character.hitPoints);

        // Moves the whole post to 30 from the player, inside the gun's 40.
        gun.Transform.Root.Position = rig.Body.Transform.Position + new Vector3(0, 0, 30f);
        Frames(6); // the range is looked at every fifth frame
        Assert.True(gun.can_fire);
        Frames(60);
        int shots = gun.ShotsFired;
        Assert.InRange(shots, 5, 11); // one every 0.1 s

        // bullets fly to the player's point and hurt through their contact trigger: 10 a hit
        float hp = rig.Character.hitPoints;
        Assert.True(hp < 100f, "some bullets hit");
        // Ten a hit means the loss is a multiple of ten: three hits leave 70, and 30 % 10 is 0. A
        // remainder would mean some other damage got in.
        Assert.Equal(0f, (100f - hp) % 10f, 3);

        // 400 is ten times the gun's range. Firing must still go on, since can_fire stays set once
        // the player has been seen in range.
        gun.Transform.Root.Position = rig.Body.Transform.Position + new Vector3(0, 0, 400f);
        Frames(60);
        Assert.True(gun.ShotsFired >= shots + 5, "it goes on firing out of range");
        // a second of bullets never needs more than the pool made at creation plus a few
        Assert.True(gun.BulletPool!.Count <= gun.poolSize + 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Machine_gun_rounds_stop_at_a_wall_and_hurt_only_a_player_in_the_open(bool wall)
    {
        Floor();
        var rig = Rig(Vector3.Zero);
        Frames(2);
        // Ten seconds of fire is about 100 rounds of 10, enough to use up the usual 100 hit points
        // many times over. The large total keeps the player alive for the whole run.
        rig.Character.maximumHitPoints = rig.Character.hitPoints = 10_000f;
        var gun = Gun(rig.Body.Transform.Position + new Vector3(0, 0.5f, 40f), 100f);
        GameObject? block = null;
        if (wall)
        {
            // The wall stands halfway between the player and the gun at 40. It is 6 high with its
            // centre at 3, so it reaches down to height 0 and leaves no gap under it.
            block = new GameObject("Wall") { Layer = 13 };
            block.Transform.Position = new Vector3(0, 3f, 20f);
            block.AddComponent<BoxCollider>().Size = new Vector3(12f, 6f, 1f);
        }
        int stopped = 0;
        var shots = new List<enemy_bullet_mover>();
        for (int i = 0; i < 600; i++)
        {
            // Bullets are looked at after every single frame, because a blocked one may be gone a
            // little later. A bullet seen blocked in two frames counts twice, which does no harm
            // as the count is only compared with zero. The band from 19 to 21 holds the wall's
            // faces at 19.5 and 20.5.
            Frames(1);
            EngineObject.FindObjectsOfType(shots);
            foreach (var b in shots)
                if (b.Blocked && b.BlockedAt.Z > 19f && b.BlockedAt.Z < 21f) stopped++;
        }
        Assert.True(gun.ShotsFired > 50);
        if (wall)
        {
            Assert.Equal(10_000f, rig.Character.hitPoints);
            Assert.True(stopped > 0, "rounds end at the wall");
        }
        else Assert.True(rig.Character.hitPoints < 10_000f - 100f, $"hit points {rig.Character.hitPoints}");
    }

    [Fact]
    public void A_bullet_aimed_at_the_zero_point_stays_put_and_is_gone_after_ten_seconds()
    {
        // No target is given, so the mover keeps the zero point. The bullet must take that as
        // having nowhere to go and not fly to the world's origin.
        var bullet = EngineObject.Instantiate(VehicleTemplates.Bullet(), new Vector3(3, 4, 5), Quaternion.Identity);
        Frames(1);
        // One frame and 9.8 s make about 9.82 s, just short of the ten. The 0.4 s further down
        // takes it to 10.22 s.
        W.RunSeconds(9.8f, 1f / 60f);
        Assert.False(bullet == null);
        Assert.Equal(new Vector3(3, 4, 5), bullet.Transform.Position);
        W.RunSeconds(0.4f, 1f / 60f);
        // A destroyed object compares equal to null through the engine's own operator while the C#
        // reference is still there, so the test uses == and not Assert.Null.
        Assert.True(bullet == null);
    }

    [Fact]
    public void A_bullet_flies_to_its_point_at_150_per_second_and_vanishes_there()
    {
        var bullet = EngineObject.Instantiate(VehicleTemplates.Bullet(), Vector3.Zero, Quaternion.Identity);
        var mover = bullet.GetComponent<enemy_bullet_mover>()!;
        // The target has to be set before the first frame, because the bullet already moves in
        // that frame: the distance below counts 7 frames, not 6.
        mover.target = new Vector3(0, 0, 30);
        Frames(1);
        Frames(6);
        Assert.Equal(150f * 7f / 60f, bullet.Transform.Position.Z, 2);
        Assert.True(Vector3.Dot(bullet.Transform.Forward, VMath.Forward) > 0.999f);
        // At 2.5 a frame the 30 is covered in 12 frames. This brings the total to 17, so the
        // bullet has arrived and been removed.
        Frames(10);
        Assert.True(bullet == null);
    }

    [Fact]
    public void Rockets_arriving_shake_the_view_about_one_time_in_four_and_always_blast()
    {
        Floor();
        var rig = Rig(Vector3.Zero);
        Frames(2);
        var shake = rig.MainCameraObject.GetComponent<ViewShake>()!;
        // A fixed seed makes the random draws the same in every run, so the count of shakes can't
        // fail by chance.
        Rand.Seed(12345);
        int shakes = 0, blasts = 0;
        const int n = 200;
        for (int i = 0; i < n; i++)
        {
            // Switched off before each rocket, so finding it on after the frame means that this
            // rocket set it off.
            shake.Enabled = false;
            var at = new Vector3(60, 5, 60);
            var rocket = EngineObject.Instantiate(VehicleTemplates.Rocket(), at, Quaternion.Identity);
            rocket.GetComponent<enemy_bullet_mover>()!.target = at; // already there
            Frames(1);
            if (shake.Enabled) shakes++;
            // Counts only rockets that are gone after a single frame; the frame after it is not
            // part of the count.
            if (rocket == null) blasts++;
            Frames(1);
            Assert.True(rocket == null);
        }
        Assert.Equal(n, blasts);
        // A quarter of 200 is 50, so 30 to 70 passes. One standard deviation is about 6, which
        // puts the limits more than three away.
        Assert.InRange(shakes, n / 4 - 20, n / 4 + 20);
    }

    [Fact]
    public void A_rocket_that_flies_into_a_helicopter_makes_it_explode_and_counts_it()
    {
        var heli = new GameObject("heli") { Tag = "vehicle", Layer = KitTemplates.VehicleLayer };
        heli.Transform.Position = new Vector3(0, 10, 20);
        heli.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        heli.AddComponent<heli_controller>();
        Frames(2);
        var rocket = EngineObject.Instantiate(VehicleTemplates.Rocket(), new Vector3(0, 10, 0), Quaternion.Identity);
        // The component is fetched while the rocket exists, so its blast count can still be read
        // at the end, when the rocket itself may be gone.
        var blast = rocket.GetComponent<RocketProjectile>()!;
        blast.Arm(null);
        // The target lies 20 beyond the helicopter on the same line, so the rocket has to run into
        // the box on its way there.
        rocket.GetComponent<enemy_bullet_mover>()!.target = new Vector3(0, 10, 40);
        Frames(30);
        Assert.True(heli == null);
        // The counter is static and is compared with exactly 1, which relies on class state
        // starting fresh for each test.
        Assert.Equal(1, GameManager.heli_destroyed);
        Assert.Equal(1, blast.Blasts);
    }

    [Fact]
    public void The_turret_fires_once_per_RateFire_however_short_the_frames_and_hurts_the_player_it_hits()
    {
        Floor();
        var rig = Rig(Vector3.Zero);
        Frames(2);
        var turretObj = new GameObject("Turret");
        turretObj.Transform.Position = rig.Body.Transform.Position + new Vector3(0, 6, 25);
        var canon = new GameObject("Canom");
        canon.Transform.SetParent(turretObj.Transform, false);
        var fire = new GameObject("FirePosition");
        fire.Transform.SetParent(canon.Transform, false);
        fire.Transform.LocalPosition = new Vector3(0, 0, 1);
        // As with the gun, the turret is switched on only after its parts, its prefab and its
        // target are in place.
        turretObj.SetActive(false);
        var turret = turretObj.AddComponent<HeliTurret>();
        turret.Canom = canon.Transform;
        turret.FirePosition = fire.Transform;
        turret.BulletPrefab = VehicleTemplates.Tracer();
        turret.damage = 6f;
        turret.Target = rig.Body.Transform;
        turret.lookAt = rig.Body.Transform.Position;
        turretObj.SetActive(true);

        // Stops at 5.9 s, just before the fifth shot is due at 6.0. A turret that counted frames
        // instead of time would be far off at 240 frames a second.
        W.RunSeconds(5.9f, 1f / 240f);
        // first shot 1.2 s after start, then every 1.2 s: 1.2, 2.4, 3.6, 4.8
        Assert.Equal(4, turret.ShotsFired);
        // (at 240 frames a second the aim sinks 1.2 m below the target, into the floor; at 60 it holds the body)
        float hp = rig.Character.hitPoints;
        // Runs on to 8.3 s, which takes in the shots at 6.0 and 7.2 but not the one at 8.4.
        W.RunSeconds(2.4f, 1f / 60f);
        Assert.Equal(6, turret.ShotsFired);
        // The hit points were read after the first stretch, so only the last two shots count: 2 x
        // 6 = 12 lost.
        Assert.Equal(hp - 2 * 6f, rig.Character.hitPoints, 3);
        // tracers live 3 s and go back to the pool: never more than three in use
        Assert.InRange(turret.Bullets.Count, 1, 4);
    }

    [Fact]
    public void A_helicopter_tracer_entering_something_kicks_up_dust_by_the_player_and_flies_on()
    {
        var player = new GameObject("Player") { Tag = "Player" };
        player.Transform.Position = new Vector3(20, 0, 0);
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 10);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.5f);
        Frames(2);
        var tracer = EngineObject.Instantiate(VehicleTemplates.Tracer(), Vector3.Zero, Quaternion.Identity);
        var t = tracer.GetComponent<TurretBullet>()!;
        // At about 2.3 a frame the near face at 9.75 is reached in the fifth frame. The limit of
        // 10 ends the loop if the tracer never enters the wall.
        for (int i = 0; i < 10 && t.Entries == 0; i++) Frames(1); // 140 m/s: the wall within a few frames
        var dust = GameObject.Find("TracerImpact"); // a puff that removes itself once played
        Assert.NotNull(dust);
        // The dust belongs at the player's position plus 3.5 along Z, not at the wall 10 ahead of
        // the origin where the tracer went in.
        Assert.Equal(new Vector3(20, 0, 3.5f), dust!.Transform.Position);
        Frames(20);
        // Passing right through the wall still counts as one entry.
        Assert.Equal(1, t.Entries);
        Assert.True(tracer.Transform.Position.Z > 40f, "it keeps flying");
        W.RunSeconds(3f, 1f / 60f);
        Assert.False(tracer.ActiveSelf); // back to the pool after 3 s
    }

    [Fact]
    public void The_shots_of_a_gun_go_when_the_gun_goes()
    {
        var gun = Gun(new Vector3(0, 1, 0), 10f);
        Frames(2);
        // The pool is kept in a local because it is asked for its count after the gun that owned
        // it has been destroyed.
        var pool = gun.BulletPool!;
        // There is no player in this world, so nothing has been fired and every bullet made at
        // creation is still idle.
        Assert.Equal(gun.poolSize, pool.IdleCount);
        EngineObject.Destroy(gun.Transform.Root.GameObject);
        Frames(1);
        Assert.Equal(0, pool.Count);
        int left = 0;
        // Searches the world by name as well, since a pool count of zero alone would not show
        // bullets left behind in the scene.
        foreach (var o in W.Objects) if (o.Name == "EnemyBullet") left++;
        Assert.Equal(0, left);
    }

    [Fact]
    public void A_turret_without_a_target_does_nothing()
    {
        var t = new GameObject("Turret").AddComponent<HeliTurret>();
        // This turret is active from the moment it is added. The prefab still arrives in time,
        // because the tracer is made when the first frame runs.
        t.BulletPrefab = VehicleTemplates.Tracer();
        // Five seconds would hold four shots at the 1.2 s interval if there were a target.
        W.RunSeconds(5f, 1f / 60f);
        Assert.Equal(0, t.ShotsFired);
        Assert.Single(t.Bullets); // one tracer made inactive at start
        Assert.False(t.Bullets[0].ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(13, false)]
    [InlineData(11, true)]
    public void An_impact_attacker_hurts_a_Player_only_on_the_players_layers(int layer, bool hurts)
    {
        Floor();
        // The tag is "Player" in all three cases, so the layer alone decides whether the rock
        // hurts.
        var target = new GameObject("Target") { Tag = "Player", Layer = layer };
        target.Transform.Position = new Vector3(0, 0.5f, 0);
        target.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var pc = target.AddComponent<PlayerCharacter>();
        var rock = new GameObject("Rock");
        // The rock's underside starts at 2.7 and the target's top is at 1, so it drops 1.7 and
        // lands well within the 1.5 s run.
        rock.Transform.Position = new Vector3(0, 3f, 0);
        rock.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        rock.AddComponent<Rigidbody>().Mass = 50f;
        rock.AddComponent<ImpactAttacker>();
        Frames(90);
        float lost = 100f - pc.hitPoints;
        // How hard the rock lands and how often it bounces is left to the physics, so the range
        // runs from a single light hit of 2 to three hits of 7.
        if (hurts) Assert.InRange(lost, 2f, 7f * 3f);
        else Assert.Equal(0f, lost);
    }

    [Fact]
    public void The_impact_attacker_is_tossed_up_after_eight_seconds()
    {
        Floor();
        var rock = new GameObject("Rock");
        // Half the box's height is 0.3, so the rock starts 0.01 above height 0 and has settled
        // long before the toss.
        rock.Transform.Position = new Vector3(0, 0.31f, 0);
        rock.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        var body = rock.AddComponent<Rigidbody>();
        body.Mass = 10f;
        rock.AddComponent<ImpactAttacker>();
        // The two runs end at 7.9 s and 8.3 s, one on each side of the eight seconds.
        W.RunSeconds(7.9f, 1f / 60f);
        Assert.True(rock.Transform.Position.Y < 0.5f);
        W.RunSeconds(0.4f, 1f / 60f);
        Assert.True(rock.Transform.Position.Y > 1f);
    }

    // level 1: difficulty 0, so a quarter of the 10 and twice the 0.45 s; level 100: difficulty 1 - e^(-99/60) = 0.808,
    // so 10 x (0.25 + 0.35 x 0.808) = 5.33 and 0.45 x (2 - 0.6 x 0.808) = 0.68 s
    [Theory]
    [InlineData(1, 2.5f, 0.9f)]
    [InlineData(100, 5.33f, 0.68f)]
    public void Vehicle_guns_hit_harder_and_fire_faster_as_the_levels_rise(int level, float perHit, float interval)
    {
        // The level is set before the gun and the vehicle are made, so whatever they work out from
        // it on creation uses this level.
        GameManager.level_no = level;
        Floor();
        var rig = Rig(Vector3.Zero);
        Frames(2);
        // A bullet covers the 20 in about 8 frames and the next shot comes 30 frames later, so the
        // loop below stops on the loss from one bullet.
        Gun(rig.Body.Transform.Position + new Vector3(0, 0.5f, 20f), 100f, rate: 0.5f);
        float before = rig.Character.hitPoints;
        for (int i = 0; i < 600 && rig.Character.hitPoints == before; i++) Frames(1);
        Assert.Equal(before - perHit, rig.Character.hitPoints, 1);

        // No frame runs between making the vehicle and reading its gun, so the interval must
        // already be scaled by then. It stands at 60, 60, well away from the player.
        var humvee = EngineObject.Instantiate(VehicleTemplates.Humvee(), new Vector3(60f, 0f, 60f), Quaternion.Identity);
        Assert.Equal(interval, humvee.GetComponentInChildren<enemy_weapon_controller>()!.fire_rate, 2);
    }

    [Fact]
    public void Contact_damage_takes_ten_from_the_capsule_or_through_the_lean_relay()
    {
        Floor();
        var rig = Rig(Vector3.Zero);
        Frames(2);
        var zone = new GameObject("Zone") { Layer = 2 };
        zone.Transform.Position = rig.Body.Transform.Position;
        var c = zone.AddComponent<SphereCollider>();
        c.Radius = 0.3f;
        // A trigger reports the overlap without pushing the player out of the zone.
        c.IsTrigger = true;
        zone.AddComponent<damge_to_player>();
        Frames(2);
        // The player is inside the zone for two frames yet loses ten only once.
        Assert.Equal(90f, rig.Character.hitPoints, 3);
        // The flash is only required of a rig that has a painFlash; without one this check passes.
        Assert.True(rig.Character.PainFlashAlpha > 0f || rig.Character.painFlash == null);
    }
}
