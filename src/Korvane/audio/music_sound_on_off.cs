using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// Keeps the audio sources of its object at the stored volume of its kind: the sound volume, or the music volume
/// over 1.5 (music sits under the effects). A sound object's sources are muted while that volume is 0. The
/// sources join the bus of the kind and take no second scaling from it.
/// </summary>
public class music_sound_on_off : Component
{
    public bool isMusic;
    public AudioClip? victory_sound;

    readonly List<AudioSource> _sources = new();

    protected override void Awake() => Apply(collect: true);
    protected override void OnEnable() => Apply(collect: true);
    protected override void Start() => Apply(collect: true);
    protected override void Update() => Apply(collect: false);

    /// <summary>On a music object: the victory music, once.</summary>
    public void stop_ingame_play_vic()
    {
        if (!isMusic || victory_sound is null) return;
        var src = GetComponent<AudioSource>();
        if (src != null && src.IsActiveAndEnabled) src.PlayOneShot(victory_sound, 1f);
    }

    void Apply(bool collect)
    {
        if (collect)
        {
            GameObject.GetComponents(_sources);
            for (int i = 0; i < _sources.Count; i++)
            {
                _sources[i].Bus = isMusic ? AudioBus.Music : AudioBus.Sound;
                _sources[i].IgnoreBusGain = true;
            }
        }
        float v = isMusic ? GameManager1.music_volume / 1.5f : GameManager1.sound_volume;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s == null) continue;
            s.Volume = v;
            if (!isMusic && !collect) s.Mute = GameManager1.sound_volume <= 0f;
        }
    }
}
