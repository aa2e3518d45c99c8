using Korvane.Engine;
using Korvane.Engine.Services;

namespace Korvane.Tests.Ads;

/// <summary>
/// A video-ad network whose answers the test gives by hand: it records every call and keeps the listeners handed
/// in, so a test can play the network's side one notification at a time.
/// </summary>
public sealed class ScriptedAdNetwork : IVideoAdNetwork
{
    public readonly List<string> Calls = new();
    public IAdInitializationListener? InitListener;
    public IAdLoadListener? LoadListener;
    public IAdShowListener? ShowListener;
    public bool? TestMode;

    public bool IsInitialized { get; private set; }
    public bool IsShowing { get; private set; }
    public bool IsBannerVisible { get; private set; }

    public void Initialize(string gameId, bool testMode, IAdInitializationListener? listener)
    {
        Calls.Add("init");
        TestMode = testMode;
        InitListener = listener;
    }

    public void Load(string placementId, IAdLoadListener? listener)
    {
        Calls.Add("load " + placementId);
        LoadListener = listener;
    }

    public void Show(string placementId, IAdShowListener? listener)
    {
        Calls.Add("show " + placementId);
        ShowListener = listener;
    }

    public void SetBannerPosition(AdBannerPosition position) => Calls.Add("banner position " + position);

    public void LoadBanner(string placementId, IAdLoadListener? listener)
    {
        Calls.Add("load banner " + placementId);
        LoadListener = listener;
    }

    public void ShowBanner(string placementId)
    {
        Calls.Add("show banner " + placementId);
        IsBannerVisible = true;
    }

    public void HideBanner()
    {
        Calls.Add("hide banner");
        IsBannerVisible = false;
    }

    readonly Dictionary<string, string> _meta = new();

    public void SetMetaData(string category, string key, string value) => _meta[category + "." + key] = value;

    public string? GetMetaData(string category, string key) => _meta.GetValueOrDefault(category + "." + key);

    public void AddListener(IAdLegacyListener listener) { }

    public void RemoveListener(IAdLegacyListener listener) { }

    /// <summary>The network's answers, as a real one would send them on a later frame.</summary>
    public void Initialized()
    {
        IsInitialized = true;
        InitListener?.OnInitializationComplete();
    }

    public void Loaded(string placementId) => LoadListener?.OnAdLoaded(placementId);

    /// <summary>A whole show: start, then its end in the given state.</summary>
    public void Played(string placementId, AdShowCompletionState state)
    {
        ShowListener?.OnShowStart(placementId);
        ShowListener?.OnShowComplete(placementId, state);
    }

    public void ShowFailed(string placementId, AdShowError error) => ShowListener?.OnShowFailure(placementId, error, "refused");
}

/// <summary>Stands in for the ad manager's hold on the pending receiver.</summary>
public sealed class ReceiverSlot : Component, IRewardReceiverSlot
{
    public GameObject? DoubleCoinsButtonObj { get; set; }
}

/// <summary>A rewarded-video button that counts what it heard.</summary>
public sealed class CountingReceiver : Component, IVideoRewardReceiver
{
    public int Started, Paid;

    public void VideoAdShowStarted() => Started++;

    public void VideoAdCompleted() => Paid++;
}
