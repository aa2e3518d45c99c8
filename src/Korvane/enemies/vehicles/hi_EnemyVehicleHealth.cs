using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Health of a helicopter (or any vehicle without passengers); a ground vehicle that carries soldiers has
/// <see cref="EnemyVehicleHealth"/>. Smoke below 200, and at 0 the wreck, the shake and, when nothing else is
/// left, the victory. The falling wreck comes from a pool of its own; a pooled helicopter goes back to its pool.
/// </summary>
public class hi_EnemyVehicleHealth : Component, IPooled
{
    public const float SmokeBelow = 200f;

    public Template? destroyedObj;
    public Template? Exp;
    public float hitPoints = 100f;
    public GameObject? smoke_part;
    public Engine.Physics.Rigidbody? rig;
    EnemyWaveSystem? waveSystem;
    bool _dead;

    float _freshHitPoints;
    string _tag = Tags.Vehicle;
    ObjectPool? _wrecks;

    public bool IsDead => _dead;

    protected override void Awake()
    {
        _freshHitPoints = hitPoints;
        _tag = GameObject.Tag;
        VehicleDamageSmoke.ShowOnce(smoke_part);
        if (destroyedObj is not null)
        {
            _wrecks = new ObjectPool(destroyedObj, PoolParking.Deactivate);
            _wrecks.Prewarm(1);
        }
    }

    // the falling wreck stands outside the helicopter's hierarchy: an idle one goes with it, a falling one when it lands
    protected override void OnDestroy() => VehicleDeath.ReleaseRemains(_wrecks);

    protected override void Start() => waveSystem = VehicleDeath.FindWaves();

    public void ApplyDamage(float damage)
    {
        // a pooled vehicle put away is not there to be hit (a missile still on its way to where it died)
        if (_dead || !GameObject.ActiveInHierarchy) return;
        hitPoints -= damage;
        if (hitPoints < SmokeBelow && smoke_part != null && !smoke_part.ActiveSelf) smoke_part.SetActive(true);
        if (hitPoints > 0f) return;
        _dead = true;
        VehicleDeath.ShakeView();
        if (_wrecks is not null) _wrecks.Take(Transform.Position, Transform.LocalRotation);
        else if (destroyedObj is not null) EngineObject.Instantiate(destroyedObj, Transform.Position, Transform.LocalRotation);
        GameObject.Tag = Tags.Untagged;
        waveSystem ??= VehicleDeath.FindWaves();
        VehicleDeath.VictoryTest(waveSystem);
        if (!ObjectPool.ReturnToPool(GameObject)) Destroy(GameObject);
    }

    void IPooled.OnTakenFromPool() => waveSystem = VehicleDeath.FindWaves();

    void IPooled.OnReturnedToPool()
    {
        hitPoints = _freshHitPoints;
        _dead = false;
        GameObject.Tag = _tag;
        smoke_part?.SetActive(false);
    }
}
