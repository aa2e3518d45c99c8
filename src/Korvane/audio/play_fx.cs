using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// The sound-effect player on every scene's main camera: each screen sends it a cue by name ("Click",
/// "play_back_sound", ...) and it plays that cue's clip once on the camera's own audio source. One gate for every
/// cue: sound switched on and its volume above 0.
/// </summary>
public class play_fx : Component
{
    public AudioClip? click, gift, level_btn, NextPrev_btn, Lock, Purchase;
    public AudioClip? back_btn, buy_btn, upgrade_btn, weapon_equip_btn, medic_sound, play_sound;
    public AudioClip? request_air_strike, open_fire, mission_accomplish, under_heavy_fire;
    public AudioClip[] player_killed = Array.Empty<AudioClip>();
    /// <summary>Where the cues play: a source on a child of the camera, so the cue "Play" reaches no audio source's own Play.</summary>
    public AudioSource? audio_source;

    bool _toldNoSource;

    /// <summary>Every clip from the shared tables (the spoken ones from the call-out lines).</summary>
    public void UseGameClips()
    {
        click = CueSounds.Click;
        gift = CueSounds.Gift;
        level_btn = CueSounds.LevelButton;
        NextPrev_btn = CueSounds.NextPrev;
        Lock = CueSounds.Lock;
        Purchase = CueSounds.Purchase;
        back_btn = CueSounds.Back;
        buy_btn = CueSounds.Buy;
        upgrade_btn = CueSounds.Upgrade;
        weapon_equip_btn = CueSounds.Equip;
        medic_sound = CueSounds.Medic;
        play_sound = CueSounds.Play;
        request_air_strike = VoiceLines.Clip("request_air_strike");
        open_fire = VoiceLines.Clip("open_fire");
        mission_accomplish = VoiceLines.Clip("mission_accom_1");
        under_heavy_fire = VoiceLines.Clip("under_heavy_fire");
        player_killed = VoiceLines.Clips("player_killed");
    }

    protected override void Start()
    {
        if (audio_source == null) audio_source = GetComponentInChildren<AudioSource>();
        // the cues a match sends to the camera are looked up now, not on the frame of their first call
        Messages.Prepare(GameObject, MessageNames.PlayRequestAirStrike);
        Messages.Prepare(GameObject, MessageNames.PlayClickSound);
        Messages.Prepare(GameObject, MessageNames.Click);
    }

    public void Click() => Cue(click, 1f);
    public void Gift_Play() => Cue(gift, 1f);
    public void LevelBtn() => Cue(level_btn, 1f);
    public void NextPrev() => Cue(NextPrev_btn, 1f);
    public void LockButton() => Cue(Lock, 1f);
    public void PurchaseButton() => Cue(Purchase, 1f);
    /// <summary>The weapon screen's play button: the same cue as the menu's play.</summary>
    public void Play() => Cue(play_sound, 0.3f);
    public void play_back_sound() => Cue(back_btn, 0.8f);
    public void play_buy_sound() => Cue(buy_btn, 0.8f);
    public void play_upgrade_sound() => Cue(upgrade_btn, 0.8f);
    public void play_equip_sound() => Cue(weapon_equip_btn, 0.8f);
    public void play_medic_sound() => Cue(medic_sound, 0.3f);
    public void play_btn_pressed() => Cue(play_sound, 0.3f);
    public void play_request_air_strike() => Cue(request_air_strike, 1f);
    public void play_open_fire_sound() => Cue(open_fire, 1f);
    public void play_mission_accomplish_sound() => Cue(mission_accomplish, 1f);
    public void play_under_heavy_fire() => Cue(under_heavy_fire, 1f);
    public void play_player_killed_sound() => Cue(player_killed.Length > 0 ? player_killed[Rand.Range(0, player_killed.Length)] : null, 1f);
    public void play_click_sound() => Cue(click, 1f);

    void Cue(AudioClip? clip, float scale)
    {
        if (!GameManager1.SoundAudible || clip is null) return;
        if (audio_source == null || !audio_source.IsActiveAndEnabled)
        {
            if (!_toldNoSource) Log.Warn($"play_fx on '{Name}': no enabled audio source; cues stay silent.");
            _toldNoSource = true;
            return;
        }
        audio_source.PlayOneShot(clip, scale);
    }

    /// <summary>Puts a sound-effect player with every clip, and its 2D source, on a scene's camera.</summary>
    public static play_fx AddTo(GameObject camera)
    {
        var holder = new GameObject("play_fx source");
        holder.Transform.SetParent(camera.Transform, false);
        var src = holder.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.SpatialBlend = 0f;
        src.IgnoreListenerPause = true; // the pause panel's buttons still click
        var fx = camera.GetComponent<play_fx>() ?? camera.AddComponent<play_fx>();
        fx.audio_source = src;
        fx.UseGameClips();
        return fx;
    }
}
