/*
 * Presses the rate, more-games, exit-prompt and share buttons as a player would, then checks the
 * address handed to Opener, the stored preference keys and the panels that show next. The
 * constructor sets the two link addresses, and a test that depends on a stored answer writes it
 * before the component or scene starts. Frames are then run so that start-up or the end-of-match
 * panels are in place before a press. Prompts share state through PlayerPrefs and the static flag
 * rate_us_panel.is_rate_us, so the checks read both.
 */
using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Engine.UI;
using Korvane.Tests.Hud;

namespace Korvane.Tests.Localization;

/// <summary>The rate-or-more-games button, the rate prompts and the desktop share, as a player meets them.</summary>
public class ShareAndRateTests : HudTest
{
    const string Store = "https://play.google.com/store/apps/details?id=com.korvane.game";
    const string More = "https://play.google.com/store/apps/developer?id=Korvane";

    /// <summary>
    /// xUnit builds a new instance for each case, so both addresses are set again even after a test
    /// has overwritten one.
    /// </summary>
    public ShareAndRateTests()
    {
        links.rate_us_link = Store;
        links.more_games_link = More;
    }

    [Theory]
    // stored answer (null: never stored), shows more games, opens
    [InlineData(null, true, More)]
    [InlineData(0, true, More)]
    [InlineData(1, false, Store)]
    [InlineData(-1, false, Store)]
    public void The_rate_button_turns_into_more_games_after_a_no(int? answer, bool moreGames, string opens)
    {
        // A null leaves the key absent, which is a different state from a stored 0; the first two
        // rows show that both lead to more games.
        if (answer is int a) PlayerPrefs.SetInt("yes_no_rate_us", a);
        var canvas = UiBuilder.Canvas("Canvas", 1);
        var button = UiBuilder.Button("RateButton", canvas.Transform, 10f, 10f, 200f, 60f, "Rate us", 24f);
        bool oldHandler = false;
        // Added before the component's first frame and required not to run on the press, so the
        // component has to replace the button's listeners, not add to them.
        button.OnClick.AddListener(() => oldHandler = true);
        var rate = new Sprite(new Texture2DData(2, 2), "rate");
        var more = new Sprite(new Texture2DData(2, 2), "more");
        var icon = button.GetComponent<UiImage>()!;
        icon.Sprite = rate;
        var check = button.GameObject.AddComponent<rate_us_check>();
        check.icon = icon;
        check.rate_us = rate;
        check.more_Games = more;
        // The component's fields are filled after AddComponent, so the frame runs only once they
        // are all set.
        Frames(1);

        PressIn(canvas.GameObject, "RateButton");
        Assert.False(oldHandler);
        Assert.Equal(opens, Assert.Single(Opener.Opened));
        Assert.Same(moreGames ? more : rate, icon.Sprite);
        Assert.Equal(moreGames ? "More games" : "Rate us", check.text!.Text);
        // This button never marks the game as rated, even in the rows that open the store page;
        // the rate panel's own button does.
        Assert.Equal(0, PlayerPrefs.GetInt("rate_us_pressed"));
    }

    [Fact]
    public void A_no_on_the_victory_panel_turns_its_rate_button_to_more_games()
    {
        FirstLaunchDefaults.Write(0, canShowDirectRateUs: false); // "yes_no_rate_us" -1: the question comes
        var gui = LoadAndStart(0, 4);
        gui.game_is_ended(true);
        Frames(40);
        Assert.True(gui.want_to_rate!.ActiveSelf);
        PressIn(gui.want_to_rate, "NoButton");
        Assert.Equal(0, PlayerPrefs.GetInt("yes_no_rate_us"));
        Assert.Equal("More games", gui.rate_button!.GetComponentInChildren<UiText>()!.Text);
        // The label and the action must agree: the one address opened is the more-games page,
        // which also shows that pressing No opened nothing.
        PressIn(gui.level_success_panel!, "RateOrMoreButton");
        Assert.Equal(More, Assert.Single(Opener.Opened));
    }

    /// <summary>
    /// With the store address one page opens, 1 is stored and the second offer stays hidden. With
    /// an empty or file address nothing opens, the key reads 0 and the offer shows again.
    /// </summary>
    [Theory]
    // address, opened and stored
    [InlineData(Store, true)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    public void Rate_pressed_is_stored_only_when_the_page_opened(string address, bool opened)
    {
        PlayerPrefs.SetInt("yes_no_rate_us", 1);
        var gui = LoadAndStart(0, 1);
        links.rate_us_link = address; // after the scene's links component has set its own
        gui.check_is_heyzap_avail(); // the level 1 offer
        Assert.True(gui.rate_us_panel_!.ActiveSelf);
        PressIn(gui.rate_us_panel_, "RateButton");

        Assert.Equal(opened ? 1 : 0, PlayerPrefs.GetInt("rate_us_pressed"));
        Assert.Equal(opened, Opener.Opened.Count == 1);
        // The panel closes and the shared flag clears in both outcomes, so a refused address does
        // not leave the prompt standing.
        Assert.False(gui.rate_us_panel_.ActiveSelf);
        Assert.False(rate_us_panel.is_rate_us);
        // with the page never opened the offer comes again
        gui.check_is_heyzap_avail();
        Assert.Equal(!opened, gui.rate_us_panel_.ActiveSelf);
    }

    [Fact]
    public void The_menu_s_exit_prompt_rates_goes_back_without_storing_or_quits()
    {
        FirstLaunchDefaults.Write(0, false);
        PlayerPrefs.SetInt("language_selected", 1);
        GameScenes.RegisterAll(W.Scenes);
        W.Scenes.LoadScene(MainMenuScene.Name);
        Frames(3);
        var menu = main_menu_1.instance!;
        PressIn(menu.main_menu_panel!, "ExitButton");
        Assert.True(rate_us_panel.is_rate_us);
        PressIn(menu.rate_us_panel!, "CancelButton");
        Assert.True(menu.main_menu_panel!.ActiveSelf);
        // Passes when the key is absent or holds 0; only a stored non-zero value would mean that
        // Cancel counted as a rating.
        Assert.False(PlayerPrefs.HasKey("rate_us_pressed") && PlayerPrefs.GetInt("rate_us_pressed") != 0);

        PressIn(menu.main_menu_panel, "ExitButton");
        PressIn(menu.rate_us_panel!, "RateButton");
        Assert.Equal(Store, Assert.Single(Opener.Opened));
        Assert.Equal(1, PlayerPrefs.GetInt("rate_us_pressed"));
        Assert.False(Application.IsQuitRequested);
        // Pressed without opening the prompt again: rating leaves the panel up and the game
        // running, and only this button asks to quit.
        PressIn(menu.rate_us_panel!, "QuitButton");
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void Sharing_copies_the_message_and_a_notice_says_so_for_two_real_seconds_even_paused()
    {
        var board = new RecordingClipboard();
        // Set before the level loads, because the result panel offers the share only when there is
        // a clipboard.
        Clipboard.Of(W).Source = board;
        var gui = LoadAndStart(0, 2);
        gui.game_is_ended(true);
        Frames(40);
        Assert.True(gui.share_us_panel!.ActiveInHierarchy);
        // Read after the match has ended, so the win's own coins are already in and the difference
        // is the 100 for sharing.
        int coins = Coins;
        Time.TimeScale = 0f;
        PressIn(gui.level_success_panel!, "ShareButton");

        Assert.Equal("Try this game as a challenge " + Store, board.Text);
        Assert.Equal(coins + 100, Coins);
        var notice = GameObject.Find("ShareNotice")!;
        Assert.True(notice.ActiveSelf);
        Assert.Equal("Link copied", notice.GetComponentInChildren<UiText>()!.Text);
        Frames(60); // one real second
        Assert.True(notice.ActiveSelf);
        // Makes 130 frames in all, about 2.17 seconds and just past the limit, while the check at
        // 60 frames lies inside it. A notice timed in game time would still be up, as the time
        // scale is 0.
        Frames(70);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void With_no_clipboard_the_result_panel_offers_no_share_and_the_menu_no_share_button()
    {
        var gui = LoadAndStart(0, 2);
        gui.game_is_ended(true);
        Frames(40);
        // Checked first so that the hidden share offer cannot be explained by the whole result
        // panel being hidden.
        Assert.True(gui.level_success_panel!.ActiveSelf);
        Assert.False(gui.share_us_panel!.ActiveInHierarchy);

        PlayerPrefs.SetInt("language_selected", 1);
        W.Scenes.LoadScene(MainMenuScene.Name);
        Frames(3);
        var menu = main_menu_1.instance!;
        Assert.False(menu.main_menu_panel!.Transform.FindDeep("ShareButton")!.GameObject.ActiveInHierarchy);
    }
}
