namespace Korvane;

/// <summary>The music volume slider (the sound one is <see cref="sound_value"/>).</summary>
public class music_value : VolumeSlider
{
    protected override bool IsMusic => true;
}
