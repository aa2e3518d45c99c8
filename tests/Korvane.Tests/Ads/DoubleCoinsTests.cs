/*
 * Plays a level to its result, clicks the double-coins offer and compares the stored coins before
 * and after the advert. WinLevel brings the game to the victory panel with the level-end
 * interstitial already closed, and ShownOffer then finds the button to click. Balances are read
 * after the win, so a difference comes from what follows it and not from the level's own payment.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Ads;

/// <summary>The double-coins offer on the real level's victory panels.</summary>
public class DoubleCoinsTests : RewardTest
{
    /// <summary>
    /// The adverts must be started before the level loads, and the interstitial closed before
    /// anything on the panel is pressed. Mode 1 needs one more press, on its continue button,
    /// before the offer can be used.
    /// </summary>
    InGameGUI WinLevel(int mode)
    {
        StartAds();
        var gui = LoadAndStart(mode, 1);
        gui.game_is_ended(true);
        RunUntil(() => gui.level_success_panel!.ActiveInHierarchy, 5f);
        Assert.True(gui.level_success_panel!.ActiveInHierarchy);
        // the level-end interstitial comes over the result: skipped as a player would
        RunUntil(() => Net.IsShowing, 1f);
        CloseEarly(skip: true);
        if (mode == 1) Press("ContinueButton");
        return gui;
    }

    static GameObject? FindShownOffer()
    {
        var all = new List<reward_video_interface>();
        EngineObject.FindObjectsOfType(all);
        // An offer counts as showing only if its object is active and its image is enabled, since
        // either one can hide it.
        foreach (var b in all)
            if (b.GameObject.ActiveInHierarchy && b.GetComponent<UiImage>()!.Enabled) return b.GameObject;
        return null;
    }

    static GameObject ShownOffer() => FindShownOffer() ?? throw new Xunit.Sdk.XunitException("no double-coins offer showing");

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_double_coins_video_watched_to_the_end_pays_the_reward_again_and_shows_it_doubled(int mode)
    {
        var gui = WinLevel(mode);
        // With a reward of 100 and 500 stored, the balance must end at 600 while both texts read
        // "200".
        int reward = gui.total_coins, stored = Coins;
        Assert.True(reward > 0);

        Assert.True(Ui.Click(ShownOffer()));
        Frames(2);
        WatchToEnd();

        Assert.Equal(stored + reward, Coins);
        Assert.True(gui.doubled_panel!.ActiveSelf);
        Assert.Equal((2 * reward).ToString(), gui.double_coins_text!.Text);
        Assert.Equal((2 * reward).ToString(), gui.game_end_total_coins!.Text);
        // The offer has to disappear once paid, so the same win cannot be doubled twice.
        Assert.Null(FindShownOffer());
    }

    [Fact]
    public void Closing_the_double_coins_video_early_pays_nothing()
    {
        var gui = WinLevel(0);
        int stored = Coins, reward = gui.total_coins;
        Assert.True(Ui.Click(ShownOffer()));
        Frames(2);
        CloseEarly();
        Frames(2);
        Assert.Equal(stored, Coins);
        Assert.Equal(reward.ToString(), gui.game_end_total_coins!.Text);
        Assert.False(gui.doubled_panel!.ActiveSelf);
    }

    [Fact]
    public void A_lost_team_match_offers_no_doubling()
    {
        StartAds();
        var gui = LoadAndStart(1, 1);
        gui.game_is_ended(false);
        RunUntil(() => gui.level_success_panel!.ActiveInHierarchy, 5f);
        Assert.False(gui.DoubleCoinsButtonTdm!.ActiveSelf);
    }

    [Fact]
    public void A_double_coins_offer_left_waiting_when_its_match_is_left_pays_nothing_later()
    {
        var gui = WinLevel(0);
        // Taken before the restart, so the final comparison covers the reload as well as the later
        // video.
        int stored = Coins;
        // the offer is waiting for its video when the player leaves the match
        Ads.Manager.DoubleCoinsButtonObj = ShownOffer();
        Press("RestartButton");
        // Waits for a different InGameGUI than the old one, which proves the new match is up
        // before the waiting button is checked.
        RunUntil(() => EngineObject.FindObjectOfType<InGameGUI>() is { } g && g != gui, 10f);
        Assert.Null(Ads.Manager.DoubleCoinsButtonObj);

        // Another video is loaded and watched to the end. With no offer waiting, it must not pay
        // the reward of the match that was left.
        Ads.Manager.LoadVideoAds();
        RunUntil(() => Ads.Adapter.RewardVideoBool, 3f);
        Ads.Manager.ShowRewardVideoAd_Victory();
        Frames(1);
        WatchToEnd();
        Assert.Equal(stored, Coins);
    }
}
