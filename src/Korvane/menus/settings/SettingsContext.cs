using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Where the settings panel opens and what it may change there. The main menu has the store, the privacy page and the
/// advertising consent; the pause menu has neither, and its Back returns to the pause menu.
/// </summary>
public sealed class SettingsContext
{
    /// <summary>The name of the panel's root object.</summary>
    public string Name { get; init; } = "settings_panel";
    public required Action Back { get; init; }
    public required Action<GameObject> MusicClicked { get; init; }
    public required Action<GameObject> SoundClicked { get; init; }
    public Action? OpenStore { get; init; }
    public Action? OpenPrivacy { get; init; }
    public Action? OpenConsent { get; init; }
    /// <summary>The menu whose language stepper the panel shows; none in a match.</summary>
    public main_menu_1? Languages { get; init; }
    /// <summary>Opened over a running level: the movement setting tells the level's mover.</summary>
    public bool InMatch { get; init; }

    public static SettingsContext MainMenu(main_menu_1 menu, Action openConsent) => new()
    {
        Name = "setting_menu_panel",
        Back = menu.back_of_setting_pressed,
        MusicClicked = menu.music_clicked,
        SoundClicked = menu.sound_clicked,
        OpenStore = () => menu.store_open(1),
        OpenPrivacy = menu.privacy_btn,
        OpenConsent = openConsent,
        Languages = menu,
    };

    public static SettingsContext Pause(Action back) => new()
    {
        Name = "pause_settings_panel",
        Back = back,
        MusicClicked = SettingsAudioSwitches.MusicClicked,
        SoundClicked = SettingsAudioSwitches.SoundClicked,
        InMatch = true,
    };
}

/// <summary>
/// The music and sound switches where no menu component keeps them (the pause menu): the same stored "yes"/"no", the
/// same run-wide mute flags and clicks as the main menu's switches, read from the store on each press.
/// </summary>
public static class SettingsAudioSwitches
{
    public static void MusicClicked(GameObject? button)
    {
        Cue(MessageNames.Click);
        Cue(MessageNames.Click);
        bool mute = PlayerPrefs.GetString("Music") != "yes";
        GameManager1.SetMusicMute(mute); // stores "Music" and silences the music bus at once
        button?.SendMessage(MessageNames.SpriteSwap);
    }

    public static void SoundClicked(GameObject? button)
    {
        Cue(MessageNames.Click);
        bool mute = PlayerPrefs.GetString("Sound") != "yes";
        // the switch changes before the second click, so turning sound on is heard
        GameManager1.SetSoundMute(mute);
        button?.SendMessage(MessageNames.SpriteSwap2);
        if (!mute) Cue(MessageNames.Click); // audible now
    }

    static void Cue(string cue) => GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(cue);
}
