using Korvane.Engine;

namespace Korvane;

/// <summary>
/// A panel's banner policy: whenever the panel is shown it asks the ad manager for the network banner, the house
/// banner or none. A panel that wants no banner switches the scene's house banner off until the scene is loaded again.
/// </summary>
public class BannerHandlerScript : Component
{
    public BANNEROPTION MyBannerOption = BANNEROPTION.ShowBanner;
    public BANNERTYPE MyBannerTypeToShow = BANNERTYPE.DefaultBanner;
    public BANNERPOSITION MyBannerPosition = BANNERPOSITION.Default;
    public custom_banner_timer? banner_script;
    public GameObject? ads_obj;
    /// <summary>Cleared when the panel is leaving for good (the level's start): its going then hides no banner.</summary>
    public bool CanDoCHeck = true;

    protected override void Awake() => SwitchOffIfNone();

    protected override void Start() => SwitchOffIfNone();

    protected override void OnEnable() => Apply();

    protected override void OnDisable()
    {
        if (CanDoCHeck) Manager()?.HideBanner();
    }

    void SwitchOffIfNone()
    {
        if (MyBannerOption is BANNEROPTION.NoBanner or BANNEROPTION.HideBanner) HouseBanner()?.SwitchOffForGood();
    }

    /// <summary>The policy, run each time the panel is shown (and by the house interstitial when it closes over it).</summary>
    public void Apply()
    {
        var manager = Manager();
        manager?.HideBanner();
        if (MyBannerOption != BANNEROPTION.ShowBanner)
        {
            HouseBanner()?.SwitchOffForGood();
            manager?.HideBanner();
            return;
        }
        if (manager is null) return;
        switch (MyBannerTypeToShow)
        {
            case BANNERTYPE.MainMenuBanner: manager.ShowBannerMainMenu((int)MyBannerPosition); break;
            case BANNERTYPE.InGameBanner: manager.ShowBannerInGame((int)MyBannerPosition); break;
            default: manager.ShowBanner((int)BANNERTYPE.SimpleBanner); break;
        }
    }

    custom_banner_timer? HouseBanner()
    {
        if (banner_script is not null) return banner_script;
        var holder = GameObject.FindWithTag(custom_banner_timer.OwnTag);
        banner_script = holder == null ? null : holder.GetComponent<custom_banner_timer>();
        return banner_script;
    }

    AdManager? Manager() => AdManager.Find(ref ads_obj);
}
