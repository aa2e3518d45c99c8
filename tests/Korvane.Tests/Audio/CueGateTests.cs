using Korvane.Engine;

namespace Korvane.Tests.Audio;

/// <summary>The button cues every screen sends to the main camera, behind their one gate.</summary>
public class CueGateTests : AudioTest
{
    public static TheoryData<bool, float, string, string, float> Gates()
    {
        var d = new TheoryData<bool, float, string, string, float>();
        // one cue of each family: the plain clicks, the 0.8-scaled screen cues, the spoken cues, the weapon screen's play
        (string cue, string clip, float scale)[] cues =
        {
            ("Click", "ui_click", 1f), ("NextPrev", "ui_next_prev", 1f), ("play_back_sound", "ui_back", 0.8f),
            ("play_equip_sound", "ui_equip", 0.8f), ("play_request_air_strike", "request_air_strike", 1f), ("Play", "ui_play", 0.3f),
        };
        foreach (bool on in new[] { true, false })
            foreach (float volume in new[] { 0f, 0.5f })
                foreach (var (cue, clip, scale) in cues)
                    d.Add(on, volume, cue, clip, scale);
        return d;
    }

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_cue_is_heard_only_with_sound_on_and_its_volume_above_0(bool on, float volume, string cue, string clip, float scale)
    {
        StoreSound(on, volume);
        CameraWithCues();
        GameObject.FindWithTag(Tags.MainCamera)!.SendMessage(cue);
        Frames(1);
        var starts = Starts(clip);
        Assert.Equal(on && volume > 0f ? 1 : 0, starts.Count);
        // heard at the cue's scale of the sound volume
        if (starts.Count == 1) Assert.Equal(volume * scale, starts[0].Volume, 3);
    }

    [Fact]
    public void A_level_started_directly_clicks_with_the_first_launch_volumes()
    {
        FirstLaunchDefaults.WriteForStartInLevel();
        Load(0, 1);
        GameObject.FindWithTag(Tags.MainCamera)!.SendMessage(MessageNames.Click);
        Frames(1);
        Assert.Equal(1, Heard("ui_click"));
    }
}
