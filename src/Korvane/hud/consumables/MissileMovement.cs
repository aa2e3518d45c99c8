using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// An air-strike missile homing on its target: on arrival it wrecks a vehicle or kills a soldier with the
/// air-strike death, then it is gone. A missile whose target is gone stops where it is and burns out.
/// </summary>
public class MissileMovement : Component, IPooled
{
    public const float Speed = 60f;
    public const float VehicleDamage = 10000f;

    public GameObject? MyDestObj;

    /// <summary>Turn rate kept with the missile's data; the flight goes straight at the target.</summary>
    public float rotSpeed = 180f;

    /// <summary>Seconds a missile left without a target hangs on before it is removed.</summary>
    public float orphanLifetime = 3f;

    bool _hadTarget, _orphaned;

    protected override void Awake() => Messages.Prepare(GameObject, nameof(Retire));

    protected override void Update()
    {
        var target = MyDestObj;
        // a target put back in its pool is as gone as a destroyed one
        if (target == null || !target.ActiveInHierarchy)
        {
            if (_hadTarget && !_orphaned)
            {
                _orphaned = true;
                Invoke(nameof(Retire), orphanLifetime);
            }
            return;
        }
        _hadTarget = true;
        var pos = Transform.Position;
        var goal = target.Transform.Position;
        var next = VMath.MoveTowards(pos, goal, Speed * Time.DeltaTime);
        var step = next - pos;
        if (step.LengthSquared() > 1e-8f) Transform.Rotation = VMath.LookRotation(step);
        Transform.Position = next;
        if (next != goal) return;
        Hit(target);
        Retire();
    }

    /// <summary>Back to the strike's missiles when they are kept, else gone.</summary>
    public void Retire()
    {
        if (!ObjectPool.ReturnToPool(GameObject)) Destroy(GameObject);
    }

    void IPooled.OnTakenFromPool()
    {
        MyDestObj = null;
        _hadTarget = _orphaned = false;
    }

    void IPooled.OnReturnedToPool() => CancelInvoke();

    static void Hit(GameObject target)
    {
        var car = target.GetComponent<EnemyVehicleHealth>() ?? target.GetComponentInChildren<EnemyVehicleHealth>();
        car?.ApplyDamage(VehicleDamage);
        var heli = target.GetComponent<hi_EnemyVehicleHealth>() ?? target.GetComponentInChildren<hi_EnemyVehicleHealth>();
        heli?.ApplyDamage(VehicleDamage);
        var soldier = target.GetComponent<NpcDamageReceiver>();
        if (soldier != null)
        {
            soldier.DieWithAirStrike();
            soldier.ragdoll = true;
        }
    }
}
