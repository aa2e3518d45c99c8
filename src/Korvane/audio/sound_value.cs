using Korvane.Engine;

namespace Korvane;

/// <summary>The sound-effects volume slider (the music one is <see cref="music_value"/>).</summary>
public class sound_value : VolumeSlider
{
    protected override float ReadStored()
    {
        if (!PlayerPrefs.HasKey(GameManager1.SoundValueKey)) PlayerPrefs.SetFloat(GameManager1.SoundValueKey, 0.5f);
        return PlayerPrefs.GetFloat(GameManager1.SoundValueKey, 0.5f);
    }

    protected override void Store(float value) => GameManager1.SetSoundVolume(value);
}
