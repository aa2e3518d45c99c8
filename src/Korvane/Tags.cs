using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Every tag the game sets or looks for, in one place; the texts are the ones levels and templates carry. Each names
/// who carries it and who looks for it. A new tag goes here, never as a literal at its use.
/// </summary>
public static class Tags
{
    /// <summary>
    /// The player: set on the rig's root and on its moving body (<see cref="PlayerParts"/>, body first, so a search
    /// finds the body). Looked for by whatever aims at or follows the player: <see cref="heli_controller"/>,
    /// <see cref="enemy_weapon_controller"/>, <see cref="TurretBullet"/>, <see cref="enemy_bullet_mover"/>,
    /// <see cref="AiCarController"/>, <see cref="RocketProjectile"/>, <see cref="SoldierBody"/>,
    /// <see cref="NpcDamageReceiver"/>, <see cref="RangeShooter"/>, <see cref="HudRadar"/>, <see cref="CameraControl"/>,
    /// <see cref="PlayerWeapons"/>, <see cref="array_start_pos"/>, <see cref="air_strike_movement"/>,
    /// <see cref="store_selection"/> (a match is running); <see cref="ImpactAttacker"/> checks what it struck.
    /// </summary>
    public const string Player = "Player";

    /// <summary>
    /// The player's camera object (<see cref="PlayerParts"/>); the engine draws through the camera it carries
    /// (<see cref="Camera.MainCameraTag"/>). It is where sound cues go (<see cref="MessageNames"/>) and where
    /// <see cref="EnemyWaveSystem"/>, <see cref="CameraControl"/>, <see cref="WeaponEffects"/> and
    /// <see cref="particleCollision"/> (its <see cref="ViewShake"/>) find the view.
    /// </summary>
    public const string MainCamera = Camera.MainCameraTag;

    /// <summary>
    /// An enemy vehicle's root (<see cref="KitTemplates"/> cars, <see cref="VehicleTemplates"/>), cleared to
    /// <see cref="Untagged"/> when it dies (<see cref="EnemyVehicleHealth"/>, <see cref="hi_EnemyVehicleHealth"/>).
    /// Found by <see cref="InGameGUI"/> (turrets off and sound muted at the end) and <see cref="BotEyes"/>, awaited by <see cref="EnemyWaveSystem"/> and
    /// <see cref="VehicleDeath"/> before a win, and searched up the hierarchy by <see cref="WeaponHits"/>.
    /// </summary>
    public const string Vehicle = "vehicle";

    /// <summary>
    /// The level's HUD object with <see cref="InGameGUI"/> and <see cref="GameManager"/> (<see cref="LevelScene"/>).
    /// Found by <see cref="GameManager"/>, <see cref="store_item_controller"/>, <see cref="enemy_weapon_controller"/>,
    /// <see cref="LodoutHandler"/> and <see cref="store_selection"/>.
    /// </summary>
    public const string InGameGui = "ingamegui";

    /// <summary>
    /// The level's <see cref="EnemyWaveSystem"/> object (<see cref="LevelScene"/>). Found by
    /// <see cref="heli_controller"/>, <see cref="VehicleDeath"/> and <see cref="NpcDamageReceiver"/>.
    /// </summary>
    public const string WaveSystem = "wavesystem";

    /// <summary>
    /// The level's consumables controller (<see cref="ConsumablesParts"/>, <see cref="store_item_controller"/>).
    /// Found by <see cref="InGameGUI"/> and <see cref="store_selection"/>.
    /// </summary>
    public const string StoreItemController = "store_item_controller";

    /// <summary>
    /// The ads object (<see cref="AdsObjectParts"/>, kept for the whole run) whose <see cref="AdManager"/> answers
    /// <see cref="MessageNames.ShowInterstitial"/>, <see cref="MessageNames.HideBanner"/> and
    /// <see cref="MessageNames.InitializeAds"/>. Made by the launch scene, or at start-up when a level or menu is
    /// started directly; none when adverts are off. Found by <see cref="InGameGUI"/>, <see cref="game_starter"/>,
    /// <see cref="main_menu_1"/>, <see cref="loading_text"/> and <see cref="store_selection"/>; without it they skip
    /// their advert calls.
    /// </summary>
    public const string AdsObj = "ads_obj";

    /// <summary>
    /// A soldier's root (<see cref="SoldierBody"/>). <see cref="InGameGUI"/> stops or hides every one at the end of a
    /// match; <see cref="MakeCrossHairRed"/> checks it for the red crosshair.
    /// </summary>
    public const string Flesh = "Flesh";

    /// <summary>
    /// The level's call-out player (<see cref="interactive_sound_player"/>, which sets the tag itself);
    /// <see cref="GameManager"/> sends it the mission cues, <see cref="heli_controller"/> the barrel shot, and
    /// <see cref="enemy_weapon_controller"/> finds it for its shots.
    /// </summary>
    public const string InteractiveSound = "interactive_sound";

    /// <summary>The engine's tag for an object nobody tagged; a dead vehicle goes back to it.</summary>
    public const string Untagged = GameObject.Untagged;

    /// <summary>A surface that takes no impact mark (<see cref="Weapon"/>) and no aim assist (<see cref="CameraControl"/>).</summary>
    public const string NoHitMark = "NoHitMark";

    /// <summary>Something to use rather than shoot: no aim assist (<see cref="CameraControl"/>).</summary>
    public const string Usable = "Usable";

    /// <summary>The in-match HUD canvas (<see cref="MatchHud"/>); <see cref="InGameGUI"/> finds its radar through it.</summary>
    public const string HudCanvas = "HudCanvas";

    /// <summary>
    /// Where the helicopter starts its approach: one point per environment (<see cref="DesertTown"/>,
    /// <see cref="WoodedValley"/>, through <see cref="EnvironmentBuilder.HeliPoint"/>). Found by
    /// <see cref="heli_controller"/>, <see cref="VehicleTemplates"/> and <see cref="EnvironmentBuilder"/>.
    /// </summary>
    public const string HeliFollowStart = "heli_follow_point_s";

    /// <summary>Where the helicopter's approach ends, beside <see cref="HeliFollowStart"/>; found by <see cref="heli_controller"/>.</summary>
    public const string HeliFollowEnd = "heli_follow_point_e";

    /// <summary>
    /// The weapon a touch zoom slider talks to: <see cref="radial_slider_zoom"/> looks for it and sends it its value;
    /// nothing in the game carries it yet, so the value goes nowhere.
    /// </summary>
    public const string Gun = "gun";

    /// <summary>The house banner of the menus (none built yet); <see cref="weapons_upgrade"/> tells it the screen changed.</summary>
    public const string CustomBanner = "custom_banner";

    /// <summary>A forced purchase step's object (none built yet); <see cref="weapons_upgrade"/> moves it on when the upgrade screen closes.</summary>
    public const string ForcedFailedTut = "forced_failed_tut";
}
