using Korvane.Engine;

namespace Korvane;

/// <summary>
/// A shot-down helicopter going down in flames: 1.8 s after it appears, the wreck and a last explosion take its
/// place. The wreck and the blast come from pools of its own, made with it.
/// </summary>
public class heli_blast : Component, IPooled
{
    public const float Delay = 1.8f;

    public Template? destroyedObj;
    public Template? Exp;

    ObjectPool? _wrecks, _blasts;
    bool _lived;

    protected override void Awake()
    {
        Messages.Prepare(GameObject, nameof(destory)); // called by name in the match: looked up now
        if (destroyedObj is not null)
        {
            _wrecks = new ObjectPool(destroyedObj, PoolParking.Deactivate);
            _wrecks.Prewarm(EnemyVehicleHealth.WrecksKept);
        }
        if (Exp is not null)
        {
            _blasts = new ObjectPool(Exp, PoolParking.Deactivate);
            _blasts.Prewarm(1);
        }
    }

    // the wrecks and blasts stand outside the hull's hierarchy: the idle ones go with it, the rest when done
    protected override void OnDestroy()
    {
        VehicleDeath.ReleaseRemains(_wrecks);
        VehicleDeath.ReleaseRemains(_blasts);
    }

    protected override void Start() => Invoke(nameof(destory), Delay);

    public void destory()
    {
        var t = Transform;
        if (_wrecks is not null) _wrecks.Take(t.Position, t.LocalRotation);
        else if (destroyedObj is not null) EngineObject.Instantiate(destroyedObj, t.Position, t.LocalRotation);
        if (_blasts is not null) _blasts.Take(t.Position, t.LocalRotation);
        else if (Exp is not null) EngineObject.Instantiate(Exp, t.Position, t.LocalRotation);
        // the wreck replaces the falling hull
        if (!ObjectPool.ReturnToPool(GameObject)) Destroy(GameObject);
    }

    void IPooled.OnTakenFromPool()
    {
        if (!_lived)
        {
            _lived = true;
            return; // the first fall starts from Start
        }
        Invoke(nameof(destory), Delay);
    }

    void IPooled.OnReturnedToPool() => CancelInvoke();
}
