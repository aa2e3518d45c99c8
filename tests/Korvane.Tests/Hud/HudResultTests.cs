/*
 * Drives the end of a match through game_is_ended and checks what it leaves behind: coins and
 * unlocks in PlayerPrefs, texts and active flags on the panels, and the requests sent to adverts,
 * clipboard and store. Tests set the prefs first, then build the HUD, either in a whole level with
 * LoadAndStart or alone with BareGui. The panels open some time after the match ends, so checks on
 * them first advance the clock with RunSeconds.
 */
using Korvane.Engine;
using Korvane.Engine.Services;

namespace Korvane.Tests.Hud;

/// <summary>The end of the match: the reward, the unlock, the panels of both modes and their buttons.</summary>
public class HudResultTests : HudTest
{
    /// <summary>
    /// Row one, traced: 10 kills at 20 give 200, the bonus adds 40, the two head shots and the
    /// helicopter bring 20 more, and 260 doubled is 520. Row three has no kills: a bonus of 35 plus
    /// 15 for the head shot and two ground vehicles makes 50, doubled to 100.
    /// </summary>
    [Theory]
    // level, levels unlocked, kills, head shots, helicopters, ground vehicles, coins, unlocked after
    [InlineData(4, 4, 10, 2, 1, 0, 520, 5)] // highest open level: first-clear bonus 5 x 4 + 20, then doubled
    [InlineData(2, 5, 3, 0, 0, 0, 120, 5)]  // an older level: no bonus, no unlock, still doubled
    [InlineData(3, 3, 0, 1, 0, 2, 100, 4)]
    public void A_campaign_win_pays_the_doubled_reward_and_opens_the_next_level(int level, int unlocked, int kills, int heads,
        int helis, int humvees, int coins, int unlockedAfter)
    {
        PlayerPrefs.SetInt("levels_unlocked", unlocked);
        // Starting from 30 rather than zero shows that the reward is added to the savings and does
        // not replace them.
        PlayerPrefs.SetInt("total_coins", 30);
        var gui = LoadAndStart(0, level);
        // Equal ends take the chance out of the pay per kill, so each row has one exact result.
        gui.KillCoinsMin = gui.KillCoinsMax = 20;
        GameManager.soldier_killed = kills;
        GameManager.head_shot_count = heads;
        GameManager.heli_destroyed = helis;
        GameManager.humvee_destroyed = humvees;

        gui.game_is_ended(true);
        Assert.Equal(coins, gui.total_coins);
        Assert.Equal(30 + coins, Coins);
        Assert.Equal(unlockedAfter, PlayerPrefs.GetInt("levels_unlocked"));
        Assert.False(gui.GamePlayCanvas!.ActiveSelf);
        Assert.False(gui.level_success_panel!.ActiveSelf); // the voice first
        W.RunSeconds(0.55f);
        Assert.True(gui.level_success_panel.ActiveSelf);
        Assert.True(gui.CompaignSuccessPanel!.ActiveInHierarchy);
        Assert.False(gui.TdmSuccessPanel!.ActiveSelf);
        Assert.Equal(coins.ToString(), gui.game_end_total_coins!.Text);
        Assert.Equal(kills.ToString(), gui.game_end_enimies_killed_count!.Text);
        Assert.Equal(heads.ToString(), gui.game_end_head_shot_count!.Text);
        Assert.Null(GameObject.Find("PlayerBody")); // the player's body and weapons leave the screen
    }

    [Fact]
    public void A_campaign_loss_pays_nothing_and_shows_the_defeat_panel_after_the_death()
    {
        PlayerPrefs.SetInt("levels_unlocked", 5);
        var gui = LoadAndStart(0, 5);
        var ads = new GameObject("ads") { Tag = "ads_obj" }.AddComponent<AdsRecorder>();
        gui.ads_obj = ads.GameObject;
        GameManager.soldier_killed = 4;
        EngineObject.FindObjectOfType<PlayerCharacter>()!.ApplyDamage(10000f, null, false);
        // The death reaches the HUD within one frame, but the panel waits: it opens between 2.1
        // and 2.3 s later, which the two steps below bracket.
        Frames(1);
        Assert.True(gui.is_game_ended);
        Assert.False(gui.game_status);
        W.RunSeconds(2.1f);
        Assert.False(gui.level_fail_panel!.ActiveSelf);
        W.RunSeconds(0.2f);
        Assert.True(gui.level_fail_panel.ActiveSelf);
        Assert.False(gui.level_success_panel!.ActiveSelf);
        // the level-end advert skips the release-date check
        Assert.Equal(new game_starter.InterstitialRequest(4, false), Assert.Single(ads.Interstitials));
        Assert.Equal(0, Coins);
        Assert.Equal(5, PlayerPrefs.GetInt("levels_unlocked"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Flesh"));
    }

    /// <summary>
    /// The first call decides the match. The second comes at 0.3 s, before the panel opens at 0.5
    /// s, and the 3 s that follow outlast the delay of the defeat panel, so a late loss would have
    /// had time to show. RunningLevel may go up only once, from 2 to 3.
    /// </summary>
    [Fact]
    public void A_second_end_of_the_match_changes_nothing()
    {
        PlayerPrefs.SetInt("levels_unlocked", 4);
        PlayerPrefs.SetInt("RunningLevel", 2);
        var gui = LoadAndStart(0, 4);
        GameManager.soldier_killed = 5;
        gui.game_is_ended(true);
        int paid = Coins;
        W.RunSeconds(0.3f);
        gui.game_is_ended(false); // a vehicle destroyed after the last soldier, say
        W.RunSeconds(3f);
        Assert.True(gui.game_status);
        Assert.Equal(paid, Coins);
        Assert.Equal(5, PlayerPrefs.GetInt("levels_unlocked"));
        Assert.Equal(3, PlayerPrefs.GetInt("RunningLevel"));
        Assert.True(gui.level_success_panel!.ActiveSelf);
        Assert.False(gui.level_fail_panel!.ActiveSelf);
    }

    /// <summary>
    /// The companions share what is left of 40 after the player's own kills, and the four enemies
    /// share player_killed. These rows follow from halving: each takes half of the rest, rounded
    /// down, and the last takes what remains. With 9 deaths that is 4 of 9, 2 of 5, 1 of 3, then 2.
    /// </summary>
    [Theory]
    [InlineData(true, 35, 9, new[] { 2, 1, 2 }, new[] { 4, 2, 1, 2 })] // five for the companions: still the even split
    [InlineData(true, 36, 7, new[] { 2, 1, 1 }, new[] { 3, 2, 1, 1 })]
    [InlineData(false, 38, 40, new[] { 1, 0, 1 }, new[] { 20, 10, 5, 5 })]
    public void The_team_scoreboard_splits_the_kills_over_both_sides(bool won, int own, int deaths, int[] squad, int[] enemies)
    {
        var gui = LoadAndStart(1, 5);
        GameManager.SoldiersKilledByPlayerTDM = own;
        GameManager.soldier_killed = won ? 40 : 30;
        GameManager.player_killed = deaths;
        gui.game_is_ended(won);
        // Team mode shows its panel later than a campaign win, between 2.7 and 2.8 s, whichever
        // side won.
        W.RunSeconds(2.7f);
        Assert.False(gui.level_success_panel!.ActiveSelf);
        W.RunSeconds(0.1f);
        Assert.True(gui.level_success_panel.ActiveSelf);
        Assert.True(gui.CharShowPanel!.ActiveInHierarchy);
        Assert.False(gui.CompaignSuccessPanel!.ActiveSelf);
        Assert.False(gui.VictoryPanelAfterCharShow!.ActiveSelf);
        Assert.Equal(won, gui.VictoryTextOnCharShowPanel!.ActiveSelf);
        Assert.Equal(!won, gui.DefeatTextOnCharShowPanel!.ActiveSelf);
        Assert.Equal(!won, gui.DefeatTextOnVictoryPanelAfterCharShow!.ActiveSelf);
        // In CharShowTexts index 0 is the player and 1 to 3 the companions; TextsForFillingUp uses
        // 1 to 3 the same way and 4 to 7 for the enemies.
        Assert.Equal(own.ToString(), gui.CharShowTexts[0]!.Text);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(squad[i].ToString(), gui.CharShowTexts[i + 1]!.Text);
            Assert.Equal(squad[i].ToString(), gui.TextsForFillingUp[i + 1]!.Text);
        }
        for (int i = 0; i < 4; i++) Assert.Equal(enemies[i].ToString(), gui.TextsForFillingUp[4 + i]!.Text);
        // Go by the counters, not the names: PlayerDeaths shows soldier_killed and EnemyDeaths
        // shows player_killed.
        Assert.Equal(GameManager.soldier_killed.ToString(), gui.PlayerDeaths!.Text);
        Assert.Equal(deaths.ToString(), gui.EnemyDeaths!.Text);
        if (!won) Assert.Equal(0, Coins);

        W.RunSeconds(0.5f); // the rows slide in, the button comes with the last
        Press("ContinueButton");
        Assert.False(gui.CharShowPanel.ActiveSelf);
        Assert.True(gui.VictoryPanelAfterCharShow.ActiveInHierarchy);
    }

    /// <summary>
    /// With 10 own kills the companions share 30, far above the five that still split evenly, so
    /// the parts are random. Forty seeds check the two rules that must hold for any draw: the sum
    /// is exact and nobody gets zero.
    /// </summary>
    [Fact]
    public void A_random_companion_split_gives_each_at_least_one_and_adds_up()
    {
        for (int seed = 0; seed < 40; seed++)
        {
            Rand.Seed(seed);
            GameManager.SoldiersKilledByPlayerTDM = 10;
            var gui = BareGui(mode: 1);
            gui.game_is_ended(true);
            W.RunSeconds(2.8f);
            int c1 = int.Parse(gui.CharShowTexts[1]!.Text), c2 = int.Parse(gui.CharShowTexts[2]!.Text), c3 = int.Parse(gui.CharShowTexts[3]!.Text);
            Assert.Equal(30, c1 + c2 + c3);
            Assert.True(c1 >= 1 && c2 >= 1 && c3 >= 1, $"seed {seed}: {c1} {c2} {c3}");
            // Removed at once, so the next round does not start with two HUDs in the world.
            EngineObject.DestroyImmediate(gui.GameObject);
        }
    }

    /// <summary>
    /// Both ends of the range count: the five possible pays double to 40, 42, 44, 46 and 48. The
    /// set drops repeats and sorts, so the comparison fails if a value is missing or an extra one
    /// turns up.
    /// </summary>
    [Fact]
    public void Each_kill_pays_twenty_to_twenty_four_coins_before_doubling()
    {
        PlayerPrefs.SetInt("levels_unlocked", 10); // an older level: no first-clear bonus
        var seen = new SortedSet<int>();
        for (int seed = 0; seed < 60; seed++)
        {
            Rand.Seed(seed);
            GameManager.soldier_killed = 1;
            var gui = BareGui(level: 4);
            gui.game_is_ended(true);
            seen.Add(gui.total_coins);
            EngineObject.DestroyImmediate(gui.GameObject);
        }
        Assert.Equal(new[] { 40, 42, 44, 46, 48 }, seen);
    }

    /// <summary>
    /// The armour grows when the new RunningLevel is a multiple of six: 5 becomes 6 and 100 becomes
    /// 110, 11 becomes 12 and 110 becomes 121. A missing RunningLevel counts as 1, so the first win
    /// stores 2.
    /// </summary>
    [Theory]
    [InlineData(null, null, 2, 100f)]
    [InlineData(4, null, 5, 100f)]
    [InlineData(5, null, 6, 110f)]   // the fifth win after install
    [InlineData(11, 110f, 12, 121f)]
    public void Every_sixth_running_level_raises_the_armour_by_a_tenth(int? running, float? armour, int runningAfter, float armourAfter)
    {
        if (running is int r) PlayerPrefs.SetInt("RunningLevel", r);
        if (armour is float a) PlayerPrefs.SetFloat("PlayerArmour", a);
        BareGui().game_is_ended(true);
        Assert.Equal(runningAfter, PlayerPrefs.GetInt("RunningLevel"));
        Assert.Equal(armourAfter, PlayerPrefs.GetFloat("PlayerArmour", 100f), 3);
    }

    /// <summary>
    /// Each call pays the amount on display and then doubles the display. The win leaves 520; the
    /// first video pays 520, for 1040 in both places, and the second pays 1040, for 2080. Purse and
    /// display agree here only because the purse started empty.
    /// </summary>
    [Fact]
    public void Each_double_coins_video_pays_the_reward_shown_before_it_and_doubles_the_display()
    {
        PlayerPrefs.SetInt("levels_unlocked", 4);
        GameManager.soldier_killed = 10;
        GameManager.head_shot_count = 2;
        GameManager.heli_destroyed = 1;
        var gui = BareGui(level: 4);
        gui.KillCoinsMin = gui.KillCoinsMax = 20;
        gui.game_is_ended(true);
        Assert.Equal(520, Coins);

        gui.reward_video_add_coins();
        Assert.Equal(1040, Coins);
        Assert.Equal("1040", gui.double_coins_text!.Text);
        Assert.True(gui.doubled_panel!.ActiveSelf);
        gui.reward_video_add_coins();
        Assert.Equal(2080, Coins);
        Assert.Equal("2080", gui.game_end_total_coins!.Text);
    }

    [Theory]
    // the clipboard: there and taking the text, there but refusing it, none at all
    [InlineData("copies")]
    [InlineData("refuses")]
    [InlineData("none")]
    public void Sharing_from_the_result_panel_pays_a_hundred_coins_only_when_the_copy_happened(string clipboard)
    {
        links.rate_us_link = "https://play.google.com/store/apps/details?id=com.korvane.game";
        var board = new RecordingClipboard { Available = clipboard != "none", Refuse = clipboard == "refuses" };
        Clipboard.Of(W).Source = board;
        var gui = BareGui();
        gui.game_is_ended(true);
        // Taken after the win, so that only the sharing bonus can move them.
        int before = Coins, shown = gui.total_coins;
        string shownText = gui.game_end_total_coins!.Text;
        gui.share_game();
        bool copied = clipboard == "copies";
        Assert.Equal(copied ? before + 100 : before, Coins);
        Assert.Equal(copied ? (shown + 100).ToString() : shownText, gui.game_end_total_coins.Text);
        Assert.Equal(copied, gui.share_added_coins!.ActiveSelf);
        Assert.Equal(!copied, gui.share_us_panel!.ActiveSelf);
        Assert.Equal(copied ? new[] { "Try this game as a challenge " + links.rate_us_link } : Array.Empty<string>(), board.Copied.ToArray());
    }

    /// <summary>
    /// An answer of -1 means the question is still open and gets asked. After a yes the offer comes
    /// at levels 1 and 6 but not at 4, and a pressed rate button or a stored no silences it.
    /// </summary>
    [Theory]
    // answer stored, rate pressed, level, question shown, offer shown
    [InlineData(-1, 0, 4, true, false)]
    [InlineData(1, 0, 1, false, true)]
    [InlineData(1, 0, 6, false, true)]
    [InlineData(1, 0, 4, false, false)]
    [InlineData(1, 1, 6, false, false)]
    [InlineData(0, 0, 6, false, false)]
    public void The_rating_check_asks_offers_or_stays_quiet(int answer, int pressed, int level, bool question, bool offer)
    {
        PlayerPrefs.SetInt("yes_no_rate_us", answer);
        PlayerPrefs.SetInt("rate_us_pressed", pressed);
        var gui = BareGui(level: level);
        gui.oprn_rate_check();
        Assert.Equal(question, gui.want_to_rate!.ActiveSelf);
        Assert.Equal(offer, gui.rate_us_panel_!.ActiveSelf);
    }

    [Fact]
    public void Answering_the_rating_question_stores_it_and_yes_leads_to_the_offer_whose_button_opens_the_store()
    {
        links.rate_us_link = "https://play.google.com/store/apps/details?id=com.korvane.game";
        PlayerPrefs.SetInt("yes_no_rate_us", -1);
        var gui = BareGui(level: 3);
        gui.oprn_rate_check();
        gui.yes_or_no(1);
        Assert.Equal(1, PlayerPrefs.GetInt("yes_no_rate_us"));
        Assert.False(gui.want_to_rate!.ActiveSelf);
        Assert.True(gui.rate_us_panel_!.ActiveSelf);
        gui.rate_us_pressed();
        Assert.Equal(links.rate_us_link, Assert.Single(Opener.Opened));
        Assert.Equal(1, PlayerPrefs.GetInt("rate_us_pressed"));

        gui.yes_or_no(0);
        Assert.Equal(0, PlayerPrefs.GetInt("yes_no_rate_us"));
    }

    [Fact]
    public void Next_after_a_win_lands_on_the_level_page_at_the_new_level()
    {
        PlayerPrefs.SetInt("levels_unlocked", 5);
        var gui = LoadAndStart(0, 5);
        gui.game_is_ended(true);
        W.RunSeconds(1f); // the panel at 0.5 s
        // a fifth level gives a crate first: the rows and buttons wait under its panel and come once it is closed
        Press("GiftOkButton");
        W.RunSeconds(0.5f);
        Press("NextButton");
        Assert.Equal(6, GameManager.level_no);
        // This flag carries the choice over the scene change: Next sets it, and the menu has
        // cleared it by the time the level page is open.
        Assert.True(GameManager1.make_weapon_selection);
        Assert.True(gui.loading_obj!.ActiveSelf);
        Frames(40);
        var menu = main_menu_1.instance!;
        Assert.False(GameManager1.make_weapon_selection);
        Assert.True(menu.level_selection_panel!.ActiveInHierarchy);
        Assert.False(menu.main_menu_panel!.ActiveSelf);
        Assert.False(menu.ModeSelection!.ActiveSelf);
        var grid = menu.level_selection_panel.GetComponent<level_next_controller>()!;
        var six = grid.unlocked_levels[6]!;
        Assert.True(six.ActiveInHierarchy);
        Assert.True(six.GetComponent<LevelUnlockedHandler>()!.RECENT!.ActiveInHierarchy);
        // The list is indexed by level number: winning 5 opened 6, and 7 stays shut.
        Assert.False(grid.unlocked_levels[7]!.ActiveSelf);
    }
}
