using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// The sound pieces every scene carries, put in place by the scene builders: the run's audio state (first, so the
/// buses follow the stored settings before anything plays), the cue player on the main camera, the music.
/// </summary>
public static class SceneAudio
{
    /// <summary>The object holding <see cref="GameManager1"/>; it reads the settings as it is created.</summary>
    public static GameManager1 AddAudioState() => new GameObject("GameManager1").AddComponent<GameManager1>();

    /// <summary>The cue player with its clips on the scene's main camera.</summary>
    public static play_fx AddCues(GameObject mainCamera) => play_fx.AddTo(mainCamera);

    /// <summary>A looping music object on the music bus, kept at the stored music volume and off with the switch.</summary>
    public static AudioSource Music(string name, AudioClip clip)
    {
        var go = new GameObject(name);
        go.SetActive(false); // set up first: switched on, the source starts its clip
        var src = go.AddComponent<AudioSource>();
        src.Bus = AudioBus.Music;
        src.Loop = true;
        src.SpatialBlend = 0f;
        src.IgnoreListenerPause = true;
        src.Clip = clip;
        go.AddComponent<music_sound_on_off>().isMusic = true;
        go.AddComponent<AudioPause>().isMusic = true;
        go.SetActive(true);
        return src;
    }

    /// <summary>The level's call-out player, tagged for the components that send it lines, on a 2D source.</summary>
    public static interactive_sound_player AddCallOuts()
    {
        var go = new GameObject("interactive_sound_player");
        var src = go.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.SpatialBlend = 0f;
        var player = go.AddComponent<interactive_sound_player>();
        player.UseGameClips();
        return player;
    }
}
