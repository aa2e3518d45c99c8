using Korvane.Engine;

namespace Korvane;

/// <summary>The music volume slider (the sound one is <see cref="sound_value"/>).</summary>
public class music_value : VolumeSlider
{
    protected override float ReadStored()
    {
        if (!PlayerPrefs.HasKey(GameManager1.MusicValueKey)) PlayerPrefs.SetFloat(GameManager1.MusicValueKey, 0.5f);
        return PlayerPrefs.GetFloat(GameManager1.MusicValueKey, 0.5f);
    }

    protected override void Store(float value) => GameManager1.SetMusicVolume(value);
}
