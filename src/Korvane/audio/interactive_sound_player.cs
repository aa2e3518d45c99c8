using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// The level's radio voice and battle stingers, found by the tag "interactive_sound": each operation plays one
/// clip of its kind on the own audio source. Spoken lines of the generic kind go through a one-deep queue, so a
/// line asked for while another is heard waits the full length of the one heard. Silent while sound is off.
/// </summary>
public class interactive_sound_player : Component
{
    public AudioSource? audio_player;
    public AudioClip[] mission_accom = Array.Empty<AudioClip>();
    public AudioClip[] generic_mission_fail = Array.Empty<AudioClip>();
    public AudioClip[] enemy_die_sound = Array.Empty<AudioClip>();
    /// <summary>Entry n tells that n enemies are left.</summary>
    public AudioClip?[] mans_left = Array.Empty<AudioClip?>();
    public AudioClip[] dont_waste_bullet = Array.Empty<AudioClip>(), golden_bullet = Array.Empty<AudioClip>(),
        kill_them_all = Array.Empty<AudioClip>(), you_are_spotted = Array.Empty<AudioClip>(), wave_sounds = Array.Empty<AudioClip>();
    public AudioClip? head_shot, looser, fail_music, success_music, random_military_sound, request_air_support,
        under_heavy_fire, barrel_blast, fire_sound, heli_destroy_sound;
    public AudioClip? open_fire, shoot_for_head, try_again, try_some_time, you_are_notgood, you_not_forjob, spotted_sound;
    public float generic_vol = 1f;
    public AudioClip? current_clip, queued_clip;
    public bool is_queued;

    protected override void Awake() => GameObject.Tag = Tags.InteractiveSound;

    protected override void Start()
    {
        audio_player = GetComponent<AudioSource>();
        if (audio_player == null) Log.Warn($"interactive_sound_player on '{Name}': no audio source; call-outs stay silent.");
    }

    /// <summary>Every clip from the shared tables: the spoken lines, the stingers and the effect sounds.</summary>
    public void UseGameClips()
    {
        mission_accom = VoiceLines.Clips("mission_accom");
        generic_mission_fail = VoiceLines.Clips("generic_mission_fail");
        enemy_die_sound = VoiceLines.Clips("enemy_die");
        mans_left = VoiceLines.ClipsByNumber("mans_left");
        dont_waste_bullet = VoiceLines.Clips("dont_waste_bullet");
        golden_bullet = VoiceLines.Clips("golden_bullet");
        kill_them_all = VoiceLines.Clips("kill_them_all");
        you_are_spotted = VoiceLines.Clips("you_are_spotted");
        wave_sounds = VoiceLines.Clips("wave");
        head_shot = VoiceLines.Clip("head_shot");
        looser = VoiceLines.Clip("looser");
        random_military_sound = VoiceLines.Clip("random_military");
        request_air_support = VoiceLines.Clip("request_air_support");
        under_heavy_fire = VoiceLines.Clip("under_heavy_fire");
        open_fire = VoiceLines.Clip("open_fire");
        shoot_for_head = VoiceLines.Clip("shoot_for_head");
        try_again = VoiceLines.Clip("try_again");
        try_some_time = VoiceLines.Clip("try_some_time");
        you_are_notgood = VoiceLines.Clip("you_are_notgood");
        you_not_forjob = VoiceLines.Clip("you_not_forjob");
        spotted_sound = VoiceLines.Clip("spotted");
        fail_music = MusicTracks.FailureStinger;
        success_music = MusicTracks.VictoryStinger;
        barrel_blast = WeaponSounds.Explosion();
        heli_destroy_sound = WeaponSounds.Explosion();
        fire_sound = WeaponSounds.VehicleGunShot;
    }

    public void play_mission_accomplished() => Random(mission_accom, 5f);
    public void play_generic_mission_fail() => Random(generic_mission_fail, 2f);
    public void play_enemy_die_sound() => Random(enemy_die_sound, 5f);

    public void play_mans_left(int n)
    {
        if (GameManager1.isSoundMute) return;
        if (n < 0 || n >= mans_left.Length || mans_left[n] is null)
        {
            Log.Warn("check mans left array! there is a problem");
            return;
        }
        One(mans_left[n], generic_vol);
    }

    public void play_you_spotted() => Random(you_are_spotted, 2f);
    public void play_dont_waste_bulet() => Random(dont_waste_bullet, 2f);

    /// <summary>Only over silence: a quick "nice shot" must not cut into another line.</summary>
    public void play_golden_shot()
    {
        if (audio_player != null && audio_player.IsSounding) return;
        Random(golden_bullet, 2f);
    }

    public void play_kill_em_all() => Random(kill_them_all, 2f);
    public void play_kill_them_all() => Random(kill_them_all, 2f);
    public void play_wave_sound() => Random(wave_sounds, 2f);
    public void play_head_shot() => Single(head_shot, 1f);
    public void play_fail() => Single(fail_music, 1f);
    public void play_success() => Single(success_music, 1f);
    public void play_looser() => Single(looser, 1f);
    public void play_random_military_sound() => Single(random_military_sound, 1f);
    public void play_request_air_support() => Single(request_air_support, 1f);
    public void barrel_shot_sound() => Single(barrel_blast, 1f);
    public void heli_destroy_sound_func() => Single(heli_destroy_sound, 3f);

    /// <summary>One enemy shot in three is heard, quietly and at a random level.</summary>
    public void play_fire_sound()
    {
        if (GameManager1.isSoundMute) return;
        if (Rand.Range(0, 3) != 0) return;
        One(fire_sound, Rand.Range(0.01f, 0.5f));
    }

    public void play_open_fire() => generic_player(open_fire);
    public void play_shoot_for_head() => generic_player(shoot_for_head);
    public void play_try_again() => generic_player(try_again);
    public void try_some_othertime() => generic_player(try_some_time);
    public void play_youare_notgood() => generic_player(you_are_notgood);
    public void play_youare_notforjob() => generic_player(you_not_forjob);

    public void play_under_heavyfire()
    {
        if (GameManager1.isSoundMute) return;
        generic_player(you_not_forjob);
        One(under_heavy_fire, 1f);
    }

    public void play_spotted_sound()
    {
        if (GameManager1.isSoundMute) return;
        generic_player(spotted_sound);
        One(spotted_sound, 1f);
    }

    /// <summary>
    /// A spoken line: over a line still heard it waits that line's full length (one waiting at most); otherwise,
    /// or when one already waits, it plays at once. Muting is checked now, not when the waiting line starts.
    /// </summary>
    public void generic_player(AudioClip? clip)
    {
        if (GameManager1.isSoundMute || clip is null) return;
        if (current_clip != null && audio_player != null && audio_player.IsSounding && !is_queued)
        {
            is_queued = true;
            queued_clip = clip;
            StartCoroutine(PlayQueued(current_clip.Length));
            return;
        }
        current_clip = clip;
        One(clip, generic_vol);
    }

    IEnumerator PlayQueued(float wait)
    {
        yield return new WaitForSeconds(wait);
        is_queued = false;
        current_clip = queued_clip;
        One(current_clip, generic_vol);
    }

    void Random(AudioClip[] clips, float scale)
    {
        if (GameManager1.isSoundMute || clips.Length == 0) return;
        One(clips[Rand.Range(0, clips.Length)], scale);
    }

    void Single(AudioClip? clip, float scale)
    {
        if (GameManager1.isSoundMute) return;
        One(clip, scale);
    }

    void One(AudioClip? clip, float scale)
    {
        if (clip is null || audio_player == null || !audio_player.IsActiveAndEnabled) return;
        audio_player.PlayOneShot(clip, scale);
    }
}
