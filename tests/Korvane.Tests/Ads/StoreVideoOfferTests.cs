/*
 * Runs the coin store's video offers from a refused purchase to the reward. OpenShort starts the
 * ads, builds the store with too few coins and clicks a kit to open the not-enough panel; each
 * test then watches one video and checks both the stored count and the text the store shows.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Ads;

/// <summary>The coin store's not-enough-coins panel offers videos for coins, a medical kit and an air strike.</summary>
public class StoreVideoOfferTests : RewardTest
{
    public override void Dispose()
    {
        // Put back before the base clean-up, so a time scale changed during the test does not
        // carry over into the next one.
        Time.TimeScale = 1f;
        base.Dispose();
    }

    /// <summary>
    /// Coins must be below the kit's price of 400; otherwise the click buys the kit and the panel
    /// assertion fails.
    /// </summary>
    StorePanel OpenShort(int coins)
    {
        StartAds();
        PlayerPrefs.SetInt("total_coins", coins);
        PlayerPrefs.SetInt("medic_pack_count", 0);
        var s = StorePanel.Build();
        s.Panel.SetActive(true);
        Frames(1);
        Assert.True(Ui.Click(s.SelectorBuy[0].GameObject)); // one kit at 400
        Frames(1);
        Assert.True(s.NotEnoughPanel.ActiveSelf);
        return s;
    }

    [Fact]
    public void The_coins_video_pays_its_coins_and_the_store_shows_them()
    {
        var s = OpenShort(300);
        Assert.True(Showing(s.VideoCoinsOffer));
        PressOffer(s.VideoCoinsOffer);
        WatchToEnd();

        Assert.Equal(300 + StorePanel.VideoCoins, Coins);
        Assert.True(s.CoinsRewardPanel.ActiveSelf);
        Assert.Equal("100", s.CoinsRewardPanel.Transform.Find("Amount")!.GetComponent<UiText>()!.Text);
        Press("RewardOkButton");
        Assert.False(s.CoinsRewardPanel.ActiveSelf);
        // The gift of 100 brings 300 to exactly 400, just enough for the purchase below.
        Assert.Equal("400", s.Selection.coins_text!.Text);

        // now the kit can be bought
        Assert.True(Ui.Click(s.NotEnoughClose.GameObject));
        Assert.True(Ui.Click(s.SelectorBuy[0].GameObject));
        Assert.Equal(1, PlayerPrefs.GetInt("medic_pack_count"));
    }

    [Fact]
    public void The_medical_kit_video_adds_one_kit_that_the_store_shows_when_the_panel_closes()
    {
        var s = OpenShort(300);
        PressOffer(s.VideoMedicOffer);
        WatchToEnd();
        Assert.Equal(1, PlayerPrefs.GetInt("medic_pack_count"));
        Assert.Equal(300, Coins);
        // Closing the panel is the step after which the store's kit text must match the stored
        // count.
        Assert.True(Ui.Click(s.NotEnoughClose.GameObject));
        Assert.Equal("1", s.Selection.medi_pack_text!.Text);
    }
}
