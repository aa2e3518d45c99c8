/*
 * Drives a player rig built by PlayerParts.Build through a simulated world and checks what its
 * components report afterwards. A typical test lays a floor, spawns the rig, feeds keys, mouse or
 * touch into the world's InputSystem, steps time with Frames at sixty to the second, then reads
 * hit points, movement state, view angles or transforms. Order matters: floors, stored PlayerPrefs
 * values and static GameManager settings go in before the rig is spawned, because spawning already
 * runs frames. Input stays as it was set until a test changes it, so a held key acts across
 * several steps.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Kits.Fps;

/// <summary>The player rig on a small floor: damage and death, the stored lives and armour, and moving as a player would.</summary>
public class PlayerTests : EngineTest
{
    /// <summary>
    /// Fetched from the current world at each use, so input goes to the same world that Frames
    /// advances.
    /// </summary>
    InputSystem In => InputSystem.Of(W);

    static GameObject BoxFloor(float size = 60f)
    {
        var floor = new GameObject("floor");
        // The box is 1 m thick, so a centre at -0.5 puts its top at y = 0. The tests rely on that
        // when they expect Feet to read about zero.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return floor;
    }

    static GameObject MeshFloor(float size = 60f)
    {
        // the level's ground is a mesh terrain: a gentle roll, under 0.3 m
        var floor = new GameObject("terrain") { Layer = 10 };
        // The product of sine and cosine stays between -1 and 1, so the ground lies between -0.15
        // and 0.15 m. Height checks shared with the flat floor need a tolerance that covers this.
        var mesh = MeshBuilder.Terrain(new Vector2(size, size), 30, (x, z) => 0.15f * MathF.Sin(x * 0.2f) * MathF.Cos(z * 0.2f));
        floor.AddComponent<MeshCollider>().SharedMesh = mesh;
        return floor;
    }

    /// <summary>
    /// The size is the full extent around the centre: a centre height of 0.15 with a height of 0.3
    /// gives a box from the floor up to 0.3 m.
    /// </summary>
    static GameObject Box(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name) { Layer = 13 };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// A test that needs ground must create it before calling this, since the rig starts dropping
    /// in the frames run here. Without a position the rig is built at the origin.
    /// </summary>
    PlayerParts Spawn(Vector3? at = null)
    {
        var rig = PlayerParts.Build(at ?? Vector3.Zero);
        Frames(60); // drop onto the floor and settle
        return rig;
    }

    void Hold(KeyCode key, bool down) => In.SetKey(key, down);

    /// <summary>
    /// A frame runs after the press and another after the release, so the game sees both edges and
    /// a following Tap counts as a new press.
    /// </summary>
    void Tap(KeyCode key)
    {
        Hold(key, true);
        Frames(1);
        Hold(key, false);
        Frames(1);
    }

    /// <summary>
    /// The body's position is the centre of the capsule, so half the current height is taken off.
    /// Reading the height each time keeps the result comparable when crouching or lying prone
    /// shortens the capsule.
    /// </summary>
    static float Feet(PlayerParts rig) => rig.Body.Transform.Position.Y - rig.Capsule.Height * 0.5f;

    /// <summary>
    /// Both components sit on one object, so a test can reach the match state and its display
    /// through the returned HUD. It has to exist before the player dies for the death to end the
    /// match.
    /// </summary>
    GameObject MatchManager()
    {
        var hud = new GameObject("HUD") { Tag = "ingamegui" };
        hud.AddComponent<GameManager>();
        hud.AddComponent<InGameGUI>();
        return hud;
    }

    // ---- hit points, healing, death ----

    [Fact]
    public void Damage_lowers_hit_points_and_flashes_red_until_the_flash_fades()
    {
        var rig = Spawn();
        var pc = rig.Character;
        Assert.Equal(100f, pc.hitPoints);

        pc.ApplyDamage(30f, null, false);
        Assert.Equal(70f, pc.hitPoints);
        // Read before any frame has run, so the flash must be raised by the damage call itself and
        // not by a later update.
        Assert.True(pc.PainFlashAlpha > 0.3f);
        Frames(20);
        float mid = pc.PainFlashAlpha;
        Assert.InRange(mid, 0.01f, 0.3f);
        Frames(40);
        // Sixty frames after the hit the alpha has to be exactly zero, not merely small, and the
        // overlay is switched off with it.
        Assert.Equal(0f, pc.PainFlashAlpha);
        Assert.False(rig.PainFlash.Enabled);

        // nonsense amounts change nothing
        pc.ApplyDamage(-5f);
        // Comparisons with NaN are false, so a simple test for amounts of zero or less would let
        // it through, and subtracting it would turn the hit points into NaN.
        pc.ApplyDamage(float.NaN);
        Assert.Equal(70f, pc.hitPoints);
    }

    [Theory]
    [InlineData(70f, 50f, 100f)]  // a medical kit at 70 of 100 heals to the cap
    [InlineData(20f, 50f, 70f)]
    [InlineData(100f, 50f, 100f)]
    public void Healing_is_capped_at_the_maximum(float start, float heal, float expected)
    {
        var pc = Spawn().Character;
        // Damage brings the player to the starting value of the row: 30 for a start of 70, and 0
        // for a start of 100. Healing 70 by 50 would give 120, so the cap decides; 20 plus 50
        // stays below it.
        pc.ApplyDamage(100f - start);
        pc.HealPlayer(heal, false);
        Assert.Equal(expected, pc.hitPoints);
        Assert.Equal(expected / pc.maximumHitPoints, pc.hitPoints / pc.maximumHitPoints);
    }

    [Fact]
    public void Death_calls_game_fail_which_ends_a_campaign_match_and_stops_the_player()
    {
        BoxFloor();
        var hud = MatchManager();
        var rig = Spawn();
        var pc = rig.Character;
        var gui = hud.GetComponent<InGameGUI>()!;

        // The first hit leaves 40 points and the match goes on. The second is larger than what is
        // left, and the points must stop at 0 instead of going to -20.
        pc.ApplyDamage(60f);
        Assert.False(gui.match_ended);
        pc.ApplyDamage(60f);

        Assert.True(pc.dead);
        Assert.Equal(0f, pc.hitPoints);
        Assert.Equal(0, pc.MyLifes); // the match manager took the one life
        Assert.True(gui.match_ended);
        Assert.False(gui.match_won);
        Assert.Same(pc, hud.GetComponent<GameManager>()!.MyPlayer);

        // dead: no more damage, no healing, no walking
        pc.ApplyDamage(10f);
        pc.HealPlayer(50f);
        Assert.Equal(0f, pc.hitPoints);
        // Kept as the reference for two checks: the dead player must stay here, and the respawned
        // one must leave it.
        var before = rig.Body.Transform.Position;
        Hold(KeyCode.W, true);
        Frames(30);
        Assert.True(Vector3.Distance(before, rig.Body.Transform.Position) < 0.05f);

        // the respawn brings it back
        pc.CallStart();
        Assert.False(pc.dead);
        Assert.Equal(pc.maximumHitPoints, pc.hitPoints);
        // W has been down since before the respawn, so walking resumes without a new press. Half a
        // second at the default speed of about 5.2 m/s covers well over the 1 m asked for.
        Frames(30);
        Assert.True(Vector3.Distance(before, rig.Body.Transform.Position) > 1f);
    }

    [Fact]
    public void Death_without_a_match_manager_breaks_nothing()
    {
        var rig = Spawn();
        rig.Character.ApplyDamage(500f);
        Frames(30);
        Assert.True(rig.Character.dead);
        // The log is searched as well as the state, so an error that was caught and logged during
        // the thirty frames also fails the test.
        Assert.DoesNotContain(Logged, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("failed", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData(0, true, false, 75f)]  // campaign: the loadout panel does not protect
    [InlineData(1, true, false, 100f)] // team mode with the panel up: no damage
    [InlineData(1, true, true, 75f)]   // team mode, panel closed
    [InlineData(1, false, false, 75f)] // team mode, no panel in the scene
    public void Team_mode_ignores_damage_while_the_loadout_panel_protects(int mode, bool withPanel, bool canGetDamage, float expected)
    {
        // The mode is static, not part of the rig, and is set first so that the player starts up
        // in it.
        GameManager.ModeNum = mode;
        // Protection needs three things together: team mode, a panel in the scene, and its flag at
        // false. Only then do the points stay at 100; otherwise the hit leaves 100 - 25 = 75.
        if (withPanel) new GameObject("loadout").AddComponent<LodoutHandler>().PlayerCanGetDamage = canGetDamage;
        var pc = Spawn().Character;
        pc.ApplyDamage(25f);
        Assert.Equal(expected, pc.hitPoints);
    }

    // ---- the store ----

    [Theory]
    [InlineData(null, 100f)]
    [InlineData(110f, 110f)]
    [InlineData(121f, 121f)]
    public void Hit_points_and_their_maximum_come_from_the_stored_armour(float? armour, float expected)
    {
        // The pattern matches only a value that is not null, so the first row leaves the key unset
        // and tests the default of 100. The store is written before the spawn because the player
        // reads it while starting.
        if (armour is { } a) PlayerPrefs.SetFloat("PlayerArmour", a);
        var pc = Spawn().Character;
        Assert.Equal(expected, pc.hitPoints);
        Assert.Equal(expected, pc.maximumHitPoints);
    }

    [Fact]
    public void Lives_are_written_as_one_and_read_back()
    {
        PlayerPrefs.SetInt("PlayerLives", 5);
        var pc = Spawn().Character;
        // The fallback of 0 tells a missing key apart from a written 1. The stored 5 must have
        // been overwritten during start-up.
        Assert.Equal(1, PlayerPrefs.GetInt("PlayerLives", 0));
        Assert.Equal(1, pc.MyLifes);
    }

    // ---- moving ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walking_forward_moves_the_player_over_the_floor(bool meshTerrain)
    {
        if (meshTerrain) MeshFloor();
        else BoxFloor();
        var rig = Spawn();
        Assert.True(rig.Mover.grounded);
        var start = rig.Body.Transform.Position;

        Hold(KeyCode.W, true);
        Frames(60);
        Hold(KeyCode.W, false);
        // Lets the player slow to a halt, so that the distance includes the coasting and the speed
        // check below sees a standing player.
        Frames(40);

        var end = rig.Body.Transform.Position;
        float walked = end.Z - start.Z;
        // One second at the default 5.225 m/s would be about 5.2 m. The range accepts roughly 3.1
        // to 6.3 m, leaving room for speeding up and for coasting.
        Assert.InRange(walked, 0.6f * rig.Mover.walkSpeed, 1.2f * rig.Mover.walkSpeed);
        Assert.True(MathF.Abs(end.X - start.X) < 0.2f);
        Assert.InRange(Feet(rig), -0.25f, 0.3f); // still on the ground, not sunk into it
        Assert.True(rig.Mover.grounded);
        Assert.True(rig.Mover.horizontalSpeed < 0.5f); // stops when the key is let go
    }

    [Fact]
    public void Sprinting_is_faster_than_walking_and_turning_the_view_turns_the_walk()
    {
        BoxFloor();
        var rig = Spawn();
        var start = rig.Body.Transform.Position;
        Hold(KeyCode.W, true);
        Hold(KeyCode.LeftShift, true);
        Frames(60);
        Assert.True(rig.Mover.sprintActive);
        float sprinted = rig.Body.Transform.Position.Z - start.Z;
        // The factors multiply to 1.04, so one second of sprinting has to cover about 5.4 m, more
        // than a walk at full speed could. The 0.8 allows for the time spent accelerating.
        Assert.True(sprinted > 1.3f * rig.Mover.walkSpeed * 0.8f);
        Hold(KeyCode.LeftShift, false);

        // look 90 degrees right: forward is now +X
        rig.Look.SetLook(90f, 0f);
        // W is still held while shift is not, so this second leg is a walk. Some movement along Z
        // may be left over from the sprint, which is why the check allows up to 1 m of it.
        var mid = rig.Body.Transform.Position;
        Frames(60);
        var d = rig.Body.Transform.Position - mid;
        Assert.True(d.X > 3f && MathF.Abs(d.Z) < 1f, $"walked {d}");
        Assert.True(Vector3.Dot(rig.Body.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void A_jump_leaves_the_ground_and_lands_again()
    {
        BoxFloor();
        var rig = Spawn();
        float ground = rig.Body.Transform.Position.Y;
        // The drop in Spawn may already have set a landing time, so only a later value proves that
        // the jump landed.
        float landedBefore = rig.Mover.landTime;

        Tap(KeyCode.Space);
        float top = ground;
        bool wasAirborne = false;
        // Stepping one frame at a time catches the peak and the airborne state, which a single
        // longer run would miss. Ninety frames also leave time to land before the checks.
        for (int i = 0; i < 90; i++)
        {
            Frames(1);
            top = MathF.Max(top, rig.Body.Transform.Position.Y);
            wasAirborne |= !rig.Mover.grounded && rig.Mover.jumping;
        }

        Assert.True(wasAirborne);
        Assert.InRange(top - ground, 0.9f, 2f);
        Assert.True(rig.Mover.grounded);
        Assert.False(rig.Mover.jumping);
        Assert.True(rig.Mover.landTime > landedBefore);
        Assert.Equal(0f, rig.Mover.fallingDistance);
        Assert.InRange(rig.Body.Transform.Position.Y - ground, -0.05f, 0.05f);
    }

    [Fact]
    public void A_fall_counts_its_distance_and_lands()
    {
        BoxFloor();
        // Built directly, because Spawn would run sixty frames first and part of the fall would go
        // by unsampled.
        var rig = PlayerParts.Build(new Vector3(0f, 4f, 0f));
        float maxFall = 0f;
        for (int i = 0; i < 120; i++)
        {
            Frames(1);
            // The running distance is back at zero once the player has landed, so its largest
            // value is kept here. The mover's lastFallDistance must hold the same fall after the
            // landing.
            maxFall = MathF.Max(maxFall, rig.Mover.fallingDistance);
        }
        Assert.InRange(maxFall, 3.5f, 4.6f);
        Assert.True(rig.Mover.grounded);
        Assert.InRange(rig.Mover.lastFallDistance, 3.5f, 4.6f);
        Assert.Equal(100f, rig.Character.hitPoints); // 4 m does not hurt
    }

    [Fact]
    public void Crouch_lowers_the_capsule_and_the_eye_holding_it_lies_prone_and_a_low_ceiling_keeps_the_player_down()
    {
        BoxFloor();
        var rig = Spawn();
        float eyeStanding = rig.Pivot.Transform.Position.Y;
        Assert.InRange(eyeStanding - Feet(rig), 1.6f, 1.8f);

        Tap(KeyCode.C);
        Assert.True(rig.Mover.crouched);
        Assert.Equal(rig.Mover.crouchHeight, rig.Capsule.Height);
        Assert.True(rig.Mover.dropTime > 0f);
        // The eye is measured only after a second, when it has come to rest at its crouched
        // height. The capsule's centre has to drop by half the lost height for the feet to stay on
        // the floor.
        Frames(60);
        Assert.InRange(Feet(rig), -0.05f, 0.05f); // the feet stayed on the ground
        float eyeCrouched = rig.Pivot.Transform.Position.Y;
        Assert.InRange(eyeStanding - eyeCrouched, 0.5f, 0.8f);

        // a crate over the head: standing up is refused
        Box("ceiling", new Vector3(0f, 1.55f, 0f), new Vector3(4f, 0.2f, 4f));
        Frames(2);
        Tap(KeyCode.C);
        Assert.True(rig.Mover.crouched);
        Assert.Equal(rig.Mover.crouchHeight, rig.Capsule.Height);

        // holding crouch drops prone, lower still
        Hold(KeyCode.C, true);
        // Length of press separates the two actions: Tap holds the key for one frame and toggles
        // the crouch, while two thirds of a second goes on to prone.
        Frames(40);
        Hold(KeyCode.C, false);
        Frames(60);
        Assert.True(rig.Mover.prone);
        Assert.Equal(rig.Mover.proneHeight, rig.Capsule.Height);
        Assert.True(rig.Pivot.Transform.Position.Y < eyeCrouched - 0.3f);
    }

    [Fact]
    public void The_player_climbs_a_small_step_but_not_a_wall()
    {
        BoxFloor();
        // The step runs from z = 1.5 to 10.5 with its top at 0.3 m, so the player starts on the
        // floor before it. Ninety frames at about 5.2 m/s end near 7.8 m, short of the far edge.
        Box("step", new Vector3(0f, 0.15f, 6f), new Vector3(6f, 0.3f, 9f));
        // The face towards the player is at z = -3 + 0.25 = -2.75, which is where the limit of
        // -2.8 on the way back comes from.
        Box("wall", new Vector3(0f, 1f, -3f), new Vector3(6f, 2f, 0.5f));
        var rig = Spawn();

        Hold(KeyCode.W, true);
        Frames(90);
        Hold(KeyCode.W, false);
        Frames(20);
        Assert.InRange(Feet(rig), 0.2f, 0.45f); // on top of the step
        Assert.True(rig.Body.Transform.Position.Z > 2f);

        Hold(KeyCode.S, true);
        // At walking speed this is about 13 m, more than the way back to the wall, so the wall and
        // not the end of the key press must stop the player.
        Frames(150);
        Hold(KeyCode.S, false);
        Frames(20);
        Assert.InRange(Feet(rig), -0.1f, 0.1f); // down again, stopped by the wall
        Assert.True(rig.Body.Transform.Position.Z > -2.8f);
    }

    [Fact]
    public void Speed_setting_is_read_again_half_a_second_after_adjust_speed()
    {
        var rig = Spawn();
        float before = rig.Mover.walkSpeed;
        // the match speed 19 times a share from 0.15 (setting 0) to 0.4 (setting 1); the setting starts at 0.5
        Assert.Equal(19f * 0.275f, before, 3);

        PlayerPrefs.SetFloat("PlayerSen", 1f);
        rig.Mover.AdjustSpeed();
        Frames(24); // 0.4 s
        Assert.Equal(before, rig.Mover.walkSpeed);
        // Now 32 frames, or 0.53 s, have passed since the call, just beyond the delay. The old
        // speed at 24 frames and the new one here pin the delay from both sides.
        Frames(8);
        Assert.Equal(19f * 0.4f, rig.Mover.walkSpeed, 3);

        // the match speed scales it too
        GameManager.PlayerSpeed = 10f;
        rig.Mover.AdjustSpeed();
        Frames(32);
        // The stored setting is still 1, so its share stays at 0.4 and the speed becomes 10 x 0.4
        // = 4.
        Assert.Equal(4f, rig.Mover.walkSpeed, 3);
    }

    // ---- lean ----

    [Fact]
    public void Leaning_moves_the_head_collider_sideways_and_a_wall_shortens_it()
    {
        BoxFloor();
        var rig = Spawn();
        Hold(KeyCode.E, true);
        Frames(30);
        Assert.Equal(1f, rig.Mover.leanAmt);
        Assert.Equal(rig.Mover.leanDistance, rig.Mover.leanPos, 3);
        var lean = rig.LeanObj.Transform.Position - rig.Body.Transform.Position;
        Assert.True(Vector3.Dot(lean, rig.Body.Transform.Right) > 0.5f);
        Assert.Equal(PlayerParts.LeanLayer, rig.LeanObj.Layer);
        Assert.NotNull(rig.LeanObj.GetComponent<LeanColliderRelay>());

        // damage to the lean collider reaches the player
        rig.LeanObj.GetComponent<LeanColliderRelay>()!.ApplyDamage(10f, null, false);
        Assert.Equal(90f, rig.Character.hitPoints);

        Hold(KeyCode.E, false);
        // The near face is at x = 0.75 - 0.15 = 0.6. A free lean shifts the head collider by more
        // than 0.5 m, and its own width would then put it into the wall.
        Box("wall", new Vector3(0.75f, 1.5f, 0f), new Vector3(0.3f, 3f, 4f));
        // Gives the lean time to return to the middle, so the next one starts upright and meets
        // the wall on its way out.
        Frames(30);
        Hold(KeyCode.Q, false);
        Hold(KeyCode.E, true);
        Frames(30);
        Assert.InRange(rig.Mover.leanPos, 0f, 0.45f);
    }

    // ---- look ----

    [Fact]
    public void Mouse_turns_the_view_and_a_finger_on_a_hud_control_does_not()
    {
        var rig = Spawn();
        Assert.True(Screen.CursorLocked); // captured while in play
        // 100 pixels at the look speed 1.5 of a store without "sen_value": 100 x 0.1 x 0.6 x 1.5 = 9 degrees
        In.AddMouseDelta(100f, 0f);
        Frames(1);
        Assert.Equal(9f, rig.Look.yaw, 3);
        // The expected direction is a yaw of 9 degrees about the vertical axis. A dot product
        // above 0.999 allows an error of about 2.5 degrees, and shows that the camera itself
        // follows the yaw.
        Assert.True(Vector3.Dot(rig.MainCamera.Transform.Forward, new Vector3(MathF.Sin(9f * Mathf.Deg2Rad), 0f, MathF.Cos(9f * Mathf.Deg2Rad))) > 0.999f);

        // a finger dragging on a HUD button leaves the view alone; on the open screen it turns it
        var canvas = UiBuilder.Canvas("hud");
        UiBuilder.Button("fire", canvas.Transform, 900, 400, 300, 300);
        float yaw = rig.Look.yaw;
        // The finger is put down in one frame and moved in the next, so the 100 pixels count as a
        // drag. The second finger moves just as far, which leaves the place of the touch as the
        // difference.
        In.SetPointer(1, new Vector2(1000, 500), true);
        Frames(1);
        In.SetPointer(1, new Vector2(1100, 500), true);
        Frames(1);
        Assert.Equal(yaw, rig.Look.yaw);
        In.SetPointer(1, new Vector2(1100, 500), false);
        Frames(1);

        In.SetPointer(2, new Vector2(300, 300), true);
        Frames(1);
        In.SetPointer(2, new Vector2(400, 300), true);
        Frames(1);
        Assert.True(rig.Look.yaw > yaw + 5f);
    }

    [Fact]
    public void Recoil_kicks_the_view_up_and_wears_off()
    {
        var rig = Spawn();
        rig.Look.AddRecoil(3f, 0f);
        Frames(1);
        // A height of 0.02 in a unit vector is a little over one degree upwards.
        Assert.True(rig.MainCamera.Transform.Forward.Y > 0.02f);
        Frames(60);
        Assert.True(MathF.Abs(rig.Look.recoilY) < 0.01f);
        // Checking the camera as well as the recoil value shows that the view returns to level and
        // the kick does not stay behind in the pitch.
        Assert.True(MathF.Abs(rig.MainCamera.Transform.Forward.Y) < 0.01f);
    }

    [Fact]
    public void Firing_the_weapon_in_hand_kicks_the_view_up()
    {
        BoxFloor();
        var rig = Spawn();
        Frames(60); // the start weapon is drawn
        Assert.NotNull(rig.Character.CurrentWeapon);
        Hold(KeyCode.Mouse0, true);
        // Two frames are enough for a shot, and the recoil is read right after them, before it has
        // had time to wear off.
        Frames(2);
        Hold(KeyCode.Mouse0, false);
        Assert.True(rig.Look.recoilY > 0.3f);
        Assert.True(rig.MainCamera.Transform.Forward.Y > 0f);
        Frames(90);
        Assert.True(rig.Look.recoilY < 0.05f);
    }

    [Fact]
    public void Walking_bobs_the_head_and_standing_still_settles_it()
    {
        BoxFloor();
        var rig = Spawn();
        Assert.Equal(0f, rig.ViewAnimations.bobWeight);
        Hold(KeyCode.W, true);
        // Starting at the opposite extremes lets the first frame replace both. The whole range is
        // tracked because a single sample could fall where the bob crosses its middle.
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 90; i++)
        {
            Frames(1);
            minY = MathF.Min(minY, rig.ViewAnimations.camPosY);
            maxY = MathF.Max(maxY, rig.ViewAnimations.camPosY);
        }
        Assert.True(maxY - minY > 0.02f);
        Assert.True(rig.Mover.moving);
        Hold(KeyCode.W, false);
        Frames(60);
        // The weight must reach exactly zero, so the bob is fully switched off at rest and does
        // not just fade towards it.
        Assert.Equal(0f, rig.ViewAnimations.bobWeight);
        Assert.True(MathF.Abs(rig.ViewAnimations.camPosY) < 1e-6f);
    }

    // ---- use ----

    /// <summary>Stands in for the soldier's orders: counts the use commands its object receives.</summary>
    public class CommandRecorder : Component
    {
        public int Commands;
        public void CommandNPC() => Commands++;
    }

    [Theory]
    [InlineData(1, true, true, 2f, true)]
    [InlineData(2, true, true, 2f, false)]  // an enemy takes no orders
    [InlineData(1, false, true, 2f, false)] // nor a friend that is not commandable
    [InlineData(1, true, false, 2f, false)] // nor one out of play
    [InlineData(1, true, true, 6f, false)]  // nor one out of reach
    public void Use_orders_the_friendly_soldier_under_the_crosshair(int faction, bool followOnUse, bool brainOn, float distance, bool commanded)
    {
        BoxFloor();
        var rig = Spawn();
        var soldier = new GameObject("friend") { Tag = "Flesh" };
        // The rig looks along +Z after spawning, so the soldier stands straight ahead and the
        // distance alone decides whether he is within reach.
        soldier.Transform.Position = new Vector3(0f, 0f, distance);
        var brain = soldier.AddComponent<AI>();
        brain.spawned = true;
        brain.factionNum = faction;
        brain.followOnUse = followOnUse;
        brain.Enabled = brainOn;
        var hitZone = new GameObject("chest") { Layer = 8 };
        hitZone.Transform.SetParent(soldier.Transform, false);
        // With a height of 0.8 the zone spans 1.2 to 2 m, which covers the level line of sight
        // from the standing eye. The brain is on the parent, so the use action has to get from the
        // collider hit to the object above it.
        hitZone.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        hitZone.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.8f, 0.4f);
        Frames(2);
        // Waiting this out in the refused rows too means that the refusal comes from the condition
        // under test and not from the soldier's age.
        W.RunSeconds(0.6f, 1f / 60f); // a soldier takes orders from half a second into its life

        Tap(KeyCode.F);
        Assert.Equal(commanded, brain.followPlayer); // the use action calls the brain directly
    }

    // ---- the rig ----

    [Fact]
    public void The_rig_has_the_tags_layers_and_links_the_match_code_reads()
    {
        var rig = Spawn(new Vector3(3f, 0f, 4f));
        Assert.Equal("Player", rig.Root.Tag);
        Assert.Equal("Player", rig.Body.Tag);
        // The root carries the same tag, so this also checks that the lookup returns the body, the
        // object that holds the PlayerCharacter.
        Assert.Same(rig.Body, GameObject.FindWithTag("Player"));
        Assert.Equal(PlayerParts.CapsuleLayer, rig.Body.Layer);
        Assert.Same(rig.MainCamera, Camera.Main);
        Assert.Same(rig.Body, rig.CameraControl.playerObj);
        Assert.Same(rig.WeaponObj, rig.CameraControl.weaponObj);
        Assert.Same(rig.CameraControl, rig.Character.CameraControlComponent);
        Assert.NotNull(rig.WeaponObj.GetComponent<PlayerWeapons>());
        Assert.False(rig.DeathReplayCam.ActiveSelf);
        Assert.Same(rig.DeathReplayCam, rig.Character.MyDeathReplyCam);
        Assert.Same(rig.CrossHair, rig.Character.CrossHair);
        Assert.Same(rig.Body.GetComponent<PlayerCharacter>(), rig.Character);

        // the level start-up's respawn: move the root, put the body back, restart
        rig.Root.Transform.Position = new Vector3(-10f, 0f, 0f);
        // The body moves on its own below the root while playing, so moving the root alone would
        // keep the distance walked as an offset from the new spot.
        rig.Body.Transform.LocalPosition = PlayerParts.BodyLocalPosition;
        rig.Character.CallStart();
        rig.Character.SetLookEnabled(true);
        rig.Character.RestartWeapons();
        Frames(2);
        var eye = rig.Pivot.Transform.Position;
        // The spot is 13 m away along X and only two frames have run, so a camera that eased
        // towards it would still be far off.
        Assert.True(MathF.Abs(eye.X + 10f) < 0.01f && MathF.Abs(eye.Z) < 0.01f, $"camera at {eye}"); // snapped, no glide
    }

    [Fact]
    public void Third_person_shows_the_players_body_behind_the_camera()
    {
        BoxFloor();
        var rig = Spawn();
        var renderer = rig.Model.GetComponentInChildren<MeshRenderer>()!;
        Assert.False(renderer.Visible);

        rig.CameraControl.thirdPersonActive = true; // as the death replay does
        Frames(2);
        Assert.True(renderer.Visible);
        var toBody = rig.Body.Transform.Position - rig.MainCamera.Transform.Position;
        Assert.True(toBody.Length() > 1.5f);
        // A dot product above 0.6 puts the body within about 53 degrees of the centre of the view,
        // so the camera is looking towards it from outside.
        Assert.True(Vector3.Dot(Vector3.Normalize(toBody), rig.MainCamera.Transform.Forward) > 0.6f);

        rig.CameraControl.thirdPersonActive = false;
        Frames(2);
        Assert.False(renderer.Visible);
        // After switching back, the eye must be at the body again and not left at the distance
        // used in third person.
        Assert.True(Vector3.Distance(rig.Pivot.Transform.Position, rig.Body.Transform.Position) < 1f);
    }
}
