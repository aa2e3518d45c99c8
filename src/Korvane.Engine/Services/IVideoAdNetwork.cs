namespace Korvane.Engine.Services;

/// <summary>
/// A video-ad network as the game sees it: initialise once, load placements by id, show them, a banner strip and
/// metadata records (the consent). Nothing here answers inside the call that asked: every notification comes on a
/// later frame, on the main thread, through the listener handed in with the call.
/// </summary>
public interface IVideoAdNetwork
{
    /// <summary>True once initialisation completed (its notification may still be on its way).</summary>
    bool IsInitialized { get; }

    /// <summary>True while a full-screen advert is up.</summary>
    bool IsShowing { get; }

    /// <summary>Starts the network; the listener hears complete or failed.</summary>
    void Initialize(string gameId, bool testMode, IAdInitializationListener? listener);

    /// <summary>
    /// Loads one advert for the placement; the listener hears loaded or failed. One load serves one show: a shown
    /// advert is used up. A banner placement given here loads as a banner.
    /// </summary>
    void Load(string placementId, IAdLoadListener? listener);

    /// <summary>Shows the placement's loaded advert; the listener hears start, click, complete or failure.</summary>
    void Show(string placementId, IAdShowListener? listener);

    void SetBannerPosition(AdBannerPosition position);

    /// <summary>Loads the banner placement; the listener hears loaded or failed.</summary>
    void LoadBanner(string placementId, IAdLoadListener? listener);

    /// <summary>Shows the loaded banner; nothing happens when it is not loaded.</summary>
    void ShowBanner(string placementId);

    /// <summary>Hides the banner without destroying it, so it can be shown again without a load.</summary>
    void HideBanner();

    /// <summary>True while the banner strip is on screen.</summary>
    bool IsBannerVisible { get; }

    /// <summary>Hands the network one metadata entry (the consent record: category "gdpr", key "consent").</summary>
    void SetMetaData(string category, string key, string value);

    /// <summary>The entry last handed over, or null.</summary>
    string? GetMetaData(string category, string key);

    /// <summary>Adds an older catch-all listener (once; adding it again does nothing).</summary>
    void AddListener(IAdLegacyListener listener);

    void RemoveListener(IAdLegacyListener listener);
}
