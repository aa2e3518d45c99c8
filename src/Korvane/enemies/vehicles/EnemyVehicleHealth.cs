using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Health of a ground vehicle that may carry soldiers; a helicopter's health is <see cref="hi_EnemyVehicleHealth"/>.
/// The soldiers get off 4 s after the vehicle starts and join the wave (the wave is cleared only when they are down
/// too). At 0 the wreck, the shake, one more destroyed vehicle for the match, the passengers leave the soldiers'
/// registry and die in the blast, and when nothing else is left the match is won.
/// </summary>
public class EnemyVehicleHealth : Component
{
    public const float ReleaseDelay = 4f;

    public Template? destroyedObj;
    /// <summary>The vehicle carries soldiers.</summary>
    public bool EnemyPlayer_NotTurret;
    public float hitPoints = 100f;
    public NpcDamageReceiver[] ChildAI = Array.Empty<NpcDamageReceiver>();
    public GameObject[] Enemy = Array.Empty<GameObject>();
    EnemyWaveSystem? waveSystem;
    bool _dead;
    bool _released;

    static readonly WaitForSeconds ReleaseWait = new(ReleaseDelay);

    public bool IsDead => _dead;
    public bool PassengersReleased => _released;

    protected override void Start()
    {
        waveSystem = VehicleDeath.FindWaves();
        if (EnemyPlayer_NotTurret) StartCoroutine(ReleasePassengers());
    }

    IEnumerator ReleasePassengers()
    {
        yield return ReleaseWait;
        var receivers = new List<NpcDamageReceiver>();
        for (int i = 0; i < Enemy.Length; i++)
        {
            var e = Enemy[i];
            if (e == null) continue;
            // off the vehicle and onto the ground beside it: they fight on foot
            var seat = e.Transform.Position;
            e.Transform.SetParent(null, true);
            e.Transform.Position = new Vector3(seat.X, Transform.Position.Y + SoldierBody.OriginHeight, seat.Z);
            e.SetActive(true);
        }
        GameObject.GetComponentsInChildren(receivers, includeInactive: true);
        for (int i = 0; i < Enemy.Length; i++)
        {
            var e = Enemy[i];
            if (e == null) continue;
            var r = e.GetComponent<NpcDamageReceiver>();
            if (r != null && !receivers.Contains(r)) receivers.Add(r);
            var brain = e.GetComponent<AI>();
            if (brain != null) brain.IsAllowToAttack = true;
            // their deaths are reported to the wave like any soldier's, so they are counted in it
            waveSystem ??= VehicleDeath.FindWaves();
            if (waveSystem != null && r != null && !r.IsDead)
            {
                waveSystem.EnemySpawned.Add(e);
                waveSystem.TotalEnemiesSpawned++;
            }
        }
        ChildAI = receivers.ToArray();
        _released = true;
    }

    public void ApplyDamage(float damage)
    {
        if (_dead) return;
        hitPoints -= damage;
        if (hitPoints > 0f) return;
        _dead = true;
        VehicleDeath.ShakeView();
        if (destroyedObj is not null) EngineObject.Instantiate(destroyedObj, Transform.Position, Transform.LocalRotation);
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
        // count while the vehicle still stands, so no early victory), those still aboard burn with it
        var at = Transform.Position;
        for (int i = 0; i < ChildAI.Length; i++)
        {
            var r = ChildAI[i];
            if (r != null && !r.IsDead) r.ApplyDamage(r.hitPoints + 1f, VMath.Up, at, Transform, false, false);
        }
        for (int i = 0; i < Enemy.Length; i++)
            if (Enemy[i] != null) Destroy(Enemy[i]);
        GameObject.Tag = Tags.Untagged;
        waveSystem ??= VehicleDeath.FindWaves();
        VehicleDeath.VictoryTest(waveSystem);
        Destroy(GameObject);
    }
}
