/*
 * Tests VideoAdsAdapter against a scripted network, so each notification arrives exactly when the
 * test sends it. The adapter shares an object with a ReceiverSlot, which holds the button waiting
 * for payment. Initialise brings the adapter to the state with both videos loaded, PendingButton
 * fills the slot, and Watch plays a show with the adapter listening. The tests then look at the
 * recorded network calls, the ready flags, the slot and the counts kept by the button. The rule
 * behind most payment tests is that a button is paid at most once, and only for its own completed
 * rewarded video.
 */
using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Ads;

/// <summary>The adapter between the game and the video-ad network: loads, flags, and who gets paid for a video.</summary>
public class VideoAdsAdapterTests : EngineTest
{
    const string Inter = "Interstitial_Android", Reward = "Rewarded_Android", Banner = "Banner_Android";

    readonly ScriptedAdNetwork _net = new();
    readonly VideoAdsAdapter _adapter;
    readonly ReceiverSlot _slot;

    public VideoAdsAdapterTests()
    {
        var ads = new GameObject("ads");
        // The ads object must outlive scene changes; the unloaded-scene test still plays a video
        // through this adapter after loading another scene.
        EngineObject.DontDestroyOnLoad(ads);
        _adapter = ads.AddComponent<VideoAdsAdapter>();
        _slot = ads.AddComponent<ReceiverSlot>();
        _adapter.Network = _net;
    }

    /// <summary>
    /// The order matters: InitializeVideoAds hands over the init listener, its completion makes the
    /// adapter ask for loads, and those requests hand over the load listener that Loaded answers.
    /// The calls are cleared last, so tests count only what follows.
    /// </summary>
    void Initialise()
    {
        _adapter.InitializeVideoAds();
        _net.Initialized();
        _net.Loaded(Inter);
        _net.Loaded(Reward);
        _net.Calls.Clear();
    }

    /// <summary>The ad manager's part of a show: ask the network with the adapter listening, then the network plays it.</summary>
    void Watch(string placement, AdShowCompletionState end)
    {
        _net.Show(placement, _adapter);
        _net.Played(placement, end);
    }

    /// <summary>
    /// Puts a counting button in the slot, as a press on a rewarded offer would, and returns it so
    /// the test can read how often it was paid.
    /// </summary>
    CountingReceiver PendingButton(string name = "double coins")
    {
        var button = new GameObject(name).AddComponent<CountingReceiver>();
        _slot.DoubleCoinsButtonObj = button.GameObject;
        return button;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Initialises_in_test_mode_only_in_a_development_build(bool dev)
    {
        // The build kind has to be decided first, because initialisation passes it on to the
        // network as the test mode.
        BuildFlags.Decide(dev, null);
        _adapter.InitializeVideoAds();
        Assert.Equal(dev, _net.TestMode);
        Assert.Equal(dev, _adapter.TestingMode);
    }

    [Fact]
    public void Loads_wait_for_initialisation_then_fill_what_is_missing()
    {
        _adapter.LoadVideoAds();
        // Before initialisation a load request is dropped, not queued; the loads seen below come
        // from the completion callback.
        Assert.Empty(_net.Calls);

        _adapter.InitializeVideoAds();
        _net.Initialized();
        Assert.True(_adapter.flag_initialized);
        Assert.Equal(new[] { "init", "load " + Inter, "load " + Reward }, _net.Calls);

        _net.Loaded(Inter);
        _net.Calls.Clear();
        _adapter.LoadVideoAds();
        // The interstitial is already in, so it is not asked for again. The rewarded video still
        // is, and the banner, which initialisation left out, is requested here.
        Assert.Equal(new[] { "load " + Reward, "load banner " + Banner }, _net.Calls);
    }

    [Fact]
    public void Load_answers_set_and_clear_only_their_own_placement()
    {
        _net.InitListener = _adapter;
        // An unfamiliar placement must leave all three flags alone.
        _adapter.OnAdLoaded("Other_Placement");
        Assert.False(_adapter.InterstitialBool || _adapter.RewardVideoBool || _adapter.BannerBool);

        _adapter.OnAdLoaded(Reward);
        _adapter.OnAdLoaded(Banner);
        Assert.True(_adapter.RewardVideoBool && _adapter.BannerBool);
        Assert.False(_adapter.InterstitialBool);
        Assert.Contains("Making Banner true", Logged);

        _adapter.OnAdFailedToLoad(Reward, AdLoadError.NoFill, "no fill");
        Assert.False(_adapter.RewardVideoBool);
        Assert.True(_adapter.BannerBool);
        Assert.Contains("Not  Loaded     " + Reward, Logged);
    }

    [Fact]
    public void Readiness_of_an_unknown_placement_asks_for_a_load()
    {
        _adapter.RewardVideoBool = true;
        Assert.True(_adapter.IsPlacementReady(Reward));
        // A known placement that is not ready just answers no. Only the unknown name "Video" leads
        // to a load, which is why the call list holds a single entry.
        Assert.False(_adapter.IsPlacementReady(Inter));
        Assert.False(_adapter.IsPlacementReady("Video"));
        Assert.Equal(new[] { "load Video" }, _net.Calls);
    }

    [Fact]
    public void A_completed_rewarded_video_pays_its_button_once()
    {
        Initialise();
        var button = PendingButton();
        Watch(Reward, AdShowCompletionState.Completed);
        Assert.Equal(1, button.Started);
        Assert.Equal(1, button.Paid);
        Assert.Null(_slot.DoubleCoinsButtonObj);
        Assert.Contains("OnZorvidAdsShowComplete: [Completed]: " + Reward, Logged);
        Assert.Single(_net.Calls, c => c == "load " + Reward); // one load for the next video, not two

        // A second completed video finds the slot empty, so the count must stay at 1.
        Watch(Reward, AdShowCompletionState.Completed);
        Assert.Equal(1, button.Paid);
    }

    [Theory]
    [InlineData(AdShowCompletionState.Skipped)]
    [InlineData(AdShowCompletionState.Unknown)]
    public void A_rewarded_video_not_watched_to_the_end_pays_nothing_not_even_at_the_next_interstitial(AdShowCompletionState end)
    {
        Initialise();
        var button = PendingButton();
        Watch(Reward, end);
        // The slot is emptied even without payment. Otherwise the completed videos that follow
        // would pay for the one that was not watched.
        Assert.Null(_slot.DoubleCoinsButtonObj);

        Watch(Inter, AdShowCompletionState.Completed);
        Watch(Reward, AdShowCompletionState.Completed);
        Assert.Equal(0, button.Paid);
    }

    [Fact]
    public void An_interstitial_watched_while_a_button_waits_pays_nothing()
    {
        Initialise();
        var button = PendingButton();
        Watch(Inter, AdShowCompletionState.Completed);
        // An interstitial must not even announce a start to the waiting button, as that notice
        // belongs to its own video.
        Assert.Equal(0, button.Started);
        Assert.Equal(0, button.Paid);
    }

    [Fact]
    public void A_failed_rewarded_show_clears_the_receiver()
    {
        Initialise();
        var button = PendingButton();
        // Show and ShowFailed are called directly because Watch would send a start, and a refused
        // show never starts.
        _net.Show(Reward, _adapter);
        _net.ShowFailed(Reward, AdShowError.NotReady);
        Assert.Null(_slot.DoubleCoinsButtonObj);
        Assert.Equal(0, button.Started);
        Assert.Contains("OnZorvidAdsShowFailure: [NotReady]: refused", Logged);

        Watch(Reward, AdShowCompletionState.Completed);
        Assert.Equal(0, button.Paid);
    }

    [Fact]
    public void A_button_of_an_unloaded_scene_is_never_paid()
    {
        CountingReceiver? button = null;
        W.Scenes.Register("result", s => button = new GameObject("double coins").AddComponent<CountingReceiver>());
        W.Scenes.Register("menu", s => new GameObject("title"));
        W.Scenes.LoadScene("result");
        Initialise();
        // The slot persists with the ads object while the button belongs to the "result" scene, so
        // loading "menu" leaves it pointing at a destroyed object unless it is cleared.
        // ReceiverSlot is a plain property and does not clear itself.
        _slot.DoubleCoinsButtonObj = button!.GameObject;

        W.Scenes.LoadScene("menu");
        Assert.Null(_slot.DoubleCoinsButtonObj);
        Watch(Reward, AdShowCompletionState.Completed);
        Assert.Equal(0, button.Paid);
    }

    [Fact]
    public void The_older_finished_result_pays_only_a_finished_rewarded_video()
    {
        Initialise();
        var button = PendingButton();
        _adapter.OnFinish(Inter, AdShowResult.Finished);
        Assert.Equal(0, button.Paid);
        _adapter.OnFinish(Reward, AdShowResult.Skipped);
        Assert.Null(_slot.DoubleCoinsButtonObj);

        // The skipped result emptied the slot, so the button has to be registered again before the
        // finished one.
        _slot.DoubleCoinsButtonObj = button.GameObject;
        _adapter.OnFinish(Reward, AdShowResult.Finished);
        // One show can be reported through both the older and the newer callback. The first pays
        // and the second must add nothing.
        _adapter.OnShowComplete(Reward, AdShowCompletionState.Completed); // the same show's newer notification
        Assert.Equal(1, button.Paid);
    }

    [Fact]
    public void With_adverts_off_nothing_reaches_the_network()
    {
        ServiceSettings.AdsDisabled = true;
        _adapter.InitializeVideoAds();
        // Set by hand so that the loads are stopped by the adverts-off setting and not merely by
        // missing initialisation.
        _adapter.flag_initialized = true;
        _adapter.LoadVideoAds();
        _adapter.LoadThisAd(Inter);
        Assert.Empty(_net.Calls);
    }
}
