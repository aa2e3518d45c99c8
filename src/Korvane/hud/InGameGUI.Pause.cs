using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// The pause menu and leaving the level: pause and resume, restart, back to the main menu, and the reload the coin
/// store asks for.
/// </summary>
public partial class InGameGUI
{
    public GameObject? pause_panel;
    /// <summary>The pause menu's own buttons, hidden while its settings panel is open.</summary>
    public GameObject? pause_box;
    /// <summary>The settings panel opened from the pause menu.</summary>
    public SettingsPanel? pause_settings;

    /// <summary>The match is paused (pause menu open).</summary>
    public bool IsPaused { get; private set; }

    readonly List<GameObject> _tagged = new();
    readonly List<AudioSource> _sources = new();

    public void paused_btn_pressed()
    {
        SetAutoShootAllowed(false);
        SetVehicleAudio(false);
        ShowInterstitial(3, true);
        GamePlayCanvas?.SetActive(false);
        GamePLayUiCanvas?.SetActive(false);
        WaveSystem?.StopAllEnemies();
        CloseSettings();
        pause_panel?.SetActive(true);
        IsPaused = true;
        Time.TimeScale = 0f;
        Click();
    }

    /// <summary>
    /// The window lost focus: pause as the pause button does, but only a match that is running (not frozen behind the
    /// start panel or the coin store, not already paused, not over). Coming back does not resume: the player does.
    /// </summary>
    public void PauseOnFocusLoss()
    {
        if (is_game_ended || IsPaused || Time.TimeScale == 0f) return;
        if (GamePlayCanvas != null && !GamePlayCanvas.ActiveSelf) return; // a panel over the match, as for Esc
        paused_btn_pressed();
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

    /// <summary>Opens the settings over the pause menu; time stays frozen.</summary>
    public void pause_settings_pressed()
    {
        if (pause_settings == null) return;
        pause_box?.SetActive(false);
        pause_settings.GameObject.SetActive(true);
        Click();
    }

    public void back_of_pause_settings_pressed()
    {
        CloseSettings();
        GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.PlayBackSound);
    }

    void CloseSettings()
    {
        pause_settings?.GameObject.SetActive(false);
        pause_box?.SetActive(true);
    }

    /// <summary>The settings panel keeps Esc while it is open, and on the frame it closed on Esc.</summary>
    bool SettingsTookEscape => pause_settings != null && pause_settings.TookEscape;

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
        LoadThroughLoadingScreen(MainMenuScene.Name);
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

    public void start_play()
    {
        Time.TimeScale = 1f;
        World.Current.Scenes.LoadScene(World.Current.Scenes.Active.Name);
    }
}
