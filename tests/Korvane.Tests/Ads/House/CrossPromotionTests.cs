/*
 * Presses the promotion buttons and reads the address that would have been opened from the
 * recorded list. The random choices are checked as membership in the house data, or made certain
 * by filling every slot with the same value.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.Hud;

namespace Korvane.Tests.Ads.House;

/// <summary>The promotion buttons and the icon advert.</summary>
public class CrossPromotionTests : HudTest
{
    /// <summary>
    /// The game's own store page. A slot holding it is not a promotion, so the button has to pass
    /// it over.
    /// </summary>
    const string Own = "https://play.google.com/store/apps/details?id=com.korvane.game";

    [Fact]
    public void Top_new_games_opens_a_promoted_game_or_falls_back_to_the_more_games_pages()
    {
        // Two different addresses, so the result shows which fallback was taken: the second
        // without house data, the first when the data holds nothing but the game itself.
        links.more_games_link = "https://example.com/more";
        links.more_games_link1 = "https://example.com/fallback";
        var button = new GameObject("TopNewGames").AddComponent<Top_new_games>();
        Frames(1);
        button.open_top_new_game(); // no house data on this run
        Assert.Equal("https://example.com/fallback", Opener.Opened[^1]);

        var ads = AdsObjectParts.Build()!;
        Frames(1);
        var other = new GameObject("TopNewGames2").AddComponent<Top_new_games>();
        Frames(1);
        other.open_top_new_game();
        Assert.Contains(Opener.Opened[^1], ads.HouseData.inst_links);

        // Slot 0 is overwritten along with 1 to 5, so no draw can land on another game.
        for (int n = 0; n <= 5; n++) ads.HouseData.inst_links[n] = Own;
        other.open_top_new_game();
        Assert.Equal("https://example.com/more", Opener.Opened[^1]);
    }

    [Theory]
    [InlineData(false, "https://play.google.com/store/apps/details?id=com.korvane.skyferry")]
    [InlineData(true, "itms-apps://itunes.apple.com/app/idcom.korvane.skyferry")]
    public void A_promotion_button_opens_the_store_page_on_every_platform(bool iPhone, string expected)
    {
        links.IsIPhone = () => iPhone;
        new GameObject("Promo").AddComponent<open_adv_games>().open_link("com.korvane.skyferry");
        Assert.Equal(expected, Assert.Single(Opener.Opened));
    }

    [Fact]
    public void A_promotion_button_with_a_bad_package_id_opens_nothing()
    {
        // Announced beforehand because the refusal is reported as a fault. The id contains an
        // ampersand and spaces, which cannot be part of a package id.
        ExpectFault("Not a package id");
        new GameObject("Promo").AddComponent<open_adv_games>().open_link("x&y=1 --help");
        Assert.Empty(Opener.Opened);
    }

    [Fact]
    public void An_icon_advert_changes_every_2_seconds_and_stops_on_an_empty_slot()
    {
        var ads = AdsObjectParts.Build()!;
        Frames(1);
        var go = new GameObject("IconAd");
        // Switched off while the fields are filled, so the component does not start before its
        // icon and name exist.
        go.SetActive(false);
        var ad = go.AddComponent<native_icon_ad>();
        ad.icon = new GameObject("Icon").AddComponent<UiImage>();
        ad.game_name = new GameObject("Name").AddComponent<UiText>();
        go.SetActive(true);
        Frames(1);
        Assert.Contains(ad.game_name.Text, ads.HouseData.native_names);
        Assert.NotNull(ad.icon.Sprite);

        // every slot emptied: the next draw finds no icon and the advert stands still for good
        for (int k = 0; k <= 16; k++) ad.game_images[k] = ads.HouseData.native_images[k] = null;
        var shown = ad.game_name.Text;
        // 300 frames are five seconds at 60 a second, enough for two changes if the rotation were
        // still running.
        Frames(60 * 5);
        Assert.Equal(shown, ad.game_name.Text);
        Assert.False(ad.IsRoutineRunning("Rotate"));
    }
}
