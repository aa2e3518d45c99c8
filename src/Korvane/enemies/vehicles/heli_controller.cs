/*
 * Until follow is set, Update carries the helicopter level to temp_heli_end_points and counts
 * hover frames there; after that Hunt does the moving for the rest of that life. PlayerDetect,
 * refreshed in every working frame, picks Hunt's branch and decides whether the turret has a
 * target. A life ends in explode or damage_is, which share is_destroyed and give the object back
 * to its pool or destroy it. BeginFlight opens a life, called from Start the first time and from
 * OnTakenFromPool on later takes, and relies on the points OnEnable has looked up.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// Flies an attack helicopter: from the level's start point to its approach point, hovers there facing the player
/// for 300 frames, then switches its weapon on and hunts the player: closing in while far, circling out when it
/// loses sight, flying back when it has gone too far. Nothing moves before the level start-up lets helicopters work.
/// </summary>
public class heli_controller : Component, IPooled
{
    public enum Ai_type { follow_attack = 0, direct_attack = 1 }

    public const int HoverFrames = 300;
    public const float ApproachSpeed = 30f;
    public const float HuntHeight = 3.5f;
    public const float SearchRange = 250f;

    public Transform? PlayerDetectArea;
    public bool PlayerDetect;
    public float DetectAreaRadius;
    public int whatisPlayerLayer;
    public Ai_type _AI;
    public Transform? direct_heli_start_pos, direct_heli_end_pos;
    public Transform? follow_heli_start_pos, follow_heli_end_pos;
    public Vector3 temp_heli_end_points;
    bool use_random_speed;
    Transform? player;
    public bool is_player_moved;
    public Template? Destroyed_Heli_Prefab;
    bool can_shoot;
    bool flying;
    bool follow;
    bool is_destroyed;
    public int speed = 20;
    public int total_health = 2000;
    public float turnSpeed = 15f;
    Quaternion rotGoal;
    Vector3 direction;
    public Vector3 temp_target;
    public GameObject? weapon;
    public Template? air_strike_explosion;
    float dis;
    public float x_distance_from_player, y_distance_from_player, z_distance_from_player;
    int counter1;
    game_starter? game_starter;
    readonly float spawnDistance = 1f;
    bool returning;

    HeliTurret? _turret;
    bool _lived;

    // ---- read-outs (HUD, tests) ----
    public bool Hunting => follow;
    public bool Flying => flying;
    public bool Returning => returning;
    public bool CanShoot => can_shoot;
    public int HoverFrameCount => counter1;
    public float StandOffBase => dis;
    public bool Destroyed => is_destroyed;
    public game_starter? LevelStarter => game_starter;

    // the weapon waits switched off for the hunt: switched on and off once here, so its guns and their shots are
    // made while the level loads rather than when the hunt begins;
    protected override void Awake()
    {
        VehicleDamageSmoke.ShowOnce(weapon);
        // the look-out spans a good part of the level: one look over all of it now, so the physics' query lists
        // have room for every shape before the first approach
        Physics.CheckSphere(Vector3.Zero, WholeLevel, whatisPlayerLayer, QueryTriggers.Ignore);
    }

    const float WholeLevel = 10000f;

    protected override void OnEnable()
    {
        _ = Rand.Range(0, 2);
        _AI = Ai_type.follow_attack;
        var marker = GetComponent<HudNavigationElement>();
        if (marker != null) marker.showIndicator = false;
        var waves = GameObject.FindWithTag(Tags.WaveSystem);
        if (waves != null) game_starter = waves.GetComponent<EnemyWaveSystem>()?.StarterScript;
        // BeginFlight reads both the start transform and the end position, so these lookups have
        // to come before it. Without an end marker temp_heli_end_points keeps whatever value it
        // had.
        follow_heli_start_pos = GameObject.FindWithTag(Tags.HeliFollowStart)?.Transform;
        var end = GameObject.FindWithTag(Tags.HeliFollowEnd);
        if (end != null) temp_heli_end_points = end.Transform.Position;
        else Log.Warn($"Helicopter '{Name}': no point tagged {Tags.HeliFollowEnd}; it cannot fly its approach.");
        follow_heli_end_pos = null;
    }

    protected override void Start() => BeginFlight();

    // the start of every life: from the start point, nothing seen yet, the weapon off until the hunt
    void BeginFlight()
    {
        flying = true;
        player = GameObject.FindWithTag(Tags.Player)?.Transform;
        total_health = 2000;
        if (follow_heli_start_pos != null) Transform.Position = follow_heli_start_pos.Position;
        use_random_speed = false;
        follow = false;
        // Measured once per life, from the approach point rather than from the helicopter, and
        // used by Hunt as its distance scale. With no player at this moment it stays 0 for the
        // whole life, so any real distance passes both of Hunt's range tests.
        dis = player != null ? Vector3.Distance(player.Position, temp_heli_end_points) : 0f;
        // The weapon is off during the approach, so the turret is only found when inactive
        // children are searched too.
        _turret = weapon != null ? weapon.GetComponentInChildren<HeliTurret>(includeInactive: true) : null;
    }

    protected override void Update()
    {
        if (!global::Korvane.game_starter.heli_work_started || is_destroyed) return;
        float dt = Time.DeltaTime;
        var pos = Transform.Position;
        // Taking the helicopter's own height makes the arrival test purely horizontal and keeps
        // the approach at the altitude of the start point.
        temp_target = new Vector3(temp_heli_end_points.X, pos.Y, temp_heli_end_points.Z);
        PlayerDetect = PlayerDetectArea != null && Physics.CheckSphere(PlayerDetectArea.Position, DetectAreaRadius, whatisPlayerLayer, QueryTriggers.Ignore);

        if (!follow)
        {
            if (Vector3.Distance(pos, temp_target) <= spawnDistance)
            {
                RotateTowardPlayer();
                counter1++;
                // Counted in frames, not seconds: at 60 frames a second the hover lasts 5 seconds.
                // The equality is met once per life, because setting follow stops the counting.
                if (counter1 == HoverFrames)
                {
                    follow = true;
                    flying = false;
                    on_fps_main();
                }
                can_shoot = true;
                use_random_speed = true;
            }
            // Searched again each approach frame, so a player who appears or is replaced meanwhile
            // is picked up; Hunt searches only when the reference is null.
            player = GameObject.FindWithTag(Tags.Player)?.Transform;
            pos = Transform.Position;
            temp_target = new Vector3(temp_heli_end_points.X, pos.Y, temp_heli_end_points.Z);
            var to = temp_target - pos;
            // Within 10 units the route no longer steers the nose, which leaves RotateTowardPlayer
            // alone in charge of it while hovering.
            if (to.Length() > 10f)
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, VMath.LookRotation(to), 0.03f);
            float v = use_random_speed ? Rand.Range(5, 10) : ApproachSpeed;
            Transform.Position = VMath.MoveTowards(pos, temp_target, v * dt);
        }
        else Hunt(dt);

        if (_turret != null) _turret.Target = PlayerDetect ? player : null;
    }

    void Hunt(float dt)
    {
        if (player == null) player = GameObject.FindWithTag(Tags.Player)?.Transform;
        if (player == null) return;
        var pos = Transform.Position;
        var p = player.Position;
        float d = Vector3.Distance(pos, p);
        if (PlayerDetect)
        {
            returning = false;
            // Example with dis at 130: beyond 81.25 units it turns to the player, beyond 100 it
            // also closes in, and nearer than both it holds still. The height it closes in at is
            // HuntHeight in world space, not above the player.
            if (d > dis / 1.6f) RotateTowardPlayer();
            if (d > dis / 1.3f)
                Transform.Position = VMath.MoveTowards(pos, new Vector3(p.X, HuntHeight, p.Z), Rand.Range(2, 5) * dt);
            return;
        }
        // Reaching SearchRange latches returning, and only detecting the player clears it. A
        // helicopter that turned back at 250 units therefore keeps flying back at 240 instead of
        // resuming its straight run.
        if (!returning && d < SearchRange)
        {
            // The signed angle makes a pitch of 350 degrees count as -10, and rounding treats a
            // tilt of 0.4 as level. While tilted it flies at 10 units a second and eases pitch and
            // roll to zero with its yaw kept; once level it flies at 25.
            float pitch = Mathf.DeltaAngle(0f, VMath.ToEuler(Transform.Rotation).X);
            if (MathF.Round(pitch) != 0f)
            {
                Transform.Position = pos + Transform.Forward * (10f * dt);
                float yaw = VMath.ToEuler(Transform.Rotation).Y;
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, VMath.Euler(0f, yaw, 0f), Mathf.Clamp01(dt));
            }
            else Transform.Position = pos + Transform.Forward * (25f * dt);
            return;
        }
        returning = true;
        // Height is left out so that the turn back keeps the helicopter level; directly above or
        // below the player there is no heading to take, and the rotation stays.
        var flat = new Vector3(p.X - pos.X, 0f, p.Z - pos.Z);
        if (flat.LengthSquared() > 1e-8f) Transform.Rotation = VMath.LookRotation(flat);
        Transform.Position = VMath.MoveTowards(pos, new Vector3(p.X, pos.Y, p.Z), 10f * dt);
    }

    public void RotateTowardPlayer()
    {
        if (player == null) return;
        var d = player.Position - Transform.Position;
        float len = d.Length();
        // A near-zero length gives a zero direction instead of a division by zero, and the
        // rotation is then left alone.
        direction = len < 0.00001f ? Vector3.Zero : d / len;
        if (direction == Vector3.Zero) return;
        rotGoal = VMath.LookRotation(direction);
        // The factor is capped at 1, so the default turnSpeed of 15 completes the turn in a single
        // call; only values below 1 spread it over several.
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, rotGoal, Mathf.Clamp01(turnSpeed));
    }

    /// <summary>Hit by a rocket: counted once, and the helicopter is gone.</summary>
    public void explode()
    {
        if (is_destroyed) return;
        is_destroyed = true;
        GameManager.heli_destroyed++;
        if (!ObjectPool.ReturnToPool(GameObject)) Destroy(GameObject);
    }

    /// <summary>
    /// Health of exactly 0 still flies: from 2000, a total of 2000 damage leaves it up and 2001
    /// brings it down. is_destroyed is set before the effects, so a further hit or a call to
    /// explode cannot count the same helicopter again.
    /// </summary>
    public void damage_is(int damage_amount)
    {
        if (is_destroyed) return;
        total_health -= damage_amount;
        if (total_health >= 0) return;
        is_destroyed = true;
        GameManager.heli_destroyed++;
        if (air_strike_explosion is not null) EngineObject.Instantiate(air_strike_explosion, Transform.Position, Quaternion.Identity);
        GameObject.FindWithTag(Tags.InteractiveSound)?.SendMessage(MessageNames.BarrelShotSound);
        if (Destroyed_Heli_Prefab is not null) EngineObject.Instantiate(Destroyed_Heli_Prefab, Transform.Position, Transform.Rotation);
        if (!ObjectPool.ReturnToPool(GameObject)) Destroy(GameObject);
    }

    /// <summary>The hunt begins: the weapon comes on.</summary>
    public void on_fps_main() => weapon?.SetActive(true);

    void IPooled.OnTakenFromPool()
    {
        if (!_lived)
        {
            _lived = true;
            return; // the first life starts from Start
        }
        BeginFlight();
    }

    /// <summary>
    /// Clears what BeginFlight does not set. counter1 must return to 0, or the next life would
    /// never meet the equality that starts the hunt, and is_destroyed must be cleared for Update to
    /// run again. Health, position and follow are left to BeginFlight.
    /// </summary>
    void IPooled.OnReturnedToPool()
    {
        is_destroyed = false;
        can_shoot = false;
        returning = false;
        PlayerDetect = false;
        counter1 = 0;
        temp_target = default;
        if (_turret != null) _turret.Target = null;
        weapon?.SetActive(false);
    }

    public void DummyFunc() { }
    public void SendMessageForFiring() { }
    public void my_spawn_id(int id) { }
}
