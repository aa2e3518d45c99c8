/*
 * Builds a small playable level in code for the match tests and offers helpers to count and kill
 * its enemies. BuildLevel sets the static mode and level number, creates the HUD, wave system and
 * starter as inactive objects, and links them to one another. It then activates them in that
 * order, so each wakes with its references in place. Tests call BuildLevel first and then work
 * through the protected fields, which are null until it has run.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Match;

/// <summary>
/// A level in miniature: the HUD object with the match manager, the wave system, the level start-up with one
/// environment of spawn points on a line, the player, and soldier/sniper/vehicle templates.
/// </summary>
public abstract class MatchTest : EngineTest
{
    protected GameObject Hud = null!;
    protected GameManager Manager = null!;
    protected InGameGUI Gui = null!;
    protected EnemyWaveSystem Waves = null!;
    protected game_starter Starter = null!;
    protected GameObject Player = null!;
    protected PlayerCharacter Character = null!;
    protected GameObject DeathCam = null!;
    /// <summary>
    /// BuildLevel adds to these lists and does not clear them, so it is meant to be called once in
    /// a test.
    /// </summary>
    protected readonly List<GameObject> EnemyPoints = new(), SniperPoints = new(), PlayerPoints = new(), TdmPlayerPoints = new(), TdmEnemyPoints = new(), TdmSniperPoints = new();
    /// <summary>Vehicles the waves have brought out (made now or taken again from their pool).</summary>
    protected int VehiclesCreated;

    /// <summary>Counts every time its vehicle is brought out.</summary>
    sealed class BroughtOut : Component, IPooled
    {
        /// <summary>
        /// Assigned by the vehicle template straight after AddComponent; while it is null, being
        /// taken from the pool counts nothing.
        /// </summary>
        public Action? Counted;
        void IPooled.OnTakenFromPool() => Counted?.Invoke();
        void IPooled.OnReturnedToPool() { }
    }

    protected static GameObject Point(string name, Vector3 p)
    {
        var go = new GameObject(name);
        go.Transform.Position = p;
        return go;
    }

    /// <summary>
    /// Returns a recipe, not a soldier: the lambda runs for each one that is made, giving it its
    /// own AI, damage receiver and camera point. The name is also what Living counts by.
    /// </summary>
    protected Template SoldierTemplate(string name, bool sniper) => new(name, () =>
    {
        var go = new GameObject(name) { Tag = "Flesh" };
        var brain = go.AddComponent<AI>();
        brain.IsSniper = sniper;
        go.AddComponent<NpcDamageReceiver>();
        var cam = new GameObject("cam point");
        // Parented without keeping its world position, then offset locally, so the point moves and
        // turns with its soldier.
        cam.Transform.SetParent(go.Transform, false);
        cam.Transform.LocalPosition = new Vector3(0, 2, -3);
        brain.PlayerDeathCamTargetPoint = cam;
        return go;
    });

    /// <summary>Builds the level; enemy points lie on the X axis at the given distances from the origin.</summary>
    protected void BuildLevel(int mode = 0, int level = 5, float[]? enemyDistances = null, int waves = 3, int perWave = 2,
        int snipersPerWave = 0, bool snipersAllowed = false, float min = 0f, float max = 0f, int customLevels = 0)
    {
        // Both are static and outlive a single level, so they are set on every build, before any
        // object wakes.
        GameManager.ModeNum = mode;
        GameManager.level_no = level;

        Hud = new GameObject("HUD") { Tag = "ingamegui" };
        // Components on an inactive object do not start, which leaves time to set the references
        // between the HUD, waves and starter.
        Hud.SetActive(false);
        Manager = Hud.AddComponent<GameManager>();
        Gui = Hud.AddComponent<InGameGUI>();
        Gui.GamePlayCanvas = new GameObject("GamePlayCanvas");
        Manager.PlayerCanvas = new GameObject("PlayerCanvas");

        var wsObj = new GameObject("Waves") { Tag = "wavesystem" };
        wsObj.SetActive(false);
        Waves = wsObj.AddComponent<EnemyWaveSystem>();
        Waves.EnemyToSpawn = SoldierTemplate("soldier", false);
        Waves.EnemyToSpawnTdm = SoldierTemplate("tdm soldier", false);
        Waves.SniperEnemy = SoldierTemplate("sniper", true);
        Template vehicle = new("vehicle", () =>
        {
            var go = new GameObject("vehicle") { Tag = "vehicle" };
            go.AddComponent<BroughtOut>().Counted = () => VehiclesCreated++;
            return go;
        });
        // The three vehicle kinds share one template, so VehiclesCreated is their total and cannot
        // tell them apart.
        Waves.Enemy_Humvee = Waves.Enemy_SUV = Waves.Enemy_Heli = vehicle;
        Waves.GameManagerScript = Manager;
        Waves.InGameGuiScript = Gui;
        // Keeps the requested level a valid index into the tables below: level 5 gives max(6, 8) =
        // 8 entries, level 9 gives 10.
        int levels = Math.Max(level + 1, 8);
        Waves.MyLevels = new LEVELS[levels];
        Waves.MinDistEnemiesFromPlayer = new float[levels];
        Waves.MaxDistEnemiesFromPlayer = new float[levels];
        for (int i = 0; i < levels; i++)
        {
            // the game's wave table, named in full: Korvane.Tests.Waves (the wave system's tests) hides it here
            var w = new Korvane.Waves[waves];
            // Every level gets the same waves, so the counts do not depend on the level chosen. By
            // default that is 3 waves of 2, or 6 soldiers.
            for (int k = 0; k < waves; k++) w[k] = new Korvane.Waves { NumOfEnemiesInWave = perWave, NumOfSniperEnemies = snipersPerWave };
            Waves.MyLevels[i] = new LEVELS { NumOfWaves = w };
            Waves.MinDistEnemiesFromPlayer[i] = min;
            Waves.MaxDistEnemiesFromPlayer[i] = max;
        }
        Manager.WaveSystem = Waves;

        Player = new GameObject("Player") { Tag = "Player" };
        var body = new GameObject("PlayerBody");
        // The character sits on a child, so the body can be switched off while the tagged Player
        // object stays active.
        body.Transform.SetParent(Player.Transform, false);
        Character = body.AddComponent<PlayerCharacter>();
        DeathCam = new GameObject("DeathCam");
        DeathCam.SetActive(false);
        Character.MyDeathReplyCam = DeathCam;
        Character.StartingPointforDeathCam = Point("death cam start", new Vector3(0, 3, 0));
        Manager.MyPlayer = Character;
        Waves.Player = Player;

        // The player's point is the origin and the enemy points lie on the X axis, so a point's X
        // is also its distance from the player: "enemy 30" is 30 away. This makes distance limits
        // easy to work out by hand.
        PlayerPoints.Add(Point("player 0", Vector3.Zero));
        foreach (var d in enemyDistances ?? new[] { 20f, 30f, 40f, 50f, 60f, 70f })
            EnemyPoints.Add(Point("enemy " + d, new Vector3(d, 0, 0)));
        // Set 200 away along Z and 10 up, well off the X axis, so a position alone tells a
        // sniper's point from a soldier's.
        for (int i = 0; i < 3; i++) SniperPoints.Add(Point("sniper " + i, new Vector3(0, 10, 200 + i)));
        // The team-mode sides face each other across X, players at -50 and enemies at 80, with the
        // snipers behind at 90 and raised by 12.
        for (int i = 0; i < 4; i++) TdmPlayerPoints.Add(Point("tdm player " + i, new Vector3(-50, 0, i * 3)));
        for (int i = 0; i < 6; i++) TdmEnemyPoints.Add(Point("tdm enemy " + i, new Vector3(80, 0, i * 4)));
        for (int i = 0; i < 2; i++) TdmSniperPoints.Add(Point("tdm sniper " + i, new Vector3(90, 12, i * 4)));

        var env = new Env
        {
            // campaign player and enemy points are one list: the band around the player picks the enemies' points
            SpawiningPoints = PlayerPoints.Concat(EnemyPoints).ToArray(),
            SniperSpawningPoints = SniperPoints.ToArray(),
            SpawiningPointsPlayerTdm = TdmPlayerPoints.ToArray(),
            SpawningPointsEnemyTdm = TdmEnemyPoints.ToArray(),
            SpawningPointsSniperEnemyTdm = TdmSniperPoints.ToArray(),
            ifScniperAllowed = snipersAllowed,
        };

        var stObj = new GameObject("Starter");
        stObj.SetActive(false);
        Starter = stObj.AddComponent<game_starter>();
        Starter.Environments = new[] { new GameObject("Env 0") };
        // Goes with Environments by index: one environment and one set of points, both at 0.
        Starter.EnvironmentsSPawningpoints = new[] { env };
        Starter.Player = Player;
        Starter.PlayerBody = body;
        // Named differently from the enemy soldiers so that Living can count companions on their
        // own.
        Starter.PlayersTdm = SoldierTemplate("companion", false);
        Starter.WaveSystem = Waves;
        Starter.ingameguiScript = Gui;
        Starter.start_panel = new GameObject("StartPanel");
        Starter.LoadOutPanel = new GameObject("LoadOut");
        Starter.HudNavigationCanvas = new GameObject("HudNav");
        for (int c = 0; c <= customLevels; c++)
        {
            var cp = new CustomPositions { PlayerPos = Point("custom player " + c, new Vector3(5, 0, 5)) };
            cp.Pos = new GameObject?[] { Point("c" + c + "a", new Vector3(30, 0, 0)), Point("c" + c + "b", new Vector3(40, 0, 0)), Point("c" + c + "c", new Vector3(50, 0, 0)) };
            // With customLevels at 0 the list stays empty. With 2 it receives three entries,
            // indexes 0 to 2, so customLevels itself is a valid index.
            if (customLevels > 0) Starter.CustomPosition.Add(cp);
        }
        Waves.StarterScript = Starter;

        // The starter comes last because its start-up already brings out enemies, for which the
        // HUD and the wave system must be awake.
        Hud.SetActive(true);
        wsObj.SetActive(true);
        stObj.SetActive(true); // level start-up: places the player, first enemies, freezes
    }

    protected int Living(string name)
    {
        int n = 0;
        // Needs the exact name and an object active with all its parents, so pooled enemies that
        // are switched off are not counted.
        foreach (var o in W.Objects) if (o.Name == name && o.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>Kills one enemy of the current list the way the kit reports a death.</summary>
    protected void KillEnemy(GameObject e)
    {
        // Read while the enemy still exists, because the wave system has to know which kind died.
        // The enemy must carry an AI component.
        bool sniper = e.GetComponent<AI>()!.IsSniper;
        Waves.EnemyDiedNew(sniper);
        // Comes after the report, and the frame that follows lets the removal and the wave
        // system's reaction take place before the test looks.
        EngineObject.Destroy(e);
        Frames(1);
    }
}
