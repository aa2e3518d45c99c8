namespace Korvane;

/// <summary>The sound-effects volume slider (the music one is <see cref="music_value"/>).</summary>
public class sound_value : VolumeSlider
{
    protected override bool IsMusic => false;
}
