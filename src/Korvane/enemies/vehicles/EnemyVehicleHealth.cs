using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Health of a ground vehicle that may carry soldiers; a helicopter's health is <see cref="hi_EnemyVehicleHealth"/>.
/// The soldiers get off 4 s after the vehicle starts and join the wave (the wave is cleared only when they are down
/// too). At 0 the wreck, the shake, one more destroyed vehicle for the match, the passengers leave the soldiers'
/// registry and die in the blast, and when nothing else is left the match is won. A pooled vehicle goes back to its
/// pool instead of being destroyed, and comes out again with its health, passengers and wreck as new.
/// </summary>
public class EnemyVehicleHealth : Component, IPooled
{
    public const float ReleaseDelay = 4f;

    public Template? destroyedObj;
    /// <summary>The vehicle carries soldiers.</summary>
    public bool EnemyPlayer_NotTurret;
    public float hitPoints = 100f;
    /// <summary>The soldiers it brings: one of <see cref="passenger"/> per seat (seats relative to the vehicle).</summary>
    public Template? passenger;
    public Vector3[] seats = Array.Empty<Vector3>();
    /// <summary>The passengers' damage receivers once they are off (empty before).</summary>
    public NpcDamageReceiver[] ChildAI = Array.Empty<NpcDamageReceiver>();
    /// <summary>The passengers on foot, one per seat (empty before they get off).</summary>
    public GameObject[] Enemy = Array.Empty<GameObject>();
    EnemyWaveSystem? waveSystem;
    bool _dead;
    bool _released;

    // one set of each kept for every life, so a release or a death makes no array
    GameObject[] _riders = Array.Empty<GameObject>();
    NpcDamageReceiver[] _receivers = Array.Empty<NpcDamageReceiver>();

    // per-life state as the template made it, and the wrecks (the same few for every life)
    float _freshHitPoints;
    string _tag = Tags.Vehicle;
    bool _lived;
    ObjectPool? _wrecks;

    /// <summary>Wrecks burn for a minute: two can stand at once when the vehicle comes back soon.</summary>
    public const int WrecksKept = 2;

    public bool IsDead => _dead;
    public bool PassengersReleased => _released;

    protected override void Awake()
    {
        _freshHitPoints = hitPoints;
        _tag = GameObject.Tag;
        _riders = new GameObject[seats.Length];
        _receivers = new NpcDamageReceiver[seats.Length];
        Messages.Prepare(GameObject, nameof(ReleasePassengers)); // called by name in the match: looked up now
        if (destroyedObj is not null)
        {
            _wrecks = new ObjectPool(destroyedObj, PoolParking.Deactivate);
            _wrecks.Prewarm(WrecksKept);
        }
    }

    // the wrecks stand outside the vehicle's hierarchy: the idle ones go with it, a burning one when it is done
    protected override void OnDestroy() => VehicleDeath.ReleaseRemains(_wrecks);

    protected override void Start() => BeginLife();

    void BeginLife()
    {
        waveSystem = VehicleDeath.FindWaves();
        if (EnemyPlayer_NotTurret && passenger is not null && seats.Length > 0) Invoke(nameof(ReleasePassengers), ReleaseDelay);
    }

    /// <summary>The soldiers get off: from the wave's soldier pools, onto the ground beside their seats.</summary>
    public void ReleasePassengers()
    {
        if (_dead || _released || passenger is null) return;
        waveSystem ??= VehicleDeath.FindWaves();
        var t = Transform;
        int n = 0;
        for (int i = 0; i < seats.Length; i++)
        {
            var seat = t.TransformPoint(seats[i]);
            var at = new Vector3(seat.X, t.Position.Y + SoldierBody.OriginHeight, seat.Z);
            var e = waveSystem != null ? waveSystem.Soldiers.Take(passenger, at, t.Rotation) : EngineObject.Instantiate(passenger, at, t.Rotation);
            _riders[i] = e;
            var r = e.GetComponent<NpcDamageReceiver>();
            var brain = e.GetComponent<AI>();
            if (brain != null) brain.IsAllowToAttack = true;
            if (r == null) continue;
            _receivers[n++] = r;
            // their deaths are reported to the wave like any soldier's, so they are counted in it
            if (waveSystem != null && !r.IsDead)
            {
                waveSystem.EnemySpawned.Add(e);
                waveSystem.TotalEnemiesSpawned++;
            }
        }
        Enemy = _riders;
        ChildAI = n == _receivers.Length ? _receivers : _receivers[..n];
        _released = true;
    }

    public void ApplyDamage(float damage)
    {
        // a pooled vehicle put away is not there to be hit (a missile still on its way to where it died)
        if (_dead || !GameObject.ActiveInHierarchy) return;
        hitPoints -= damage;
        if (hitPoints > 0f) return;
        _dead = true;
        CancelInvoke(nameof(ReleasePassengers)); // destroyed before they got off: they never come
        VehicleDeath.ShakeView();
        if (_wrecks is not null) _wrecks.Take(Transform.Position, Transform.LocalRotation);
        else if (destroyedObj is not null) EngineObject.Instantiate(destroyedObj, Transform.Position, Transform.LocalRotation);
        GameManager.humvee_destroyed++;
        if (EnemyPlayer_NotTurret)
        {
            var registry = NpcRegistry.Find();
            for (int i = 0; i < ChildAI.Length; i++)
            {
                var r = ChildAI[i];
                if (r == null) continue;
                var brain = r.Brain;
                if (brain != null) (brain.soldierRegistry != null ? brain.soldierRegistry : registry)?.UnregisterNPC(brain);
            }
        }
        // the passengers go with their vehicle: those on foot die in the blast (their deaths settle the wave's
        // count while the vehicle still stands, so no early victory); a dead soldier leaves as any soldier does
        var at = Transform.Position;
        for (int i = 0; i < ChildAI.Length; i++)
        {
            var r = ChildAI[i];
            if (r != null && !r.IsDead) r.ApplyDamage(r.hitPoints + 1f, VMath.Up, at, Transform, false, false);
        }
        GameObject.Tag = Tags.Untagged;
        waveSystem ??= VehicleDeath.FindWaves();
        VehicleDeath.VictoryTest(waveSystem);
        if (!ObjectPool.ReturnToPool(GameObject)) Destroy(GameObject);
    }

    void IPooled.OnTakenFromPool()
    {
        if (!_lived)
        {
            _lived = true;
            return; // the first life starts as any made vehicle does
        }
        BeginLife(); // Start does not run again for an object that already started
    }

    void IPooled.OnReturnedToPool()
    {
        CancelInvoke();
        hitPoints = _freshHitPoints;
        _dead = false;
        _released = false;
        GameObject.Tag = _tag;
        // the soldiers who got off are their own pool's now
        Array.Clear(_riders);
        Array.Clear(_receivers);
        Enemy = Array.Empty<GameObject>();
        ChildAI = Array.Empty<NpcDamageReceiver>();
        waveSystem = null;
    }
}
