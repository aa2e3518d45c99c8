/*
 * Drives ViewShake by switching its Enabled flag and stepping frames, then measures how far the
 * camera has turned from its aim. The first class builds a bare camera, with the shake on it or on
 * a separate source object; the second uses the full player rig. Frames are counted as 1/60 s
 * against a shake of 2 s, so checks fall shortly before and after frame 120. A shake is begun by
 * switching Enabled from off to on, and a finished one switches it off itself.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Player;

/// <summary>The camera shake: one shake per enable, faded by distance, always its whole duration.</summary>
public class ShakeTests : EngineTest
{
    static readonly Quaternion Start = VMath.Euler(10f, 30f, 0f);

    /// <summary>
    /// Without a source position the shake sits on the camera itself, at no distance from it; with
    /// one it sits on its own object. It is returned switched off, so the caller decides when the
    /// shake begins.
    /// </summary>
    static (Transform cam, ViewShake shake) Camera(Vector3? sourceAt = null)
    {
        // The type is written in full because the plain name Camera in an expression here means
        // this method.
        var go = new GameObject("MainCamera") { Tag = Korvane.Engine.Rendering.Camera.MainCameraTag };
        go.AddComponent<Camera>();
        go.Transform.Rotation = Start;
        var host = go;
        if (sourceAt is { } at)
        {
            host = new GameObject("explosion");
            host.Transform.Position = at;
        }
        var shake = host.AddComponent<ViewShake>();
        shake.Enabled = false;
        return (go.Transform, shake);
    }

    static float Turned(Transform cam) => VMath.Angle(Start, cam.Rotation);

    /// <summary>Switches the shake on and gives the largest turn of the camera over its first second.</summary>
    float MostTurnInFirstSecond(Transform cam, ViewShake shake)
    {
        Frames(1);
        shake.Enabled = true;
        float most = 0f;
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            most = MathF.Max(most, Turned(cam));
        }
        return most;
    }

    [Fact]
    public void Enabling_shakes_the_camera_for_the_duration_then_switches_itself_off()
    {
        var (cam, shake) = Camera();
        float most = MostTurnInFirstSecond(cam, shake);
        Assert.InRange(most, 0.3f, 10f);
        Assert.True(shake.Enabled);
        Frames(55);
        Assert.True(shake.Enabled); // 1.92 s of 2
        // 60 + 55 + 10 = 125 frames, about 2.08 s, which is just past the end.
        Frames(10);
        Assert.False(shake.Enabled);
        // the curve ends at zero: the camera is back where it was aimed
        Assert.True(Turned(cam) < 0.05f, $"left turned by {Turned(cam)}");
    }

    [Fact]
    public void A_blast_mid_shake_starts_the_shake_over_and_a_later_shake_makes_nothing()
    {
        var (cam, shake) = Camera();
        Frames(1);
        shake.Enabled = true;
        Frames(90); // 1.5 s of 2
        // No frame runs between off and on, so the restart has to come from the switch itself. The
        // 100 frames that follow end 190 frames after the first enable, long after the first shake
        // would have stopped.
        shake.Enabled = false;
        shake.Enabled = true; // a second blast: the full duration again from here
        Frames(100);
        Assert.True(shake.Enabled);
        Frames(25);
        Assert.False(shake.Enabled);
        Assert.True(Turned(cam) < 0.05f, $"left turned by {Turned(cam)}");

        // Measured on a later shake, so one-time allocations of the first are not counted. The 125
        // frames cover a whole shake including its end, and anything else the world allocates on
        // this thread in them would fail the check too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        shake.Enabled = true;
        Frames(125);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(shake.Enabled);
    }

    [Fact]
    public void A_source_beyond_the_fade_distance_does_not_move_the_camera_but_still_runs_its_duration()
    {
        var (cam, shake) = Camera(new Vector3(0f, 0f, 150f));
        var pos = cam.Position;
        Frames(1);
        shake.Enabled = true;
        // The camera is checked after each of the 110 frames (1.83 s), so even a brief twitch
        // fails; the 15 after them pass the 2 s mark.
        for (int i = 0; i < 110; i++)
        {
            Frames(1);
            Assert.True(Turned(cam) < 1e-3f);
            Assert.Equal(pos, cam.Position);
        }
        Assert.True(shake.Enabled);
        Frames(15);
        Assert.False(shake.Enabled);
    }

    [Fact]
    public void A_near_source_shakes_harder_than_one_at_half_the_fade_distance()
    {
        float Most(float distance)
        {
            var (cam, shake) = Camera(new Vector3(0f, 0f, distance));
            float most = MostTurnInFirstSecond(cam, shake);
            // Both objects go before the next measurement, so the second run does not find the
            // first run's main camera or shake.
            EngineObject.DestroyImmediate(cam.GameObject);
            EngineObject.DestroyImmediate(shake.GameObject);
            return most;
        }
        // The same seed before both runs gives them the same random sequence, leaving distance as
        // the difference between the two peaks. The lower bound of 0.2 also requires the farther
        // source to shake visibly.
        Rand.Seed(3);
        float near = Most(1f);
        Rand.Seed(3);
        float half = Most(50f);
        Assert.InRange(half / near, 0.2f, 0.8f);
    }

    [Fact]
    public void With_shakes_switched_off_enabling_does_nothing_and_the_component_stays_on()
    {
        var (cam, shake) = Camera();
        // IsEnabled is separate from the component's Enabled. With it false the run never reaches
        // the step that switches the component off, so Enabled is still true after 200 frames,
        // well over 2 s.
        shake.IsEnabled = false;
        Frames(1);
        shake.Enabled = true;
        Frames(200);
        Assert.True(shake.Enabled);
        Assert.True(Turned(cam) < 1e-3f);
    }

    [Fact]
    public void When_something_else_turns_the_camera_the_shake_continues_around_the_new_aim()
    {
        var (cam, shake) = Camera();
        Frames(1);
        shake.Enabled = true;
        Frames(20);
        var turned = VMath.Euler(0f, 120f, 0f);
        // The new aim is about 90 degrees from the old one, so a shake that kept writing its
        // starting rotation would miss the 5 degree limit by far.
        cam.Rotation = turned;
        Frames(1);
        Assert.True(VMath.Angle(turned, cam.Rotation) < 5f, $"{VMath.Angle(turned, cam.Rotation)} off the new aim");
        Frames(140);
        Assert.False(shake.Enabled);
        Assert.True(VMath.Angle(turned, cam.Rotation) < 0.05f);
    }

    [Fact]
    public void Enabling_again_after_a_disable_restarts_one_shake_with_the_full_duration()
    {
        var (_, shake) = Camera();
        Frames(1);
        shake.Enabled = true;
        Frames(60);
        shake.Enabled = false;
        shake.Enabled = true; // a new shake; the old one must not end this one early
        // 90 frames after the restart is 150 after the first enable, so a leftover first shake
        // would have ended by now; 40 more make 130, past the second one's end.
        Frames(90);
        Assert.True(shake.Enabled); // 1.5 s into the new shake, 2.5 s after the first
        Frames(40);
        Assert.False(shake.Enabled);
    }

    [Fact]
    public void The_noise_stays_in_zero_to_one_and_changes_smoothly()
    {
        float prev = Noise.Perlin(0.37f, 0f);
        for (int i = 1; i < 4000; i++)
        {
            // Samples walk the line y = x / 2 in steps of 0.01 in x, up to about x = 40. The
            // neighbour is computed afresh on that line, since the starting value of prev was
            // taken at y = 0.
            float x = 0.37f + i * 0.01f;
            float v = Noise.Perlin(x, x * 0.5f);
            Assert.InRange(v, 0f, 1f);
            Assert.True(MathF.Abs(v - Noise.Perlin(x - 0.01f, (x - 0.01f) * 0.5f)) < 0.05f);
            prev = v;
        }
        Assert.InRange(prev, 0f, 1f);
    }
}

/// <summary>The shake on the player's own camera, which the player camera also turns every frame.</summary>
public class PlayerShakeTests : PlayerViewTest
{
    [Fact]
    public void An_explosion_near_the_player_shakes_the_view_and_it_settles_back()
    {
        var rig = Spawn();
        var shake = rig.MainCameraObject.GetComponent<ViewShake>()!;
        Assert.False(shake.Enabled);
        // Read after Spawn has let the rig settle and with no look input given, so later
        // differences from it come from the shake.
        var aim = rig.MainCamera.Transform.Rotation;
        shake.Enabled = true;
        float most = 0f;
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            most = MathF.Max(most, VMath.Angle(aim, rig.MainCamera.Transform.Rotation));
        }
        Assert.InRange(most, 0.5f, 20f);
        Frames(120);
        Assert.False(shake.Enabled);
        Assert.True(VMath.Angle(aim, rig.MainCamera.Transform.Rotation) < 0.5f);
    }
}
