using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The air-strike aircraft: flies straight to its destination and, on its first frame of flight, releases one
/// homing missile at every enemy soldier and vehicle (never at a companion). Gone 10 s after it set off.
/// </summary>
public class air_strike_movement : Component
{
    public const float Speed = 40f;
    public const float LifeTime = 10f;

    public GameObject? MyDestPos;
    public Vector3 DestPos;
    public bool can_move;
    public Template? MissileToThrow;
    public GameObject? MissileSpawnPos;
    public bool ThrowMissilesCalled;

    /// <summary>Missiles fired by this aircraft.</summary>
    public int MissilesFired { get; private set; }

    readonly List<NpcDamageReceiver> _soldiers = new();
    readonly List<AiCarController> _cars = new();

    protected override void Start()
    {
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
        Destroy(GameObject, 8f);
    }

    protected override void Update()
    {
        if (!can_move) return;
        Transform.Position = VMath.MoveTowards(Transform.Position, DestPos, Speed * Time.DeltaTime);
        if (ThrowMissilesCalled) return;
        ThrowMissilesCalled = true;
        StartCoroutine(ThrowMissiles());
    }

    IEnumerator ThrowMissiles()
    {
        yield return null;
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
        var m = EngineObject.Instantiate(MissileToThrow, at.Position, at.Rotation);
        var move = m.GetComponent<MissileMovement>();
        if (move != null) move.MyDestObj = target;
        MissilesFired++;
    }

    public void DistroyIt() => Destroy(GameObject);
}
