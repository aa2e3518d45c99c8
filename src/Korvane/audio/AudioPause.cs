using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// Mutes its object's audio source while its kind of sound is off: the switch set, or the volume at 0. It reads
/// the switches the settings write ("Sound", "Music"), so it never overrides the player's choice.
/// </summary>
public class AudioPause : Component
{
    public bool isMusic;

    AudioSource? _source;

    protected override void Awake() => ReadStored();

    protected override void Start() => ReadStored();

    void ReadStored()
    {
        GameManager1.isSoundMute = PlayerPrefs.GetString(GameManager1.SoundKey, "no") == "yes";
        GameManager1.ApplyBuses();
        _source = GetComponent<AudioSource>();
        if (_source != null) _source.Mute = isMusic ? GameManager1.isMusicMute : GameManager1.isSoundMute;
    }

    protected override void Update()
    {
        if (_source == null) return;
        _source.Mute = isMusic
            ? GameManager1.isMusicMute || GameManager1.music_volume <= 0f
            : GameManager1.isSoundMute || GameManager1.sound_volume <= 0f;
    }
}
