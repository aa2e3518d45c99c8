using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// Creates the enemies of a match wave by wave (or at hand-placed points, or four at a time in team mode),
/// counts their deaths and decides victory. Found by tag "wavesystem".
/// </summary>
public class EnemyWaveSystem : Component
{
    public Template? EnemyToSpawn, SniperEnemy, EnemyToSpawnTdm;
    public Template? Enemy_Humvee, Enemy_SUV, Enemy_Heli;
    public Vector3 Enemy_Humvee_pos, Enemy_SUV_pos;
    public LEVELS[] MyLevels = Array.Empty<LEVELS>();
    public float[] MinDistEnemiesFromPlayer = Array.Empty<float>();
    public float[] MaxDistEnemiesFromPlayer = Array.Empty<float>();
    public game_starter? StarterScript;
    public GameManager? GameManagerScript;
    public InGameGUI? InGameGuiScript;
    public GameObject? Player;
    public AudioSource? VocalAudio;
    public AudioClip? DeadSound, FirstPoint;
    public WeaponEffects? weaponEffects;
    public AudioSource? ExploisionSource;
    public AudioClip? ExploisionSound;
    public List<GameObject> EnemySpawned = new();
    public List<GameObject> SlectedPoints = new();
    public List<GameObject> FilteredPoints = new();
    public int TotalEnemiesSpawned;
    public int WaveSpawned;
    public int count;

    /// <summary>Where the match's soldiers come from and go back to (companions and vehicle passengers too).</summary>
    public SoldierPools Soldiers { get; } = new();

    /// <summary>Where the campaign's vehicles come from and go back to.</summary>
    public VehiclePools Vehicles { get; } = new();

    /// <summary>Bodies kept ready for the SUV's passengers: one SUV's, and the last one's still lying.</summary>
    public const int PassengersKept = 2 * VehicleTemplates.SuvPassengers;

    /// <summary>
    /// While the level loads: one of each vehicle, when the level can bring one (campaign waves bring one with every
    /// second wave, a hand-placed level with its last soldier; only one is out at a time), and the SUV's passengers.
    /// Each vehicle makes its own wrecks and shots as it is made.
    /// </summary>
    public void PrewarmVehicles()
    {
        ReserveMarkers();
        if (GameManager.ModeNum != 0) return;
        var level = CurrentLevel;
        if (!IsCustomLevel && (level is null || level.NumOfWaves.Length < 2)) return;
        Vehicles.Prewarm(Enemy_Humvee, 1);
        Vehicles.Prewarm(Enemy_SUV, 1);
        Vehicles.Prewarm(Enemy_Heli, 1);
        if (Enemy_SUV is null) return;
        var suv = Vehicles.For(Enemy_SUV).Members;
        var health = suv.Count > 0 ? suv[0].GetComponent<EnemyVehicleHealth>() : null;
        if (health != null) Soldiers.Prewarm(health.passenger, VehicleTemplates.SuvPassengers, PassengersKept);
    }

    /// <summary>
    /// While the level loads: room in each pool for the soldiers alive at once (one more: a replacement is taken
    /// while the soldier it replaces is still dying), and in the bodies' pools for the fallen ones that lie at once.
    /// </summary>
    public void PrewarmSoldiers(Template? companions)
    {
        bool snipers = StarterScript != null && StarterScript.SnipersAllowed;
        // the body may be switched off behind the start panel: its mover is found even then
        var mover = Player != null ? Player.GetComponent<PlayerMover>() ?? Player.GetComponentInChildren<PlayerMover>(includeInactive: true) : null;
        Soldiers.PlayerCapsule = mover != null ? mover.capsule : null;
        if (GameManager.ModeNum != 0)
        {
            // four enemies and three companions stand at a time; a body lies 20 s, in which a fast fight fells a dozen
            // of either side (a fallen companion is replaced at once, as an enemy is)
            Soldiers.Prewarm(EnemyToSpawnTdm, 5, TeamBodies);
            if (snipers) Soldiers.Prewarm(SniperEnemy, 2, 4);
            Soldiers.Prewarm(companions, 4, TeamBodies);
            // every enemy of the match is listed (the fallen ones' places stay, empty): room for all of them now
            EnemySpawned.EnsureCapacity(GameManager.EnemiesTdm + 8);
            return;
        }
        var level = CurrentLevel;
        int most = 0, mostSnipers = 0;
        if (level is not null)
            foreach (var w in level.NumOfWaves)
            {
                if (w is null) continue;
                most = Math.Max(most, w.NumOfEnemiesInWave);
                mostSnipers = Math.Max(mostSnipers, w.NumOfSniperEnemies);
            }
        if (IsCustomLevel) most = Math.Max(most, Math.Min(CustomPointCount, 6));
        // bodies: a wave, and the one before it still lying
        Soldiers.Prewarm(EnemyToSpawn, most + 1, 2 * most);
        if (snipers) Soldiers.Prewarm(SniperEnemy, mostSnipers + 1, 2 * mostSnipers);
        // a wave's soldiers and snipers, and the passengers of its vehicle, who join the list when they get off
        EnemySpawned.EnsureCapacity(most + mostSnipers + CustomPointCount + VehicleTemplates.SuvPassengers + 1);
        // a wave's choice of points, made with room for every point there is
        int points = StarterScript != null ? Math.Max(StarterScript.SpawningPoints.Length, StarterScript.SniperSpawningPoints.Length) : 0;
        SlectedPoints.EnsureCapacity(points);
        FilteredPoints.EnsureCapacity(points);
    }

    // the HUD's markers and radar dots for everything that can be marked at once: every soldier kept ready, the
    // passengers and one vehicle, made now rather than by the first crowded moment of the match
    void ReserveMarkers()
    {
        int soldiers = Soldiers.Count;
        var canvas = StarterScript?.HudNavigationCanvas?.GetComponent<HudNavigationCanvas>();
        if (canvas != null) canvas.Reserve(soldiers + PassengersKept + 1);
        else HudNavigationSystem.Of(World.Current).Reserve(soldiers + PassengersKept + 1);
    }

    /// <summary>Bodies made while loading for each side of a team match: more than a match fells in a body's time.</summary>
    public const int TeamBodies = 12;

    // the scene's tables cover the levels a player usually reaches; any later number comes from the difficulty curve
    LEVELS? CurrentLevel
    {
        get
        {
            int lv = GameManager.level_no;
            if ((uint)lv < (uint)MyLevels.Length) return MyLevels[lv];
            return lv >= 1 && MyLevels.Length > 0 ? LevelTables.WavesFor(lv) : null;
        }
    }

    float MinDist(int lv) => lv < MinDistEnemiesFromPlayer.Length ? MinDistEnemiesFromPlayer[lv] : (MyLevels.Length > 0 ? LevelTables.MinDistFor(lv) : 0f);

    float MaxDist(int lv) => lv < MaxDistEnemiesFromPlayer.Length ? MaxDistEnemiesFromPlayer[lv] : (MyLevels.Length > 0 ? LevelTables.MaxDistFor(lv) : 0f);

    int CustomPointCount
    {
        get
        {
            var s = StarterScript;
            if (s == null || !s.IsHandPlacedLevel) return 0;
            return s.CustomPosition[GameManager.level_no].Pos.Length;
        }
    }

    bool IsCustomLevel => StarterScript != null && StarterScript.IsHandPlacedLevel;

    // ---- waves ----

    public void CheckDistanceAndSpawnEnemyNew(Vector3 point)
    {
        SlectedPoints.Clear();
        FilteredPoints.Clear();
        EnemySpawned.Clear();

        if (count == 1)
        {
            spawn_Heli_Vehicals();
            count = 0;
        }
        else count = 1;

        var level = CurrentLevel;
        int waveIndex = WaveSpawned;
        var wave = level is not null && waveIndex < level.NumOfWaves.Length ? level.NumOfWaves[waveIndex] : null;
        if (wave is null)
        {
            Log.Warn($"Level {GameManager.level_no} has no wave {waveIndex}; nothing spawned.");
            WaveSpawned++;
            return;
        }

        int lv = GameManager.level_no;
        float min = MinDist(lv);
        float max = MaxDist(lv);
        var points = StarterScript?.SpawningPoints ?? Array.Empty<GameObject?>();
        foreach (var p in points)
        {
            if (p == null) continue;
            float d = Vector3.Distance(p.Transform.Position, point);
            if (d >= min && (max == 0f || d <= max)) SlectedPoints.Add(p);
        }
        if (SlectedPoints.Count == 0) WidenBand(points, point);

        var spawnList = SelectPoints(wave.NumOfEnemiesInWave);
        foreach (var p in spawnList) SpawnEnemyAt(EnemyToSpawn, p.Transform.Position);
        TotalEnemiesSpawned = EnemySpawned.Count;

        if (StarterScript != null && StarterScript.SnipersAllowed && wave.NumOfSniperEnemies > 0)
        {
            SlectedPoints.Clear();
            FilteredPoints.Clear();
            foreach (var p in StarterScript.SniperSpawningPoints)
                if (p != null) SlectedPoints.Add(p);
            var snipers = SelectPoints(wave.NumOfSniperEnemies);
            foreach (var p in snipers) SpawnEnemyAt(SniperEnemy, p.Transform.Position);
            TotalEnemiesSpawned = EnemySpawned.Count;
        }

        if (WaveSpawned > 0) MakeEneiesAllowAttack();
        WaveSpawned++;
    }

    /// <summary>
    /// No soldier point lies inside the level's distance band: rather than spawn nothing and leave the match
    /// unwinnable, take the nearest points beyond the minimum (never at the player's feet), or failing that the
    /// farthest points there are.
    /// </summary>
    void WidenBand(GameObject?[] points, Vector3 point)
    {
        int lv = GameManager.level_no;
        float min = MinDist(lv);
        float nearestBeyond = float.MaxValue, farthest = 0f;
        foreach (var p in points)
        {
            if (p == null) continue;
            float d = Vector3.Distance(p.Transform.Position, point);
            if (d >= min && d < nearestBeyond) nearestBeyond = d;
            if (d > farthest) farthest = d;
        }
        bool beyond = nearestBeyond < float.MaxValue;
        foreach (var p in points)
        {
            if (p == null) continue;
            float d = Vector3.Distance(p.Transform.Position, point);
            // points within 10 units of the best one join, so a wave still spreads out
            if (beyond ? d >= min && d <= nearestBeyond + 10f : d >= farthest - 10f) SlectedPoints.Add(p);
        }
        Log.Info($"No spawn point within the distance band of level {lv}; widened to {SlectedPoints.Count} nearest points.");
    }

    /// <summary>One random point, then distinct random points up to <paramref name="wanted"/>; all points when too few.</summary>
    List<GameObject> SelectPoints(int wanted)
    {
        if (SlectedPoints.Count == 0) return FilteredPoints;
        FilteredPoints.Add(SlectedPoints[Rand.Range(0, SlectedPoints.Count)]);
        if (SlectedPoints.Count < wanted) return SlectedPoints;
        for (int i = 0; i < wanted - 1; i++)
        {
            GameObject p;
            do p = SlectedPoints[Rand.Range(0, SlectedPoints.Count)];
            while (FilteredPoints.Contains(p));
            FilteredPoints.Add(p);
        }
        return FilteredPoints;
    }

    GameObject? SpawnEnemyAt(Template? template, Vector3 position)
    {
        if (template is null) return null;
        var go = Soldiers.Take(template, position, Quaternion.Identity);
        EnemySpawned.Add(go);
        return go;
    }

    /// <summary>
    /// A soldier of the match has died: it leaves the list of those spawned as a destroyed one would (its place
    /// stays, empty), since its object lives on in its pool and comes back as a new soldier.
    /// </summary>
    public void ForgetSoldier(GameObject soldier)
    {
        for (int i = 0; i < EnemySpawned.Count; i++)
            if (ReferenceEquals(EnemySpawned[i], soldier)) EnemySpawned[i] = null!;
    }

    public void spawn_Heli_Vehicals()
    {
        if (GameObject.FindWithTag(Tags.Vehicle) != null) return;
        int r = Rand.Range(0, 3);
        if (r == 0 && Enemy_Humvee is not null) Vehicles.Take(Enemy_Humvee, Enemy_Humvee_pos, Quaternion.Identity);
        else if (r == 1 && Enemy_SUV is not null) Vehicles.Take(Enemy_SUV, Enemy_SUV_pos, Quaternion.Identity);
        else if (r == 2 && Enemy_Heli is not null) Vehicles.Take(Enemy_Heli, HeliStart, Quaternion.Identity);
    }

    // the helicopter starts at the level's point for it, as its template puts it
    static Vector3 HeliStart => GameObject.FindWithTag(Tags.HeliFollowStart)?.Transform.Position ?? Vector3.Zero;

    public void spawnCustomEnemies(Vector3 point)
    {
        if (CustomPointCount == GameManager.soldier_killed + 1) spawn_Heli_Vehicals();
        var go = SpawnEnemyAt(EnemyToSpawn, point);
        var brain = go?.GetComponent<AI>();
        if (brain != null) brain.IsAllowToAttack = true;
    }

    public void SpawnEnemyNewTdm()
    {
        var s = StarterScript;
        if (s == null) return;
        var enemyPoints = NonNull(s.SpawningPointsEnemyTdm, _enemyPoints);
        if (enemyPoints.Count == 0)
        {
            Log.Warn("Team mode needs team enemy spawn points; none in this environment.");
            return;
        }
        FilteredPoints.Clear();
        var first = enemyPoints[Rand.Range(0, enemyPoints.Count)];
        SpawnEnemyAt(EnemyToSpawnTdm, first.Transform.Position);
        FilteredPoints.Add(first);
        int n = 1;
        var sniperPoints = NonNull(s.SpawningPointsSniperEnemyTdm, _sniperPoints);
        if (s.SnipersAllowed && sniperPoints.Count > 0)
        {
            SpawnEnemyAt(SniperEnemy, sniperPoints[Rand.Range(0, sniperPoints.Count)].Transform.Position);
            n = 2;
        }
        // four distinct points are needed; with fewer, reuse them rather than loop forever
        while (n < 4)
        {
            GameObject p;
            int tries = 0;
            do p = enemyPoints[Rand.Range(0, enemyPoints.Count)];
            while (FilteredPoints.Contains(p) && ++tries < 64);
            FilteredPoints.Add(p);
            SpawnEnemyAt(EnemyToSpawnTdm, p.Transform.Position);
            n++;
        }
        TotalEnemiesSpawned = EnemySpawned.Count;
    }

    // the spawn points that exist, into a list kept for it, so a replacement allocates none
    readonly List<GameObject> _enemyPoints = new(), _sniperPoints = new();

    static List<GameObject> NonNull(GameObject?[] points, List<GameObject> into)
    {
        into.Clear();
        foreach (var p in points) if (p != null) into.Add(p);
        return into;
    }

    // ---- deaths and victory ----

    public void EnemyDiedNew(bool isSniperEnemy)
    {
        // after the end nothing is replaced, no wave starts and the score stands
        if (InGameGuiScript != null ? InGameGuiScript.is_game_ended : GameManager.MatchHasEnded()) return;
        TotalEnemiesSpawned--;
        GameManager.soldier_killed++;
        InGameGuiScript?.UpdateDeathCounts(); // the HUD's only news of a kill, in both modes

        if (IsCustomLevel && GameManager.soldier_killed < CustomPointCount)
        {
            var p = StarterScript!.CustomPosition[GameManager.level_no].Pos[GameManager.soldier_killed];
            if (p != null) spawnCustomEnemies(p.Transform.Position);
        }

        if (GameManager.ModeNum != 0)
        {
            if (VocalAudio != null && DeadSound != null) VocalAudio.PlayOneShot(DeadSound, 1f);
            if (GameManager.soldier_killed == 1 && VocalAudio != null && FirstPoint != null) VocalAudio.PlayOneShot(FirstPoint, 1f);
            if (GameManager.soldier_killed < GameManager.EnemiesTdm)
            {
                SpawnReplacement(isSniperEnemy);
                return;
            }
            VictoryCheck();
            return;
        }

        if (TotalEnemiesSpawned > 0) return;
        var level = CurrentLevel;
        if (!IsCustomLevel && level is not null && WaveSpawned < level.NumOfWaves.Length)
        {
            var at = Player != null ? Player.Transform.Position : Transform.Position;
            CheckDistanceAndSpawnEnemyNew(at);
            return;
        }
        if (IsCustomLevel && GameManager.soldier_killed < CustomPointCount) return;
        VictoryCheck();
    }

    void SpawnReplacement(bool sniper)
    {
        var s = StarterScript;
        if (s == null) return;
        GameObject? go;
        if (sniper)
        {
            var pts = NonNull(s.SpawningPointsSniperEnemyTdm, _sniperPoints);
            if (pts.Count == 0) return;
            go = SpawnEnemyAt(SniperEnemy, pts[Rand.Range(0, pts.Count)].Transform.Position);
        }
        else
        {
            var pts = NonNull(s.SpawningPointsEnemyTdm, _enemyPoints);
            if (pts.Count == 0) return;
            go = SpawnEnemyAt(EnemyToSpawnTdm, pts[Rand.Range(0, pts.Count)].Transform.Position);
            var dr = go?.GetComponent<NpcDamageReceiver>();
            if (dr != null)
            {
                dr.CanGetDamage = false;
                dr.CanBlink = true;
            }
        }
        var brain = go?.GetComponent<AI>();
        if (brain != null)
        {
            brain.huntPlayer = HuntersUnderHalf(go!);
            brain.IsAllowToAttack = true;
        }
    }

    // A replacement hunts the player only while fewer than half of the living enemies do, as at the start: with every
    // replacement a hunter the companions were never fought and the enemy side could only score off the player.
    bool HuntersUnderHalf(GameObject replacement)
    {
        int living = 0, hunters = 0;
        foreach (var e in EnemySpawned)
        {
            if (e == null || ReferenceEquals(e, replacement)) continue;
            var dr = e.GetComponent<NpcDamageReceiver>();
            if (dr != null && dr.IsDead) continue;
            var b = e.GetComponent<AI>();
            if (b == null) continue;
            living++;
            if (b.huntPlayer) hunters++;
        }
        return hunters * 2 < living + 1;
    }

    void VictoryCheck()
    {
        if (GameObject.FindWithTag(Tags.Vehicle) == null) GameManagerScript?.CallGameWon();
    }

    // ---- group commands ----

    public void MakeEneiesAllowAttack() => SetAllowAttack(true);
    public void StartAllEnemies() => SetAllowAttack(true);
    public void StopAllEnemies() => SetAllowAttack(false);

    void SetAllowAttack(bool allow)
    {
        foreach (var e in EnemySpawned)
        {
            if (e == null) continue;
            var b = e.GetComponent<AI>();
            if (b != null) b.IsAllowToAttack = allow;
        }
    }

    public void StartAllEnemiesHuntPlayer()
    {
        int n = EnemySpawned.Count;
        for (int i = 0; i < n; i++)
        {
            var e = EnemySpawned[i];
            if (e == null) continue;
            if ((float)i / n < 0.5f)
            {
                var b = e.GetComponent<AI>();
                if (b != null) b.huntPlayer = true;
            }
        }
    }

    public void MakeAllEnemies(bool active)
    {
        foreach (var e in EnemySpawned)
            if (e != null) e.SetActive(active);
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the listed enemies attacking the player now.</summary>
    public void GiveAttackingEnemies(List<GameObject> into)
    {
        into.Clear();
        foreach (var e in EnemySpawned)
        {
            if (e == null) continue;
            var b = e.GetComponent<AI>();
            if (b != null && b.AmAttacking) into.Add(e);
        }
    }

    public void MakeEnemiesDisableAfterGameFail()
    {
        foreach (var e in EnemySpawned)
        {
            if (e == null) continue;
            var b = e.GetComponent<AI>();
            if (b != null)
            {
                b.Enabled = false;
                b.PlayerDied = true;
            }
            var w = e.GetComponent<NpcWeapon>();
            if (w != null) w.Enabled = false;
        }
    }

    // ---- air strike ----

    public void ExplosionEffect(Vector3 position)
    {
        var cam = GameObject.FindWithTag(Tags.MainCamera);
        var shake = cam?.GetComponent<ViewShake>();
        if (shake != null) shake.Enabled = true;
        var fx = weaponEffects != null ? weaponEffects : FindObjectOfType<WeaponEffects>();
        fx?.ExplosionEffect(position);
        if (ExploisionSource != null && ExploisionSound != null) ExploisionSource.PlayOneShot(ExploisionSound, 1f);
        Invoke(nameof(AllowAirStrike), 4.5f);
    }

    public void AllowAirStrike() => InGameGuiScript?.AllowAirStrikeAgain();

    protected override void Awake()
    {
        // while loading, not at the first blast
        Messages.Prepare(GameObject, nameof(AllowAirStrike));
        var mixer = Engine.Audio.AudioSystem.Of(World.Current);
        mixer.Preload(DeadSound);
        mixer.Preload(FirstPoint);
        mixer.Preload(ExploisionSound);
    }
}
