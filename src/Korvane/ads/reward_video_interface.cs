using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A button that offers a reward for watching a video. One component serves every kind; the kind flags choose it
/// (first set wins, in the order below): double the match's coins, a coin gift on a reward panel, one more level, a
/// weapon after a number of videos, the get-ammo offer, a medical kit, an air strike. The button shows itself while
/// a video can be played, asks the ad manager for one when pressed, hides its offer once the video has really
/// started, and grants the reward when the adapter reports the video watched to the end.
/// </summary>
public class reward_video_interface : Component, IVideoRewardReceiver
{
    public bool is_double_coins;
    public bool is_any_panel_to_enable;
    public bool random_coins_or_not;
    public int how_much_coins_to_give = 10;
    public int random_range_start;
    public int random_range_end = 10;
    public UiText? coins_text;
    public GameObject? panel_to_enable_for_reward;
    public bool IsUnlockLevels;
    public GameObject? LevelSelection;
    public bool IsUnlockCarsOrWeapons;
    public int num;
    public int CalledFromWeaponNumber;
    public int HowManyAds = 1;
    public UiText? NumberText;
    public weapon_selection? ScriptWeaponSelection;
    public bool ifMedicKit;
    public bool IfAirstrike;
    public bool IsGetAmmoButton;
    public GameObject? PanelToOffAfterAd_GetAmmo;
    public GameObject? Ads_Obj;
    public InGameGUI? ingameGUI_script;

    const float EnableRepeatSeconds = 1f;

    enum Kind { None, DoubleCoins, CoinGift, UnlockLevel, UnlockWeapon, GetAmmo, MedicKit, AirStrike }

    Kind RewardKind =>
        is_double_coins ? Kind.DoubleCoins
        : is_any_panel_to_enable ? Kind.CoinGift
        : IsUnlockLevels ? Kind.UnlockLevel
        : IsUnlockCarsOrWeapons ? Kind.UnlockWeapon
        : IsGetAmmoButton ? Kind.GetAmmo
        : ifMedicKit ? Kind.MedicKit
        : IfAirstrike ? Kind.AirStrike
        : Kind.None;

    /// <summary>The per-weapon count of watched videos, e.g. "3VideoAds" for weapon 3 from offset 0.</summary>
    public string CounterKey => (CalledFromWeaponNumber + num).ToString(System.Globalization.CultureInfo.InvariantCulture) + "VideoAds";

    /// <summary>Offline, or adverts switched off for the run: no video can be offered.</summary>
    static bool NoVideos => ServiceSettings.AdsDisabled || !Connectivity.Online;

    protected override void Start()
    {
        if (NoVideos) HideOffer();
    }

    protected override void OnEnable() => enable_logic();

    /// <summary>Decides whether the offer is shown; also runs every second after a reward until a new video is ready.</summary>
    public void enable_logic()
    {
        var kind = RewardKind;
        if (kind == Kind.UnlockWeapon) ShowCounter();

        bool noVideos = NoVideos;
        if (noVideos) HideOffer();
        var manager = Manager();
        if (manager == null)
        {
            OffMe();
            _hiddenForNoAds = true;
            return;
        }
        switch (kind)
        {
            case Kind.UnlockLevel:
            case Kind.UnlockWeapon:
            case Kind.MedicKit:
            case Kind.AirStrike:
                if (manager.IsRewardedVideiLoaded_NotEnoughCoins()) OnMe();
                else OffMe();
                break;
            case Kind.GetAmmo:
                if (manager.IsRewardedVideiLoaded_Victory()) OnMe();
                else
                {
                    OffPanelIfAdGetAmmoNotAvailable();
                    OffMe();
                }
                break;
            default:
                // double coins and coin gifts stay as they are, shown while online ready or not; one hidden only
                // because the adverts were not there comes back with them
                if (!noVideos && _hiddenForNoAds) OnMe();
                break;
        }
    }

    AdManager? Manager() => AdManager.Find(ref Ads_Obj);

    bool _hiddenForNoAds;

    void HideOffer()
    {
        if (RewardKind == Kind.GetAmmo) OffPanelIfAdGetAmmoNotAvailable();
        else OffMe();
        _hiddenForNoAds = true;
    }

    void ShowCounter()
    {
        string key = CounterKey;
        if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, 0);
        int watched = PlayerPrefs.GetInt(key);
        if (NumberText == null || (watched == _shownCount && HowManyAds == _shownOf)) return;
        // re-run every second while waiting for a video: the text is made only when the count moves
        _shownCount = watched;
        _shownOf = HowManyAds;
        NumberText.Text = watched + "/" + HowManyAds;
    }

    int _shownCount = -1, _shownOf = -1;

    /// <summary>The button's click: records this button as the one to pay, then asks for a rewarded video.</summary>
    public void double_coins_pressed()
    {
        if (RewardKind == Kind.None) return;
        // the offer stays up until the video really starts, so it is not lost when none was ready
        var manager = Manager();
        if (manager == null) return;
        manager.DoubleCoinsButtonObj = GameObject;
        manager.ShowRewardVideoAd_NotEnoughCoins();
    }

    /// <summary>The video asked for is on screen: the offer goes, as the kind requires.</summary>
    public void VideoAdShowStarted()
    {
        switch (RewardKind)
        {
            case Kind.DoubleCoins:
            case Kind.CoinGift:
            case Kind.MedicKit:
            case Kind.AirStrike:
                OffMe();
                break;
            case Kind.GetAmmo:
                OffPanelIfAdGetAmmoNotAvailable();
                break;
                // level and weapon offers stay: the weapon's count goes on
        }
    }

    /// <summary>The video was watched to the end: the reward of this button's kind.</summary>
    public void VideoAdCompleted()
    {
        switch (RewardKind)
        {
            case Kind.DoubleCoins:
                var gui = ingameGUI_script != null ? ingameGUI_script : GameObject.FindWithTag(Tags.InGameGui)?.GetComponent<InGameGUI>();
                ingameGUI_script = gui;
                // a lost match earned nothing to double
                if (gui != null && gui.match_won) gui.reward_video_add_coins();
                else Log.Info("No won match to double the coins of.");
                OffMe();
                break;
            case Kind.CoinGift:
                panel_to_enable_for_reward?.SetActive(true);
                int g = random_coins_or_not ? Rand.Range(random_range_start, random_range_end) : how_much_coins_to_give;
                if (coins_text != null) coins_text.Text = g.ToString(System.Globalization.CultureInfo.InvariantCulture);
                AddTo("total_coins", g);
                break;
            case Kind.UnlockLevel:
                AddTo("levels_unlocked", 1);
                panel_to_enable_for_reward?.SetActive(true);
                LevelSelection?.SetActive(false);
                break;
            case Kind.UnlockWeapon:
                UnlockWeaponStep();
                OffMe();
                StartEnableRepeat();
                break;
            case Kind.GetAmmo:
                break;
            case Kind.MedicKit:
                OffMe();
                AddTo("medic_pack_count", 1);
                StartEnableRepeat();
                break;
            case Kind.AirStrike:
                OffMe();
                AddTo("air_strike_count", 1);
                StartEnableRepeat();
                break;
        }
    }

    void UnlockWeaponStep()
    {
        string key = CounterKey;
        int watched = PlayerPrefs.GetInt(key) + 1;
        PlayerPrefs.SetInt(key, watched);
        if (watched < HowManyAds) return;
        panel_to_enable_for_reward?.SetActive(true);
        if (ScriptWeaponSelection != null) ScriptWeaponSelection.BuyThisWeapon(num);
        PlayerPrefs.SetInt("weapons_unlocked_" + num.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        PlayerPrefs.SetInt("weapon_sel_1", num);
        if (panel_to_enable_for_reward != null)
            panel_to_enable_for_reward.GetComponentInChildren<RewardWeaponImages>(true)?.WeaponToOn(num);
    }

    static void AddTo(string key, int amount)
    {
        PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key) + amount);
        show_values.RefreshAll(); // every count on screen agrees at once
    }

    void StartEnableRepeat()
    {
        // one repeating call at a time: a second reward restarts it instead of adding another
        CancelInvoke(nameof(enable_logic));
        InvokeRepeating(nameof(enable_logic), EnableRepeatSeconds, EnableRepeatSeconds);
    }

    public void OnMe()
    {
        _hiddenForNoAds = false;
        CancelInvoke(nameof(enable_logic));
        var image = GetComponent<UiImage>();
        if (image != null) image.Enabled = true;
        SetChildren(true);
    }

    public void OffMe()
    {
        var image = GetComponent<UiImage>();
        if (image != null) image.Enabled = false;
        SetChildren(false);
    }

    void SetChildren(bool on)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.SetActive(on);
    }

    public void panel_close_button() => panel_to_enable_for_reward?.SetActive(false);

    public void Weaponpanel_close_button() => panel_to_enable_for_reward?.SetActive(false);

    public void OffPanelIfAdGetAmmoNotAvailable() => PanelToOffAfterAd_GetAmmo?.SetActive(false);
}
