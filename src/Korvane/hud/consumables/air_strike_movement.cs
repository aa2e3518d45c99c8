using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The air-strike aircraft: flies straight to its destination and, on its first frame of flight, releases one
/// homing missile at every enemy soldier and vehicle (never at a companion). Gone 10 s after it set off.
/// </summary>
public class air_strike_movement : Component, IPooled
{
    public const float Speed = 40f;
    public const float LifeTime = 10f;
    /// <summary>How long an aircraft that cannot fly stays before it goes.</summary>
    public const float GroundedLifeTime = 8f;

    public GameObject? MyDestPos;
    public Vector3 DestPos;
    public bool can_move;
    public Template? MissileToThrow;
    /// <summary>Where the missiles come from when the strike's owner keeps them; none: each is made.</summary>
    public ObjectPool? MissilePool;
    public GameObject? MissileSpawnPos;
    public bool ThrowMissilesCalled;

    /// <summary>Missiles fired by this aircraft.</summary>
    public int MissilesFired { get; private set; }

    // room for a crowded map, so the strike's first pass grows neither
    readonly List<NpcDamageReceiver> _soldiers = new(256);
    readonly List<AiCarController> _cars = new(8);
    bool _launched;
    ThrowRoutine? _throw;

    // the aircraft's pool fills while loading: its missile run's body is made then too
    protected override void Awake()
    {
        Messages.Prepare(GameObject, nameof(DistroyIt));
        _throw ??= new ThrowRoutine(this);
    }

    protected override void Start() => Launch();

    /// <summary>Sets off for the destination, once per flight (a reused aircraft flies again from its first frame).</summary>
    void Launch()
    {
        if (_launched) return;
        _launched = true;
        if (MyDestPos != null)
        {
            DestPos = MyDestPos.Transform.Position;
            if (GameObject.FindWithTag(Tags.Player) != null)
            {
                can_move = true;
                Invoke(nameof(DistroyIt), LifeTime);
                return;
            }
        }
        Log.Info("Aircraft with no destination or no player; removed.");
        Invoke(nameof(DistroyIt), GroundedLifeTime);
    }

    protected override void Update()
    {
        if (!_launched) Launch();
        if (!can_move) return;
        Transform.Position = VMath.MoveTowards(Transform.Position, DestPos, Speed * Time.DeltaTime);
        if (ThrowMissilesCalled) return;
        ThrowMissilesCalled = true;
        StartCoroutine(_throw ??= new ThrowRoutine(this));
    }

    /// <summary>A frame after the aircraft sets off, one missile at every target.</summary>
    sealed class ThrowRoutine : RoutineBody
    {
        readonly air_strike_movement _plane;
        public ThrowRoutine(air_strike_movement plane) : base("ThrowMissiles") { _plane = plane; }

        public override bool MoveNext()
        {
            if (State == 0)
            {
                State = 1;
                Current = null;
                return true;
            }
            if (State == 1) _plane.ThrowMissiles();
            State = 2;
            return false;
        }
    }

    void ThrowMissiles()
    {
        EngineObject.FindObjectsOfType(_soldiers);
        foreach (var r in _soldiers)
        {
            if (r == null || r.IsDead || r.IsCompanion) continue;
            var brain = r.Brain;
            if (brain == null || !brain.Enabled) continue;
            Fire(r.GameObject);
        }
        _soldiers.Clear();
        EngineObject.FindObjectsOfType(_cars);
        foreach (var c in _cars)
            if (c != null) Fire(c.GameObject);
        _cars.Clear();
        var heli = FindObjectOfType<hi_EnemyVehicleHealth>();
        if (heli != null) Fire(heli.GameObject);
    }

    void Fire(GameObject target)
    {
        if (MissileToThrow is null) return;
        var at = MissileSpawnPos != null ? MissileSpawnPos.Transform : Transform;
        var m = MissilePool is { } pool && ReferenceEquals(pool.Template, MissileToThrow)
            ? pool.Take(at.Position, at.Rotation)
            : EngineObject.Instantiate(MissileToThrow, at.Position, at.Rotation);
        var move = m.GetComponent<MissileMovement>();
        if (move != null) move.MyDestObj = target;
        MissilesFired++;
    }

    public void DistroyIt()
    {
        if (!ObjectPool.ReturnToPool(GameObject)) Destroy(GameObject);
    }

    void IPooled.OnTakenFromPool()
    {
        _launched = false;
        can_move = false;
        ThrowMissilesCalled = false;
        MissilesFired = 0;
        MyDestPos = null;
    }

    void IPooled.OnReturnedToPool()
    {
        CancelInvoke();
        StopAllCoroutines();
    }
}
