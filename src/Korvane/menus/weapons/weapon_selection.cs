using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The weapon screen: one weapon shown at a time (its information panel and its model on the stand), browsed with
/// the arrows or picked with its button; a locked weapon can be bought with coins, an owned one equipped, tried in
/// the firing range and upgraded. Browsing never changes the equipped weapon; equipping, buying and continuing do,
/// and only ever to a weapon the player owns. Prices are numbers set with the screen (<see cref="weapon_prices"/>).
/// </summary>
public class weapon_selection : Component
{

    /// <summary>Read by the developer overlay: it hides itself while set.</summary>
    public static bool is_weapon_selection;

    /// <summary>Back to a fresh run (tests).</summary>
    public static void ResetClassState() => is_weapon_selection = false;

    public GameObject?[] GunBtn = Array.Empty<GameObject?>();
    public GameObject?[] lockedGunLayer = Array.Empty<GameObject?>();
    public int total_weapons = 4;
    public int current_weapon;
    public GameObject?[] guns = Array.Empty<GameObject?>();
    public GameObject?[] guns_model = Array.Empty<GameObject?>();
    public GameObject?[] guns_activated_blip = Array.Empty<GameObject?>();
    public GameObject? loading_panel, not_enough_coinobj, level_sel_panel, store_panel, weapon_button, upgrade_panel;
    public GameObject?[] upgrade_guns = Array.Empty<GameObject?>();
    public int level_no;
    public GameObject? MainMenuPanel;
    public Vector2 firstPressPos, secondPressPos, currentSwipe;

    /// <summary>Price of each weapon by number (entry 0 unused); a weapon without an entry cannot be bought.</summary>
    public int[] weapon_prices = Array.Empty<int>();

    bool _pressSeen;

    static void CameraCue(string cue) => GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(cue);

    protected override void Awake()
    {
        weapon_button?.SetActive(true);
        upgrade_panel?.SetActive(false);
    }

    protected override void OnEnable()
    {
        _pressSeen = false;
        total_weapons = Math.Max(1, guns.Length - 1);
        show_total_coins();
        activate_weapon();
        set_game_data_values();
        LockedGunLayer();
    }

    /// <summary>Shows the equipped weapon; a stored number past the table, or a weapon not owned, shows weapon 1.</summary>
    public void activate_weapon()
    {
        int a = game_data.Instance.ist_weapon_no;
        if (a < 1 || a >= guns.Length || !game_data.IsOwned(a))
        {
            if (a != 0) Log.Warn($"Equipped weapon {a} is not an owned weapon of this screen; weapon 1 shown.");
            a = 1;
        }
        for (int k = 1; k < guns.Length; k++) guns[k]?.SetActive(k == a);
        current_weapon = a;
        ShowModel();
        PlayerPrefs.SetInt("current_weapon", current_weapon);
        OutlinePicked();
    }

    /// <summary>Equips the weapon shown when it is owned; otherwise the equipped weapon stays and is re-read.</summary>
    public void set_game_data_values()
    {
        var data = game_data.Instance;
        int w = current_weapon;
        if (!game_data.IsOwned(w))
        {
            int equipped = data.ist_weapon_no;
            Log.Info($"Weapon {w} is not owned; weapon {equipped} stays equipped.");
            w = equipped >= 1 && game_data.IsOwned(equipped) ? equipped : 1;
        }
        data.ist_weapon_no = w;
        data.ist_clip_size = PlayerPrefs.GetInt(WeaponInventoryProperties.UpgradeKey(w, "clipsize"), 1);
        data.ist_damage = PlayerPrefs.GetInt(WeaponInventoryProperties.UpgradeKey(w, "damage"), 1);
        data.zoom = PlayerPrefs.GetInt(WeaponInventoryProperties.UpgradeKey(w, "stability"), 1);
    }

    // ---- browsing ----

    /// <summary>Direct pick of weapon <paramref name="wep_no"/>; a number past the table picks weapon 1.</summary>
    public void next_weapon_btn_click(int wep_no)
    {
        disable_all();
        current_weapon = wep_no > total_weapons || wep_no < 1 ? 1 : wep_no;
        ShowCurrent();
        CameraCue(MessageNames.Click);
    }

    public void next_weapon_btn_click()
    {
        HideShown();
        current_weapon = current_weapon + 1 > total_weapons ? 1 : current_weapon + 1;
        ShowCurrent();
        CameraCue(MessageNames.NextPrev);
    }

    public void prev_weapon_btn_click()
    {
        HideShown();
        current_weapon = current_weapon - 1 <= 0 ? total_weapons : current_weapon - 1;
        ShowCurrent();
        CameraCue(MessageNames.NextPrev);
    }

    void HideShown()
    {
        if ((uint)current_weapon < (uint)guns.Length) guns[current_weapon]?.SetActive(false);
    }

    void ShowCurrent()
    {
        if ((uint)current_weapon < (uint)guns.Length) guns[current_weapon]?.SetActive(true);
        ShowModel();
        OutlinePicked();
    }

    void ShowModel()
    {
        for (int i = 0; i < guns_model.Length; i++) guns_model[i]?.SetActive(i == current_weapon);
    }

    /// <summary>The picked weapon's button carries the outline while that weapon is owned; no other button does.</summary>
    void OutlinePicked()
    {
        for (int i = 0; i < GunBtn.Length; i++) SpriteEffect.RemoveFrom<SpriteOutline>(GunBtn[i]);
        if ((uint)current_weapon < (uint)GunBtn.Length && game_data.IsOwned(current_weapon))
            SpriteEffect.AddTo<SpriteOutline>(GunBtn[current_weapon]);
    }

    /// <summary>Hides every information panel from 1 up.</summary>
    public void disable_all()
    {
        for (int i = 1; i < guns.Length; i++) guns[i]?.SetActive(false);
    }

    /// <summary>Each weapon's lock layer shows exactly while that weapon is not owned.</summary>
    public void LockedGunLayer()
    {
        for (int i = 0; i < lockedGunLayer.Length; i++) lockedGunLayer[i]?.SetActive(!game_data.IsOwned(i));
    }

    // ---- buying ----

    /// <summary>The price of weapon <paramref name="weapon"/>, or -1 when none is set (it cannot be bought then).</summary>
    public int PriceOf(int weapon) => (uint)weapon < (uint)weapon_prices.Length && weapon_prices[weapon] >= 0 ? weapon_prices[weapon] : -1;

    /// <summary>Buys the weapon shown for its price and equips it; short of coins, the not-enough-coins panel opens.</summary>
    public void buy_weapon()
    {
        int w = current_weapon;
        if (game_data.IsOwned(w))
        {
            // nothing to pay for: owning it twice costs nothing
            Log.Info($"Weapon {w} is already owned; nothing charged.");
            return;
        }
        int p = PriceOf(w);
        if (p < 0)
        {
            Log.Warn($"Weapon {w} has no price on this screen; nothing bought.");
            return;
        }
        int c = PlayerPrefs.GetInt("total_coins", 0);
        if (c >= p)
        {
            PlayerPrefs.SetInt(game_data.OwnedKey(w), 1);
            PlayerPrefs.SetInt("current_weapon", w);
            game_data.Instance.ist_weapon_no = w;
            disable_all();
            activate_weapon();
            set_game_data_values();
            CameraCue(MessageNames.PlayEquipSound);
            PlayerPrefs.SetInt("total_coins", c - p);
            show_total_coins();
            LockedGunLayer();
            return;
        }
        if (not_enough_coinobj == null)
        {
            Log.Warn($"Not enough coins for weapon {w}, and no panel to say so.");
            return;
        }
        not_enough_coinobj.SetActive(true);
        not_enough_coinobj.SendMessage(MessageNames.SetPrevPanel, GameObject);
        CameraCue(MessageNames.Click);
    }

    /// <summary>Unlocks weapon <paramref name="num"/> without payment (a reward) and shows it equipped.</summary>
    public void BuyThisWeapon(int num)
    {
        if (num < 1 || num >= guns.Length)
        {
            Log.Warn($"Weapon {num} is not on this screen; nothing unlocked.");
            return;
        }
        current_weapon = num;
        PlayerPrefs.SetInt(game_data.OwnedKey(num), 1);
        PlayerPrefs.SetInt("current_weapon", num);
        game_data.Instance.ist_weapon_no = num;
        disable_all();
        activate_weapon();
        set_game_data_values();
        LockedGunLayer();
    }

    // ---- leaving ----

    /// <summary>Takes weapon <paramref name="weapon_no"/> to the firing range through the loading screen.</summary>
    public void Test_Weapon(int weapon_no)
    {
        PlayerPrefs.SetInt(FiringRangeScene.TestWeaponKey, weapon_no);
        GameObject.SetActive(false);
        if (loading_panel == null)
        {
            Log.Warn($"No loading screen on the weapon screen; loading '{FiringRangeScene.Name}' directly.");
            World.Current.Scenes.LoadScene(FiringRangeScene.Name);
        }
        else
        {
            loading_panel.SetActive(true);
            loading_panel.SendMessage(MessageNames.StartLoading, FiringRangeScene.Name);
        }
        CameraCue(MessageNames.Play);
    }

    /// <summary>Continue: equips the weapon shown if it is owned (else the equipped one stays) and moves on.</summary>
    public void next_pressed()
    {
        if (PlayerPrefs.HasKey("TutFirstLevel") && game_data.IsOwned(current_weapon))
            PlayerPrefs.SetInt(PlayerWeapons.StartSlotKey, current_weapon);
        set_game_data_values();
        GameObject.SetActive(false);
        MainMenuPanel?.SetActive(true);
        CameraCue(MessageNames.PlayUpgradeSound);
    }

    public void back_pressed()
    {
        level_sel_panel?.SetActive(true);
        CameraCue(MessageNames.PlayBackSound);
        GameObject.SetActive(false);
    }

    // ---- upgrades, store, rating ----

    public void upgrade_weapon(int n)
    {
        upgrade_panel?.SetActive(true);
        weapon_button?.SetActive(false);
        for (int i = 0; i < upgrade_guns.Length; i++) upgrade_guns[i]?.SetActive(i == n);
        CameraCue(MessageNames.Click);
    }

    /// <summary>The upgrade panel on the weapon shown.</summary>
    public void upgrade_shown_weapon() => upgrade_weapon(current_weapon);

    public void back_of_upgrade()
    {
        CameraCue(MessageNames.Click);
        upgrade_panel?.SetActive(false);
        weapon_button?.SetActive(true);
        RefreshShown();
    }

    /// <summary>The shown weapon's panel reads its levels again (after upgrades bought over it).</summary>
    public void RefreshShown()
    {
        if ((uint)current_weapon >= (uint)guns.Length) return;
        var panel = guns[current_weapon];
        if (panel == null || !panel.ActiveSelf) return;
        panel.SetActive(false);
        panel.SetActive(true);
    }

    /// <summary>Opens the coin store; its back button returns here.</summary>
    public void open_store()
    {
        if (store_panel == null)
        {
            Log.Warn("No coin store on the weapon screen; nothing opened.");
            return;
        }
        store_panel.SetActive(true);
        store_panel.SendMessage(MessageNames.SetPrevPanel, GameObject);
        GameObject.SetActive(false);
        CameraCue(MessageNames.Click);
    }

    public void rate_us_pressed()
    {
        links.Open(links.rate_us_link);
        CameraCue(MessageNames.Click);
    }

    /// <summary>Every coin display in the scene reads the balance again.</summary>
    public void show_total_coins() => show_values.RefreshAll();

    /// <summary>A press let go far enough to the side browses: to the right back, to the left on.</summary>
    public void Swipe()
    {
        int step = SwipeGesture.Read(ref firstPressPos, ref secondPressPos, ref currentSwipe, ref _pressSeen, this);
        if (step < 0) prev_weapon_btn_click();
        else if (step > 0) next_weapon_btn_click();
    }
}
