using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The level scene "1": both environments (the start-up switches one on), the NPC registry, the HUD object with the
/// match manager, the wave system with its templates, the level start-up with its start panel, and the player.
/// </summary>
public static class LevelScene
{
    public const string Name = "1";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        // the messages of a match are looked up on the level's component types now, not at their first sending
        Messages.PrepareForEveryType(MessageNames.All);
        CastCacheRoom.Grow();
        SceneAudio.AddAudioState();
        // decode the radio lines behind the loading screen (once per run): a first decode mid-match costs frames
        VoiceLines.LoadAll();
        var level = LevelEnvironments.Build();
        var crateRng = new Random(GameManager.level_no);
        foreach (var env in level.Environments) GiftCrates.Place(env, GameManager.level_no, crateRng);

        new GameObject(NpcRegistry.ObjectName).AddComponent<NpcRegistry>();
        new GameObject("level_Start_analytics").AddComponent<level_Start_analytics>();
        var rig = PlayerParts.Build(Vector3.Zero);
        rig.Root.SetActive(false); // the start-up places and activates it
        SceneAudio.AddCues(rig.MainCameraObject);
        SceneAudio.AddCallOuts();
        var music = ingame_music.Build();
        rig.Weapons.requireOwnership = true; // a match offers only the weapons bought

        // the HUD object: match manager and HUD side by side, found by tag
        var hudObj = new GameObject("InGameGUI") { Tag = Tags.InGameGui };
        hudObj.SetActive(false);
        var manager = hudObj.AddComponent<GameManager>();
        var gui = hudObj.AddComponent<InGameGUI>();
        var hud = MatchHud.Build(gui);
        manager.PlayerCanvas = rig.Hud.GameObject;
        manager.MyPlayer = rig.Character;
        gui.Weapons = rig.Weapons.GameObject;
        gui.AutoSHootScript = rig.CrossHairRed;
        gui.Cross_hair = rig.CrossHair;
        GiftPanelParts.Build(gui, GameManager.level_no);
        hud.Controls.input = rig.Input;
        hud.Controls.weapons = rig.Weapons;

        var wavesObj = new GameObject("EnemyWaveSystem") { Tag = Tags.WaveSystem };
        wavesObj.SetActive(false);
        var waves = wavesObj.AddComponent<EnemyWaveSystem>();
        waves.EnemyToSpawn = DeathEffects.With(SoldierTemplates.Campaign());
        waves.SniperEnemy = DeathEffects.With(SoldierTemplates.Sniper());
        waves.EnemyToSpawnTdm = DeathEffects.With(SoldierTemplates.Team());
        waves.Enemy_Humvee = VehicleTemplates.Humvee();
        waves.Enemy_SUV = VehicleTemplates.Suv();
        waves.Enemy_Heli = VehicleTemplates.Heli();
        waves.GameManagerScript = manager;
        waves.InGameGuiScript = gui;
        waves.Player = rig.Body;
        waves.VocalAudio = wavesObj.AddComponent<Korvane.Engine.Audio.AudioSource>();
        manager.WaveSystem = waves;
        gui.WaveSystem = waves;
        gui.VocalAudioSource = waves.VocalAudio;
        waves.DeadSound = BattleSounds.TeamDeath;
        waves.FirstPoint = BattleSounds.FirstKill;
        gui.GoodJobClip = BattleSounds.GoodJob;
        gui.VictoryClip = BattleSounds.Victory;
        gui.MatchMusic = music;

        var starterObj = new GameObject("game_starter");
        starterObj.SetActive(false);
        var starter = starterObj.AddComponent<game_starter>();
        starterObj.AddComponent<Korvane.Engine.Audio.AudioSource>().PlayOnAwake = false;
        starter.StartSounds = BattleSounds.StartLines;
        starter.Start_fire_sound = new GameObject?[] { BattleAmbience() };
        starter.Player = rig.Root;
        starter.PlayerBody = rig.Body;
        starter.PlayersTdm = DeathEffects.With(SoldierTemplates.Companion());
        starter.WaveSystem = waves;
        starter.ingameguiScript = gui;
        starter.start_panel = hud.StartPanel;
        starter.HudNavigationCanvas = HudNavigationCanvas.Create().GameObject;
        gui.StarterScript = starter;
        hud.RadarHandler.Radar = starter.HudNavigationCanvas?.GetComponent<HudNavigationCanvas>()?.radar?.GameObject;
        starter.JoyStick = hud.JoyStick;
        starter.WeaponSwitchButton = hud.WeaponSwitchButton;
        starter.PauseButton = hud.PauseButton;
        starter.ZoomButton = hud.ZoomButton;
        starter.JumpButton = hud.JumpButton;
        starter.CrouchButton = hud.CrouchButton;
        waves.StarterScript = starter;
        level.Wire(starter, waves);
        hud.StartButton.OnClick.AddListener(starter.start_the_game);

        // the coin store the consumable buttons open when none is left, the consumables and the air strike's flight
        var storePanel = StorePanel.Build(gui.loading_obj, gui.GamePlayCanvas);
        storePanel.Panel.AddComponent<OffSwitchPane>().CrossHairImage = rig.CrossHair.GetComponent<UiImage>();
        ConsumablesParts.Build(gui, new Vector3(-230f, 70f, -60f), new Vector3(230f, 70f, 60f), storePanel.Panel, rig.Character);
        hudObj.AddComponent<store>().is_game_play = true;
        // team mode: the loadout panel shown at the start and after each respawn; the flamethrower switch and the clip
        starter.LoadOutPanel = LoadoutPanel.Build(gui, rig.Weapons).Panel;
        LoadoutPanel.FlameSwitch(ConsumablesParts.HudParent(gui, "FlameSwitchCanvas"), rig.Weapons);
        LoadoutPanel.ClipDisplay(ConsumablesParts.HudParent(gui, "ClipCanvas"), rig.Weapons);

        LanguageParts.AddToScene();
        hudObj.SetActive(true);
        wavesObj.SetActive(true);
        starterObj.SetActive(true); // picks the environment, places the player, spawns the first enemies, freezes
        Physics.WarmUp();
    }

    // the fight far off, heard from the start button on (the start-up switches it on and off)
    static GameObject BattleAmbience()
    {
        var go = new GameObject("battle_ambience");
        var src = go.AddComponent<Korvane.Engine.Audio.AudioSource>();
        src.Clip = BattleSounds.Ambience;
        src.Loop = true;
        src.Volume = 0.35f;
        src.PauseWhenTimeFrozen = true;
        go.SetActive(false);
        return go;
    }
}
