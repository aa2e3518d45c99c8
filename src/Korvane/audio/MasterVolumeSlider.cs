namespace Korvane;

/// <summary>The master volume over music and sound, kept in the options table.</summary>
public class MasterVolumeSlider : VolumeSlider
{
    protected override float ReadStored() => GameSettings.MasterVolume;

    protected override void Store(float value)
    {
        // showing the slider must not count as a change of the options
        if (GameSettings.MasterVolume != value) GameSettings.MasterVolume = value;
        GameManager1.ApplyBuses();
    }
}
