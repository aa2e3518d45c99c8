namespace Korvane.Engine.Audio;

/// <summary>
/// The ears of the scene, normally on the main camera. 3D sounds are placed relative to the most recently
/// enabled listener. <see cref="Volume"/> and <see cref="Pause"/> act on every source of the current world.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Master volume 0..1.</summary>
    public static float Volume
    {
        get => AudioSystem.Of(World.Current).ListenerVolume;
        set => AudioSystem.Of(World.Current).ListenerVolume = value;
    }

    /// <summary>Holds every source except those with <see cref="AudioSource.IgnoreListenerPause"/>.</summary>
    public static bool Pause
    {
        get => AudioSystem.Of(World.Current).ListenerPaused;
        set => AudioSystem.Of(World.Current).ListenerPaused = value;
    }

    protected internal override void OnEnable() => AudioSystem.Of(World.Current).AddListener(this);

    protected internal override void OnDisable() => World.Current.GetSystem<AudioSystem>()?.RemoveListener(this);
}
