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

    static readonly Color EnemyColour = new(0.55f, 0.5f, 0.32f);
    static readonly Color TeamEnemyColour = new(0.62f, 0.28f, 0.22f);
    static readonly Color CompanionColour = new(0.25f, 0.38f, 0.62f);

    public static void Build(Scene scene)
    {
        var level = LevelEnvironments.Build();

        new GameObject(NpcRegistry.ObjectName).AddComponent<NpcRegistry>();
        var rig = PlayerRig.Build(Vector3.Zero);
        rig.Root.SetActive(false); // the start-up places and activates it

        // the HUD object: match manager and HUD side by side, found by tag
        var hudObj = new GameObject("InGameGUI") { Tag = "ingamegui" };
        hudObj.SetActive(false);
        var manager = hudObj.AddComponent<GameManager>();
        var gui = hudObj.AddComponent<InGameGUI>();
        var hud = MatchHud.Build(gui);
        manager.PlayerCanvas = rig.Hud.GameObject;
        manager.MyPlayer = rig.Character;

        var wavesObj = new GameObject("EnemyWaveSystem") { Tag = "wavesystem" };
        wavesObj.SetActive(false);
        var waves = wavesObj.AddComponent<EnemyWaveSystem>();
        waves.EnemyToSpawn = Armed(KitTemplates.Soldier(new SoldierSpec { Name = "Soldier", Faction = 2, Colour = EnemyColour }));
        waves.SniperEnemy = Armed(KitTemplates.Soldier(SoldierSpec.For(2, true, false, EnemyColour) with { Name = "Sniper" }));
        waves.EnemyToSpawnTdm = Armed(KitTemplates.Soldier(new SoldierSpec { Name = "Team soldier", Faction = 2, Colour = TeamEnemyColour }));
        // the armed vehicles and the helicopter join the waves with their own health and weapons
        waves.GameManagerScript = manager;
        waves.InGameGuiScript = gui;
        waves.Player = rig.Body;
        waves.VocalAudio = wavesObj.AddComponent<Korvane.Engine.Audio.AudioSource>();
        manager.WaveSystem = waves;

        var starterObj = new GameObject("game_starter");
        starterObj.SetActive(false);
        var starter = starterObj.AddComponent<game_starter>();
        starterObj.AddComponent<Korvane.Engine.Audio.AudioSource>();
        starter.Player = rig.Root;
        starter.PlayerBody = rig.Body;
        starter.PlayersTdm = KitTemplates.Soldier(SoldierSpec.For(1, false, true, CompanionColour) with { Name = "Companion" });
        starter.WaveSystem = waves;
        starter.ingameguiScript = gui;
        starter.start_panel = hud.StartPanel;
        starter.HudNavigationCanvas = HudNavigationCanvas.Create().GameObject;
        waves.StarterScript = starter;
        level.Wire(starter, waves);
        hud.StartButton.OnClick.AddListener(starter.start_the_game);

        hudObj.SetActive(true);
        wavesObj.SetActive(true);
        starterObj.SetActive(true); // picks the environment, places the player, spawns the first enemies, freezes
        Physics.WarmUp();
    }

    /// <summary>
    /// Soldiers fire back while they are allowed to attack: until they think for themselves, a drill turns them to
    /// the player and fires bursts when they can see them.
    /// </summary>
    static Template Armed(Template soldier) => new(soldier.Name, () =>
    {
        var go = soldier.Create(null, null, null);
        go.AddComponent<RangeShooter>().requirePermission = true;
        return go;
    });
}
