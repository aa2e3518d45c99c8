/*
 * Opens the settings panel from the pause menu of a running level and checks that its changes
 * reach that level without ending the pause. Each test starts a level, presses Escape to pause,
 * then presses SettingsButton, and only after that takes the panel from gui.pause_settings. The
 * pause is watched through gui.IsPaused and Time.TimeScale, which must stay at 0 until
 * ResumeButton is pressed.
 */
using Korvane.Engine;

namespace Korvane.Tests.Menus.Settings;

public class PauseSettingsTests : SettingsTest
{
    [Fact]
    public void The_pause_menu_opens_the_settings_and_closes_them_while_the_match_stays_paused()
    {
        // Stored before the level loads, so the one plus press further down has a known start.
        PlayerPrefs.SetFloat("sen_value", 1f);
        var gui = LoadAndStart(0, 2);
        Key(KeyCode.Escape);
        Assert.True(gui.IsPaused);
        var pause = gui.pause_panel!;
        PressIn(pause, "SettingsButton");
        var panel = gui.pause_settings!.GameObject;
        Assert.True(panel.ActiveInHierarchy);
        // Just the Box child of the pause panel gives way to the settings, and closing them has to
        // bring it back.
        Assert.False(pause.Transform.Find("Box")!.GameObject.ActiveSelf);
        // what only the main menu may change is not here
        foreach (var name in new[] { "StoreButton", "PrivacyButton", "ConsentButton" })
            Assert.Null(panel.Transform.FindDeep(name));

        // a change here reaches the running level at once
        PressIn(panel, "ControlsTab");
        PressIn(panel, "SensitivityPlus");
        // One plus press takes the stored 1 to 1.1, and the camera looks at one and a half times
        // that, 1.65.
        Assert.Equal(1.1f * 1.5f, LookController.sensitivity, 5);

        // a capture cancelled by Esc leaves the panel and the pause as they were
        PressIn(panel, "KeysTab");
        ScrollTo(panel, "Reload");
        PressIn(panel, "Reload Key");
        // The waiting capture uses up this Escape; the next one finds nothing waiting and closes
        // the panel.
        Key(KeyCode.Escape);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);

        // Esc goes back to the pause menu, not on into the match
        Key(KeyCode.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.True(pause.Transform.Find("Box")!.GameObject.ActiveInHierarchy);
        Assert.True(gui.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        // Runs on for a second so that a time scale restored some frames after closing would be
        // caught too.
        W.RunSeconds(1f);
        Assert.Equal(0f, Time.TimeScale);

        PressIn(pause, "SettingsButton");
        PressIn(panel, "BackButton");
        Assert.False(panel.ActiveSelf);
        Assert.True(gui.IsPaused);
        PressIn(pause, "ResumeButton");
        Assert.False(gui.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_pause_menu_s_music_switch_stores_and_mutes_like_the_main_menu_s()
    {
        var gui = LoadAndStart(0, 2);
        Key(KeyCode.Escape);
        PressIn(gui.pause_panel, "SettingsButton");
        var panel = gui.pause_settings!.GameObject;
        Assert.Equal("Music: On", KeyLabel(panel, "MusicButton"));
        PressIn(panel, "MusicButton");
        // The stored word tells whether the music is muted, so "yes" goes with the label "Music:
        // Off".
        Assert.Equal("yes", PlayerPrefs.GetString("Music"));
        Assert.True(GameManager1.isMusicMute);
        Assert.Equal("Music: Off", KeyLabel(panel, "MusicButton"));
        PressIn(panel, "SoundButton");
        Assert.Equal("yes", PlayerPrefs.GetString("Sound"));
        Assert.True(GameManager1.isSoundMute);
        PressIn(panel, "SoundButton");
        Assert.Equal("no", PlayerPrefs.GetString("Sound"));
        Assert.False(GameManager1.isSoundMute);
    }

    [Fact]
    public void The_audio_tab_carries_the_volume_rows_and_the_pause_menu_s_master_minus_lowers_every_sound()
    {
        var gui = LoadAndStart(0, 2);
        Key(KeyCode.Escape);
        PressIn(gui.pause_panel, "SettingsButton");
        var panel = gui.pause_settings!.GameObject;
        // No tab is pressed first, so the rows must already show on the page the panel opens with.
        foreach (var row in new[] { "MusicVolume", "SoundVolume", "MasterVolume" })
            Assert.True(panel.Transform.FindDeep(row) is { GameObject.ActiveInHierarchy: true }, $"no {row} row on the audio tab");
        var master = panel.Transform.FindDeep("MasterVolume")!.GameObject;
        PressIn(master, "Minus");
        PressIn(master, "Minus");
        Assert.Equal(0.8f, GameSettings.MasterVolume, 3);
        // The live setting and the stored float are checked apart, as either could change without
        // the other.
        Assert.Equal(0.8f, PlayerPrefs.GetFloat(GameSettings.MasterVolumeKey), 3);
    }
}
