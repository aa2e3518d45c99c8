using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Match state every part of a level consults, and what a player death means: a lost match, or the death replay
/// from one of the attacking enemies followed by a respawn. Sits on the HUD object (tag "ingamegui") beside InGameGUI.
/// </summary>
public class GameManager : Component
{
    // ---- class-wide: one copy for the run ----
    public static int ModeNum;
    public static int level_no = 1;
    public static int MapSelected;
    public static int EnemiesTdm = 40;
    public static int soldier_killed;
    public static int player_killed;
    public static int SoldiersKilledByPlayerTDM;
    public static int head_shot_count;
    public static int heli_destroyed;
    public static int humvee_destroyed;
    public static int weapon_upgrade_no;
    public static float SensitivityNew = 2.0f;
    public static float PlayerSpeed = 19.0f;

    /// <summary>Back to a fresh run (tests).</summary>
    public static void ResetClassState()
    {
        ModeNum = 0;
        level_no = 1;
        MapSelected = 0;
        EnemiesTdm = 40;
        weapon_upgrade_no = 0;
        SensitivityNew = 2.0f;
        PlayerSpeed = 19.0f;
        ResetMatchCounters();
    }

    static void ResetMatchCounters()
    {
        soldier_killed = 0;
        player_killed = 0;
        SoldiersKilledByPlayerTDM = 0;
        head_shot_count = 0;
        heli_destroyed = 0;
        humvee_destroyed = 0;
    }

    // ---- per level ----
    public EnemyWaveSystem? WaveSystem;
    public GameObject? PlayerCanvas;
    public PlayerCharacter? MyPlayer;
    public bool game_end_called;
    public bool is_game_status;
    public bool AllowMoveDeathCam;
    public GameObject? SelectedEnemy;
    public GameObject? Cam;
    public GameObject? target;
    public List<GameObject> AttackingEnemies = new();
    public float frames = 20f;
    public float time_Fac = 0.1f;
    public Vector3 InitalPos, DestPos;

    /// <summary>What to do when the player dies with no enemy attacking (a vehicle's fire, say).</summary>
    public bool ReplayFromNearestWhenNoneAttacking = true;

    protected override void OnEnable()
    {
        soldier_killed = 0;
        player_killed = 0;
        SoldiersKilledByPlayerTDM = 0;
    }

    protected override void Start()
    {
        ResetMatchCounters();
        // room for every enemy the wave system lists, so a death's replay never grows the list
        if (WaveSystem != null) AttackingEnemies.EnsureCapacity(WaveSystem.EnemySpawned.Capacity);
    }

    /// <summary>
    /// The end of this match has been reached (won or lost). From then on kills and deaths on either side no longer
    /// count: the result was taken at the end, and the survivors can still fall while the result panel is coming up.
    /// </summary>
    public static bool MatchHasEnded()
    {
        var gui = GameObject.FindWithTag(Tags.InGameGui)?.GetComponent<InGameGUI>();
        return gui != null && gui.is_game_ended;
    }

    public void CallGameWon()
    {
        var gui = GetComponent<InGameGUI>();
        gui?.game_is_ended(true);
    }

    public void player_dead() => AnnouncedEnd(false);
    public void game_lost_called() => AnnouncedEnd(false);
    public void game_won_called() => AnnouncedEnd(true);
    public bool is_game_ended() => game_end_called;

    void AnnouncedEnd(bool won)
    {
        // a later call must not change the outcome the first one announced (its voice line already played)
        if (game_end_called) return;
        is_game_status = won;
        game_end_called = true;
        Invoke(nameof(send_msg_for_game_end), 0.4f);
        var voice = GameObject.FindWithTag(Tags.InteractiveSound);
        voice?.SendMessage(is_game_status ? MessageNames.PlayMissionAccomplished : MessageNames.PlayGenericMissionFail);
    }

    public void send_msg_for_game_end() => GameObject.SendMessage(MessageNames.GameIsEnded, is_game_status);

    public void CallGameFail()
    {
        if (GetComponent<InGameGUI>() is { is_game_ended: true }) return; // no replay or respawn after the end
        if (MyPlayer != null) MyPlayer.MyLifes--;
        if (ModeNum != 0)
        {
            AttackingEnemies.Clear();
            PlayerCanvas?.SetActive(false);
            time_Fac = 1f / frames;
        }
        else
        {
            if (MyPlayer == null || MyPlayer.MyLifes <= 0)
            {
                WaveSystem?.StopAllEnemies();
                GetComponent<InGameGUI>()?.game_is_ended(false);
                WaveSystem?.MakeEnemiesDisableAfterGameFail();
                return;
            }
            PlayerCanvas?.SetActive(false);
            time_Fac = 1f / frames;
            WaveSystem?.StopAllEnemies();
        }

        if (WaveSystem != null) WaveSystem.GiveAttackingEnemies(AttackingEnemies);
        else AttackingEnemies.Clear();
        if (AttackingEnemies.Count == 0)
        {
            // nobody was shooting at the player (a vehicle, a fall): show the nearest living enemy instead,
            // or respawn at once when there is none
            var nearest = ReplayFromNearestWhenNoneAttacking ? NearestLivingEnemy() : null;
            if (nearest == null)
            {
                Log.Info("Player died with no enemy to replay from; respawning.");
                RespawnNow();
                return;
            }
            AttackingEnemies.Add(nearest);
        }
        SelectedEnemy = AttackingEnemies[Rand.Range(0, AttackingEnemies.Count)];
        var brain = SelectedEnemy.GetComponent<AI>();
        target = brain?.PlayerDeathCamTargetPoint ?? SelectedEnemy;
        Cam = MyPlayer?.MyDeathReplyCam;
        MoveDeathReplayCam();
    }

    GameObject? NearestLivingEnemy()
    {
        if (WaveSystem == null || MyPlayer == null) return null;
        GameObject? best = null;
        float bestD = float.MaxValue;
        var p = MyPlayer.Transform.Position;
        foreach (var e in WaveSystem.EnemySpawned)
        {
            if (e == null || !e.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(e.Transform.Position, p);
            if (d < bestD) { bestD = d; best = e; }
        }
        return best;
    }

    void RespawnNow()
    {
        var starter = FindObjectOfType<game_starter>();
        starter?.StartCoroutine(starter.RespawPlayer());
    }

    void MoveDeathReplayCam()
    {
        if (Cam == null || SelectedEnemy == null || MyPlayer == null)
        {
            RespawnNow();
            return;
        }
        var control = MyPlayer.CameraControlComponent;
        if (control != null) control.thirdPersonActive = true;
        Cam.SetActive(true);
        if (MyPlayer.StartingPointforDeathCam != null)
            Cam.Transform.Position = MyPlayer.StartingPointforDeathCam.Transform.Position;
        // the flight sets world positions every frame, so the camera is not parented to the enemy: an enemy
        // killed during the flight would otherwise take the player's replay camera with it
        InitalPos = Cam.Transform.Position;
        DestPos = target != null ? target.Transform.Position : SelectedEnemy.Transform.Position;
        AllowMoveDeathCam = true;
    }

    protected override void Update()
    {
        if (!AllowMoveDeathCam || Cam == null) return;
        if (time_Fac <= 1f)
        {
            Cam.Transform.Position = Vector3.Lerp(InitalPos, DestPos, Mathf.Clamp01(time_Fac));
            time_Fac += 1f / frames;
        }
        else
        {
            RespawnNow();
            var control = MyPlayer?.CameraControlComponent;
            if (control != null) control.thirdPersonActive = false;
            AllowMoveDeathCam = false;
        }
        if (SelectedEnemy != null) Cam.Transform.LookAt(SelectedEnemy.Transform.Position + new Vector3(0, 2, 0));
    }
}
