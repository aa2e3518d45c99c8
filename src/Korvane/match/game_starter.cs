/*
 * Carries a level from loading to the end of the match. OnEnable chooses the spawn lists, places
 * the player, spawns the first enemies and stops game time; start_the_game restores time, and
 * CutSceneEnd, which cutSceneStatus calls again later, lets the enemies attack. When the player
 * dies, GameManager runs RespawPlayer, which counts the death, waits, and puts the same player
 * object on a new point. In team mode, player and companion deaths share
 * GameManager.player_killed, so either kind can reach EnemiesTdm and lose the match.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// Level start-up: picks an environment, places the player (and companions in team mode), asks for the first
/// enemies, holds the world frozen behind the start panel, releases the match, and respawns the player.
/// </summary>
public class game_starter : Component
{
    /// <summary>What the ads object is asked for: an interstitial of a type, with or without its date check.</summary>
    public readonly record struct InterstitialRequest(int Type, bool WithDateCheck);

    /// <summary>
    /// Static, so the value outlives a scene load; Start clears it for each level and
    /// start_the_game sets it when the match is released.
    /// </summary>
    public static bool heli_work_started;

    /// <summary>Back to a fresh run.</summary>
    public static void ResetClassState() => heli_work_started = false;

    public GameObject?[] Environments = Array.Empty<GameObject?>();
    /// <summary>
    /// Parallel to Environments: entry i holds the spawn points of environment i, so both arrays
    /// must keep the same order.
    /// </summary>
    public Env[] EnvironmentsSPawningpoints = Array.Empty<Env>();
    /// <summary>
    /// This list and the ones below it are replaced by the chosen environment's lists in OnEnable;
    /// the scene's own values last only when no environment can be chosen.
    /// </summary>
    public GameObject?[] SpawningPoints = Array.Empty<GameObject?>();
    public GameObject?[] SniperSpawningPoints = Array.Empty<GameObject?>();
    public GameObject?[] SpawningPointsPlayersTdm = Array.Empty<GameObject?>();
    public GameObject?[] SpawningPointsEnemyTdm = Array.Empty<GameObject?>();
    public GameObject?[] SpawningPointsSniperEnemyTdm = Array.Empty<GameObject?>();
    public GameObject?[] ExploisionBarrelSpawningPoints = Array.Empty<GameObject?>();
    public bool SnipersAllowed;
    /// <summary>
    /// Indexed by level_no itself, without subtracting 1. With 5 entries, levels 1 to 4 are hand
    /// placed and level 5 gets a random spawn point.
    /// </summary>
    public List<CustomPositions> CustomPosition = new();
    /// <summary>
    /// Index into SpawningPoints in campaign and into SpawningPointsPlayersTdm in team mode; a
    /// respawn updates it only after its point proved usable.
    /// </summary>
    public int PlayerSpawnedPoint;
    public GameObject? Player;
    public GameObject? PlayerBody;
    public Template? PlayersTdm;
    public EnemyWaveSystem? WaveSystem;
    public InGameGUI? ingameguiScript;
    public GameObject? start_panel;
    public bool once_called;
    public AudioClip[] StartSounds = Array.Empty<AudioClip>();
    public GameObject?[] Start_fire_sound = Array.Empty<GameObject?>();
    public GameObject? LoadOutPanel;
    public GameObject? HudNavigationCanvas;
    public GameObject?[] OnTdmMode = Array.Empty<GameObject?>();
    public GameObject?[] OffOnTdmMode = Array.Empty<GameObject?>();
    public GameObject? JoyStick, WeaponSwitchButton, PauseButton, ZoomButton, JumpButton, CrouchButton, TutorialMian;
    public GameObject? ads_obj;

    readonly WaitForSeconds _respawnWait = new(2f);

    /// <summary>
    /// A hand-placed level: campaign only. Team mode always plays the team layout (companions, four team
    /// enemies), whatever the level number.
    /// </summary>
    public bool IsHandPlacedLevel => GameManager.ModeNum == 0 && GameManager.level_no < CustomPosition.Count;

    protected override void Awake()
    {
        Messages.Prepare(GameObject, nameof(OnCanvas)); // called by name at the match's end: looked up while loading
        // Made while loading so that the first death allocates nothing; RespawPlayer has the same
        // fallback for a call that comes before this or on a clone.
        _respawn ??= new RespawnRoutine(this);
        ads_obj = GameObject.FindWithTag(Tags.AdsObj);
        ingameguiScript?.GamePlayCanvas?.SetActive(false);
        if (start_panel != null && !start_panel.ActiveSelf) start_panel.SetActive(true);
    }

    protected override void OnEnable()
    {
        PlayerPrefs.SetInt("TutFirstLevel", 1);
        PlayerPrefs.SetInt("TutSecondLevel", 1);

        if (Environments.Length > 0 && EnvironmentsSPawningpoints.Length > 0)
        {
            // Bounded by the shorter array, so the index fits both: with 3 environments and 2
            // spawn sets, the third environment is not drawn.
            int a = Rand.Range(0, Math.Min(Environments.Length, EnvironmentsSPawningpoints.Length));
            Environments[a]?.SetActive(true);
            var env = EnvironmentsSPawningpoints[a];
            SpawningPoints = env.SpawiningPoints;
            SniperSpawningPoints = env.SniperSpawningPoints;
            SpawningPointsPlayersTdm = env.SpawiningPointsPlayerTdm;
            SpawningPointsEnemyTdm = env.SpawningPointsEnemyTdm;
            SpawningPointsSniperEnemyTdm = env.SpawningPointsSniperEnemyTdm;
            ExploisionBarrelSpawningPoints = env.ExploisionBarrelSpawningPoints;
            SnipersAllowed = env.ifScniperAllowed;
            // Listeners run after the spawn lists are replaced and before vehicles are prewarmed
            // and enemies spawned, so positions they move are already in place for those steps.
            OnEnvironmentChosen?.Invoke(a);
        }
        else Log.Warn("Level has no environments; the player stays where the scene put it.");

        // Must precede the branches below, which take companions and enemies from the wave system.
        WaveSystem?.PrewarmSoldiers(PlayersTdm);
        WaveSystem?.PrewarmVehicles();
        if (IsHandPlacedLevel)
        {
            var entry = CustomPosition[GameManager.level_no];
            if (Player != null && entry.PlayerPos != null)
            {
                Player.Transform.Position = entry.PlayerPos.Transform.Position;
                Player.Transform.LocalRotation = entry.PlayerPos.Transform.LocalRotation;
            }
            // Activated after the move, so code that runs on enabling the player sees the final
            // position.
            Player?.SetActive(true);
            GameManager.soldier_killed = 0;
            if (WaveSystem != null && entry.Pos.Length > 0 && entry.Pos[0] != null)
            {
                // One enemy is spawned now, at the first point, while the total is set to the
                // number of points: 6 points give one spawn here and a total of 6.
                WaveSystem.spawnCustomEnemies(entry.Pos[0]!.Transform.Position);
                WaveSystem.TotalEnemiesSpawned = entry.Pos.Length;
            }
        }
        else if (GameManager.ModeNum != 0)
        {
            // Sized from the team spawn list, so it has to follow the environment choice above.
            MakeRespawnLines();
            PlacePlayerAt(SpawningPointsPlayersTdm, 0, restart: false);
            PlayerSpawnedPoint = 0;
            // The player holds point 0 and companions take points 1 to 3. A list of 3 points gives
            // two companions, and a null point is skipped.
            for (int i = 1; i <= 3; i++)
            {
                if (i < SpawningPointsPlayersTdm.Length && SpawningPointsPlayersTdm[i] is { } p && PlayersTdm is not null)
                    SpawnCompanion(p);
            }
            Player?.SetActive(true);
            WaveSystem?.SpawnEnemyNewTdm();
        }
        else
        {
            int a = Rand.Range(0, SpawningPoints.Length);
            PlacePlayerAt(SpawningPoints, a, restart: false);
            PlayerSpawnedPoint = a;
            Player?.SetActive(true);
            // The enemies' distance check needs a position even when the drawn point is missing,
            // in which case the world origin is used.
            var at = a < SpawningPoints.Length && SpawningPoints[a] != null ? SpawningPoints[a]!.Transform.Position : Vector3.Zero;
            WaveSystem?.CheckDistanceAndSpawnEnemyNew(at);
        }
        // Last step of the setup; game time stands still until start_the_game sets the scale back
        // to 1.
        Time.TimeScale = 0f;
    }

    /// <summary>Lets the level scene move per-environment data (vehicle positions) when the environment is chosen.</summary>
    public Action<int>? OnEnvironmentChosen;

    /// <summary>
    /// Puts sounds, body and cars in their waiting state behind the start panel; start_the_game
    /// reverses each of these.
    /// </summary>
    protected override void Start()
    {
        fire_off();
        if (GameManager.level_no > 1) show_ad_without_date_checker(2);
        PlayerBody?.SetActive(false);
        SetCars(attack: false, start: false);
        heli_work_started = false;
    }

    /// <summary>
    /// One flag drives both attack and move, so a car never does one without the other here.
    /// Without start, StopEngine is called only on cars whose engine is running.
    /// </summary>
    void SetCars(bool attack, bool start)
    {
        var cars = new List<AiCarController>();
        EngineObject.FindObjectsOfType(cars);
        foreach (var car in cars)
        {
            car.attack = attack;
            car.move = attack;
            if (start) car.StartEngine();
            else if (car.EngineRunning) car.StopEngine();
            car.SetKinematic(false);
        }
    }

    public void start_the_game()
    {
        // A second press would replay the start sound and restart the car engines, so the flag is
        // set before any other work.
        if (once_called) return;
        once_called = true;
        // the start panel goes now; its banner policy must not hide the match's banner as it goes
        if (start_panel != null && start_panel.GetComponent<BannerHandlerScript>() is { } policy) policy.CanDoCHeck = false;
        ingameguiScript?.GamePlayCanvas?.SetActive(true);
        fire_on();
        // Also lets the 15 s wait of cutSceneStatus begin to count, since that wait runs on game
        // time.
        Time.TimeScale = 1f;
        start_panel?.SetActive(false);
        CutSceneEnd();
        var src = GetComponent<AudioSource>();
        if (src != null && StartSounds.Length > 0) src.PlayOneShot(StartSounds[Rand.Range(0, StartSounds.Length)], 1f);
        SetCars(attack: true, start: true);
        heli_work_started = true;
    }

    /// <summary>
    /// Runs from start_the_game and again from cutSceneStatus, so panels are set from the mode
    /// rather than toggled; a repeat call writes the same states.
    /// </summary>
    public void CutSceneEnd()
    {
        PlayerBody?.SetActive(true);
        WaveSystem?.MakeEneiesAllowAttack();
        bool tdm = GameManager.ModeNum != 0;
        if (tdm) WaveSystem?.StartAllEnemiesHuntPlayer();
        HudNavigationCanvas?.SetActive(!tdm);
        LoadOutPanel?.SetActive(tdm);
        foreach (var o in OnTdmMode) o?.SetActive(tdm);
        foreach (var o in OffOnTdmMode) o?.SetActive(!tdm);
    }

    /// <summary>
    /// The tag search in GameManager.MatchHasEnded is used only when no HUD script is assigned.
    /// </summary>
    bool MatchEnded => ingameguiScript != null ? ingameguiScript.is_game_ended : GameManager.MatchHasEnded();

    /// <summary>The respawn after a death: counted at once, the player back after a short wait (one body, reused).</summary>
    public IEnumerator RespawPlayer() => _respawn ??= new RespawnRoutine(this);

    RespawnRoutine? _respawn;

    // a copy respawns its own player
    protected override void OnCloned(Component original) => _respawn = null;

    /// <summary>
    /// A hand-written iterator, so one object can serve every respawn of this game_starter. State 0
    /// counts the death, state 1 means the wait has passed, and state 2 is finished. A normal run
    /// goes 0, 1, 2 over two MoveNext calls.
    /// </summary>
    sealed class RespawnRoutine : RoutineBody
    {
        readonly game_starter _s;
        public RespawnRoutine(game_starter s) : base(nameof(RespawPlayer)) { _s = s; }

        public override bool MoveNext()
        {
            if (State == 0)
            {
                // Marked finished before counting, so a refusal by BeforeRespawnWait leaves the
                // routine ended; state 1 is set only once the wait is granted.
                State = 2;
                if (!_s.BeforeRespawnWait()) return false;
                State = 1;
                Current = _s._respawnWait;
                return true;
            }
            if (State == 1) _s.AfterRespawnWait();
            State = 2;
            Current = null;
            return false;
        }
    }

    /// <summary>Counts the death; false when the match is over (or this death ended it).</summary>
    bool BeforeRespawnWait()
    {
        if (MatchEnded) return false;
        GameManager.player_killed++;
        // Campaign deaths are limited by MyLifes in GameManager.CallGameFail, so the kill limit
        // below concerns team mode alone.
        if (GameManager.ModeNum == 0) return true;
        PlayDeathSound();
        // With EnemiesTdm at 40, deaths 1 to 39 respawn the player and the 40th loses the match.
        if (GameManager.player_killed >= GameManager.EnemiesTdm)
        {
            WaveSystem?.StopAllEnemies();
            ingameguiScript?.game_is_ended(false);
            WaveSystem?.MakeAllEnemies(false);
            return false;
        }
        ingameguiScript?.UpdateDeathCounts();
        return true;
    }

    void AfterRespawnWait()
    {
        // the replay camera draws full screen above the main camera: it holds the view on the enemy through the
        // wait and goes off as the player comes back, or the rest of the match would be seen from the replay
        PlayerBody?.GetComponent<PlayerCharacter>()?.MyDeathReplyCam?.SetActive(false);
        if (GameManager.ModeNum == 0)
        {
            PlacePlayerAt(SpawningPoints, Rand.Range(0, SpawningPoints.Length), restart: true);
            // CallGameFail stopped the enemies in campaign before the replay, so they must be
            // allowed to attack again.
            WaveSystem?.MakeEneiesAllowAttack();
            FindObjectOfType<GameManager>()?.PlayerCanvas?.SetActive(true);
            return;
        }
        PlacePlayerAt(SpawningPointsPlayersTdm, Rand.Range(0, SpawningPointsPlayersTdm.Length), restart: true);
        Log.Info(RespawnLine(PlayerSpawnedPoint));
        var pc = PlayerBody?.GetComponent<PlayerCharacter>();
        pc?.CrossHair?.SetActive(false);
        // The HUD canvas and crosshair return 3 s after the player does, about 5 s after the death
        // was counted; campaign shows the canvas at once.
        Invoke(nameof(OnCanvas), 3f);
        LoadOutPanel?.SetActive(true);
    }

    // the respawn's log line per team spawn point, written while loading rather than at every respawn
    string[] _respawnLines = Array.Empty<string>();

    void MakeRespawnLines()
    {
        _respawnLines = new string[SpawningPointsPlayersTdm.Length];
        for (int i = 0; i < _respawnLines.Length; i++) _respawnLines[i] = MakeRespawnLine(i);
    }

    /// <summary>
    /// The unsigned cast folds both bounds into one test: -1 becomes 4294967295 and fails it, so
    /// the line is then built on demand.
    /// </summary>
    string RespawnLine(int point) => (uint)point < (uint)_respawnLines.Length ? _respawnLines[point] : MakeRespawnLine(point);

    static string MakeRespawnLine(int point) => $"Player respawned at point {point}.";

    void PlayDeathSound()
    {
        var ws = WaveSystem;
        if (ws?.VocalAudio != null && ws.DeadSound != null) ws.VocalAudio.PlayOneShot(ws.DeadSound, 1f);
    }

    /// <summary>
    /// The first placement copies the point's rotation and leaves the character alone. A restart
    /// keeps the current rotation, records the point and resets the character. An index out of
    /// range or a null point returns before any of that.
    /// </summary>
    void PlacePlayerAt(GameObject?[] points, int i, bool restart)
    {
        if ((uint)i >= (uint)points.Length || points[i] == null || Player == null)
        {
            Log.Warn($"Spawn point {i} missing; the player stays where it is.");
            return;
        }
        var p = points[i]!;
        Player.Transform.Position = p.Transform.Position;
        if (!restart) Player.Transform.Rotation = p.Transform.Rotation;
        if (!restart) return;
        // Moving Player leaves the body's own local offset as it was at death, so it is set back
        // before the character restarts.
        if (PlayerBody != null) PlayerBody.Transform.LocalPosition = new Vector3(0f, 1.355f, 0f);
        PlayerSpawnedPoint = i;
        var pc = PlayerBody?.GetComponent<PlayerCharacter>();
        pc?.CallStart();
        pc?.SetLookEnabled(true);
        pc?.RestartWeapons();
    }

    public void OnCanvas()
    {
        FindObjectOfType<GameManager>()?.PlayerCanvas?.SetActive(true);
        PlayerBody?.GetComponent<PlayerCharacter>()?.CrossHair?.SetActive(true);
    }

    // from the wave system's pools when there is one, so a fallen companion's object comes back as the next one
    void SpawnCompanion(GameObject point)
    {
        if (PlayersTdm is null) return;
        // Takes from the pool that OnEnable prewarmed with this same template.
        if (WaveSystem != null) WaveSystem.Soldiers.Take(PlayersTdm, point.Transform.Position, point.Transform.Rotation);
        else EngineObject.Instantiate(PlayersTdm, point.Transform.Position, point.Transform.Rotation);
    }

    /// <summary>
    /// A companion's death adds to the same total as the player's. Below the limit a replacement
    /// appears at once at a random team point, or not at all if that entry is null; at the limit
    /// the match is lost.
    /// </summary>
    public void CompanionDiedTdm()
    {
        if (MatchEnded) return; // the score stands once the match is over
        GameManager.player_killed++;
        ingameguiScript?.UpdateDeathCounts();
        PlayDeathSound();
        if (GameManager.player_killed < GameManager.EnemiesTdm)
        {
            var pts = SpawningPointsPlayersTdm;
            if (pts.Length > 0 && PlayersTdm is not null)
            {
                var p = pts[Rand.Range(0, pts.Length)];
                if (p != null) SpawnCompanion(p);
            }
            return;
        }
        Log.Info("  ----------------   LevelFailed   --------------------");
        WaveSystem?.StopAllEnemies();
        ingameguiScript?.game_is_ended(false);
    }

    public void WeaponSitched()
    {
        JoyStick?.SetActive(true);
        WeaponSwitchButton?.SetActive(true);
        PauseButton?.SetActive(true);
        ZoomButton?.SetActive(true);
        JumpButton?.SetActive(true);
        CrouchButton?.SetActive(true);
        TutorialMian?.SetActive(false);
    }

    public void fire_on()
    {
        foreach (var o in Start_fire_sound) o?.SetActive(true);
    }

    public void fire_off()
    {
        foreach (var o in Start_fire_sound) o?.SetActive(false);
    }

    public void show_ad_without_date_checker(int type) => ShowInterstitial(type, false);

    public void show_ad_with_date_checker(int type) => ShowInterstitial(type, true);

    void ShowInterstitial(int type, bool withDateCheck)
    {
        // Awake looks the ads object up by tag; when the scene has none, requests are dropped
        // silently.
        if (ads_obj == null) return;
        ads_obj.SendMessage(MessageNames.ShowInterstitial, new InterstitialRequest(type, withDateCheck));
    }
}
