using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The main menu's panels and the operations of their buttons: play and the mode choice, loadout, settings with the
/// music and sound switches, the coin store, links, share and exit. Each button hides the panel it sits on and
/// shows the next one.
/// </summary>
public partial class main_menu_1
{
    /// <summary>The menu of the scene now running.</summary>
    public static main_menu_1? instance;

    public bool isMusicMute, isSoundMute;
    public GameObject? main_menu_panel, setting_menu_panel, languages_panel;
    /// <summary>The mode choice: campaign or team battle, or the level page.</summary>
    public GameObject? ModeSelection;
    /// <summary>The weapon screen and the upgrade screen; absent until that screen is built.</summary>
    public GameObject? Weapon_Selection, Weapon_Upgrade_panel;
    public GameObject? store_panel, nec_panel;
    /// <summary>The exit prompt ("Quit?").</summary>
    public GameObject? rate_us_panel;
    public GameObject? ads_obj;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        ads_obj = GameObject.FindWithTag(Tags.AdsObj);
        isMusicMute = PlayerPrefs.GetString("Music") == "yes";
        isSoundMute = PlayerPrefs.GetString("Sound") == "yes";
        GameManager1.ReadStored(); // the volumes when present, and the buses with them
        if (!PlayerPrefs.HasKey("levels_unlocked")) PlayerPrefs.SetInt("levels_unlocked", 1);
        levels_unlocked = PlayerPrefs.GetInt("levels_unlocked");

        if (GameManager1.make_weapon_selection)
        {
            // back from a won match: straight to the level page, nothing else left up under it
            GameManager1.make_weapon_selection = false;
            main_menu_panel?.SetActive(false);
            languages_panel?.SetActive(false);
            ModeSelection?.SetActive(false);
            level_selection_panel?.SetActive(true);
        }
        else
        {
            // the language choice comes with the languages; until then the first start opens the main panel too
            if (!PlayerPrefs.HasKey("language_selected")) PlayerPrefs.SetInt("language_selected", 1);
            languages_panel?.SetActive(false);
            main_menu_panel?.SetActive(true);
        }
        show_values.RefreshAll();
    }

    // ---- play and the mode choice

    public void play_btn_presssed() => Swap(main_menu_panel, ModeSelection, MessageNames.Click);

    public void BackOfModeSelection() => Swap(ModeSelection, main_menu_panel, MessageNames.Click);

    /// <summary>The level page's own way back, to the main panel.</summary>
    public void back_of_level_selection_pressed() => Swap(level_selection_panel, main_menu_panel, MessageNames.PlayBackSound);

    /// <summary>From the mode choice to the level page.</summary>
    public void LevelsPressed() => Swap(ModeSelection, level_selection_panel, MessageNames.Click);

    /// <summary>Campaign (0) plays the stored progress; team battle keeps the level the match state holds.</summary>
    public void ModeSelected(int ModeNum)
    {
        GameManager.ModeNum = ModeNum;
        ModeSelection?.SetActive(false);
        level_selection_panel?.SetActive(false);
        if (ModeNum == 0)
        {
            level_no = Math.Max(1, PlayerPrefs.GetInt("levels_unlocked"));
            GameManager.level_no = level_no;
        }
        StartLoadingLevel();
        CameraCue(MessageNames.Click);
    }

    // ---- loadout

    public void LoadOut_presssed()
    {
        if (Weapon_Selection == null)
        {
            Log.Warn("No weapon screen in this menu; the main panel stays.");
            return;
        }
        Swap(main_menu_panel, Weapon_Selection, MessageNames.Click);
    }

    // ---- settings

    public void setting_btn_pressed()
    {
        Swap(main_menu_panel, setting_menu_panel, MessageNames.Click);
        show_ad_with_date_checker(0);
    }

    public void back_of_setting_pressed() => Swap(setting_menu_panel, main_menu_panel, MessageNames.PlayBackSound);

    public void music_clicked(GameObject? button_clicked)
    {
        CameraCue(MessageNames.Click);
        CameraCue(MessageNames.Click);
        isMusicMute = !isMusicMute;
        GameManager1.SetMusicMute(isMusicMute); // stores "Music" and silences the music bus at once
        button_clicked?.SendMessage(MessageNames.SpriteSwap);
    }

    public void sound_clicked(GameObject? sound_btnClicked)
    {
        CameraCue(MessageNames.Click);
        // the switch and its volume change before the second click, so turning sound on is heard
        isSoundMute = !isSoundMute;
        GameManager1.SetSoundMute(isSoundMute);
        sound_btnClicked?.SendMessage(MessageNames.SpriteSwap2);
        if (!isSoundMute) CameraCue(MessageNames.Click); // audible now
    }

    // ---- the coin store

    /// <summary>
    /// Opens the coin store on tab <paramref name="i"/>. The store is a canvas of its own, so it shows wherever it is
    /// opened from; the panel it replaces is handed to it for its back button.
    /// </summary>
    public void store_open(int i)
    {
        if (store_panel == null)
        {
            Log.Warn("No coin store in this menu; nothing opened.");
            return;
        }
        var selection = store_panel.GetComponent<store_selection>();
        if (selection != null) selection.active_panel_no = i;
        store_panel.SetActive(true);
        HandOver(store_panel, main_menu_panel, setting_menu_panel, level_selection_panel, ModeSelection, Weapon_Selection, Weapon_Upgrade_panel, nec_panel);
        CameraCue(MessageNames.Click);
    }

    public void nec_open()
    {
        if (nec_panel == null)
        {
            Log.Warn("No not-enough-coins panel in this menu; nothing opened.");
            return;
        }
        nec_panel.SetActive(true);
        HandOver(nec_panel, main_menu_panel, setting_menu_panel, level_selection_panel, ModeSelection, Weapon_Selection, Weapon_Upgrade_panel, store_panel);
        CameraCue(MessageNames.Click);
    }

    static void HandOver(GameObject opened, params GameObject?[] panels)
    {
        foreach (var p in panels)
        {
            if (p == null || p == opened || !p.ActiveSelf) continue;
            opened.SendMessage(MessageNames.SetPrevPanel, p);
            p.SetActive(false);
        }
    }

    // ---- links and share

    public void more_game_pressed()
    {
        links.Open(links.more_games_link);
        CameraCue(MessageNames.Click);
    }

    public void open_more_games1()
    {
        links.Open(links.more_games_link1);
        CameraCue(MessageNames.Click);
    }

    public void privacy_btn()
    {
        CameraCue(MessageNames.Click);
        links.Open(links.privacy_link);
    }

    public void rate_us_btn_pressed()
    {
        Korvane.rate_us_panel.OpenRatingPage(); // stores "rate_us_pressed" only when the page opened
        CameraCue(MessageNames.Click);
    }

    public void share_game()
    {
        CameraCue(MessageNames.Click);
        var share = FindObjectOfType<Share>();
        if (share == null) Log.Warn("No share component in this menu; nothing shared.");
        else share.share_game();
    }

    // ---- exit

    /// <summary>Exit never quits by itself: it asks first.</summary>
    public void exit()
    {
        show_ad_with_date_checker(1);
        Swap(main_menu_panel, rate_us_panel, MessageNames.Click);
    }

    /// <summary>The prompt's "no": back to the main panel.</summary>
    public void exit_cancelled() => Swap(rate_us_panel, main_menu_panel, MessageNames.PlayBackSound);

    /// <summary>The prompt's close-and-quit answer.</summary>
    public void share_close_main_menu_pressed()
    {
        Application.Quit();
        CameraCue(MessageNames.Click);
    }

    public void show_ad_with_date_checker(int Pr_InitType) => ads_obj?.SendMessage(MessageNames.ShowInterstitial, new game_starter.InterstitialRequest(Pr_InitType, true));

    void Swap(GameObject? hide, GameObject? show, string cue)
    {
        hide?.SetActive(false);
        show?.SetActive(true);
        CameraCue(cue);
    }
}
