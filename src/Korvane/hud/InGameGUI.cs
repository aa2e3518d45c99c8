using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The in-match HUD on the object tagged "ingamegui" (beside GameManager). This file holds its scene links, its
/// start-up and its keys; the rest is split by concern: the counters and the head-shot banner (Counters), the
/// auto-fire switch (AutoFire), the consumables and the coin store over the match (Consumables), the pause menu and
/// leaving the level (Pause), the end of the match (Results) and the buttons of the result panels and prompts
/// (ResultButtons). Every reference may be missing; a missing one skips its step.
/// </summary>
public partial class InGameGUI : Component
{
    // ---- canvases ----
    public GameObject? GamePlayCanvas;
    public GameObject? GamePLayUiCanvas;
    public GameObject? loading_obj;

    // ---- scene parts ----
    public GameObject?[] WeaponButtons = Array.Empty<GameObject?>();
    /// <summary>The player weapon switcher's object.</summary>
    public GameObject? Weapons;
    public GameObject? Radar;
    public EnemyWaveSystem? WaveSystem;
    public game_starter? StarterScript;
    public GameObject? ads_obj;

    public int player_health = 100;
    public int level_no;

    protected override void Awake()
    {
        Messages.Prepare(GameObject, nameof(OffHeadShot)); // called by name in the match: looked up while loading
        game_end_routine(); // made while loading: the match's last frame makes nothing
        Input.Cursor.MenuOpen = false;
        UpdateDeathCounts();

        bool allowed;
        if (!PlayerPrefs.HasKey("AutoShoot"))
        {
            allowed = true;
            PlayerPrefs.SetInt("AutoShoot", 1);
        }
        else allowed = PlayerPrefs.GetInt("AutoShoot") != 0;
        Active = allowed;
        SetAutoShootAllowed(allowed);
        ShowAutoShoot(allowed);
        FireButton?.SetActive(true);

        player_health = 100;
        // (the screen never sleeps and the orientation stays landscape: a desktop window has neither setting)

        var hudCanvas = GameObject.FindWithTag(Tags.HudCanvas);
        var handler = hudCanvas?.GetComponent<RadarHandler>();
        Radar = handler?.Radar;
        Radar?.SetActive(true);
    }

    protected override void Start()
    {
        AirStrikeEnvImpact?.SetActive(false);
        level_no = GameManager.level_no;
        store_controller = GameObject.FindWithTag(Tags.StoreItemController);
        last_saved_missile_count = PlayerPrefs.GetInt("saved_missiles", 0);
        ads_obj = GameObject.FindWithTag(Tags.AdsObj);
        if (!PlayerPrefs.HasKey("video_watched")) PlayerPrefs.SetInt("video_watched", 0);
        player_health = 100;
        UpdateDeathCounts();

        // the level builds the HUD before its other parts: find what was not handed over
        if (WaveSystem == null) WaveSystem = FindObjectOfType<EnemyWaveSystem>();
        ReserveEnemyList();
        if (StarterScript == null) StarterScript = FindObjectOfType<game_starter>();
        if (Weapons == null) Weapons = FindObjectOfType<PlayerWeapons>()?.GameObject;
        if (Cross_hair == null) Cross_hair = FindObjectOfType<PlayerCharacter>()?.CrossHair;
        if (VocalAudioSource == null) VocalAudioSource = WaveSystem?.VocalAudio;
        if (AutoSHootScript == null)
        {
            AutoSHootScript = FindObjectOfType<MakeCrossHairRed>();
            SetAutoShootAllowed(Active);
        }
        // until the consumables controller reports, show what the store holds
        if (store_controller == null)
            set_items_gui_values(PlayerPrefs.GetInt("air_strike_count", 0), PlayerPrefs.GetInt("medic_pack_count", 0), PlayerPrefs.GetInt("shield_count", 0));
        else store_controller.SendMessage(MessageNames.CalculateVariableValues);
    }

    /// <summary>The keys of the HUD's own controls (the movement, fire, zoom, jump, crouch and weapon keys are the kit's).</summary>
    protected override void Update()
    {
        // an open coin store takes Esc, also after the end (it was opened from the defeat panel)
        if (Input.GetButtonDown("Pause") && CloseStoreOnEscape()) return;
        if (is_game_ended) return;
        if (Input.GetButtonDown("Pause") && SettingsTookEscape) return;
        if (Input.GetButtonDown("Pause"))
        {
            if (IsPaused) resume_pressed();
            else if (GamePlayCanvas == null || GamePlayCanvas.ActiveSelf) paused_btn_pressed(); // not behind the start panel
            return;
        }
        if (IsPaused || Time.TimeScale == 0f) return;
        if (Input.GetButtonDown("Auto Fire")) AutoShootButtonPressed();
        if (Input.GetButtonDown("Medic")) medi_kit_pressed();
        if (Input.GetButtonDown("Air Strike")) air_strike_pressed();
    }

    // ---- small operations for other screens ----

    public void UpdateLoadOutGui()
    {
        foreach (var b in WeaponButtons) b?.SetActive(false);
        int sel = PlayerPrefs.GetInt("SelectedLoadOut", 0);
        if ((uint)sel < (uint)WeaponButtons.Length) WeaponButtons[sel]?.SetActive(true);
    }

    public void open_more_games() => links.Open(links.more_games_link1);

    // ---- shared by the parts: the click sound, the advert request, number texts ----

    static void Click() => GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.Click);

    void ShowInterstitial(int type, bool withDateCheck)
    {
        if (ads_obj == null) return;
        ads_obj.SendMessage(MessageNames.ShowInterstitial, new game_starter.InterstitialRequest(type, withDateCheck));
    }

    static void SetText(UiText? t, int value)
    {
        if (t != null) t.Text = IntText(value);
    }

    // small numbers are shown every frame-ish: keep their texts instead of formatting them again
    static readonly string[] SmallInts = BuildSmallInts();

    static string[] BuildSmallInts()
    {
        var a = new string[1001];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    internal static string IntText(int v)
        => (uint)v < (uint)SmallInts.Length ? SmallInts[v] : v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
