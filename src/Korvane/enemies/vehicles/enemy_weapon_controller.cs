using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane;

/// <summary>
/// The machine gun (and, with <see cref="has_rocket"/>, the rocket launcher) of an armed vehicle or helicopter.
/// It turns to the player, and once the player has come within <see cref="min_distance"/> it fires for the rest
/// of its life from a random muzzle point. A rocket-capable gun may switch to rockets after 50 bullets and back
/// after each rocket. Shots come from pools filled at creation, so firing creates nothing; they are parked, not
/// switched off, between flights (their contact triggers would be rebuilt each time).
/// </summary>
public class enemy_weapon_controller : Component, IPooled
{
    public const float RocketFireRate = 3f;
    /// <summary>Frames between two range checks while the gun is idle.</summary>
    public const int RangeCheckFrames = 5;

    Transform? player;
    Transform? player_pos;
    public bool heli;
    int counter;
    public bool can_fire;
    float next_fire_time;
    float simple_fire_rate;
    float rocket_fire_rate;
    bool fire_rocket_on;
    int number_of_fire;
    InGameGUI? gui_script;
    public float fire_rate = 0.04f;
    public float min_distance;
    public Template? bullet_prefab;
    public Transform[] bullet_pos = Array.Empty<Transform>();
    public bool has_rocket;
    public Template? rocket_prefab;
    /// <summary>The level's call-out player, which sounds the gun's shots; found by its tag when not set.</summary>
    public interactive_sound_player? sound_player;
    public AudioClip? SoundOfReached;

    /// <summary>Shots kept ready at creation (bullets live about a second: a second's worth at the gun's rate).</summary>
    public int poolSize = 24;

    ObjectPool? _bullets, _rockets;

    /// <summary>Most rounds in the air at once at this gun's rate: one that misses flies its whole lifetime.</summary>
    int InFlight => Math.Min(MaxPrewarmed, (int)MathF.Ceiling(enemy_bullet_mover.MaxLifetime / MathF.Max(fire_rate, 0.01f)) + 1);

    const int MaxPrewarmed = 24;

    public bool RocketMode => fire_rocket_on;
    /// <summary>Shots fired so far (tests, the benchmark).</summary>
    public int ShotsFired { get; private set; }
    public int ShotsSinceModeChange => number_of_fire;
    public ObjectPool? BulletPool => _bullets;
    public ObjectPool? RocketPool => _rockets;
    /// <summary>The HUD found at start (kept for the HUD's later use).</summary>
    public InGameGUI? HudScript => gui_script;

    // as the template made it: a reused vehicle's gun starts over with these
    float _freshFireRate;
    Quaternion _freshAim = Quaternion.Identity;

    protected override void Awake()
    {
        _freshFireRate = fire_rate;
        _freshAim = Transform.LocalRotation;
        if (bullet_prefab is not null)
        {
            _bullets = new ObjectPool(bullet_prefab, PoolParking.Park);
            _bullets.Prewarm(Math.Max(poolSize, InFlight));
        }
        if (has_rocket && rocket_prefab is not null)
        {
            _rockets = new ObjectPool(rocket_prefab, PoolParking.Park);
            _rockets.Prewarm(VehicleTemplates.RocketsReady);
        }
    }

    // the shots live outside the vehicle's hierarchy: they go when the gun goes
    protected override void OnDestroy()
    {
        _bullets?.DestroyAll();
        _rockets?.DestroyAll();
    }

    protected override void Start()
    {
        player = player_pos = GameObject.FindWithTag(Tags.Player)?.Transform;
        if (has_rocket)
        {
            simple_fire_rate = fire_rate;
            rocket_fire_rate = RocketFireRate;
            fire_rocket_on = false;
        }
        gui_script = GameObject.FindWithTag(Tags.InGameGui)?.GetComponent<InGameGUI>();
        if (sound_player == null) sound_player = GameObject.FindWithTag(Tags.InteractiveSound)?.GetComponent<interactive_sound_player>();
    }

    protected override void Update()
    {
        if (player == null)
        {
            player = player_pos = GameObject.FindWithTag(Tags.Player)?.Transform;
            if (player == null) return;
        }
        Transform.LookAt(player.Position);
        if (!can_fire)
        {
            counter++;
            if (counter < RangeCheckFrames) return;
            counter = 0;
            float d = Vector3.Distance(player.Position, Transform.Root.Position);
            if (!(d < min_distance)) return;
            Log.Info("Heli Reached Sound");
            can_fire = true;
        }
        shoot();
    }

    /// <summary>Lets the gun fire whatever the distance (nothing in the game calls it).</summary>
    public void start_firing() => can_fire = true;

    public void shoot()
    {
        if (player == null) return;
        float now = Time.GameTime;
        if (now <= next_fire_time + fire_rate) return;
        var p = player.Position;
        if (!has_rocket)
        {
            next_fire_time = now;
            Fire(_bullets, new Vector3(p.X + Rand.Range(-1, 1), p.Y + Rand.Range(-1, 1), p.Z), false);
            return;
        }
        next_fire_time = now;
        var target = new Vector3(p.X, p.Y + Rand.Range(-1, 1), p.Z);
        if (!fire_rocket_on)
        {
            Fire(_bullets, target, false);
            number_of_fire++;
            can_fire_change(50);
            if (!heli) CallOutFire();
        }
        else
        {
            Fire(_rockets, target, true);
            number_of_fire++;
            can_fire_change(1);
        }
    }

    void Fire(ObjectPool? pool, Vector3 target, bool face)
    {
        if (pool is null || bullet_pos.Length == 0) return;
        var muzzle = bullet_pos[Rand.Range(0, bullet_pos.Length)];
        if (muzzle == null) return;
        var from = muzzle.Position;
        var d = target - from;
        var rot = face && d.LengthSquared() > 1e-8f ? VMath.LookRotation(d) : Quaternion.Identity;
        var shot = pool.Take(from, rot);
        ShotsFired++;
        var rocket = shot.GetComponent<RocketProjectile>();
        if (rocket != null) rocket.Arm(Transform.Root);
        shot.GetComponent<enemy_bullet_mover>()?.Launch(target);
    }

    void IPooled.OnTakenFromPool() { }

    void IPooled.OnReturnedToPool()
    {
        counter = 0;
        can_fire = false;
        next_fire_time = 0f;
        fire_rate = _freshFireRate;
        fire_rocket_on = false;
        number_of_fire = 0;
        ShotsFired = 0;
        Transform.LocalRotation = _freshAim;
        // the shots in flight go with the vehicle, as they would with a destroyed one
        _bullets?.ReturnAll();
        _rockets?.ReturnAll();
    }

    /// <summary>After <paramref name="max"/> shots in a mode a coin decides the next one.</summary>
    public void can_fire_change(int max)
    {
        if (number_of_fire < max) return;
        number_of_fire = 0;
        if (Rand.Range(0, 2) == 0)
        {
            fire_rocket_on = true;
            fire_rate = rocket_fire_rate;
        }
        else
        {
            fire_rocket_on = false;
            fire_rate = simple_fire_rate;
        }
    }

    // the call-out player decides: one shot in three, quietly, and nothing while sound is off
    void CallOutFire()
    {
        if (sound_player != null) sound_player.play_fire_sound();
    }
}
