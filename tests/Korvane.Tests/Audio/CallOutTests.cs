using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Tests.Enemies.Vehicles;

namespace Korvane.Tests.Audio;

/// <summary>The level's call-out player: its queue of spoken lines, its silence while sound is off, its guards.</summary>
public class CallOutTests : AudioTest
{
    interactive_sound_player Player(bool soundOn = true)
    {
        StoreSound(soundOn, 0.5f);
        SceneAudio.AddAudioState();
        var p = SceneAudio.AddCallOuts();
        // lines of known length, so the timing reads plainly
        p.open_fire = Clip("line_a", 1.0f);
        p.shoot_for_head = Clip("line_b", 0.6f);
        p.try_again = Clip("line_c", 0.3f);
        Frames(1);
        return p;
    }

    float StartTime(string clip) => Assert.Single(Starts(clip)).GameTime;

    [Fact]
    public void A_line_asked_for_over_another_waits_the_full_length_of_the_first_and_a_third_plays_at_once()
    {
        var p = Player();
        Assert.Equal("interactive_sound", p.GameObject.Tag);
        p.play_open_fire(); // 1 s long
        float t0 = StartTime("line_a");
        Frames(24, 0.025f); // 0.6 s in: the wait is the whole first line, not what is left of it
        p.play_shoot_for_head();
        Frames(4, 0.025f);
        p.play_try_again(); // one already waits: this one talks over at once
        Frames(1, 0.025f);
        Assert.Equal(t0 + 0.7f, StartTime("line_c"), 1);
        Assert.Empty(Starts("line_b"));
        Frames(40, 0.025f);
        Assert.Equal(t0 + 0.6f + 1.0f, StartTime("line_b"), 1);
        Assert.False(p.is_queued);
        Assert.Same(p.shoot_for_head, p.current_clip);
    }

    [Fact]
    public void Muting_is_checked_when_a_line_is_asked_for_not_when_a_waiting_line_starts()
    {
        var p = Player();
        p.play_open_fire();
        p.play_shoot_for_head(); // waits 1 s
        GameManager1.SetSoundMute(true);
        p.play_try_again(); // asked for while muted: never heard, not even later
        Frames(60, 0.025f);
        Assert.Empty(Starts("line_c"));
        // the line that waited was asked for with sound on; it starts, though the muted bus keeps it silent
        Assert.Single(Starts("line_b"));
        Assert.Equal(0, Heard("line_b"));
    }

    [Fact]
    public void With_sound_off_no_operation_plays_anything()
    {
        var p = Player(soundOn: false);
        string[] operations =
        {
            "play_mission_accomplished", "play_generic_mission_fail", "play_enemy_die_sound", "play_you_spotted",
            "play_dont_waste_bulet", "play_golden_shot", "play_kill_em_all", "play_kill_them_all", "play_wave_sound",
            "play_head_shot", "play_fail", "play_success", "play_looser", "play_random_military_sound",
            "play_request_air_support", "barrel_shot_sound", "heli_destroy_sound_func", "play_open_fire",
            "play_shoot_for_head", "play_try_again", "try_some_othertime", "play_youare_notgood",
            "play_youare_notforjob", "play_under_heavyfire", "play_spotted_sound",
        };
        foreach (var op in operations) p.GameObject.SendMessage(op);
        p.play_mans_left(3);
        for (int i = 0; i < 30; i++) p.play_fire_sound();
        Frames(120, 0.05f);
        Assert.Empty(Backend.Played);
    }

    [Fact]
    public void The_mission_lines_come_from_the_announced_end_and_a_count_outside_the_lines_plays_nothing()
    {
        var p = Player();
        p.GameObject.SendMessage(MessageNames.PlayMissionAccomplished);
        Frames(1);
        var won = Assert.Single(Backend.Played);
        Assert.StartsWith("mission_accom_", won.ClipName);
        Assert.Equal(0.5f * 5f, won.Volume, 3); // scale 5 on a source at the sound volume

        p.mans_left = new AudioClip?[6];
        for (int i = 1; i < 6; i++) p.mans_left[i] = Clip("left_" + i, 0.2f);
        Backend.ClearRecords();
        foreach (int n in new[] { 7, 6, -1, 0 })
        {
            ExpectFault("check mans left array! there is a problem");
            p.play_mans_left(n);
        }
        Assert.Empty(Backend.Played);
        p.play_mans_left(3);
        Assert.Equal("left_3", Assert.Single(Backend.Played).ClipName);
    }

    [Fact]
    public void A_nice_shot_line_waits_for_silence_and_one_enemy_shot_in_three_is_heard_quietly()
    {
        var p = Player();
        p.head_shot = Clip("head", 0.5f);
        p.play_head_shot();
        p.play_golden_shot();
        Frames(1);
        Assert.DoesNotContain(Backend.Played, s => s.ClipName.StartsWith("golden_bullet_"));
        Frames(30, 0.025f);
        p.play_golden_shot();
        Assert.Contains(Backend.Played, s => s.ClipName.StartsWith("golden_bullet_"));

        Backend.ClearRecords();
        for (int i = 0; i < 3000; i++) p.play_fire_sound();
        var shots = Starts("vehicle_gun_shot");
        Assert.InRange(shots.Count, 900, 1100);
        // a random scale in 0.01..0.5 of a source at the sound volume 0.5
        Assert.All(shots, s => Assert.InRange(s.Volume, 0.005f - 1e-4f, 0.25f + 1e-4f));
    }
}

/// <summary>The enemy vehicle gun is heard through the level's call-out player.</summary>
public class VehicleGunSoundTests : VehicleTest
{
    [Fact]
    public void A_rocket_guns_bullets_are_heard_through_the_call_out_player_about_one_in_three()
    {
        PlayerPrefs.SetString("Sound", "no");
        PlayerPrefs.SetFloat("sound_value", 0.5f);
        SceneAudio.AddAudioState();
        SceneAudio.AddCallOuts();
        Floor();
        var rig = Rig(System.Numerics.Vector3.Zero);
        Frames(2);
        var gun = Gun(rig.Body.Transform.Position + new System.Numerics.Vector3(0, 0, 20f), 40f, rate: 0.05f, rockets: true);
        gun.start_firing();
        Frames(300);
        var backend = (HeadlessAudioBackend)AudioSystem.Of(W).Backend;
        int heard = 0;
        foreach (var s in backend.Played)
            if (s.ClipName == "vehicle_gun_shot") heard++;
        Assert.True(gun.ShotsFired > 30, $"{gun.ShotsFired} shots");
        Assert.InRange(heard, 1, gun.ShotsFired * 2 / 3);
    }
}
