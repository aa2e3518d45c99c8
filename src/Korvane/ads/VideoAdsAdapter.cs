using Korvane.Engine;
using Korvane.Engine.Services;

namespace Korvane;

/// <summary>
/// Who keeps the pending reward receiver on the ads object: the ad manager. The adapter reads it when a show ends
/// and clears it once the show is over, paid or not.
/// </summary>
public interface IRewardReceiverSlot
{
    /// <summary>The rewarded-video button waiting for its video, or none.</summary>
    GameObject? DoubleCoinsButtonObj { get; set; }
}

/// <summary>
/// What a rewarded-video button hears from the adapter: its video really started (so it may hide its offer now),
/// and its video was watched to the end.
/// </summary>
public interface IVideoRewardReceiver
{
    void VideoAdShowStarted();
    void VideoAdCompleted();
}

/// <summary>
/// The game's one contact with the video-ad network: initialises it, asks for loads, keeps one loaded flag per
/// placement, and listens to the network's notifications. A rewarded video watched to the end pays the button that
/// asked for it, and only that: a skipped or failed rewarded show clears the receiver, another placement's
/// completion pays nothing, and a receiver whose scene is gone is dropped.
/// </summary>
public class VideoAdsAdapter : Component, IAdInitializationListener, IAdLoadListener, IAdShowListener, IAdLegacyListener
{
    public string GameId = "";
    public bool TestingMode;
    public string InterstitialString = "Interstitial_Android";
    public string RewardVideoString = "Rewarded_Android";
    public string BannerString = "Banner_Android";

    public bool InterstitialBool;
    public bool RewardVideoBool;
    public bool BannerBool;
    public bool flag_initialized;

    SceneManager? _scenes;

    IVideoAdNetwork? _network;

    /// <summary>The network this adapter talks to: the world's own unless someone hands it another.</summary>
    public IVideoAdNetwork Network
    {
        get => _network ??= VideoAdService.Current;
        set => _network = value;
    }

    protected override void Awake()
    {
        // the receiver is a button of some scene: when that scene goes, so does the reward it was waiting for
        _scenes = World.Current.Scenes;
        _scenes.SceneUnloading += OnSceneUnloading;
    }

    protected override void OnDestroy()
    {
        if (_scenes != null) _scenes.SceneUnloading -= OnSceneUnloading;
        _scenes = null;
    }

    void OnSceneUnloading(Scene scene)
    {
        var slot = Slot();
        if (slot?.DoubleCoinsButtonObj is not { } receiver) return;
        // a destroyed receiver compares equal to null
        if (receiver == null || receiver.Scene == scene) slot.DoubleCoinsButtonObj = null;
    }

    IRewardReceiverSlot? Slot() => GameObject.GetComponent<IRewardReceiverSlot>();

    static bool AdsOff => ServiceSettings.AdsDisabled;

    // ---- operations called by the game ----

    public void InitializeVideoAds()
    {
        TestingMode = BuildFlags.IsDevelopment;
        if (AdsOff) return;
        Network.Initialize(GameId, TestingMode, this);
    }

    public bool IsPlacementReady(string placementId)
    {
        if (placementId == InterstitialString) return InterstitialBool;
        if (placementId == RewardVideoString) return RewardVideoBool;
        LoadThisAd(placementId);
        return false;
    }

    public void LoadThisAd(string placementId)
    {
        if (AdsOff) return;
        Network.Load(placementId, this);
    }

    public void LoadVideoAds()
    {
        if (!flag_initialized || AdsOff) return;
        if (!InterstitialBool) Network.Load(InterstitialString, this);
        if (!RewardVideoBool) Network.Load(RewardVideoString, this);
        if (!BannerBool) Network.LoadBanner(BannerString, this);
    }

    // ---- initialisation ----

    public void OnInitializationComplete()
    {
        LoadThisAd(InterstitialString);
        LoadThisAd(RewardVideoString);
        flag_initialized = true;
    }

    public void OnInitializationFailed(AdInitializationError error, string message)
        => Log.Info($"Init Failed: [{error}]: {message}");

    // ---- loads ----

    public void OnAdLoaded(string placementId)
    {
        Log.Info("Loaded     " + placementId);
        if (placementId == InterstitialString) InterstitialBool = true;
        else if (placementId == RewardVideoString) RewardVideoBool = true;
        else if (placementId == BannerString)
        {
            Log.Info("Making Banner true");
            BannerBool = true;
        }
    }

    public void OnAdFailedToLoad(string placementId, AdLoadError error, string message)
    {
        Log.Info("Not  Loaded     " + placementId);
        if (placementId == InterstitialString) InterstitialBool = false;
        else if (placementId == RewardVideoString) RewardVideoBool = false;
        else if (placementId == BannerString) BannerBool = false;
    }

    // ---- shows ----

    public void OnShowFailure(string placementId, AdShowError error, string message)
    {
        Log.Info($"OnZorvidAdsShowFailure: [{error}]: {message}");
        // the button that asked keeps its offer; it is not left waiting for a video that never comes
        if (placementId == RewardVideoString) TakeReceiver();
    }

    public void OnShowStart(string placementId)
    {
        Log.Info("OnZorvidAdsShowStart: " + placementId);
        if (placementId != RewardVideoString) return;
        var receiver = Slot()?.DoubleCoinsButtonObj;
        if (receiver != null) receiver.GetComponent<IVideoRewardReceiver>()?.VideoAdShowStarted();
    }

    public void OnShowClick(string placementId) => Log.Info("OnZorvidAdsShowClick: " + placementId);

    public void OnShowComplete(string placementId, AdShowCompletionState state)
    {
        // one load for the next advert of this placement, paid or not (a second would only queue behind the first)
        LoadThisAd(placementId);
        if (placementId == RewardVideoString)
        {
            var receiver = TakeReceiver();
            if (state == AdShowCompletionState.Completed) Pay(receiver);
        }
        Log.Info($"OnZorvidAdsShowComplete: [{state}]: {placementId}");
    }

    /// <summary>The pending receiver, cleared: whatever the show's outcome, it is over.</summary>
    GameObject? TakeReceiver()
    {
        var slot = Slot();
        if (slot == null) return null;
        var receiver = slot.DoubleCoinsButtonObj;
        slot.DoubleCoinsButtonObj = null;
        return receiver;
    }

    /// <summary>Pays a receiver that still lives in a loaded scene.</summary>
    static bool Pay(GameObject? receiver)
    {
        if (receiver == null || receiver.Scene is not { IsLive: true }) return false;
        var button = receiver.GetComponent<IVideoRewardReceiver>();
        if (button == null) return false;
        button.VideoAdCompleted();
        return true;
    }

    // ---- the older listener form: only its finished result counts ----

    public void OnReady(string placementId) { }

    public void OnError(string message) { }

    public void OnStart(string placementId) { }

    public void OnFinish(string placementId, AdShowResult result)
    {
        if (placementId != RewardVideoString) return;
        var receiver = TakeReceiver();
        if (result == AdShowResult.Finished && Pay(receiver)) LoadThisAd(placementId);
    }
}
