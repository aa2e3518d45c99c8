using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Engine.UI;

namespace Korvane;

#pragma warning disable CS8981 // the name is the one the panels use
/// <summary>
/// The house interstitial: a full-screen picture of one of our other games, closable once its countdown hides
/// itself. Raised by the ad manager's house-interstitial event while enabled.
/// </summary>
public class Custom_Interstitial : Component
#pragma warning restore CS8981
{
    public UiRawImage? inst_bg;
    public Texture2DData?[] inst_images = new Texture2DData?[6];
    public string[] links = new string[6];
    public string SelectedLink = "";
    public GameObject? TimerImageObj;
    public GameObject? LevelStartPanel, PausePanel, VictoryPanel, FailPanel, SettingsPanel, RateUsPanel;
    public bool IsInGame;

    /// <summary>A house interstitial is on screen: motion effects wait while it is set.</summary>
    public static bool custom_ins_started;

    public Get_Data_From_Server? server_obj;
    public GameObject? ads_obj;

    public static void ResetClassState() => custom_ins_started = false;

    /// <summary>Whether this interstitial is the one on screen (so only it clears the class-wide flag).</summary>
    bool _showing;

    protected override void Awake()
    {
        GameObject.Tag = Get_Data_From_Server.InstAdsTag;
        ads_obj = GameObject.FindWithTag(Tags.AdsObj);
        if (ads_obj != null) ads_obj.GetComponent<VideoAdsAdapter>()?.LoadVideoAds();
        custom_ins_started = false;
        // only the picture: the panels' banners are theirs to decide, and may already be up
        if (inst_bg is not null) inst_bg.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        server_obj = Get_Data_From_Server.Find();
        if (server_obj is not null)
        {
            for (int k = 1; k < server_obj.Selected_Inst_images.Length && k < inst_images.Length; k++)
            {
                if (server_obj.Selected_Inst_images[k] is null) continue;
                inst_images[k] = server_obj.Selected_Inst_images[k];
                links[k] = server_obj.Selected_inst_links[k];
            }
        }
        GameObject?[] panels = { LevelStartPanel, PausePanel, VictoryPanel, FailPanel, SettingsPanel, RateUsPanel };
        bool all = true, any = false;
        foreach (var p in panels)
        {
            if (p == null) all = false;
            else if (p.ActiveSelf) any = true;
        }
        if (all && any) IsInGame = true;
    }

    protected override void OnEnable()
    {
        server_obj = Get_Data_From_Server.Find();
        AdManager.On_Show_Custom_Interstitial += Show_Custom_Interstitial;
        if (!Connectivity.Online) close_btn();
    }

    protected override void OnDisable()
    {
        AdManager.On_Show_Custom_Interstitial -= Show_Custom_Interstitial;
        LetGo();
    }

    protected override void OnDestroy() => LetGo();

    // gone while on screen: the motion effects must not stay frozen
    void LetGo()
    {
        if (!_showing) return;
        _showing = false;
        custom_ins_started = false;
    }

    string LinkOf(int k)
    {
        // the server's links are the current ones; the copy taken at start covers a scene without the ads object
        if (server_obj is not null && k < server_obj.Selected_inst_links.Length && !string.IsNullOrEmpty(server_obj.Selected_inst_links[k]))
            return server_obj.Selected_inst_links[k];
        return k < links.Length ? links[k] ?? "" : "";
    }

    bool Usable(int k) => k < inst_images.Length && inst_images[k] is not null && LinkOf(k) is { Length: > 0 } link && !HouseSlots.IsOwnPage(link);

    public void Show_Custom_Interstitial()
    {
        if (!Connectivity.Online)
        {
            close_btn();
            return;
        }
        int k = HouseSlots.Pick(Get_Data_From_Server.inst_counter, HouseCampaign.InterstitialSlots, Usable);
        if (k > 0)
        {
            if (inst_bg is not null) inst_bg.Texture = inst_images[k];
            SelectedLink = LinkOf(k);
        }
        // never an empty panel with a countdown: without any picture there is nothing to show
        if (inst_bg is null || inst_bg.Texture is null || SelectedLink.Length == 0)
        {
            Log.Info("No house interstitial picture to show.");
            return;
        }
        if (TimerImageObj != null) TimerImageObj.SetActive(true);
        custom_ins_started = true;
        _showing = true;
        HideBanners();
        inst_bg.GameObject.SetActive(true);
    }

    public void UI_Close_btn()
    {
        custom_ins_started = false;
        _showing = false;
        server_obj ??= Get_Data_From_Server.Find();
        if (server_obj is not null) server_obj.StartCoroutine(server_obj.set_the_next_server_inst_ad());
        close_btn();
    }

    public void open_game()
    {
        Korvane.links.Open(SelectedLink);
        UI_Close_btn();
    }

    public void open_privacy()
    {
        Korvane.links.Open(Korvane.links.privacy_link);
        UI_Close_btn();
    }

    public void close_btn()
    {
        if (inst_bg is not null) inst_bg.GameObject.SetActive(false);
        if (IsInGame) RestoreBanner();
        else HideBanners();
    }

    public void Show_Banner(int type) => Manager()?.ShowBanner(type);

    void RestoreBanner()
    {
        GameObject?[] order = { LevelStartPanel, PausePanel, VictoryPanel, FailPanel, SettingsPanel, RateUsPanel };
        foreach (var p in order)
        {
            if (p == null || !p.ActiveSelf) continue;
            var handler = p.GetComponent<BannerHandlerScript>();
            if (handler is not null) handler.Apply();
            else HideBanners();
            return;
        }
        HideBanners();
    }

    AdManager? Manager() => AdManager.Find(ref ads_obj);

    void HideBanners() => Manager()?.HideBanner();
}
