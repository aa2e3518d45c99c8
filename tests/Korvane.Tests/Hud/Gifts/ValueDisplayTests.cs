/*
 * Checks the counts shown by value labels in the store, the menu and on their own, and how gift
 * and store panels change the state around them. The label tests write the stored preferences
 * first, run a frame and compare the text. The gift tests win a level through game_is_ended, wait
 * out the victory sequence in frames and leave by the OK button. IsGiftShown is static and is
 * checked alongside the panel itself.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Hud.Gifts;

/// <summary>The value displays: what each type shows, the star total of damaged strings, and the panels around gifts.</summary>
public class ValueDisplayTests : HudTest
{
    /// <summary>
    /// The leading 9 makes a wrong count obvious: Stars("12") gives "912", which must show 1 + 2 =
    /// 3 and not 12.
    /// </summary>
    static string Stars(string digits) => "9" + digits; // character 0 is no level and never counts

    /// <summary>
    /// Columns are the display type, the star string (null keeps the defaults) and the expected
    /// text. In the long row the 3 lands at index 1, the 29 zeros at 2 to 30 and the 5 at index 31,
    /// so only the 3 counts.
    /// </summary>
    public static TheoryData<int, string?, string> Types => new()
    {
        { 0, null, "1234" },
        { 2, null, "7" },
        { 3, null, "2" },
        { 1, null, "0" },                // a fresh install: every star string is zeros
        { 1, Stars("3" + new string('0', 29) + "5"), "3" }, // character 31 is beyond the levels
        { 1, Stars("12"), "3" },         // cut short: only the digits there are
        { 1, Stars("1x2?"), "3" },       // edited: letters count nothing
        { 1, "5", "0" },                 // only character 0
        { 5, null, "editor text" },      // no such type: the text stays
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void A_display_shows_the_count_of_its_type(int type, string? stars1, string shown)
    {
        // The defaults go in first so that the values below replace them. The counts 1234, 7 and 2
        // all differ, so a label reading the wrong one would show it.
        FirstLaunchDefaults.Write(1234, false);
        PlayerPrefs.SetInt("medic_pack_count", 7);
        PlayerPrefs.SetInt("air_strike_count", 2);
        if (stars1 != null) PlayerPrefs.SetString("stars_value1", stars1);

        var label = new GameObject("label").AddComponent<UiText>();
        label.Text = "editor text";
        show_values.On(label, type);
        Frames(1);

        Assert.Equal(shown, label.Text);
        if (type == 5) Assert.Contains(Logged, l => l.Contains("select your type"));
    }

    [Fact]
    public void After_a_coin_reward_the_store_and_the_menu_show_the_same_coins()
    {
        FirstLaunchDefaults.Write(300, false);
        PlayerPrefs.SetInt("language_selected", 1);
        GameScenes.RegisterAll(W.Scenes);
        W.Scenes.LoadScene(MainMenuScene.Name);
        Frames(3);
        var menu = main_menu_1.instance!;
        // Looks the label up again on each call, so the second use sees the text after the menu
        // has been shown again.
        string MenuCoins() => menu.main_menu_panel!.Transform.Find("Coins")!.Find("Value")!.GetComponent<UiText>()!.Text;
        Assert.Equal("300", MenuCoins());

        menu.store_open(0);
        Frames(1);
        var store = menu.store_panel!.GetComponent<store_selection>()!;
        // a coins video watched to the end from the not-enough panel pays
        store.nec_panel!.SetActive(true);
        var video = store.nec_panel.Transform.FindDeep("VideoCoinsButton")!.GetComponent<reward_video_interface>()!;
        // Calls the completion handler directly, so the reward is paid without any video playing.
        video.VideoAdCompleted();
        Frames(1);
        Assert.Equal(300 + StorePanel.VideoCoins, PlayerPrefs.GetInt("total_coins"));
        string paid = (300 + StorePanel.VideoCoins).ToString();
        Assert.Equal(paid, store.coins_text!.Text);
        // The not-enough panel lies over the store, so it is closed first. Only then does Back
        // lead to the menu, whose coins must match the amount just paid.
        PressIn(store.nec_panel, "Close");
        PressIn(menu.store_panel, "Back");
        Assert.True(menu.main_menu_panel!.ActiveSelf);
        Assert.Equal(paid, MenuCoins());
    }

    [Fact]
    public void The_gift_panel_flags_itself_opens_its_crate_and_closes_through_ok()
    {
        // EveryLevels serves both as the level to load and as the key of that level's panel.
        var gui = Load(0, GiftPanelParts.EveryLevels);
        var panel = gui.GiftWeaponPanel[GiftPanelParts.EveryLevels]!;
        var prize = panel.Transform.FindDeep("Prize")!.GameObject;
        Assert.False(InGameGUI.IsGiftShown);
        int strikes = PlayerPrefs.GetInt("air_strike_count");
        Press("StartButton");

        gui.game_is_ended(true);
        Frames(90); // the victory panel is up
        Assert.True(panel.ActiveInHierarchy);
        Assert.True(InGameGUI.IsGiftShown);
        Assert.False(prize.ActiveSelf);
        // The two waits split the sequence: after 90 frames the panel is up with its prize hidden,
        // and after 180 the prize is visible. The air strike is already paid by then, before OK is
        // pressed.
        Frames(90); // the crate opens, its lid comes off
        Assert.True(prize.ActiveSelf);
        Assert.Equal(strikes + 1, PlayerPrefs.GetInt("air_strike_count"));

        Press("GiftOkButton");
        Assert.False(panel.ActiveSelf);
        Assert.False(InGameGUI.IsGiftShown);
    }

    [Fact]
    public void On_a_gift_level_the_rate_question_waits_for_the_crate_panel_to_close()
    {
        PlayerPrefs.SetInt("yes_no_rate_us", -1); // never answered
        var gui = LoadAndStart(0, GiftPanelParts.EveryLevels);
        var panel = gui.GiftWeaponPanel[GiftPanelParts.EveryLevels]!;
        var question = gui.want_to_rate!;

        gui.game_is_ended(true);
        // Longer than the 180 frames in which the crate opens, so the question is shown to wait
        // for the panel to close and not merely for the crate.
        Frames(200); // the victory panel is up, its crate opened
        Assert.True(panel.ActiveInHierarchy);
        Assert.False(question.ActiveInHierarchy);

        Press("GiftOkButton");
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(question.ActiveInHierarchy);
        PressIn(question, "NoButton");
        Assert.False(question.ActiveInHierarchy);
        // Answering no stores 0, which differs from the -1 that marks the question as unanswered.
        Assert.Equal(0, PlayerPrefs.GetInt("yes_no_rate_us"));
    }

    [Fact]
    public void A_level_without_a_gift_panel_clears_the_flag_at_the_win()
    {
        var gui = LoadAndStart(0, 2);
        Assert.Empty(gui.GiftWeaponPanel);
        // Set by hand to stand for a flag left over from an earlier level. Being static it would
        // outlive that level, so the win has to clear it.
        InGameGUI.IsGiftShown = true;
        gui.game_is_ended(true);
        Frames(2);
        Assert.False(InGameGUI.IsGiftShown);
    }

    [Fact]
    public void The_coin_store_in_a_match_takes_the_crosshair_away_while_open()
    {
        var gui = LoadAndStart(0, 2);
        var cross = gui.Cross_hair!;
        Assert.True(cross.ActiveSelf);
        gui.store_panel!.SetActive(true);
        // The crosshair follows the panel's state on the next frame, not at the moment of
        // SetActive.
        Frames(1);
        Assert.False(cross.ActiveSelf);
        gui.store_panel.SetActive(false);
        Frames(1);
        Assert.True(cross.ActiveSelf);
    }
}
