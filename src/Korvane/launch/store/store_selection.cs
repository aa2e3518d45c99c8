using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The coin store panel: tabs for medical kits and air strikes, the buy buttons (each with its offer), the
/// not-enough-coins hand-over, a free gift, and the ways out. Inside a match it pauses play while it is open.
/// The preference store is always the truth; the counts here are for display.
/// </summary>
public class store_selection : Component
{
    public GameObject?[] highlight_btn = Array.Empty<GameObject?>();
    public GameObject?[] highlight_panel = Array.Empty<GameObject?>();
    public int active_panel_no;
    public bool is_game_play;
    public int total_coins, total_medi_pack, total_air_strike_pack;
    public GameObject? prev_panel;
    public GameObject? nec_panel;
    public GameObject? loading_panel;
    public GameObject? levelSelection_panel, mainMenu;
    public GameObject? ads_obj;

    /// <summary>Where the balance and the counts are shown (value displays of their own, refreshed with the rest).</summary>
    public UiText? coins_text, medi_pack_text, air_strike_text;

    bool _started;

    internal static void Click() => GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.Click);

    static void CameraCue(string cue) => GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(cue);

    protected override void OnEnable()
    {
        if (_started) Open();
    }

    protected override void Start()
    {
        ads_obj = GameObject.FindWithTag(Tags.AdsObj);
        if (GameObject.FindWithTag(Tags.Player) != null) is_game_play = true;
        _started = true;
        Open();
    }

    protected override void OnDisable() => Time.TimeScale = 1f;

    void Open()
    {
        ShowTab(active_panel_no, panels: true);
        if (is_game_play) Time.TimeScale = 0f;
        Refresh();
    }

    void ShowTab(int no, bool panels)
    {
        foreach (var h in highlight_btn) h?.SetActive(false);
        if (panels) foreach (var p in highlight_panel) p?.SetActive(false);
        if ((uint)no < (uint)highlight_btn.Length) highlight_btn[no]?.SetActive(true);
        else if (highlight_btn.Length > 0) Log.Warn($"Store has no tab {no}.");
        if (panels && (uint)no < (uint)highlight_panel.Length) highlight_panel[no]?.SetActive(true);
    }

    /// <summary>Re-reads the balance and counts, shows them, and lets the match's consumables recount.</summary>
    public void Refresh()
    {
        total_coins = PlayerPrefs.GetInt("total_coins", 0);
        total_medi_pack = PlayerPrefs.GetInt("medic_pack_count", 0);
        total_air_strike_pack = PlayerPrefs.GetInt("air_strike_count", 0);
        show_values.RefreshAll(); // the store's own labels and every other count on screen
        if (is_game_play) GameObject.FindWithTag(Tags.StoreItemController)?.SendMessage(MessageNames.CalculateVariableValues);
    }

    public void set_prev_panel(GameObject? obj) => prev_panel = obj;

    // ---- purchases ----

    public void buy_medic_pack(GameObject obj_clicked) => BuyItems(obj_clicked, "medic_pack_count");

    public void buy_air_strike_pack(GameObject obj_clicked) => BuyItems(obj_clicked, "air_strike_count");

    void BuyItems(GameObject? button, string key)
    {
        var meta = button?.GetComponent<purchase_meta>();
        if (meta == null)
        {
            Log.Warn($"Buy button '{button?.Name ?? "none"}' has no offer; nothing bought.");
            return;
        }
        int n = meta.number_of_items, p = meta.price;
        int c = PlayerPrefs.GetInt("total_coins", 0);
        if (c < p)
        {
            NotEnoughCoins();
            Click();
            return;
        }
        PlayerPrefs.SetInt("total_coins", c - p);
        PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key, 0) + n);
        CameraCue(MessageNames.PurchaseButton);
        Refresh();
    }

    public void buy_armour_pack(GameObject obj_clicked)
    {
        var meta = obj_clicked?.GetComponent<purchase_meta>();
        if (meta == null)
        {
            Log.Warn($"Armour button '{obj_clicked?.Name ?? "none"}' has no offer; nothing bought.");
            return;
        }
        int p = meta.price;
        int c = PlayerPrefs.GetInt("total_coins", 0);
        if (c < p) NotEnoughCoins();
        else
        {
            PlayerPrefs.SetInt("total_coins", c - p);
            PlayerPrefs.SetInt("armour_selected", 0);
            PlayerPrefs.SetInt("armour_equipped", 1);
            Refresh();
        }
        Click();
    }

    void NotEnoughCoins()
    {
        if (nec_panel == null)
        {
            Log.Warn("Not enough coins, and no panel to say so.");
            return;
        }
        nec_panel.SetActive(true);
        var nec = nec_panel.GetComponent<NotEnoughCoinsPanel>();
        if (nec != null) nec.set_prev_panel(GameObject);
        else nec_panel.SendMessage(MessageNames.SetPrevPanel, GameObject);
    }

    public void gift_MediKit()
    {
        PlayerPrefs.SetInt("medic_pack_count", PlayerPrefs.GetInt("medic_pack_count", 0) + 1);
        Refresh();
    }

    // ---- tabs ----

    public void panel_active_click(int no)
    {
        ShowTab(no, panels: false);
        Click();
    }

    public void button_active_click(int no)
    {
        active_panel_no = no;
        ShowTab(no, panels: true);
        Click();
    }

    // ---- leaving ----

    public void play_btn_pressed()
    {
        if (!is_game_play) Load(MessageNames.StartLoading, LevelScene.Name);
        else if (MatchEnded()) Load(MessageNames.StartLoadingLoaded, null);
        else prev_panel?.SetActive(true);
        GameObject.SetActive(false);
        Click();
    }

    static bool MatchEnded()
    {
        // the announced end sets game_end_called; the ends the level actually uses go straight to the HUD
        var gm = GameObject.FindWithTag(Tags.InGameGui)?.GetComponent<GameManager>() ?? FindObjectOfType<GameManager>();
        return gm != null && gm.game_end_called || GameManager.MatchHasEnded();
    }

    void Load(string message, string? scene)
    {
        var scenes = World.Current.Scenes;
        if (loading_panel == null)
        {
            var name = scene ?? scenes.Active.Name;
            Log.Warn($"Store has no loading screen; loading '{name}' directly.");
            scenes.LoadScene(name);
            return;
        }
        loading_panel.SetActive(true);
        if (scene is null) loading_panel.SendMessage(message);
        else loading_panel.SendMessage(message, scene);
    }

    public void back_pressed()
    {
        if (is_game_play)
        {
            // opened from a result panel after the end: go back to it, or the player is left with an empty screen
            if (MatchEnded()) prev_panel?.SetActive(true);
            GameObject.SetActive(false);
            ads_obj?.SendMessage(MessageNames.HideBanner);
        }
        else
        {
            prev_panel?.SetActive(true);
            bool levelSelectionShown = levelSelection_panel != null && levelSelection_panel.ActiveSelf;
            if (!levelSelectionShown && mainMenu != null && mainMenu.ActiveSelf) ads_obj?.SendMessage(MessageNames.HideBanner);
            GameObject.SetActive(false);
        }
        CameraCue(MessageNames.PlayBackSound);
    }
}
