namespace Korvane.Engine.Services;

/// <summary>Why the network could not start.</summary>
public enum AdInitializationError
{
    Unknown = 0,
    InternalError = 1,
    InvalidArgument = 2,
    /// <summary>No network connection when it tried.</summary>
    Offline = 3,
}

/// <summary>Why a placement did not load.</summary>
public enum AdLoadError
{
    Unknown = 0,
    /// <summary>Load asked before the network was initialised (or after it failed to).</summary>
    NotInitialized = 1,
    InternalError = 2,
    InvalidArgument = 3,
    /// <summary>The network had no advert to give.</summary>
    NoFill = 4,
    Timeout = 5,
    Offline = 6,
}

/// <summary>Why a show did not happen.</summary>
public enum AdShowError
{
    Unknown = 0,
    NotInitialized = 1,
    /// <summary>The placement was not loaded (or its advert was already used).</summary>
    NotReady = 2,
    VideoPlayerError = 3,
    InvalidArgument = 4,
    Offline = 5,
    /// <summary>Another advert is on screen.</summary>
    AlreadyShowing = 6,
    InternalError = 7,
}

/// <summary>How a show ended; the numbers are the network's own.</summary>
public enum AdShowCompletionState
{
    Skipped = 0,
    Completed = 1,
    Unknown = 2,
}

/// <summary>The older single "finished" result; the numbers are the network's own.</summary>
public enum AdShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>Where the banner strip sits.</summary>
public enum AdBannerPosition
{
    BottomCenter = 0,
    BottomLeft = 1,
    BottomRight = 2,
    TopCenter = 3,
    TopLeft = 4,
    TopRight = 5,
    Center = 6,
}

/// <summary>What kind of advert a placement serves (the local network decides it from the id).</summary>
public enum AdPlacementKind
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
}

/// <summary>Told how initialisation went, on a later frame, on the main thread.</summary>
public interface IAdInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(AdInitializationError error, string message);
}

/// <summary>Told how a load went, naming the placement, on a later frame, on the main thread.</summary>
public interface IAdLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, AdLoadError error, string message);
}

/// <summary>Told how a show goes, naming the placement, on a later frame, on the main thread.</summary>
public interface IAdShowListener
{
    void OnShowFailure(string placementId, AdShowError error, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, AdShowCompletionState state);
}

/// <summary>
/// The older catch-all listener form, added with <see cref="IVideoAdNetwork.AddListener"/>: it hears every
/// placement's readiness, errors, starts and its single finished result, beside the per-call listeners.
/// </summary>
public interface IAdLegacyListener
{
    void OnReady(string placementId);
    void OnError(string message);
    void OnStart(string placementId);
    void OnFinish(string placementId, AdShowResult result);
}
