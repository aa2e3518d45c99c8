namespace Korvane;

/// <summary>
/// Every method name the game sends as a message (<c>SendMessage</c> to another object's components), in one place;
/// the texts are the receivers' own method names. Each names who sends it and who answers. A new message goes here;
/// a call or routine on a component's own methods uses <c>nameof</c> instead.
/// </summary>
public static class MessageNames
{
    /// <summary>Every name above, read once from the constants (a level looks them all up while it loads).</summary>
    public static readonly IReadOnlyList<string> All = Collect();

    static string[] Collect()
    {
        var names = new List<string>();
        foreach (var f in typeof(MessageNames).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (f.IsLiteral && f.GetRawConstantValue() is string name) names.Add(name);
        return names.ToArray();
    }

    // ---- damage and vehicles ----

    /// <summary>
    /// A shot's damage, with the amount, from <see cref="WeaponHits.SendDamage"/> to what the shot struck. Answered by
    /// <see cref="EnemyVehicleHealth"/>, <see cref="hi_EnemyVehicleHealth"/>, <see cref="RangeTarget"/> and
    /// <see cref="RangeTargetRelay"/>; soldiers take their hits through <see cref="NpcDamageReceiver"/> directly.
    /// </summary>
    public const string ApplyDamage = "ApplyDamage";

    /// <summary>From <see cref="RocketProjectile"/> to a helicopter it strikes; answered by <see cref="heli_controller"/>.</summary>
    public const string Explode = "explode";

    /// <summary>
    /// From <see cref="enemy_bullet_mover"/> to its own object when a rocket arrives; answered by
    /// <see cref="RocketProjectile"/>.
    /// </summary>
    public const string ShowExplosion = "show_explosion";

    // ---- match flow ----

    /// <summary>
    /// The match result (true for a win), from <see cref="GameManager"/> to the HUD object it shares with
    /// <see cref="InGameGUI"/>, which answers.
    /// </summary>
    public const string GameIsEnded = "game_is_ended";

    /// <summary>From <see cref="ImmediateStore"/> to its object (the HUD) once paid; answered by <see cref="InGameGUI"/>.</summary>
    public const string StartPlay = "start_play";

    /// <summary>From <see cref="ImmediateStore"/> to its object (the HUD) in a match; answered by <see cref="InGameGUI"/>.</summary>
    public const string RefreshValues = "refresh_values";

    /// <summary>
    /// Load a scene (by name) behind the loading screen, from <see cref="InGameGUI"/>, <see cref="store_selection"/> and
    /// <see cref="main_menu_1"/>; answered by <see cref="loading_text"/>.
    /// </summary>
    public const string StartLoading = "start_loading";

    /// <summary>
    /// Reload the scene that is open, behind the loading screen, from <see cref="InGameGUI"/> and
    /// <see cref="store_selection"/>; answered by <see cref="loading_text"/>.
    /// </summary>
    public const string StartLoadingLoaded = "start_loading_loaded";

    // ---- consumables and panels ----

    /// <summary>
    /// Re-read the stored kits and strikes, from <see cref="InGameGUI"/> and <see cref="store_selection"/> to the
    /// object tagged <see cref="Tags.StoreItemController"/>; answered by <see cref="store_item_controller"/>.
    /// </summary>
    public const string CalculateVariableValues = "calculate_variable_values";

    /// <summary>From <see cref="InGameGUI"/> to the consumables controller; answered by <see cref="store_item_controller"/>.</summary>
    public const string AirStrikePressed = "air_strike_pressed";

    /// <summary>From <see cref="InGameGUI"/> to the consumables controller; answered by <see cref="store_item_controller"/>.</summary>
    public const string MediKitPressed = "medi_kit_pressed";

    /// <summary>
    /// The panel to go back to, from <see cref="InGameGUI"/>, <see cref="store_item_controller"/> and
    /// <see cref="store_selection"/>; answered by <see cref="store_selection"/> and <see cref="NotEnoughCoinsPanel"/>.
    /// </summary>
    public const string SetPrevPanel = "set_prev_panel";

    /// <summary>
    /// A value of 0 to 100, from <see cref="tester"/> to the launch's health bar; answered by
    /// <see cref="health_bar_controller"/>.
    /// </summary>
    public const string ChangeHealth = "change_health";

    /// <summary>From <see cref="InGameGUI"/> to the scene's rate button after a "no" to rating; <see cref="rate_us_check"/> answers.</summary>
    public const string DoRateUsThings = "Do_Rate_Us_Things";

    // ---- adverts (to the object tagged Tags.AdsObj) ----

    /// <summary>
    /// An interstitial request (<see cref="game_starter.InterstitialRequest"/>), from <see cref="InGameGUI"/>,
    /// <see cref="game_starter"/> and <see cref="main_menu_1"/> to the ads object; answered by
    /// <see cref="AdManager.ShowInterstitial(game_starter.InterstitialRequest)"/>, its only one-argument overload.
    /// </summary>
    public const string ShowInterstitial = "ShowInterstitial";

    /// <summary>The music switch's picture swap, from <see cref="main_menu_1"/> to the switch; answered by <see cref="sprite_switch"/>.</summary>
    public const string SpriteSwap = "sprite_swap";

    /// <summary>The sound switch's picture swap, from <see cref="main_menu_1"/> to the switch; answered by <see cref="sprite_switch"/>.</summary>
    public const string SpriteSwap2 = "sprite_swap2";

    /// <summary>From <see cref="loading_text"/> and <see cref="store_selection"/> to the ads object; answered by <see cref="AdManager.HideBanner"/>.</summary>
    public const string HideBanner = "HideBanner";

    /// <summary>
    /// Start the adverts once consent is known, from <see cref="preloadingscene"/> to the ads object; answered by
    /// <see cref="AdManager.InitializeAds"/>.
    /// </summary>
    public const string InitializeAds = "InitializeAds";

    // ---- sound cues: to the object tagged Tags.MainCamera, answered by play_fx (a method per cue, named as the
    // cue), or to the object tagged Tags.InteractiveSound, answered by interactive_sound_player ----

    /// <summary>
    /// A button press, from <see cref="InGameGUI"/>, <see cref="store_selection"/>, <see cref="level_next_controller"/>
    /// (page turns), <see cref="mission_sel_locking"/>, <see cref="preloadingscene"/> and <see cref="ConsentDialog"/>
    /// (the consent answer) to the camera.
    /// </summary>
    public const string Click = "Click";

    /// <summary>An open level button, from <see cref="main_menu_1"/> to the camera.</summary>
    public const string LevelBtn = "LevelBtn";

    /// <summary>A locked level button, from <see cref="main_menu_1"/> to the camera.</summary>
    public const string LockButton = "LockButton";

    /// <summary>A texture number picked by a control, from <see cref="texture_no"/> to its object; the receiver is scene content that says what the number means.</summary>
    public const string ChangeTex = "change_tex";

    /// <summary>A result panel's button, from <see cref="InGameGUI"/> to the camera.</summary>
    public const string PlayClickSound = "play_click_sound";

    /// <summary>An air strike called in, from <see cref="store_item_controller"/> to the camera.</summary>
    public const string PlayRequestAirStrike = "play_request_air_strike";

    /// <summary>A purchase, from <see cref="store_selection"/> to the camera.</summary>
    public const string PurchaseButton = "PurchaseButton";

    /// <summary>Leaving the store, from <see cref="store_selection"/> to the camera.</summary>
    public const string PlayBackSound = "play_back_sound";

    /// <summary>A won match, from <see cref="GameManager"/> to the call-out player.</summary>
    public const string PlayMissionAccomplished = "play_mission_accomplished";

    /// <summary>A lost match, from <see cref="GameManager"/> to the call-out player.</summary>
    public const string PlayGenericMissionFail = "play_generic_mission_fail";

    /// <summary>A destroyed helicopter's blast, from <see cref="heli_controller"/> to the call-out player.</summary>
    public const string BarrelShotSound = "barrel_shot_sound";

    // ---- touch zoom slider (no receiver in the game; a missing one is no error) ----

    /// <summary>The finger that drags the zoom slider, from <see cref="radial_slider_zoom"/> to the player object.</summary>
    public const string DoNotMove = "do_not_move";

    /// <summary>The zoom slider let go, from <see cref="radial_slider_zoom"/> to the player object.</summary>
    public const string NowMove = "now_move";

    /// <summary>The zoom slider's value, from <see cref="radial_slider_zoom"/> to the object tagged "gun" (<see cref="Tags.Gun"/>).</summary>
    public const string FovRadialSliderValue = "fov_radial_slider_value";

    // ---- the weapon screen ----

    /// <summary>Equip the weapon shown, from <see cref="equip_weapon_buttons"/> to the object of <see cref="weapon_selection"/>.</summary>
    public const string SetGameDataValues = "set_game_data_values";

    /// <summary>The upgrade screen closing, from <see cref="weapons_upgrade"/> to the object tagged Tags.CustomBanner (the house banner).</summary>
    public const string ScreenChange = "screen_change";

    /// <summary>Leaving the upgrade screen after a forced purchase step, from <see cref="weapons_upgrade"/> to the object tagged Tags.ForcedFailedTut.</summary>
    public const string SwitchNext = "SwitchNext";

    /// <summary>Browsing to the next or previous weapon, from <see cref="weapon_selection"/> to the camera.</summary>
    public const string NextPrev = "NextPrev";

    /// <summary>Leaving for the firing range, from <see cref="weapon_selection"/> to the camera.</summary>
    public const string Play = "Play";

    /// <summary>A weapon bought, from <see cref="weapon_selection"/> to the camera.</summary>
    public const string PlayEquipSound = "play_equip_sound";

    /// <summary>Continue on the weapon screen, from <see cref="weapon_selection"/> to the camera.</summary>
    public const string PlayUpgradeSound = "play_upgrade_sound";

    /// <summary>A gift crate picked up, from <see cref="gift"/> to the camera (<see cref="play_fx"/>).</summary>
    public const string GiftPlay = "Gift_Play";
}
