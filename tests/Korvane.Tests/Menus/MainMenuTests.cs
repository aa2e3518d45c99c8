/*
 * Loads the registered menu scene by name and works it through its named buttons, then checks
 * panels, stored preferences and the static match state. Stored values decide which panel opens
 * and which levels can be played, so a test writes them before OpenMenu. From there PressIn walks
 * from panel to panel in the order a player would, since a button can be pressed only once its
 * panel shows. Tests that leave the scene run 40 frames to let the loading screen finish before
 * they look at the result.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.Hud;

namespace Korvane.Tests.Menus;

/// <summary>The real menu scene as a player meets it: its panels, starting a match from it, the store, exit.</summary>
public class MainMenuTests : HudTest
{
    /// <summary>
    /// Read afresh from the static instance at every use, so it follows a reload of the menu. It is
    /// null once a match has replaced the menu scene.
    /// </summary>
    main_menu_1 Menu => main_menu_1.instance!;

    /// <summary>A later start (the language was chosen before) unless the test stored otherwise.</summary>
    main_menu_1 OpenMenu(bool firstStart = false)
    {
        // A value the test stored itself is left alone. With firstStart the key stays missing,
        // which is what makes the menu treat the start as the very first.
        if (!firstStart && !PlayerPrefs.HasKey("language_selected")) PlayerPrefs.SetInt("language_selected", 1);
        // Scenes are loaded by name, so they have to be registered first.
        GameScenes.RegisterAll(W.Scenes);
        W.Scenes.LoadScene(MainMenuScene.Name);
        Frames(2);
        Assert.NotNull(main_menu_1.instance);
        return Menu;
    }

    /// <summary>
    /// Reads the title from the match scene, so call it only after the level has loaded; a missing
    /// panel or title ends in a null reference.
    /// </summary>
    static string StartTitle() => GameObject.Find("StartPanel")!.Transform.Find("Title")!.GetComponent<UiText>()!.Text;

    [Fact]
    public void A_later_start_opens_the_main_panel_and_keeps_what_is_stored()
    {
        PlayerPrefs.SetInt("language_selected", 1);
        PlayerPrefs.SetInt("total_coins", 250);
        var menu = OpenMenu();
        Assert.True(menu.main_menu_panel!.ActiveInHierarchy);
        Assert.False(menu.level_selection_panel!.ActiveSelf);
        Assert.False(menu.ModeSelection!.ActiveSelf);
        // This test stores no progress, so the 1 shows that a player without any gets the first
        // level open.
        Assert.Equal(1, PlayerPrefs.GetInt("levels_unlocked"));
        Assert.Equal("250", menu.main_menu_panel.Transform.Find("Coins")!.Find("Value")!.GetComponent<UiText>()!.Text);
        // nothing loads behind it
        Assert.False(menu.loading_panel!.ActiveSelf);
    }

    [Fact]
    public void The_very_first_start_marks_the_language_as_chosen_and_asks_for_one()
    {
        var menu = OpenMenu(firstStart: true);
        // The mark is set as soon as the question shows, before any language is picked, so a
        // second start would go to the main panel.
        Assert.Equal(1, PlayerPrefs.GetInt("language_selected"));
        Assert.True(menu.languages_panel!.ActiveInHierarchy);
        Assert.False(menu.main_menu_panel!.ActiveSelf);
    }

    public static TheoryData<string, int, int, string> Starts => new()
    {
        // button on the level page or mode choice, stored progress -> level, mode, start panel title
        { "Level 2", 3, 2, "Campaign  -  Level 2" },
        { "Level 3", 3, 3, "Campaign  -  Level 3" },
        { "CampaignButton", 3, 3, "Campaign  -  Level 3" },
        // team battle keeps the level the match state holds
        { "TeamButton", 3, 7, "Team battle  -  Level 7" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Play_and_a_choice_start_the_level_behind_its_start_panel(string button, int progress, int level, string title)
    {
        PlayerPrefs.SetInt("levels_unlocked", progress);
        // Leftovers of an earlier team match. The campaign rows must replace both values, for
        // instance level 7 by 2 and mode 1 by campaign, while the team row must keep the 7. The
        // mode is checked through the title.
        GameManager.level_no = 7;
        GameManager.ModeNum = 1;
        var menu = OpenMenu();
        PressIn(menu.main_menu_panel, "PlayButton");
        // Level buttons sit one panel deeper than the mode buttons. The trailing space in the
        // prefix ties this branch to names such as "Level 2".
        if (button.StartsWith("Level ", StringComparison.Ordinal))
        {
            PressIn(menu.ModeSelection, "LevelsButton");
            PressIn(menu.level_selection_panel, button);
        }
        else PressIn(menu.ModeSelection, button);
        Assert.True(menu.loading_panel!.ActiveSelf);
        Assert.False(menu.level_selection_panel!.ActiveSelf);
        Frames(40);
        // The menu must be gone, not just hidden behind the match; the local variable still holds
        // the old menu and is not used from here on.
        Assert.Null(main_menu_1.instance);
        Assert.Equal(level, GameManager.level_no);
        Assert.True(GameObject.Find("StartButton")!.ActiveInHierarchy);
        Assert.Equal(title, StartTitle());
    }

    [Fact]
    public void A_locked_level_starts_nothing()
    {
        PlayerPrefs.SetInt("levels_unlocked", 1);
        var menu = OpenMenu();
        PressIn(menu.main_menu_panel, "PlayButton");
        PressIn(menu.ModeSelection, "LevelsButton");
        PressIn(menu.level_selection_panel, "Locked 2");
        // As many frames as a successful start is given, so a load that was merely delayed would
        // show up here.
        Frames(40);
        Assert.Same(menu, main_menu_1.instance);
        Assert.False(menu.loading_panel!.ActiveSelf);
        Assert.True(menu.level_selection_panel!.ActiveInHierarchy);
    }

    [Fact]
    public void Exit_asks_first_and_only_the_prompt_s_quit_quits()
    {
        Korvane.Engine.Services.Clipboard.Of(W).Source = new Korvane.Engine.Services.RecordingClipboard(); // so the share button shows
        var menu = OpenMenu();
        PressIn(menu.main_menu_panel, "ExitButton");
        Assert.False(Application.IsQuitRequested);
        Assert.False(menu.main_menu_panel!.ActiveSelf);
        // The rate_us_panel doubles as the quit prompt, so its title is checked to tell which
        // question it asks.
        Assert.Equal("Quit?", menu.rate_us_panel!.Transform.Find("Title")!.GetComponent<UiText>()!.Text);

        PressIn(menu.rate_us_panel, "CancelButton");
        Assert.False(Application.IsQuitRequested);
        Assert.True(menu.main_menu_panel.ActiveInHierarchy);
        Assert.False(menu.rate_us_panel.ActiveSelf);

        // every other button of the main panel and settings leaves the game running
        foreach (var name in new[] { "MoreGamesButton", "ShareButton" }) PressIn(menu.main_menu_panel, name);
        PressIn(menu.main_menu_panel, "SettingsButton");
        foreach (var name in new[] { "MusicButton", "SoundButton", "PrivacyButton" }) PressIn(menu.setting_menu_panel, name);
        PressIn(menu.setting_menu_panel, "BackButton");
        Assert.False(Application.IsQuitRequested);

        // Quitting comes last because the request flag, once set, would spoil the earlier checks
        // that the game is still running.
        PressIn(menu.main_menu_panel, "ExitButton");
        PressIn(menu.rate_us_panel, "QuitButton");
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void The_store_opened_from_settings_shows_on_its_tab_and_back_returns_to_settings()
    {
        var menu = OpenMenu();
        PressIn(menu.main_menu_panel, "SettingsButton");
        PressIn(menu.setting_menu_panel, "StoreButton");
        Assert.True(menu.store_panel!.ActiveInHierarchy);
        Assert.False(menu.setting_menu_panel!.ActiveSelf);
        // The store has to open with its first tab selected, not merely become visible.
        Assert.Equal(1, menu.store_panel.GetComponent<store_selection>()!.active_panel_no);

        PressIn(menu.store_panel, "Back");
        Assert.False(menu.store_panel.ActiveSelf);
        Assert.True(menu.setting_menu_panel.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("MusicButton", "Music")]
    [InlineData("SoundButton", "Sound")]
    public void A_switch_stores_off_then_on_and_its_label_follows(string button, string key)
    {
        var menu = OpenMenu();
        PressIn(menu.main_menu_panel, "SettingsButton");
        // The label is fetched once and read after each press, so the text must change in place.
        // FindDeep is used because the button need not be a direct child of the panel.
        var label = menu.setting_menu_panel!.Transform.FindDeep(button)!.Find("Label")!.GetComponent<UiText>()!;
        Assert.Equal(key + ": On", label.Text);
        PressIn(menu.setting_menu_panel, button);
        // The stored value answers "is it muted", so "yes" means off and "no" means on. With
        // nothing stored the switch starts as on.
        Assert.Equal("yes", PlayerPrefs.GetString(key));
        Assert.Equal(key + ": Off", label.Text);
        Assert.True(key == "Music" ? GameManager1.isMusicMute : GameManager1.isSoundMute);
        PressIn(menu.setting_menu_panel, button);
        Assert.Equal("no", PlayerPrefs.GetString(key));
        Assert.Equal(key + ": On", label.Text);
    }

    [Fact]
    public void The_privacy_button_opens_the_privacy_address()
    {
        var menu = OpenMenu();
        PressIn(menu.main_menu_panel, "SettingsButton");
        PressIn(menu.setting_menu_panel, "PrivacyButton");
        // Single also fails if the press opens the address twice.
        Assert.Equal(links.DefaultPrivacy, Assert.Single(Opener.Opened));
    }

    [Fact]
    public void The_consent_answer_can_be_changed_from_the_settings()
    {
        // An answer already given, so the dialog seen below comes from the settings button and the
        // later 0 is a real change.
        PlayerPrefs.SetInt(AdConsent.StoreKey, 1);
        var menu = OpenMenu();
        PressIn(menu.main_menu_panel, "SettingsButton");
        PressIn(menu.setting_menu_panel, "ConsentButton");
        var dialog = GameObject.Find("consent_dialog");
        Key(KeyCode.Escape); // the question is answered, not escaped past
        Assert.True(dialog!.ActiveSelf);
        Assert.True(menu.setting_menu_panel!.ActiveInHierarchy);
        PressIn(dialog, "DeclineButton");
        // The default of -1 tells a stored refusal, 0, from a key that is missing.
        Assert.Equal(0, PlayerPrefs.GetInt(AdConsent.StoreKey, -1));
        Assert.False(dialog!.ActiveSelf);
        Assert.True(menu.setting_menu_panel!.ActiveInHierarchy);
    }

    [Fact]
    public void Escape_in_the_firing_range_goes_home_to_the_main_panel()
    {
        // OpenMenu is not used here, so the language mark is stored by hand; without it the menu
        // would open on the language question and the main panel would stay hidden.
        PlayerPrefs.SetInt("language_selected", 1);
        GameScenes.RegisterAll(W.Scenes);
        W.Scenes.LoadScene(FiringRangeScene.Name);
        Frames(3);
        Key(KeyCode.Escape);
        Frames(40);
        Assert.Equal(MainMenuScene.Name, W.Scenes.Active.Name);
        Assert.True(Menu.main_menu_panel!.ActiveInHierarchy);
    }
}
