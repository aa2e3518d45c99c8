/*
 * Checks that audio settings changed through the interface reach both the stored preferences and
 * the sounds played. Rows builds the volume sliders, Press clicks their buttons, and SoldierShot
 * measures the level of a fresh effect. What was heard is read from the recording backend, either
 * as starts of a clip or as voices still playing. Settings that a test needs must be stored with
 * StoreSound before the camera and its audio state are created, because they are read when those
 * start.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.UI;

namespace Korvane.Tests.Audio;

/// <summary>The audio settings a player touches: the volume rows and the on/off switches, and what every sound does then.</summary>
public class AudioSettingsTests : AudioTest
{
    AudioSettingsRows Rows()
    {
        // The camera with its cue player has to exist before a row is pressed, or there would be
        // nothing to play the click.
        CameraWithCues();
        var canvas = UiBuilder.Canvas("Settings");
        var rows = AudioSettingsRows.Build(canvas.Transform, 100f, 100f);
        Frames(1);
        return rows;
    }

    /// <summary>
    /// The button must be a direct child of the row with this name. The frame afterwards lets the
    /// click sound and the new volume take effect.
    /// </summary>
    void Press(Component row, string button)
    {
        Assert.True(Ui.Click(row.Transform.Find(button)!.GameObject), $"'{button}' did not take the click");
        Frames(1);
    }

    /// <summary>A soldier's rifle report on the soldier's own source: the level heard, over the rifle's own level.</summary>
    float SoldierShot()
    {
        var soldier = new GameObject("Soldier").AddComponent<NpcWeapon>();
        // A burst of one gives a single report per call. The last recorded start is the one just
        // fired, and dividing by fireVolume leaves only the player's share: at a sound volume of
        // 0.7 the result is 0.7.
        soldier.burstCount = 1;
        Frames(1);
        soldier.Fire();
        Frames(1);
        return Starts(WeaponSounds.NpcRifleShot.Name)[^1].Volume / soldier.fireVolume;
    }

    /// <summary>
    /// The first two rows cross a limit: 0.95 plus 0.1 would be 1.05 and is held at 1, and 0.05
    /// minus 0.1 is held at 0. The other two move freely.
    /// </summary>
    public static TheoryData<float, string, float> Nudges() => new()
    {
        { 0.95f, "Plus", 1f },
        { 0.05f, "Minus", 0f },
        { 0.5f, "Plus", 0.6f },
        { 0.3f, "Minus", 0.2f },
    };

    [Theory]
    [MemberData(nameof(Nudges))]
    public void Plus_and_minus_move_the_stored_sound_volume_a_tenth_within_0_to_1_with_a_click(float from, string button, float stored)
    {
        StoreSound(true, from);
        var rows = Rows();
        Assert.Equal(from, rows.Sound.sen_slider!.Value, 3);
        Press(rows.Sound, button);
        Assert.Equal(stored, PlayerPrefs.GetFloat("sound_value"), 4);
        Assert.Equal(stored, GameManager1.sound_volume, 4);
        Assert.Equal(stored, rows.Sound.sen_slider.Value, 4);
        Assert.Single(Starts("ui_click"));
    }

    [Fact]
    public void The_first_showing_stores_half_volume_and_the_music_slider_at_0_silences_the_music_but_the_switch_stays_on()
    {
        // Nothing is stored beforehand, so the two values of 0.5 below must have been written by
        // showing the rows.
        var rows = Rows();
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("music_value"));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("sound_value"));
        var music = SceneAudio.Music("menu_music", MusicTracks.MenuBed);
        var iconObj = new GameObject("MusicSwitch");
        iconObj.SetActive(false); // set up first, as a scene's switch is
        var icon = iconObj.AddComponent<sprite_switch>();
        icon.isMusic = true;
        icon.on = new GameObject("on");
        icon.off = new GameObject("off");
        iconObj.SetActive(true);
        Frames(2);
        Assert.True(music.IsPlaying);
        var voices = new List<HeadlessVoice>();
        Backend.GetVoices(voices);
        // Music plays at its setting divided by 1.5, so 0.5 is heard as about 0.333.
        Assert.Equal(0.5f / 1.5f, voices.Find(v => v.ClipName == "music_menu").Volume, 3); // music sits under the effects

        // the slider dragged to its left end
        var r = rows.Music.sen_slider!.GetComponent<RectTransform>()!.ScreenRect;
        // One pixel inside the left edge still hits the slider but gives a value slightly above 0,
        // hence the comparison to two decimals.
        Ui.ClickAt(new Vector2(r.Left + 1f, r.Center.Y));
        Frames(2);
        Assert.Equal(0f, PlayerPrefs.GetFloat("music_value"), 2);
        Backend.GetVoices(voices);
        Assert.Equal(0f, voices.Find(v => v.ClipName == "music_menu").Volume, 2);
        // Volume and switch are separate settings: a volume of 0 must not turn the icon to off.
        Assert.True(icon.on.ActiveSelf);
        Assert.False(icon.off.ActiveSelf);
    }

    [Fact]
    public void The_master_volume_scales_every_sound()
    {
        StoreSound(true, 1f);
        var rows = Rows();
        Assert.Equal(1f, SoldierShot(), 3);
        // Five presses of a tenth each take the master volume from 1 to 0.5, and the shot must
        // fall by the same factor although the sound volume stays at 1.
        for (int i = 0; i < 5; i++) Press(rows.Master, "Minus");
        Assert.Equal(0.5f, GameSettings.MasterVolume, 3);
        Assert.Equal(0.5f, SoldierShot(), 3);
    }

    [Fact]
    public void The_sound_switch_silences_every_sound_and_turning_it_on_again_restores_the_volume_it_had()
    {
        StoreSound(true, 0.7f);
        CameraWithCues();
        var menu = new GameObject("main_menu_1").AddComponent<main_menu_1>();
        var canvas = UiBuilder.Canvas("Settings");
        var button = UiBuilder.Button("SoundButton", canvas.Transform, 100f, 100f, 300f, 56f, "Sound");
        // The icon's on and off objects are set before the first frame runs, so that it has both
        // when it starts.
        var icon = button.GameObject.AddComponent<sprite_switch>();
        icon.on = new GameObject("on");
        icon.off = new GameObject("off");
        button.OnClick.AddListener(() => menu.sound_clicked(button.GameObject));
        Frames(2);
        Assert.Equal(0.7f, SoldierShot(), 3);

        Backend.ClearRecords();
        Assert.True(Ui.Click(button.GameObject));
        Frames(1);
        Assert.Equal(1, Heard("ui_click")); // the click of switching off, then silence
        // The stored "Sound" value tells whether sound is muted, so "yes" means off.
        Assert.Equal("yes", PlayerPrefs.GetString("Sound"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("sound_value"));
        Assert.True(icon.off.ActiveSelf);
        // A muted shot is still recorded, as a start at volume 0, which is why SoldierShot can
        // read it.
        Assert.Equal(0f, SoldierShot());
        GameObject.FindWithTag(Tags.MainCamera)!.SendMessage(MessageNames.Click);
        SceneAudio.AddCallOuts().play_head_shot();
        Frames(1);
        Assert.Equal(1, Heard("ui_click"));
        // Starts also lists silent plays, so this is stricter than not being heard: the call-out
        // must not start at all.
        Assert.Empty(Starts("head_shot"));

        Backend.ClearRecords();
        Assert.True(Ui.Click(button.GameObject));
        Frames(1);
        Assert.Equal(1, Heard("ui_click")); // heard once: the one after the switch
        Assert.Equal("no", PlayerPrefs.GetString("Sound"));
        // The stored volume was 0 while sound was off, so 0.7 has to come from a value remembered
        // at the moment of switching off.
        Assert.Equal(0.7f, PlayerPrefs.GetFloat("sound_value"), 4);
        Assert.True(icon.on.ActiveSelf);
        Assert.Equal(0.7f, SoldierShot(), 3);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_muting_component_keeps_the_players_switches(bool soundOn, bool musicOn)
    {
        StoreSound(soundOn, 0.5f);
        PlayerPrefs.SetString("Music", musicOn ? "no" : "yes");
        SceneAudio.AddAudioState();
        var effects = new GameObject("Effects");
        var fx = effects.AddComponent<AudioSource>();
        // AudioPause shares the object with the effect source. With it present, the source and the
        // music must still follow their own switches, and the call-out must play only when sound
        // is on.
        effects.AddComponent<AudioPause>();
        var music = SceneAudio.Music("menu_music", MusicTracks.MenuBed);
        Frames(2);
        Assert.Equal(!soundOn, GameManager1.isSoundMute);
        Assert.Equal(!soundOn, fx.Mute);
        Assert.Equal(!musicOn, music.Mute);
        var calls = SceneAudio.AddCallOuts();
        Frames(1);
        calls.play_head_shot();
        Assert.Equal(soundOn ? 1 : 0, Heard("head_shot"));
    }
}
