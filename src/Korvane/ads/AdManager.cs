using Korvane.Engine;
using Korvane.Engine.Services;

namespace Korvane;

/// <summary>
/// The one entry point for adverts. Decides from connectivity, the remote ad setting and release flag
/// (<see cref="read_date"/>), the player's progress and a priority list per slot whether an interstitial is shown
/// and who serves it: the video-ad network through <see cref="VideoAdsAdapter"/>, or the house adverts, which it
/// reaches only through its three class-wide events. Banners and rewarded videos go through it too.
/// Lives on the ads object (tag "ads_obj") for the whole run.
/// </summary>
public partial class AdManager : Component, IRewardReceiverSlot
{
    /// <summary>The list token naming the video-ad network.</summary>
    public const string NetworkToken = "Zorvid";
    /// <summary>The list token naming the house interstitial.</summary>
    public const string HouseToken = "Server";
    /// <summary>Seconds after a rewarded show before the next videos are loaded.</summary>
    public const float ReloadAfterRewardSeconds = 15f;
    /// <summary>The counter token of a rewarded show.</summary>
    public const string RewardCounterToken = "reward";

    public VideoAdsAdapter? videoAdsAdapter;
    public string[] MainMenuInitPriority = { NetworkToken, HouseToken };
    public string[] LevelLoadInitPriority = { NetworkToken, HouseToken };
    public string[] LevelEndInitPriority = { NetworkToken, HouseToken };
    public string[] PauseInitPriority = { NetworkToken, HouseToken };

    /// <summary>The rewarded-video button that gets the reward when the next video completes; none when nothing is pending.</summary>
    public GameObject? DoubleCoinsButtonObj { get; set; }

    Ads_Count_Analytics? _counter;

    /// <summary>Raised for the house interstitial; a house-ad display subscribes while it is enabled.</summary>
    public static event Action? On_Show_Custom_Interstitial;
    /// <summary>Raised for the house banner.</summary>
    public static event Action? On_Show_Custom_Banner;
    /// <summary>Raised when banners are hidden.</summary>
    public static event Action? On_Hide_Custom_Banner;

    public static void ResetClassState()
    {
        On_Show_Custom_Interstitial = null;
        On_Show_Custom_Banner = null;
        On_Hide_Custom_Banner = null;
    }

    protected override void Awake()
    {
        videoAdsAdapter ??= GetComponent<VideoAdsAdapter>();
        _counter = GetComponent<Ads_Count_Analytics>();
        // the network hears the player's consent: the answer already given, and any later one
        if (AdConsent.Current is AdMetaData consent) HandOver(consent);
        AdConsent.Sent += HandOver;
    }

    protected override void OnDestroy() => AdConsent.Sent -= HandOver;

    void HandOver(AdMetaData record) => Network?.SetMetaData(record.Category, record.Key, record.Value);

    /// <summary>
    /// The run's ad manager, or null when there is no ads object: <paramref name="adsObj"/> keeps the object found,
    /// which is looked up by its tag again only once it is gone.
    /// </summary>
    public static AdManager? Find(ref GameObject? adsObj)
    {
        if (adsObj == null) adsObj = GameObject.FindWithTag(Tags.AdsObj);
        return adsObj == null ? null : adsObj.GetComponent<AdManager>();
    }

    /// <summary>"Offline": no internet reachability at all (a carrier or local network counts as online).</summary>
    static bool Offline => !Connectivity.Online;

    IVideoAdNetwork? Network => videoAdsAdapter?.Network;

    /// <summary>Starts the video-ad network; once, after the player answered the consent question.</summary>
    public void InitializeAds() => videoAdsAdapter?.InitializeVideoAds();

    /// <summary>Forwards to the adapter; also the delayed call made after a rewarded show.</summary>
    public void LoadVideoAds() => videoAdsAdapter?.LoadVideoAds();

    /// <summary>Raises the house interstitial.</summary>
    public static void show_custom_inst() => On_Show_Custom_Interstitial?.Invoke();

    /// <summary>Test entry on a button: the level-end list, past every gate.</summary>
    public void SHOW_Init() => ShowInterstitial_LevelEnd();

    /// <summary>Test entry on a button: the house banner.</summary>
    public void SHOW_Banner_Test() => ShowBanner((int)BANNERTYPE.SimpleBanner);
}
