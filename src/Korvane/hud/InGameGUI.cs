using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The in-match HUD on the object tagged "ingamegui" (beside GameManager): counters, the auto-fire switch, the
/// head-shot banner, the consumable counts and the pause menu. The end of the match and the result panels are the
/// other half, in InGameGUI.Results.cs. Every reference may be missing; a missing one skips its step.
/// </summary>
public partial class InGameGUI : Component
{
    // ---- canvases and panels ----
    public GameObject? GamePlayCanvas;
    public GameObject? GamePLayUiCanvas;
    public GameObject? pause_panel;
    public GameObject? loading_obj;

    // ---- counters ----
    public UiText? PlayerDeathsCount;
    public UiText? EnemyDeathCount;
    public UiText? enemies_killed_count;
    public UiText? air_strike_count;
    public UiText? medi_kit_count;
    public int total_air_strikes, total_medic_packs, total_shields;

    // ---- head shot ----
    /// <summary>The banner's object; deactivated and activated again so its animation restarts.</summary>
    public GameObject? HeadShotBanner;
    public UiImage? HeadShotImage;

    // ---- auto-fire switch ----
    public MakeCrossHairRed? AutoSHootScript;
    public bool Active;
    public UiImage? AutoShootImage;
    public Sprite? OnAutoShootSprite, OffAutoShootSprite;
    /// <summary>Drawn when there is no sprite: the switch's colour on and off.</summary>
    public UiColor OnAutoShootColor = new(0.25f, 0.62f, 0.3f, 0.85f), OffAutoShootColor = new(0.3f, 0.3f, 0.3f, 0.7f);
    public GameObject? Tick;
    public GameObject? FireButton;

    // ---- scene parts ----
    public GameObject?[] WeaponButtons = Array.Empty<GameObject?>();
    /// <summary>The player weapon switcher's object.</summary>
    public GameObject? Weapons;
    public GameObject? Radar;
    public EnemyWaveSystem? WaveSystem;
    public game_starter? StarterScript;
    public GameObject? store_controller;
    public GameObject? ads_obj;
    public GameObject? AirStrikeEnvImpact;
    public bool AirStrikePressed;

    public int player_health = 100;
    public int level_no;
    public int last_saved_missile_count;
    public int rocket_remaining;

    /// <summary>The match is paused (pause menu open).</summary>
    public bool IsPaused { get; private set; }

    readonly List<GameObject> _tagged = new();
    readonly List<AudioSource> _sources = new();

    protected override void Awake()
    {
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

    /// <summary>
    /// Esc over the coin store: the not-enough-coins panel closes first (as its close button), else the store closes
    /// as its Back does. The match stays frozen until the store has closed; the pause menu never opens beneath it.
    /// </summary>
    bool CloseStoreOnEscape()
    {
        var panel = store_panel;
        if (panel == null || !panel.ActiveInHierarchy) return false;
        var sel = panel.GetComponent<store_selection>();
        if (sel == null)
        {
            panel.SetActive(false);
            return true;
        }
        var nec = sel.nec_panel;
        if (nec != null && nec.ActiveInHierarchy)
        {
            var close = nec.GetComponent<NotEnoughCoinsPanel>();
            if (close != null) close.close_pressed();
            else nec.SetActive(false);
            return true;
        }
        sel.back_pressed();
        return true;
    }

    // ---- sound cue ----

    static void Click() => GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.Click);

    // ---- counters ----

    public void UpdateDeathCounts()
    {
        if (PlayerDeathsCount != null) PlayerDeathsCount.Text = IntText(GameManager.soldier_killed);
        if (EnemyDeathCount != null) EnemyDeathCount.Text = IntText(GameManager.player_killed);
        update_soldier_killed();
        DeathCountsChanged?.Invoke();
    }

    /// <summary>Raised whenever the death counts were written.</summary>
    public event Action? DeathCountsChanged;

    public void update_soldier_killed()
    {
        if (enemies_killed_count != null) enemies_killed_count.Text = IntText(GameManager.soldier_killed);
        if (game_end_enimies_killed_count != null) game_end_enimies_killed_count.Text = IntText(GameManager.soldier_killed);
    }

    public void set_items_gui_values(int air, int medic, int shield)
    {
        total_air_strikes = air;
        total_medic_packs = medic;
        total_shields = shield;
        if (air_strike_count != null) air_strike_count.Text = IntText(air);
        if (medi_kit_count != null) medi_kit_count.Text = IntText(medic);
    }

    public void refresh_values()
    {
        store_controller?.SendMessage(MessageNames.CalculateVariableValues);
        PlayerPrefs.GetInt("saved_missiles", 0); // read by the store's refresh; nothing here uses it
    }

    public void start_play()
    {
        Time.TimeScale = 1f;
        World.Current.Scenes.LoadScene(World.Current.Scenes.Active.Name);
    }

    public void UpdateLoadOutGui()
    {
        foreach (var b in WeaponButtons) b?.SetActive(false);
        int sel = PlayerPrefs.GetInt("SelectedLoadOut", 0);
        if ((uint)sel < (uint)WeaponButtons.Length) WeaponButtons[sel]?.SetActive(true);
    }

    public void check_for_rockets()
        => PlayerPrefs.SetInt("saved_missiles", Math.Min(PlayerPrefs.GetInt("saved_missiles", 0), rocket_remaining));

    public void coins_add_pressed() => not_enough_panel?.SetActive(true);

    public void open_more_games() => links.Open(links.more_games_link1);

    // ---- consumables (the controller arrives with the coin store; without it the buttons do nothing) ----

    public void air_strike_pressed() => SendToStoreController(MessageNames.AirStrikePressed);

    public void medi_kit_pressed() => SendToStoreController(MessageNames.MediKitPressed);

    void SendToStoreController(string message)
    {
        if (store_controller == null) store_controller = GameObject.FindWithTag(Tags.StoreItemController);
        if (store_controller == null)
        {
            Log.Info($"No consumables controller in this level; '{message}' skipped.");
            return;
        }
        store_controller.SendMessage(message);
    }

    public void AllowAirStrikeAgain()
    {
        AirStrikePressed = false;
        AirStrikeEnvImpact?.SetActive(false);
    }

    // ---- head shot ----

    public void PlayHeadShot()
    {
        if (HeadShotBanner == null) return;
        HeadShotBanner.SetActive(false);
        if (HeadShotImage != null) HeadShotImage.Enabled = true;
        HeadShotBanner.SetActive(true);
        Invoke(nameof(OffHeadShot), 3f);
    }

    public void OffHeadShot() => HeadShotBanner?.SetActive(false);

    // ---- auto-fire ----

    public void AutoShootButtonPressed()
    {
        if (Active)
        {
            SetAutoShootAllowed(false);
            PlayerPrefs.SetInt("AutoShoot", 0);
        }
        else
        {
            PlayerPrefs.SetInt("AutoShoot", 1);
            SetAutoShootAllowed(true);
        }
        Active = !Active;
        FireButton?.SetActive(true);
        ShowAutoShoot(Active);
        Click();
    }

    /// <summary>Whether the crosshair fires by itself now (the switch's state is <see cref="Active"/>).</summary>
    public bool AutoShootAllowed => AutoSHootScript != null && AutoSHootScript.IsAutoShootAllowed;

    void SetAutoShootAllowed(bool allowed)
    {
        if (AutoSHootScript != null) AutoSHootScript.IsAutoShootAllowed = allowed;
    }

    void ShowAutoShoot(bool on)
    {
        Tick?.SetActive(on);
        if (AutoShootImage == null) return;
        AutoShootImage.Sprite = on ? OnAutoShootSprite : OffAutoShootSprite;
        if (AutoShootImage.Sprite is null) AutoShootImage.Color = on ? OnAutoShootColor : OffAutoShootColor;
    }

    // ---- pause ----

    public void paused_btn_pressed()
    {
        SetAutoShootAllowed(false);
        SetVehicleAudio(false);
        ShowInterstitial(3, true);
        GamePlayCanvas?.SetActive(false);
        GamePLayUiCanvas?.SetActive(false);
        WaveSystem?.StopAllEnemies();
        pause_panel?.SetActive(true);
        IsPaused = true;
        Time.TimeScale = 0f;
        Click();
    }

    public void resume_pressed()
    {
        Time.TimeScale = 1f;
        pause_panel?.SetActive(false);
        IsPaused = false;
        SetVehicleAudio(true);
        WaveSystem?.StartAllEnemies();
        SetAutoShootAllowed(Active);
        GamePlayCanvas?.SetActive(true);
        GamePLayUiCanvas?.SetActive(true);
        Click();
    }

    public void restart_btn_pressed()
    {
        Time.TimeScale = 1f;
        if (loading_obj != null)
        {
            loading_obj.SetActive(true);
            loading_obj.SendMessage(MessageNames.StartLoadingLoaded, null, true);
        }
        else World.Current.Scenes.LoadScene(World.Current.Scenes.Active.Name);
        PlayerPrefs.SetInt("Playing_first_time", 0);
        Click();
    }

    public void home_btn_pressed()
    {
        var switcher = Weapons?.GetComponent<PlayerWeapons>();
        var weapon = switcher?.CurrentWeaponComponent;
        if (weapon != null)
        {
            weapon.Enabled = false;
            weapon.muzzleFlash?.SetActive(false);
        }
        Time.TimeScale = 1f;
        LoadThroughLoadingScreen("main_menu");
        PlayerPrefs.SetInt("Playing_first_time", 0);
        Click();
    }

    void LoadThroughLoadingScreen(string scene)
    {
        if (loading_obj == null)
        {
            Log.Warn($"No loading screen in this level; loading '{scene}' directly.");
            World.Current.Scenes.LoadScene(scene);
            return;
        }
        loading_obj.SetActive(true);
        loading_obj.SendMessage(MessageNames.StartLoading, scene, true);
    }

    /// <summary>Switches the audio sources of every vehicle, and of everything below them, on or off.</summary>
    void SetVehicleAudio(bool enabled)
    {
        GameObject.FindGameObjectsWithTag(Tags.Vehicle, _tagged);
        foreach (var v in _tagged)
        {
            v.GetComponentsInChildren(_sources, true);
            foreach (var s in _sources) s.Enabled = enabled;
        }
        _sources.Clear();
        _tagged.Clear();
    }

    void ShowInterstitial(int type, bool withDateCheck)
    {
        if (ads_obj == null) return;
        ads_obj.SendMessage(MessageNames.ShowInterstitial, new game_starter.InterstitialRequest(type, withDateCheck));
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
