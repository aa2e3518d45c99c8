/*
 * Spawns the complete player rig, feeds it key presses, wheel input and frames, and checks where
 * the camera ends up relative to the body. View changes take time, so the tests press a key, run
 * Frames and only then measure; flags such as thirdPersonActive can change well before the camera
 * arrives. The second class reaches the same CameraControl state through GameManager's death
 * replay instead of the toggle key. Both check that the weapon sway, the body model and the look
 * script switch along with the view.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Tests.Player;

/// <summary>The player camera: first-person follow and landing dip, the view toggle, the third-person orbit.</summary>
public class CameraTests : PlayerViewTest
{
    /// <summary>
    /// Distance along Z only. It means "behind" as long as the player faces +Z, so it does not suit
    /// a test that turns the view.
    /// </summary>
    static float Behind(PlayerParts rig) => rig.Body.Transform.Position.Z - rig.MainCamera.Transform.Position.Z;

    [Fact]
    public void First_person_puts_pivot_and_camera_at_the_eye_and_follows_a_moved_player_smoothly()
    {
        var rig = Spawn();
        var eye = rig.Body.Transform.Position + Vector3.UnitY * rig.Mover.cameraHeight;
        Assert.True(Vector3.Distance(eye, rig.Pivot.Transform.Position) < 0.05f, $"pivot at {rig.Pivot.Transform.Position}, eye {eye}");
        Assert.True(Vector3.Distance(eye, rig.MainCamera.Transform.Position) < 0.05f);

        // a step to the side: the camera trails for a moment, then catches up
        rig.Body.Transform.Position += new Vector3(1f, 0f, 0f);
        Frames(1);
        float lag = rig.Body.Transform.Position.X - rig.Pivot.Transform.Position.X;
        // Below 1 shows that the pivot has already started after the one-metre step, and at least
        // 0.1 shows that it did not simply snap to the body.
        Assert.InRange(lag, 0.1f, 0.99f);
        Frames(30);
        Assert.True(MathF.Abs(rig.Body.Transform.Position.X - rig.Pivot.Transform.Position.X) < 0.02f);
    }

    [Fact]
    public void Paused_the_camera_stays_put_but_the_landing_dip_keeps_being_written()
    {
        var rig = Spawn();
        // a drop of two metres: the weapon dips down and comes back
        rig.Body.Transform.Position += new Vector3(0f, 2.5f, 0f);
        float lowest = 0f;
        // Ninety frames cover the fall, the landing and the recovery. The minimum is kept on the
        // way because the offset is back at exactly 0 by the end.
        for (int i = 0; i < 90; i++)
        {
            Frames(1);
            lowest = MathF.Min(lowest, rig.Sights.jumpOffset);
        }
        Assert.True(lowest < -0.005f, $"dip {lowest}");
        Assert.Equal(0f, rig.Sights.jumpOffset);

        var before = rig.MainCamera.Transform.Position;
        var beforeRot = rig.MainCamera.Transform.Rotation;
        Time.TimeScale = 0f;
        rig.Body.Transform.Position += new Vector3(2f, 0f, 0f);
        // Set by hand so that the 0 read below proves a write happened while time stood still;
        // without one, 0.4 would remain.
        rig.Sights.jumpOffset = 0.4f;
        Frames(5);
        Assert.Equal(before, rig.MainCamera.Transform.Position);
        Assert.Equal(beforeRot, rig.MainCamera.Transform.Rotation);
        Assert.Equal(0f, rig.Sights.jumpOffset); // the dip ran and wrote its (finished) value

        Time.TimeScale = 1f;
        Frames(40);
        Assert.True(MathF.Abs(rig.Body.Transform.Position.X - rig.MainCamera.Transform.Position.X) < 0.05f);
    }

    [Fact]
    public void A_tap_enters_third_person_at_once_and_a_second_tap_glides_back()
    {
        var rig = Spawn();
        var cc = rig.CameraControl;
        // Held rather than tapped, so the state can be read while the key is still down.
        Hold(KeyCode.V, true);
        Frames(1);
        Assert.True(cc.thirdPersonActive); // on the press, not the release
        Hold(KeyCode.V, false);
        Frames(60);
        Assert.True(cc.thirdPersonActive);
        Assert.False(rig.WeaponSway.Enabled);
        Assert.True(rig.Model.shown);
        Assert.True(Behind(rig) > 3f, $"camera {Behind(rig)} m behind");
        Assert.True(rig.Look.thirdPerson);

        Tap(KeyCode.V);
        Assert.True(cc.SwitchingToFirstPerson);
        Assert.True(cc.thirdPersonActive); // the return is a glide, not a cut
        int frames = 0;
        // The cap keeps a glide that never ends from hanging the run. The range check then rejects
        // both an instant cut (under 5 frames) and a loop that ran into the cap (300).
        while (cc.thirdPersonActive && frames < 300)
        {
            Frames(1);
            frames++;
        }
        Assert.InRange(frames, 5, 299);
        Assert.False(cc.SwitchingToFirstPerson);
        Frames(2);
        Assert.True(rig.WeaponSway.Enabled);
        Assert.False(rig.Look.thirdPerson);
        Assert.False(rig.Model.shown);
        var eye = rig.Body.Transform.Position + Vector3.UnitY * rig.Mover.cameraHeight;
        Assert.True(Vector3.Distance(eye, rig.MainCamera.Transform.Position) < 0.1f);
        Assert.True(Vector3.Dot(rig.MainCamera.Transform.Forward, Vector3.UnitZ) > 0.95f); // still looking where it looked
    }

    [Fact]
    public void Holding_the_toggle_orbits_and_the_wheel_zooms_within_the_limits()
    {
        var rig = Spawn();
        var cc = rig.CameraControl;
        Tap(KeyCode.V);
        Frames(30);
        float start = cc.zoomDistance;
        // Third person opens at 65 % of the largest zoom distance, which leaves room to zoom both
        // ways.
        Assert.Equal(cc.maxZoom * 0.65f, start, 3);

        // the wheel does nothing without the hold
        In.AddAxis("Mouse ScrollWheel", 0.1f);
        Frames(1);
        Assert.Equal(start, cc.zoomDistance);

        Hold(KeyCode.V, true);
        // Frames are about 1/60 s: six make 0.1 s, short of the hold time, and ten more make about
        // 0.27 s, past it.
        Frames(6);
        Assert.False(cc.rotating); // not yet 0.2 s
        Frames(10);
        Assert.True(cc.rotating);
        In.AddAxis("Mouse ScrollWheel", 0.1f); // one notch in: 5 units per wheel unit
        Frames(1);
        Assert.Equal(start - 0.5f, cc.zoomDistance, 3);
        // Thirty notches of 0.5 ask for 15 units of travel, enough to run into the limit, where
        // the distance has to stop exactly. The second loop does the same outwards.
        for (int i = 0; i < 30; i++)
        {
            In.AddAxis("Mouse ScrollWheel", 0.1f);
            Frames(1);
        }
        Assert.Equal(cc.minZoom, cc.zoomDistance);
        for (int i = 0; i < 30; i++)
        {
            In.AddAxis("Mouse ScrollWheel", -0.1f);
            Frames(1);
        }
        Assert.Equal(cc.maxZoom, cc.zoomDistance);

        // letting go of a long hold neither leaves third person nor keeps orbiting
        Hold(KeyCode.V, false);
        Frames(2);
        Assert.False(cc.rotating);
        Assert.True(cc.thirdPersonActive);
        Assert.False(cc.SwitchingToFirstPerson);
    }

    [Theory]
    [InlineData("Untagged", true)]
    [InlineData("Usable", false)]
    [InlineData("NoHitMark", false)]
    public void A_wall_behind_the_player_pulls_the_camera_in_unless_usable_or_an_effect(string tag, bool pulledIn)
    {
        var rig = Spawn();
        // Centred at z -3 and 0.4 thick, so the near face is at -2.8. For a body at z 0 the 2.9
        // limit below lies just behind that face. Only the tag differs between the cases.
        Box("wall", new Vector3(0f, 2f, -3f), new Vector3(8f, 5f, 0.4f), tag: tag);
        Tap(KeyCode.V);
        Frames(90);
        float behind = Behind(rig);
        if (pulledIn)
        {
            Assert.True(behind < 2.9f, $"camera {behind} m behind, inside the wall's side");
            // currentDistance is a signed correction: negative when an obstacle pulls the camera
            // in, 0 when nothing is in the way.
            Assert.True(rig.CameraControl.currentDistance < -2f);
        }
        else
        {
            Assert.True(behind > 5f, $"camera {behind} m behind");
            Assert.Equal(0f, rig.CameraControl.currentDistance, 3);
        }
    }

    [Fact]
    public void The_scope_in_third_person_closes_in_and_gives_the_distance_back()
    {
        var rig = Spawn();
        var cc = rig.CameraControl;
        Select(rig, 1); // the rifle aims from the shoulder
        Tap(KeyCode.V);
        Frames(30);
        // Kept to check that releasing the scope restores this very distance and not the 65 %
        // default or the minimum.
        float before = cc.zoomDistance;

        Hold(KeyCode.Mouse1, true);
        Frames(40);
        Assert.True(rig.Character.zoomed);
        Assert.True(cc.thirdPersonActive);
        Assert.Equal(cc.minZoom, cc.zoomDistance);
        // zoomDistance is only the goal and has already reached the minimum; the camera itself
        // needs these further frames to follow.
        Frames(30);
        Assert.True(Behind(rig) < before - 2f);

        Hold(KeyCode.Mouse1, false);
        Frames(5);
        Assert.Equal(before, cc.zoomDistance);
    }

    [Fact]
    public void A_sniper_scope_in_third_person_takes_the_view_to_the_eye_and_back()
    {
        var rig = Spawn();
        var cc = rig.CameraControl;
        Select(rig, 3);
        // Guards the setup: a weapon without this flag would aim from the shoulder, and the checks
        // below would be testing the wrong path.
        Assert.True(rig.Weapons.CurrentWeaponComponent!.scopeForcesFirstPerson);
        Tap(KeyCode.V);
        Frames(60);

        Hold(KeyCode.Mouse1, true);
        Frames(60);
        Assert.True(rig.Character.zoomed);
        Assert.False(cc.thirdPersonActive);
        var eye = rig.Body.Transform.Position + Vector3.UnitY * rig.Mover.cameraHeight;
        Assert.True(Vector3.Distance(eye, rig.MainCamera.Transform.Position) < 0.1f);

        Hold(KeyCode.Mouse1, false);
        Frames(30);
        // No second tap is made, so the control has to remember that third person was on before
        // the scope took the view away.
        Assert.True(cc.thirdPersonActive);
        Assert.True(Behind(rig) > 2f);
    }

    [Fact]
    public void Toggle_is_ignored_when_third_person_is_not_allowed_and_the_way_back_when_first_person_is_not()
    {
        var rig = Spawn();
        var cc = rig.CameraControl;
        cc.allowThirdPerson = false;
        Tap(KeyCode.V);
        Assert.False(cc.thirdPersonActive);

        cc.allowThirdPerson = true;
        // Forbidden before entering third person, so the next tap still works and only the one
        // after it, the way back, is refused.
        cc.allowFirstPerson = false;
        Tap(KeyCode.V);
        Assert.True(cc.thirdPersonActive);
        Tap(KeyCode.V);
        Frames(120);
        Assert.True(cc.thirdPersonActive);
    }

    /// <summary>
    /// Limits are -25 and 85. 400 wraps to 40 and fits; -400 wraps to -40 and is raised to -25; 100
    /// needs no wrap and is cut to 85. Keeping the sign matters for -370: it gives -10, while a
    /// wrap to 350 would end at 85.
    /// </summary>
    [Theory]
    [InlineData(400f, 40f)]
    [InlineData(-400f, -25f)]
    [InlineData(-390f, -25f)]
    [InlineData(-370f, -10f)]
    [InlineData(30f, 30f)]
    [InlineData(100f, 85f)]
    public void ClampAngle_wraps_keeping_the_sign_then_clamps(float angle, float expected)
        => Assert.Equal(expected, CameraControl.ClampAngle(angle, -25f, 85f));
}

/// <summary>The death replay takes the player's camera to third person and back.</summary>
public class DeathReplayCameraTests : PlayerViewTest
{
    [Fact]
    public void The_death_replay_shows_the_body_from_behind_then_returns_to_the_eye()
    {
        GameManager.ModeNum = 1;
        var rig = Spawn();
        var waves = new GameObject("Waves").AddComponent<EnemyWaveSystem>();
        var enemy = new GameObject("enemy");
        enemy.Transform.Position = new Vector3(0f, 0f, 20f);
        // The enemy is entered in the wave system's list by hand, so the manager has a living wave
        // to refer to when the game fails.
        waves.EnemySpawned.Add(enemy);
        var hud = new GameObject("HUD") { Tag = "ingamegui" };
        var manager = hud.AddComponent<GameManager>();
        manager.WaveSystem = waves;
        manager.MyPlayer = rig.Character;
        Frames(1);

        manager.CallGameFail();
        Assert.True(manager.AllowMoveDeathCam);
        Frames(5);
        var cc = rig.CameraControl;
        Assert.True(cc.thirdPersonActive);
        Assert.True(rig.Model.shown);
        Assert.True(rig.Look.thirdPerson);
        Assert.True(Vector3.Distance(rig.MainCamera.Transform.Position, rig.Body.Transform.Position) > 1f);

        // The replay ends by itself when the flag drops. The cap only prevents an endless loop; a
        // replay still running by then is left to the first-person checks below.
        int n = 0;
        while (manager.AllowMoveDeathCam && n++ < 100) Frames(1);
        Frames(2);
        Assert.False(cc.thirdPersonActive);
        Assert.False(rig.Look.thirdPerson);
        Assert.True(rig.WeaponSway.Enabled);
        Assert.False(rig.Model.shown);
        var eye = rig.Body.Transform.Position + Vector3.UnitY * rig.Mover.cameraHeight;
        Assert.True(Vector3.Distance(eye, rig.MainCamera.Transform.Position) < 0.1f);
    }
}
