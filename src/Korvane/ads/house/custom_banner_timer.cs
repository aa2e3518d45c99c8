using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Engine.UI;

namespace Korvane;

#pragma warning disable CS8981 // the name is the one the panels use
/// <summary>
/// The house banner: a strip with one of our games' icon and name, changing every 6 s of game time (so it stands
/// still in a pause). Started and stopped by the ad manager's house-banner events while enabled.
/// </summary>
public class custom_banner_timer : Component
#pragma warning restore CS8981
{
    public const string OwnTag = "custom_banner_timer";
    public const float StepSeconds = 6f;

    public GameObject? banner_obj;
    public UiImage? icon;
    public UiText? game_name;
    public Sprite?[] game_images = new Sprite?[17];
    public string[] game_names = new string[17];
    public string[] games_links = new string[17];
    public int rand;
    public bool CanShowCustomBanner = true;
    public bool Called;
    public Get_Data_From_Server? server_script;
    public GameObject? ads_obj;

    Routine? _rotation;
    WaitForSeconds? _wait;
    Func<int, bool>? _usable; // made once: a step every few seconds need not make a delegate

    protected override void Awake()
    {
        GameObject.Tag = OwnTag;
        ads_obj = GameObject.FindWithTag(Tags.AdsObj);
    }

    protected override void Start()
    {
        if (!Connectivity.Online)
        {
            Called = false;
            StopRotation();
            disable_all();
        }
    }

    protected override void OnEnable()
    {
        server_script = Get_Data_From_Server.Find();
        CopySlots();
        AdManager.On_Show_Custom_Banner += on_btn_banner;
        AdManager.On_Hide_Custom_Banner += close_btn_banner;
        if (CanShowCustomBanner) on_btn_banner();
    }

    protected override void OnDisable()
    {
        Called = false;
        AdManager.On_Show_Custom_Banner -= on_btn_banner;
        AdManager.On_Hide_Custom_Banner -= close_btn_banner;
    }

    public void on_btn_banner()
    {
        if (Connectivity.Online && CanShowCustomBanner)
        {
            if (Called) return;
            Called = true;
            StopRotation();
            rand = Rand.Range(1, 17);
            _rotation = StartCoroutine(Rotate());
            return;
        }
        Called = false;
        StopRotation();
        disable_all();
    }

    bool Usable(int k) => game_images[k] is not null && games_links[k] is { Length: > 0 } link && !HouseSlots.IsOwnPage(link);

    IEnumerator Rotate()
    {
        _wait ??= new WaitForSeconds(StepSeconds);
        while (true)
        {
            // nothing to show (every slot empty or the game's own page): no empty strip, and a look again next step
            if (!Step()) disable_all();
            yield return _wait;
            if (!GameObject.ActiveInHierarchy) yield break;
        }
    }

    /// <summary>One rotation step; false when no slot can be shown.</summary>
    bool Step()
    {
        CopySlots();
        if (banner_obj == null)
        {
            if (BuildFlags.IsDevelopment) Log.Error("Banner obj not assigned");
        }
        int k = HouseSlots.Pick(Rand.Range(1, 17), HouseCampaign.IconSlots, _usable ??= Usable);
        if (k == 0) return false;
        rand = k;
        if (banner_obj != null) banner_obj.SetActive(true);
        if (icon is not null) icon.Sprite = game_images[k];
        if (game_name is not null) game_name.Text = game_names[k];
        return true;
    }

    public void close_btn_banner()
    {
        Called = false;
        StopRotation();
        disable_all();
    }

    /// <summary>Switches the house banner off until the scene is loaded again (a panel that wants none).</summary>
    public void SwitchOffForGood()
    {
        CanShowCustomBanner = false;
        Called = false;
        StopRotation();
        disable_all();
    }

    public void open_link()
    {
        if (rand >= 1 && rand <= HouseCampaign.IconSlots) links.Open(games_links[rand]);
    }

    public void disable_all()
    {
        if (banner_obj != null) banner_obj.SetActive(false);
        else if (BuildFlags.IsDevelopment) Log.Error("Banner obj not assigned");
    }

    void StopRotation()
    {
        if (_rotation is not null) StopCoroutine(_rotation);
        _rotation = null;
    }

    void CopySlots() => HouseSlots.CopyIcons(server_script, game_images, games_links, game_names);
}
