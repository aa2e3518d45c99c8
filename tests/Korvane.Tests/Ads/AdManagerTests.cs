/*
 * Checks what the ad manager does with requests by driving it against a scripted network and
 * counting the house advert events. The constructor puts the fake services in place, builds the
 * ads object and then hands its adapter the recording network. Most interstitial tests set the
 * stored progress, setting, release flag and loaded flag through Given, call the manager, and read
 * the result from Outcome or from the exact list of network calls. The call list and the house
 * counters add up over a test, so a test with several stages clears them or allows for the earlier
 * counts. Time-dependent checks move the simulated world forward instead of waiting.
 */
using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Ads;

/// <summary>
/// The ad manager's decisions on the real ads object, with a network that records what it is asked: which
/// interstitial a request gets (by connectivity, date check, release flag, levels played, remote setting and the
/// development draw), the priority lists, banners and rewarded shows.
/// </summary>
public class AdManagerTests : EngineTest
{
    const string Inter = "Interstitial_Android", Reward = "Rewarded_Android", Banner = "Banner_Android";

    readonly ScriptedAdNetwork _net = new();
    /// <summary>
    /// Held as a field because tests change its reachability halfway through to take the same
    /// manager offline and back online.
    /// </summary>
    readonly FixedConnectivity _reach = new(NetworkReachability.ReachableViaLocalAreaNetwork);
    readonly AdsObjectParts _ads;
    /// <summary>
    /// A house advert shows up here only as an event, so these counters are the evidence that the
    /// manager chose one. They run on until a test sets them back.
    /// </summary>
    int _house, _houseBanner, _houseBannerHidden;

    AdManager Manager => _ads.Manager;
    VideoAdsAdapter Adapter => _ads.Adapter;

    public AdManagerTests()
    {
        // The fake's Complete is not called in this class, so no fetched value replaces the
        // setting that Given writes.
        AdServices.RemoteConfig = new FakeRemoteConfig(); // a fetch that never ends: the test sets the setting
        Connectivity.Of(W).Source = _reach;
        _ads = AdsObjectParts.Build()!;
        Adapter.Network = _net;
        AdManager.On_Show_Custom_Interstitial += () => _house++;
        AdManager.On_Show_Custom_Banner += () => _houseBanner++;
        AdManager.On_Hide_Custom_Banner += () => _houseBannerHidden++;
    }

    /// <summary>
    /// Overwrites all four inputs on each call. Leaving out the last argument therefore also marks
    /// the interstitial as not loaded, whatever an earlier step did.
    /// </summary>
    void Given(int levelsUnlocked, int setting, bool released, bool interstitialLoaded = false)
    {
        PlayerPrefs.SetInt("levels_unlocked", levelsUnlocked);
        read_date.MyAdSettingValue = setting;
        read_date.dev_release = released;
        Adapter.InterstitialBool = interstitialLoaded;
    }

    /// <summary>What the request came to: "network" (the loaded interstitial shown), "house", or "none".</summary>
    string Outcome()
    {
        // Looks through the whole call history, so it describes one request only if nothing was
        // shown before it. "both" is a result no row expects: a request served by the network and
        // the house together fails instead of passing as either one.
        bool shown = _net.Calls.Contains("show " + Inter);
        if (shown && _house > 0) return "both";
        return shown ? "network" : _house > 0 ? "house" : "none";
    }

    /// <summary>
    /// Several rows differ in one input to pin a limit. For type 3, released, 3 levels with setting
    /// 1 gives nothing, while 4 levels with setting 1 or 3 levels with setting 2 gives the network.
    /// Type -1 follows the same pattern but ends at the house advert.
    /// </summary>
    [Theory]
    // type, date check, levels unlocked, setting, released, loaded -> outcome
    [InlineData(2, false, 1, 0, false, true, "network")]   // level start: no gate but connectivity
    [InlineData(4, false, 1, 0, false, true, "network")]   // level end: the same
    [InlineData(4, false, 1, 0, false, false, "house")]    // nothing loaded: the house one at once
    [InlineData(3, true, 3, 1, true, true, "none")]        // pause early in the game
    [InlineData(3, true, 4, 1, true, true, "network")]     // past the first levels
    [InlineData(3, true, 3, 2, true, true, "network")]     // or a setting that allows more
    [InlineData(3, true, 9, 5, false, true, "none")]       // not released: nothing, whatever the progress
    [InlineData(0, false, 3, 1, false, true, "none")]      // settings
    [InlineData(1, false, 4, 0, false, true, "network")]   // exit
    [InlineData(1, true, 4, 0, false, true, "none")]       // exit with the date check, not released
    [InlineData(5, false, 4, 0, false, true, "house")]     // custom: never the network
    [InlineData(7, false, 3, 2, false, true, "house")]
    [InlineData(-1, false, 4, 0, false, true, "house")]    // a negative type counts as above the rest
    [InlineData(-1, false, 3, 1, false, true, "none")]
    public void A_request_is_served_by_type_progress_setting_and_release(int type, bool dateCheck, int unlocked, int setting, bool released, bool loaded, string outcome)
    {
        Given(unlocked, setting, released, loaded);
        Manager.ShowInterstitial(type, dateCheck);
        Assert.Equal(outcome, Outcome());
        // Showing must clear the loaded flag, otherwise the next request would try to show an
        // advert that has already been used.
        if (outcome == "network") Assert.False(Adapter.InterstitialBool); // one advert per load
    }

    [Fact]
    public void Offline_nothing_is_asked_of_anyone()
    {
        // Progress, setting, release and loading are all favourable, so connectivity is the one
        // thing left that can stop the requests.
        Given(9, 5, true, interstitialLoaded: true);
        _reach.Reachability = NetworkReachability.NotReachable;
        for (int type = -1; type <= 7; type++) Manager.ShowInterstitial(type, false);
        Assert.Empty(_net.Calls);
        Assert.Equal(0, _house);
        // The refused requests must not use up the loaded advert; the online request below depends
        // on it still being there.
        Assert.True(Adapter.InterstitialBool);

        // a carrier network is online
        _reach.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Manager.ShowInterstitial(4, false);
        Assert.Equal("network", Outcome());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_release_gate_is_logged_only_while_logs_are_on(bool logs)
    {
        // Only the release flag is unfavourable here, so the missing advert and the log line both
        // come from that gate. The outcome has to be the same with logs on or off.
        Given(9, 5, false, interstitialLoaded: true);
        LogController.can_show_logs = logs;
        Manager.ShowInterstitial(3, true);
        Assert.Equal(logs, Logged.Contains("read date not reached"));
        Assert.Equal("none", Outcome());
    }

    [Fact]
    public void Level_end_with_nothing_loaded_asks_one_load_and_shows_the_house_advert()
    {
        Given(1, 0, false);
        Manager.ShowInterstitial(4, false);
        // Comparing the whole list proves that one load was asked for and that no show was
        // attempted. The load does not hold up the house advert, which is counted within the same
        // call.
        Assert.Equal(new[] { "load " + Inter }, _net.Calls);
        Assert.Equal(1, _house);
    }

    /// <summary>
    /// "Server" stands for the house advert and "Zorvid" for the network. With Zorvid, Zorvid,
    /// Server and nothing loaded, the first entry asks for a load and serves nothing, the second
    /// asks for no further load, and the walk goes on to Server, which gives "house".
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, "", "none")]
    [InlineData(new[] { "Server", "Zorvid" }, true, "", "house")]
    [InlineData(new[] { "zorvid", "Zorvid" }, true, "", "network")]   // tokens compared exactly: the first is skipped
    [InlineData(new[] { "AdMob", "Server" }, true, "", "house")]
    [InlineData(new[] { "Zorvid", "Zorvid" }, false, "load", "none")]  // one load however often the list names it
    [InlineData(new[] { "Zorvid", "Zorvid", "Server" }, false, "load", "house")]
    public void The_priority_walk_takes_the_first_source_that_serves(string[] list, bool loaded, string loads, string outcome)
    {
        // Type 4 passes with these low values, so the outcome depends on the list and on what is
        // loaded.
        Given(1, 0, false, loaded);
        Manager.LevelEndInitPriority = list;
        Manager.ShowInterstitial(4, false);
        Assert.Equal(outcome, Outcome());
        Assert.Equal(loads == "load" ? 1 : 0, _net.Calls.Count(c => c == "load " + Inter));
        // Outcome reports "house" for one or for several events, so a walk that failed to stop
        // after serving needs this separate check.
        Assert.True(_house <= 1);
    }

    [Fact]
    public void Each_slot_walks_its_own_list()
    {
        // Every gate is open, so the three lists alone decide. Type 0 reads the empty list, type 2
        // the list with an unknown word, and type 3 the list that names the house advert.
        Given(9, 5, true, interstitialLoaded: false);
        Manager.MainMenuInitPriority = Array.Empty<string>();
        Manager.PauseInitPriority = new[] { "Server" };
        Manager.LevelLoadInitPriority = new[] { "nothing here" };
        Manager.ShowInterstitial(0, false);
        Manager.ShowInterstitial(2, false);
        Assert.Equal(0, _house);
        Manager.ShowInterstitial(3, true);
        Assert.Equal(1, _house);
        // None of the three lists names the network, so not even a load may be asked for.
        Assert.Empty(_net.Calls);
    }

    [Fact]
    public void A_development_build_replaces_about_one_in_two_by_the_house_advert_before_any_gate()
    {
        // From here the run counts as a development build, which turns on the random replacement.
        BuildFlags.Decide(true, null);
        int network = 0;
        for (int i = 0; i < 200; i++)
        {
            // pause with nothing unlocked and no setting: its own branch would show nothing
            Given(0, 0, true, interstitialLoaded: true);
            Manager.ShowInterstitial(3, true);
            // Adds the running length of the list, not the calls of this pass. That is enough
            // because the expected total is zero and a single call would make it positive.
            network += _net.Calls.Count;
        }
        Assert.Equal(0, network);
        // 200 draws at one in two average 100 with a standard deviation of about 7, so 70 to 130
        // leaves roughly four deviations on each side and a chance failure is very unlikely.
        Assert.InRange(_house, 70, 130);

        BuildFlags.Decide(false, null);
        _house = 0;
        for (int i = 0; i < 50; i++)
        {
            // Set again in every pass because each show uses up the loaded advert; without it the
            // later passes would have nothing to show.
            Given(1, 0, false, interstitialLoaded: true);
            Manager.ShowInterstitial(2, false);
        }
        Assert.Equal(0, _house);
        Assert.Equal(50, _net.Calls.Count(c => c == "show " + Inter));
    }

    /// <summary>
    /// These calls go by message name, so the compiler cannot notice a handler that no longer
    /// matches. Both messages are sent to the root object and must have an effect on the manager's
    /// side.
    /// </summary>
    [Fact]
    public void The_scenes_messages_reach_the_manager()
    {
        Given(1, 0, false, interstitialLoaded: true);
        // what the level start, the HUD and the menus send: one request record
        _ads.Root.SendMessage(MessageNames.ShowInterstitial, new game_starter.InterstitialRequest(2, false), requireReceiver: true);
        Assert.Equal("network", Outcome());
        _ads.Root.SendMessage(MessageNames.HideBanner, null, requireReceiver: true);
        Assert.Contains("hide banner", _net.Calls);
        Assert.Equal(1, _houseBannerHidden);
    }

    [Fact]
    public void Banners_show_the_network_strip_when_loaded_else_the_house_banner()
    {
        // Nothing is loaded yet, so the call asks for a load and shows the house banner meanwhile.
        Manager.ShowBannerMainMenu((int)BANNERPOSITION.TopLeft);
        Assert.Equal(new[] { "load banner " + Banner }, _net.Calls);
        Assert.Equal(1, _houseBanner);

        _net.Calls.Clear();
        Adapter.BannerBool = true;
        Manager.ShowBannerMainMenu((int)BANNERPOSITION.TopLeft);
        // The strip goes to BottomCenter although TopLeft was asked for, and the position is set
        // before the show. The house count stays at 1.
        Assert.Equal(new[] { "banner position BottomCenter", "show banner " + Banner }, _net.Calls);
        Assert.Equal(1, _houseBanner);

        _net.Calls.Clear();
        Manager.ShowBannerInGame((int)BANNERPOSITION.TopRight);
        // The in-game call takes the strip down before placing and showing it again; the list
        // comparison fixes that order.
        Assert.Equal(new[] { "hide banner", "banner position BottomCenter", "show banner " + Banner }, _net.Calls);

        _net.Calls.Clear();
        Manager.ShowBanner((int)BANNERTYPE.SimpleBanner);
        Assert.Equal(new[] { "hide banner" }, _net.Calls);
        Assert.Equal(2, _houseBanner);

        _net.Calls.Clear();
        // Offline, the three calls leave everything as it is: no load, no show, not even a hide,
        // and no further house banner.
        _reach.Reachability = NetworkReachability.NotReachable;
        Manager.ShowBanner(0);
        Manager.ShowBannerMainMenu(0);
        Manager.ShowBannerInGame(0);
        Assert.Empty(_net.Calls);
        Assert.Equal(2, _houseBanner);
    }

    [Fact]
    public void A_rewarded_show_without_a_ready_video_leaves_nothing_pending_and_counts_nothing()
    {
        // Set beforehand so that the null check below proves the failed show cleared it, and not
        // that it was empty all along.
        Manager.DoubleCoinsButtonObj = new GameObject("button");
        Assert.False(Manager.IsRewardedVideiLoaded_NotEnoughCoins());
        Manager.ShowRewardVideoAd_NotEnoughCoins();
        Assert.Null(Manager.DoubleCoinsButtonObj);
        Assert.DoesNotContain("show " + Reward, _net.Calls);
        // Checks for the key itself, so even writing a count of zero would fail.
        Assert.False(PlayerPrefs.HasKey("Reward_ad_count"));
    }

    [Fact]
    public void Rewarded_shows_count_and_each_asks_for_new_videos_fifteen_seconds_later()
    {
        // Starting at 1 shows that the count is added to and not restarted: two shows bring it to
        // 3.
        PlayerPrefs.SetInt("Reward_ad_count", 1);
        Adapter.flag_initialized = true;
        Adapter.InterstitialBool = Adapter.BannerBool = true; // only the rewarded video is missing after a show
        Adapter.RewardVideoBool = true;
        Assert.True(Manager.IsRewardedVideiLoaded_Victory());
        Manager.ShowRewardVideoAd_Victory();
        Assert.False(Adapter.RewardVideoBool);
        W.RunSeconds(5f);
        // The first show cleared the flag, so the second video has to be marked as loaded by hand.
        Adapter.RewardVideoBool = true;
        Manager.ShowRewardVideoAd_NotEnoughCoins();
        Assert.Equal(2, _net.Calls.Count(c => c == "show " + Reward));
        Assert.Equal(3, PlayerPrefs.GetInt("Reward_ad_count"));
        _net.Calls.Clear();

        // The shows happen at 0 and 5 seconds, so their loads fall due at 15 and 20. This step
        // ends at 15.1, past the first only, and the next at 20.1. The scripted network never
        // marks the video as loaded, so the second load is still wanted.
        W.RunSeconds(10.1f);
        Assert.Equal(new[] { "load " + Reward }, _net.Calls);
        W.RunSeconds(5f);
        Assert.Equal(new[] { "load " + Reward, "load " + Reward }, _net.Calls);
    }

    [Fact]
    public void Offline_no_rewarded_video_is_offered_or_loaded()
    {
        // Initialised and with a video loaded, so the refusals below can come only from being
        // offline.
        Adapter.flag_initialized = true;
        Adapter.RewardVideoBool = true;
        _reach.Reachability = NetworkReachability.NotReachable;
        Assert.False(Manager.IsRewardedVideiLoaded_Victory());
        Assert.False(Manager.IsRewardedVideiLoaded_NotEnoughCoins());
        Assert.Empty(_net.Calls);
    }

    [Fact]
    public void The_run_has_one_ads_object_kept_across_scenes_and_none_with_adverts_off()
    {
        Assert.Same(_ads.Root, AdsObjectParts.Build()!.Root);
        // The registered scene builds nothing, so an ads object found after the load must have
        // been carried over.
        W.Scenes.Register("empty", _ => { });
        W.Scenes.LoadScene("empty");
        Frames(2);
        Assert.Same(_ads.Root, GameObject.FindWithTag(Tags.AdsObj));
        Assert.Single(W.Objects, o => o.CompareTag(Tags.AdsObj));

        // The existing object has to go first; otherwise the tag search at the end would still
        // find it with adverts off.
        EngineObject.DestroyImmediate(_ads.Root);
        ServiceSettings.AdsDisabled = true;
        Assert.Null(AdsObjectParts.Build());
        Assert.Null(GameObject.FindWithTag(Tags.AdsObj));
    }

    [Fact]
    public void The_consent_given_reaches_the_network_now_and_later()
    {
        var other = new ScriptedAdNetwork();
        // Removes the object built by the constructor, so that the next Build makes a new one on
        // the other network.
        EngineObject.DestroyImmediate(_ads.Root);
        VideoAdService.Of(W).Network = other;
        // Consent is sent while no ads object exists. Build must pass the stored answer to the
        // network, and the later Record must reach it without another Build.
        AdConsent.Send(true);
        AdsObjectParts.Build();
        Assert.Equal("true", other.GetMetaData("gdpr", "consent"));
        AdConsent.Record(false);
        Assert.Equal("false", other.GetMetaData("gdpr", "consent"));
    }
}
