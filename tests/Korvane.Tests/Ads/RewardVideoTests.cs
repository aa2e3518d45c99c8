/*
 * Plays rewarded-video offers from press to payout and checks the stored counts, the panels and
 * the pending receiver in Ads.Manager.DoubleCoinsButtonObj. The constructor seeds the stored
 * counts, OfferOf builds an offer with objects the assertions read back, and a test then presses
 * it and ends the video with WatchToEnd or CloseEarly. StartAds has to come before the offer is
 * built, except where the absence of ads is itself the case. Tests of unpaid videos go on to a
 * later interstitial or extra frames, so that a late or misdirected payment would show. The second
 * class checks the reward_coins panel alone.
 */
using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Engine.UI;

namespace Korvane.Tests.Ads;

/// <summary>Rewarded-video offers: what each kind pays for a video watched to the end, and what pays nothing.</summary>
public class RewardVideoTests : RewardTest
{
    GameObject _panel = null!, _levels = null!;
    UiText _coinsText = null!;

    public RewardVideoTests()
    {
        // The four seeds differ from each other and from zero, so a payment shows as a step from a
        // known value: 100 coins plus 10 gives 110, and 4, 3 and 2 each rise by one.
        PlayerPrefs.SetInt("total_coins", 100);
        PlayerPrefs.SetInt("levels_unlocked", 4);
        PlayerPrefs.SetInt("medic_pack_count", 3);
        PlayerPrefs.SetInt("air_strike_count", 2);
    }

    /// <summary>
    /// Sets one kind flag on a new offer and gives it the objects it may change. Each call replaces
    /// _panel, _coinsText and _levels, so assertions on them concern the latest offer. A kind that
    /// the switch does not know sets no flag and raises no error, so the strings must match the
    /// test data exactly.
    /// </summary>
    reward_video_interface OfferOf(string kind)
    {
        _panel = new GameObject("reward panel");
        // Closed from the start, so finding it open later proves that the payout opened it.
        _panel.SetActive(false);
        _coinsText = new GameObject("coins").AddComponent<UiText>();
        _levels = new GameObject("level selection");
        return Offer(o =>
        {
            o.panel_to_enable_for_reward = _panel;
            o.coins_text = _coinsText;
            o.LevelSelection = _levels;
            switch (kind)
            {
                case "coin gift": o.is_any_panel_to_enable = true; break;
                case "level unlock": o.IsUnlockLevels = true; break;
                case "medical kit": o.ifMedicKit = true; break;
                case "air strike": o.IfAirstrike = true; break;
                case "get ammo": o.IsGetAmmoButton = true; break;
            }
        });
    }

    static readonly string[] Keys = { "total_coins", "levels_unlocked", "medic_pack_count", "air_strike_count" };

    [Theory]
    [InlineData("coin gift", "total_coins", 110)]
    [InlineData("level unlock", "levels_unlocked", 5)]
    [InlineData("medical kit", "medic_pack_count", 4)]
    [InlineData("air strike", "air_strike_count", 3)]
    [InlineData("get ammo", "", 0)]
    public void A_video_watched_to_the_end_pays_its_kind_and_nothing_else(string kind, string key, int expected)
    {
        StartAds();
        var offer = OfferOf(kind);
        Assert.True(Showing(offer));
        // The snapshot must be taken before the press. It lets all four counters be compared, so a
        // payout that reaches a second counter fails too, and a row whose key is not among them
        // expects no change at all.
        var before = new Dictionary<string, int>();
        foreach (var k in Keys) before[k] = PlayerPrefs.GetInt(k);

        PressOffer(offer);
        WatchToEnd();

        foreach (var k in Keys) Assert.Equal(k == key ? expected : before[k], PlayerPrefs.GetInt(k));
        // An empty slot after the payout means a later video has no receiver left to pay again.
        Assert.Null(Ads.Manager.DoubleCoinsButtonObj);
        if (kind is "coin gift" or "level unlock") Assert.True(_panel.ActiveSelf);
        if (kind == "coin gift") Assert.Equal("10", _coinsText.Text);
        if (kind == "level unlock") Assert.False(_levels.ActiveSelf);
        if (kind is "medical kit" or "air strike" or "coin gift") Assert.False(Showing(offer));
    }

    [Fact]
    public void A_random_coin_gift_pays_from_0_to_9_and_shows_what_it_paid()
    {
        StartAds();
        var seen = new HashSet<int>();
        var offer = OfferOf("coin gift");
        // Set after the offer is built, so the amount has to be chosen at payout and not when the
        // offer is created.
        offer.random_coins_or_not = true;
        for (int i = 0; i < 12; i++)
        {
            // Coins pile up over the rounds, so each gift is measured as a difference from the
            // balance just before it.
            int before = Coins;
            // The previous round used up its video. OnMe is called again and the loop waits up to
            // two seconds for the ready flag, because a press without a loaded video would pay
            // nothing.
            offer.OnMe();
            RunUntil(() => Ads.Adapter.RewardVideoBool, 2f);
            PressOffer(offer);
            WatchToEnd();
            int paid = Coins - before;
            Assert.InRange(paid, 0, 9);
            Assert.Equal(paid.ToString(), _coinsText.Text);
            seen.Add(paid);
        }
        // One draw cannot show that the amount varies; twelve rounds have to give at least two
        // different amounts.
        Assert.True(seen.Count > 1, "every gift was the same amount");
    }

    [Fact]
    public void A_consumable_offer_comes_back_about_a_second_after_a_new_video_loaded()
    {
        StartAds();
        var offer = OfferOf("air strike");
        PressOffer(offer);
        Assert.False(Showing(offer)); // gone once the video started
        WatchToEnd();
        // The end of the video alone does not bring the offer back; that takes the next load and
        // the repeating check.
        Assert.False(Showing(offer));
        // the next video is asked for and loads; the repeating check shows the offer again
        RunUntil(() => Showing(offer), 2.5f);
        Assert.True(Showing(offer));
        // The repeating enable_logic call must stop once the offer is visible, or it would go on
        // running for nothing.
        Assert.False(offer.IsInvoking(nameof(reward_video_interface.enable_logic)));
    }

    [Fact]
    public void A_rewarded_video_closed_early_gives_nothing()
    {
        StartAds();
        var offer = OfferOf("medical kit");
        PressOffer(offer);
        CloseEarly();
        // Two more frames give a delayed payment the chance to appear before the count is read.
        Frames(2);
        Assert.Equal(3, PlayerPrefs.GetInt("medic_pack_count"));
        Assert.Null(Ads.Manager.DoubleCoinsButtonObj);
    }

    [Fact]
    public void A_skipped_rewarded_video_then_a_watched_interstitial_pays_nothing()
    {
        StartAds();
        var offer = OfferOf("coin gift");
        PressOffer(offer);
        CloseEarly();
        // Without a loaded interstitial nothing would be shown and the test would pass without
        // testing anything; the placement check below confirms which advert is playing.
        RunUntil(() => Ads.Adapter.InterstitialBool, 1f);
        Ads.Manager.ShowInterstitial(4, false);
        Frames(1);
        Assert.Equal("Interstitial_Android", Net.ShowingPlacement);
        WatchToEnd();
        // A receiver left over from the skipped video would be paid here, giving 110 coins and an
        // open panel.
        Assert.Equal(100, Coins);
        Assert.False(_panel.ActiveSelf);
    }

    [Fact]
    public void Pressing_while_no_video_is_ready_shows_nothing_pays_nothing_and_keeps_the_offer()
    {
        StartAds();
        var offer = OfferOf("medical kit");
        // Cleared only after the offer was built, so the offer is visible and the press itself has
        // to find out that no video is ready.
        Ads.Adapter.RewardVideoBool = false; // the last one was used; the next is not in yet
        PressOffer(offer);
        Assert.False(Net.IsShowing);
        Assert.Null(Ads.Manager.DoubleCoinsButtonObj);
        Assert.True(Showing(offer));
        Frames(60);
        Assert.Equal(3, PlayerPrefs.GetInt("medic_pack_count"));
    }

    [Fact]
    public void A_failed_show_clears_the_receiver_and_keeps_the_offer()
    {
        StartAds();
        var offer = OfferOf("level unlock");
        Reach.Reachability = NetworkReachability.NotReachable; // the line drops after the offer was shown
        PressOffer(offer);
        Assert.False(Net.IsShowing);
        Assert.Null(Ads.Manager.DoubleCoinsButtonObj);
        Assert.Contains(Logged, l => l.StartsWith("OnZorvidAdsShowFailure: [Offline]", StringComparison.Ordinal));
        Assert.True(Showing(offer));

        // Back online, an interstitial is watched to its end. If the failed show had left its
        // receiver waiting, this could raise the unlocked levels from 4 to 5.
        Reach.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        RunUntil(() => Ads.Adapter.InterstitialBool, 1f);
        Ads.Manager.ShowInterstitial(4, false);
        Frames(1);
        WatchToEnd();
        Assert.Equal(4, PlayerPrefs.GetInt("levels_unlocked"));
    }

    [Fact]
    public void Offline_every_offer_hides_and_the_get_ammo_panel_with_them()
    {
        StartAds();
        // The line is down before any offer exists, so each one has to hide while it is being set
        // up, not after a press.
        Reach.Reachability = NetworkReachability.NotReachable;
        var ammoPanel = new GameObject("get ammo panel");
        var ammo = Offer(o =>
        {
            o.IsGetAmmoButton = true;
            o.PanelToOffAfterAd_GetAmmo = ammoPanel;
        });
        Assert.False(ammoPanel.ActiveSelf);
        foreach (var kind in new[] { "coin gift", "level unlock", "medical kit", "air strike" })
            Assert.False(Showing(OfferOf(kind)), kind + " offered offline");
        var doubling = Offer(o => o.is_double_coins = true);
        Assert.False(Showing(doubling));

        Reach.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // Switching the object off and on makes the offer look at the connection again; the change
        // of reachability is not expected to show it by itself.
        doubling.GameObject.SetActive(false);
        doubling.GameObject.SetActive(true);
        Assert.True(Showing(doubling), "the double-coins offer did not come back online");
        _ = ammo;
    }

    [Fact]
    public void Without_an_ads_object_every_offer_hides()
    {
        // StartAds is left out so that there is no ads object; the connectivity source is
        // therefore attached here by hand.
        Connectivity.Of(W).Source = Reach;
        foreach (var kind in new[] { "coin gift", "medical kit" })
            Assert.False(Showing(OfferOf(kind)));
    }
}

/// <summary>The free-coins panel takes the place of the menu panels that were open and gives back the last.</summary>
public class RewardCoinsPanelTests : Korvane.Tests.Engine.EngineTest
{
    [Fact]
    public void The_free_coins_panel_hides_the_open_menu_panels_and_returns_to_the_last_of_them()
    {
        var main = new GameObject("main menu");
        var settings = new GameObject("settings");
        var levels = new GameObject("levels");
        // The level panel is closed beforehand, so the last open panel is settings. Code that
        // remembered the last assigned panel, open or not, would return levels and fail.
        levels.SetActive(false);
        var panel = new GameObject("free coins");
        // Kept inactive while its fields are filled, so that opening it below runs with all three
        // menu panels known.
        panel.SetActive(false);
        var coins = panel.AddComponent<reward_coins>();
        coins.main_menu_panel = main;
        coins.setting_menu_panel = settings;
        coins.level_selection_panel = levels;

        panel.SetActive(true);
        Assert.False(main.ActiveSelf || settings.ActiveSelf || levels.ActiveSelf);
        Assert.Same(settings, coins.prev_panel);

        coins.ok_pressed();
        Assert.False(panel.ActiveSelf);
        Assert.True(settings.ActiveSelf);
        Assert.False(main.ActiveSelf);
    }
}
