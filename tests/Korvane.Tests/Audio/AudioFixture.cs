using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Tests.Hud;

namespace Korvane.Tests.Audio;

/// <summary>The recording backend of the test's world, and the stored audio settings as a player leaves them.</summary>
public abstract class AudioTest : HudTest
{
    protected HeadlessAudioBackend Backend => (HeadlessAudioBackend)AudioSystem.Of(W).Backend;

    /// <summary>The two settings of sound, stored as the menu writes them, then read the way a scene starts.</summary>
    protected static void StoreSound(bool on, float volume, float music = 0.5f)
    {
        PlayerPrefs.SetString("Sound", on ? "no" : "yes");
        PlayerPrefs.SetFloat("sound_value", volume);
        PlayerPrefs.SetFloat("music_value", music);
    }

    /// <summary>A scene's audio state and a main camera with its cue player, as the scene builders make them.</summary>
    protected GameObject CameraWithCues()
    {
        SceneAudio.AddAudioState();
        var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<AudioListener>();
        SceneAudio.AddCues(cam);
        Frames(1);
        return cam;
    }

    /// <summary>How many starts of the named clip were heard (a start at volume 0 is not heard).</summary>
    protected int Heard(string clip)
    {
        int n = 0;
        foreach (var p in Backend.Played)
            if (p.ClipName == clip && p.Volume > 0f) n++;
        return n;
    }

    protected List<PlayedSound> Starts(string clip)
    {
        var list = new List<PlayedSound>();
        foreach (var p in Backend.Played)
            if (p.ClipName == clip) list.Add(p);
        return list;
    }

    protected static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 22050)], 22050);
}
