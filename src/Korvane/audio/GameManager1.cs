using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// The run's audio state, mirrored from the store for quick checks, and the one flag the result panels hand to
/// the main menu. Every scene carries one: at creation it reads the stored switches and volumes and sets the
/// engine's music and sound buses from them, so everything that makes a sound follows the settings. Whoever
/// changes one of the four settings goes through the setters here, so the flags, the store and the buses agree.
/// </summary>
public class GameManager1 : Component
{
    public const string MusicKey = "Music", SoundKey = "Sound", MusicValueKey = "music_value", SoundValueKey = "sound_value";

    // the volume a switch puts back when it is turned on again (the switch itself stores 0 while off)
    public const string MusicValueBeforeOffKey = "music_value_before_off", SoundValueBeforeOffKey = "sound_value_before_off";

    public static bool isMusicMute;
    public static bool isSoundMute;
    public static float music_volume;
    public static float sound_volume;
    /// <summary>The main menu should open the weapon selection (set by "next" on a result panel).</summary>
    public static bool make_weapon_selection;

    int _settingsSeen = -1;

    /// <summary>Back to a fresh run (tests).</summary>
    public static void ResetClassState()
    {
        isMusicMute = false;
        isSoundMute = false;
        music_volume = 0f;
        sound_volume = 0f;
        make_weapon_selection = false;
    }

    /// <summary>The one gate of every effect cue: sound switched on and its volume above 0.</summary>
    public static bool SoundAudible => !isSoundMute && sound_volume > 0f;

    protected override void Awake()
    {
        ReadStored();
        _settingsSeen = GameSettings.Version;
    }

    // the master volume lives in the options table, which any settings row may write
    protected override void Update()
    {
        if (_settingsSeen == GameSettings.Version) return;
        _settingsSeen = GameSettings.Version;
        ApplyBuses();
    }

    /// <summary>Reads the two switches and the two volumes from the store (a missing volume keeps the one held).</summary>
    public static void ReadStored()
    {
        isMusicMute = PlayerPrefs.GetString(MusicKey, "no") == "yes";
        isSoundMute = PlayerPrefs.GetString(SoundKey, "no") == "yes";
        if (PlayerPrefs.HasKey(MusicValueKey)) music_volume = Clamp01(PlayerPrefs.GetFloat(MusicValueKey), MusicValueKey);
        if (PlayerPrefs.HasKey(SoundValueKey)) sound_volume = Clamp01(PlayerPrefs.GetFloat(SoundValueKey), SoundValueKey);
        ApplyBuses();
    }

    /// <summary>Hands the flags and volumes to the engine's buses, under the master volume.</summary>
    public static void ApplyBuses()
    {
        if (!World.HasCurrent) return;
        var audio = AudioSystem.Of(World.Current);
        audio.MasterVolume = GameSettings.MasterVolume;
        audio.SetBus(AudioBus.Music, music_volume, isMusicMute);
        audio.SetBus(AudioBus.Sound, sound_volume, isSoundMute);
    }

    public static void SetMusicMute(bool mute)
    {
        isMusicMute = mute;
        PlayerPrefs.SetString(MusicKey, mute ? "yes" : "no");
        ApplyBuses();
    }

    public static void SetSoundMute(bool mute)
    {
        isSoundMute = mute;
        PlayerPrefs.SetString(SoundKey, mute ? "yes" : "no");
        ApplyBuses();
    }

    public static void SetMusicVolume(float value)
    {
        music_volume = Clamp01(value, MusicValueKey);
        PlayerPrefs.SetFloat(MusicValueKey, music_volume);
        ApplyBuses();
    }

    public static void SetSoundVolume(float value)
    {
        sound_volume = Clamp01(value, SoundValueKey);
        PlayerPrefs.SetFloat(SoundValueKey, sound_volume);
        ApplyBuses();
    }

    public static void SetMasterVolume(float value)
    {
        GameSettings.MasterVolume = value;
        ApplyBuses();
    }

    /// <summary>
    /// A switch turned off: keeps the volume it had (to put back later) and stores 0. Turned on: puts back the kept
    /// volume, or full volume when none was kept.
    /// </summary>
    public static void SwitchVolume(bool music, bool off)
    {
        string kept = music ? MusicValueBeforeOffKey : SoundValueBeforeOffKey;
        float now = music ? music_volume : sound_volume;
        float value;
        if (off)
        {
            if (now > 0f) PlayerPrefs.SetFloat(kept, now);
            value = 0f;
        }
        else
        {
            value = PlayerPrefs.HasKey(kept) ? PlayerPrefs.GetFloat(kept) : 1f;
            if (!(value > 0f)) value = 1f;
        }
        if (music) SetMusicVolume(value);
        else SetSoundVolume(value);
    }

    static float Clamp01(float v, string what)
    {
        if (float.IsNaN(v))
        {
            Log.Warn($"audio: stored {what} is not a number; 0.5 used.");
            return 0.5f;
        }
        return Math.Clamp(v, 0f, 1f);
    }
}
