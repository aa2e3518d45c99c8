using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// The aiming gun under a helicopter's nose: swings towards <see cref="Target"/>, and every <see cref="RateFire"/>
/// seconds fires an instant-hit shot along its barrel that hurts the player it strikes, shown by a pooled tracer.
/// (Helicopters always hunt, so the rocket-firing kind of this turret is not built.)
/// </summary>
public class HeliTurret : Component, IPooled
{
    public Transform? Target;
    /// <summary>Always false: the rocket kind goes with a way of attacking the game never picks.</summary>
    public bool rocket;
    GameObject? bullet_sp;
    public Transform? Canom;
    public Transform? FirePosition;
    public bool spawnBullet = true;
    public Template? BulletPrefab;
    public ParticleSystem? turretFireParticle;
    public float RateFire = 1.2f;
    public float FireSpeed = 100f;
    public float NextFire;
    public Vector3 lookAt;
    public Transform? root;
    public float damage = 5f;
    public GameObject? muzzel;
    /// <summary>Every tracer made so far, flying or put away.</summary>
    public IReadOnlyList<GameObject> Bullets => _tracers != null ? _tracers.Members : Array.Empty<GameObject>();
    public RaycastHit hit;
    public int count;

    // tracers have no collider, so switching them off is cheap; the impacts play on each enable
    ObjectPool? _tracers, _impacts;

    /// <summary>What the shot's ray sees: everything but ignore-raycast and vehicles (its own helicopter).</summary>
    public int rayMask = ~((1 << 2) | (1 << KitTemplates.VehicleLayer));

    /// <summary>Shots fired so far (tests, the benchmark).</summary>
    public int ShotsFired { get; private set; }

    public GameObject? LastSpawned => bullet_sp;

    // the aim as the template left it, put back for the next life
    Vector3 _freshLookAt;
    Quaternion _freshBarrel = Quaternion.Identity;
    bool _started;

    protected override void Awake()
    {
        _freshLookAt = lookAt;
        if (Canom != null) _freshBarrel = Canom.LocalRotation;
        PrewarmTracers();
    }

    /// <summary>The tracers in the air at once at this rate (each flies 3 s), and their impacts, made with the turret.</summary>
    void PrewarmTracers()
    {
        if (BulletPrefab is null) return;
        _tracers ??= new ObjectPool(BulletPrefab, PoolParking.Deactivate);
        _tracers.Prewarm((int)MathF.Ceiling(TurretBullet.ActiveSeconds / MathF.Max(RateFire, 0.1f)) + 1);
        for (int i = 0; i < _tracers.Members.Count; i++)
        {
            var tracer = _tracers.Members[i].GetComponent<TurretBullet>();
            if (tracer == null) continue;
            if (_impacts is null && tracer.exp is not null)
            {
                _impacts = new ObjectPool(tracer.exp, PoolParking.Deactivate, ImpactsKept);
                _impacts.Prewarm(ImpactsKept);
            }
            tracer.SetOwner(this, _impacts);
        }
        bullet_sp = _tracers.Members.Count > 0 ? _tracers.Members[^1] : null;
    }

    const int ImpactsKept = 3;

    protected override void Start()
    {
        BulletInitial();
        NextFire = rocket ? Time.GameTime : Time.GameTime + RateFire;
        _started = true;
    }

    // a reused helicopter switches its weapon on again for the hunt: the first shot waits as it did the first time
    protected override void OnEnable()
    {
        if (_started) NextFire = rocket ? Time.GameTime : Time.GameTime + RateFire;
    }

    // the tracers fly free of the helicopter: they go when the turret goes
    protected override void OnDestroy()
    {
        _tracers?.DestroyAll();
        _impacts?.DestroyAll();
    }

    public void BulletInitial()
    {
        var heli = GetComponentInParent<heli_controller>();
        rocket = heli != null && heli._AI == heli_controller.Ai_type.direct_attack;
        if (Bullets.Count == 0) SpawnBullet(false);
    }

    protected override void Update()
    {
        if (Target == null) return;
        Aim();
        float now = Time.GameTime;
        if (now > NextFire)
        {
            NextFire = now + RateFire;
            Fire();
        }
    }

    void Aim()
    {
        float t = Mathf.Clamp01(20f * Time.DeltaTime);
        var goal = Target!.Position;
        lookAt = new Vector3(
            lookAt.X + (goal.X - lookAt.X) * t,
            lookAt.Y + (goal.Y - lookAt.Y) * t - 0.1f,
            lookAt.Z + (goal.Z - lookAt.Z) * t);
        Canom?.LookAt(lookAt);
    }

    void Fire()
    {
        ShotsFired++;
        turretFireParticle?.Play();
        if (spawnBullet) ShootBullet();
        var from = FirePosition != null ? FirePosition : Transform;
        if (!Physics.Raycast(from.Position, from.Forward, out hit, float.PositiveInfinity, rayMask)) return;
        if (rocket) return;
        var go = hit.GameObject;
        if (!damge_to_player.IsPlayerLayer(go.Layer)) return;
        go.GetComponent<PlayerCharacter>()?.ApplyDamage(damage, null, false);
        go.GetComponent<LeanColliderRelay>()?.ApplyDamage(damage, null, false);
    }

    public void ShootBullet()
    {
        if (muzzel != null)
        {
            var anim = muzzel.GetComponent<Animator>();
            if (anim != null)
            {
                anim.Enabled = true;
                anim.SetTrigger("shoot");
            }
        }
        SpawnBullet(true);
    }

    /// <summary>A tracer from the pool: flying from the barrel (<paramref name="state"/>) or made and put away.</summary>
    public void SpawnBullet(bool state)
    {
        if (BulletPrefab is null) return;
        _tracers ??= new ObjectPool(BulletPrefab, PoolParking.Deactivate);
        GameObject b;
        if (state)
        {
            var from = FirePosition != null ? FirePosition : Transform;
            b = _tracers.Take(from.Position, from.Rotation);
            FaceTarget(b.Transform);
        }
        else
        {
            _tracers.Prewarm(_tracers.Count + 1);
            b = _tracers.Members[^1];
        }
        var tracer = b.GetComponent<TurretBullet>();
        if (tracer != null)
        {
            if (_impacts is null && tracer.exp is not null) _impacts = new ObjectPool(tracer.exp, PoolParking.Deactivate, ImpactsKept);
            tracer.SetOwner(this, _impacts);
        }
        bullet_sp = b;
    }

    void FaceTarget(Transform t)
    {
        if (Target != null) t.LookAt(Target.Position);
    }

    void IPooled.OnTakenFromPool() { }

    void IPooled.OnReturnedToPool()
    {
        Target = null;
        lookAt = _freshLookAt;
        if (Canom != null) Canom.LocalRotation = _freshBarrel;
        ShotsFired = 0;
        count = 0;
        // the tracers in flight go with the helicopter, as they would with a destroyed one
        _tracers?.ReturnAll();
        _impacts?.ReturnAll();
    }

    /// <summary>Kept for the animation that calls it; the sound plays from the gun's own source.</summary>
    public void sound() { }
}
