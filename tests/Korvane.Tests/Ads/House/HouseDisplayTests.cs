/*
 * Drives the house interstitial, the house banner and the banner-policy panels with no ad server,
 * so the displays work from the built-in games. The constructor runs for each test and builds the
 * ads object first, then the displays, with frames after each so they can start. Tests then edit
 * the link and picture slots in Data, ask for an advert through AdManager or the ads manager, and
 * check the picture, the strip and the opened addresses. The slot counter and the on-screen flag
 * are static, so a test that depends on a slot sets the counter before showing.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.Hud;

namespace Korvane.Tests.Ads.House;

/// <summary>The house interstitial, its countdown, the house banner and the panels' banner policy, with the built-in material.</summary>
public class HouseDisplayTests : HudTest
{
    /// <summary>
    /// Tests write this address into slots to turn them into slots the displays have to pass over.
    /// </summary>
    const string Own = "https://play.google.com/store/apps/details?id=com.korvane.game";

    readonly AdsObjectParts _ads;
    readonly HouseAdsParts _house;

    public HouseDisplayTests()
    {
        _ads = AdsObjectParts.Build()!;
        Frames(1); // the run's ads object is up before any scene's displays
        _house = HouseAdsParts.Build(5f);
        Frames(2);
    }

    /// <summary>
    /// Read afresh at each use, so a test sees the object's current data and not a copy taken in
    /// the constructor.
    /// </summary>
    Get_Data_From_Server Data => _ads.HouseData;
    GameObject Picture => _house.Interstitial.inst_bg!.GameObject;
    GameObject Strip => _house.Banner.banner_obj!;

    [Fact]
    public void With_no_server_the_built_in_games_fill_every_slot_and_nothing_is_requested()
    {
        Assert.True(Data.error);
        Assert.Equal("", Data.MyWebLink);
        // Slots are counted from 1 here; index 0 is left out of the check.
        for (int k = 1; k <= 16; k++)
        {
            Assert.NotNull(Data.native_images[k]);
            Assert.StartsWith("https://play.google.com/store/apps/details?id=com.korvane.", Data.native_links[k]);
        }
        Assert.True(Strip.ActiveSelf);
        var name = GameObject.Find("HouseBannerName")!.GetComponent<UiText>()!.Text;
        Assert.Contains(name, Data.native_names);
        // Needed beside the Contains check, which would also accept an empty name if the array
        // holds one.
        Assert.NotEqual("", name);
    }

    [Fact]
    public void A_slot_that_is_the_games_own_page_is_passed_over_for_another()
    {
        // The counter points straight at the spoiled slot, so showing slot 3 unchanged would fail
        // at once.
        Get_Data_From_Server.inst_counter = 3;
        Data.Selected_inst_links[3] = Own;
        // Twenty calls in a row, because a single call could land on a good replacement by chance.
        for (int i = 0; i < 20; i++)
        {
            AdManager.show_custom_inst();
            Assert.True(Picture.ActiveSelf);
            Assert.NotEqual(Own, _house.Interstitial.SelectedLink);
            // Link and picture are checked separately: a replacement link over slot 3's picture
            // would advertise one game and open another.
            Assert.NotSame(Data.Selected_Inst_images[3], _house.Interstitial.inst_bg!.Texture);
            Assert.True(Custom_Interstitial.custom_ins_started);
        }
    }

    [Fact]
    public void When_every_slot_is_the_games_own_page_nothing_shows_and_nothing_hangs()
    {
        // Both lists are overwritten, index 0 included, so neither the interstitial's slots nor
        // the icon games offer a replacement. The banner check further down relies on the second
        // list.
        for (int n = 0; n <= 5; n++) Data.Selected_inst_links[n] = Own;
        for (int k = 0; k <= 16; k++) Data.native_links[k] = Own;
        AdManager.show_custom_inst();
        Assert.False(Picture.ActiveSelf);
        Assert.False(Custom_Interstitial.custom_ins_started);
        // A countdown that can't be found counts as not showing, the same as one that is inactive.
        Assert.False(GameObject.Find("HouseInterstitialCountdown")?.ActiveInHierarchy ?? false);

        _ads.Manager.ShowBanner((int)BANNERTYPE.SimpleBanner);
        Frames(1);
        Assert.False(Strip.ActiveSelf);
    }

    [Fact]
    public void Without_any_picture_no_empty_panel_comes_up()
    {
        // The links stay valid, so only the missing pictures can keep the panel down. The texture
        // already on the panel is cleared too, or it could pass for a picture.
        for (int n = 0; n <= 5; n++) _house.Interstitial.inst_images[n] = null;
        _house.Interstitial.inst_bg!.Texture = null;
        AdManager.show_custom_inst();
        Assert.False(Picture.ActiveSelf);
        Assert.False(Custom_Interstitial.custom_ins_started);
    }

    [Fact]
    public void The_countdown_runs_on_real_time_while_the_game_is_paused_then_the_close_button_works()
    {
        // With the time scale at zero game time stands still, so a countdown that used it would
        // never end.
        Time.TimeScale = 0f;
        float gameTime = Time.GameTime;
        Get_Data_From_Server.inst_counter = 2;
        AdManager.show_custom_inst();
        var ring = GameObject.Find("HouseInterstitialCountdown")!;
        var digits = GameObject.Find("HouseInterstitialSeconds")!.GetComponent<UiText>()!;
        var seen = new List<(float At, string Text)>();
        float t = 0f;
        // The ten-second limit ends the loop if the ring never goes away; the range check on t
        // then fails instead of the test hanging.
        while (ring.ActiveSelf && t < 10f)
        {
            W.Frame(0.25f);
            t += 0.25f;
            // The ring is checked again after the frame, so digits left over once the countdown
            // has ended are not sampled.
            if (ring.ActiveSelf) seen.Add((t, digits.Text));
        }
        // 5 and 0 for half a second each, the others for a second, over five real seconds
        Assert.InRange(t, 5f, 5.5f);
        // Distinct keeps the order of first appearance, so this proves the digits count down
        // without skipping one.
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, seen.Select(s => s.Text).Distinct());
        // The durations add up to 0.5 + 4 × 1 + 0.5 = 5 seconds. Samples are a quarter second
        // apart, so each digit's time may be off by one sample: "4" has to be seen 3 to 5 times.
        foreach (var (text, seconds) in new[] { ("5", 0.5f), ("4", 1f), ("3", 1f), ("2", 1f), ("1", 1f), ("0", 0.5f) })
            Assert.InRange(seen.Count(s => s.Text == text) * 0.25f, seconds - 0.25f, seconds + 0.25f);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.True(Custom_Interstitial.custom_ins_started);

        Press("HouseInterstitialClose");
        Assert.False(Picture.ActiveSelf);
        Assert.False(Custom_Interstitial.custom_ins_started);
        // no campaign this run: the next slot is taken without a request
        Assert.Equal(3, Get_Data_From_Server.inst_counter);
    }

    [Fact]
    public void The_close_button_is_covered_while_the_countdown_runs()
    {
        // The refused click is reported as a fault, so it is announced before it happens.
        ExpectFault("landed on");
        AdManager.show_custom_inst();
        Frames(6);
        Assert.False(Ui.Click(GameObject.Find("HouseInterstitialClose")));
        Assert.True(Picture.ActiveSelf);
    }

    /// <summary>
    /// The press comes without waiting for the countdown: the picture takes a tap while the close
    /// button is still covered.
    /// </summary>
    [Fact]
    public void Tapping_the_picture_opens_its_game_and_closes()
    {
        Get_Data_From_Server.inst_counter = 4;
        AdManager.show_custom_inst();
        Press("HouseInterstitialPicture");
        Assert.Equal(Data.Selected_inst_links[4], Assert.Single(Opener.Opened));
        Assert.False(Picture.ActiveSelf);
    }

    /// <summary>
    /// The flag is static and outlives the component, so both ways of losing the display have to
    /// clear it: switching the object off and destroying it. A flag left set would go on reporting
    /// an interstitial that is gone.
    /// </summary>
    [Fact]
    public void Taking_the_interstitial_away_while_it_is_up_clears_the_on_screen_flag()
    {
        AdManager.show_custom_inst();
        Assert.True(Custom_Interstitial.custom_ins_started);
        _house.Interstitial.GameObject.SetActive(false);
        Assert.False(Custom_Interstitial.custom_ins_started);

        _house.Interstitial.GameObject.SetActive(true);
        AdManager.show_custom_inst();
        Assert.True(Custom_Interstitial.custom_ins_started);
        EngineObject.Destroy(_house.Interstitial.GameObject);
        // The check waits a frame for the destruction to be carried out.
        Frames(1);
        Assert.False(Custom_Interstitial.custom_ins_started);
    }

    [Fact]
    public void The_banner_changes_on_game_time_only_and_a_panel_without_banner_switches_it_off_for_the_scene()
    {
        var first = _house.Banner.rand;
        Time.TimeScale = 0f;
        W.Frame(0.25f);
        // Together with the frame before, this passes 41 × 0.25 = 10.25 real seconds, while game
        // time does not move.
        for (int i = 0; i < 40; i++) W.Frame(0.25f);
        Assert.Equal(first, _house.Banner.rand);
        Time.TimeScale = 1f;

        var panel = new GameObject("NoBannerPanel");
        // Switched off before the component is added, so the option is in place when the panel
        // becomes active and applies its policy.
        panel.SetActive(false);
        panel.AddComponent<BannerHandlerScript>().MyBannerOption = BANNEROPTION.NoBanner;
        panel.SetActive(true);
        Frames(1);
        Assert.False(Strip.ActiveSelf);
        // An explicit request after the panel's refusal: the strip has to stay down, so the policy
        // outlasts the moment the panel opened.
        _ads.Manager.ShowBanner((int)BANNERTYPE.SimpleBanner);
        Frames(1);
        Assert.False(Strip.ActiveSelf);
    }

    [Fact]
    public void A_show_banner_panel_with_the_default_type_starts_the_house_banner()
    {
        // The banner is already up after the constructor; hiding it first makes the panel the only
        // thing that can bring it back.
        _ads.Manager.HideBanner();
        Assert.False(Strip.ActiveSelf);
        var panel = new GameObject("ResultPanel");
        panel.SetActive(false);
        panel.AddComponent<BannerHandlerScript>();
        panel.SetActive(true);
        Frames(1);
        Assert.True(Strip.ActiveSelf);
        Press("HouseBannerStrip");
        // The link has to come from the slot whose game is on the strip, so the index is read from
        // the banner itself.
        Assert.Equal(Data.native_links[_house.Banner.rand], Assert.Single(Opener.Opened));
    }

    [Fact]
    public void Pressing_the_info_button_twice_returns_the_privacy_button()
    {
        var b = new GameObject("info").AddComponent<i_button_listner_script>();
        b.i_button_listner();
        Assert.False(b.alter);
        b.i_button_listner();
        Assert.True(b.alter);
    }
}
