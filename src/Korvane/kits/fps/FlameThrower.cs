using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// The flamethrower weapon, not its HUD switch button: that is <see cref="FlameThrougher"/>.
/// Slot 10 of the switcher: each pulse of the trigger burns one unit of fuel, throws a spurt of fire particles and
/// hurts whatever stands in the short cone in front of the nozzle with no cover in between. The particles collide
/// and report their hits, so the soldiers' burning death can listen for them.
/// </summary>
public class FlameThrower : Weapon
{
    public const int Slot = 10;

    public float flameRange = 9f;
    /// <summary>Half-angle of the burning cone, in degrees.</summary>
    public float coneAngle = 16f;
    /// <summary>Damage per second to a target inside the cone.</summary>
    public float damagePerSecond = 80f;
    public int particlesPerPulse = 10;
    /// <summary>The fire particles (on the nozzle).</summary>
    public ParticleSystem? flame;

    readonly List<ColliderComponent> _overlap = new(32);
    readonly List<NpcDamageReceiver> _burnt = new(16);
    readonly List<GameObject> _burntOther = new(8);

    public FlameThrower()
    {
        kind = WeaponKind.FlameThrower;
        automatic = true;
        fireRate = 0.1f;
        spread = 0f;
        spreadPerShot = 0f;
        recoilUp = 0.05f;
        recoilSide = 0.05f;
    }

    /// <summary>Builds the fire particle system on <paramref name="nozzle"/>.</summary>
    public static ParticleSystem MakeFlame(Transform nozzle)
    {
        var go = new GameObject("Flame") { Layer = 2 };
        go.Transform.SetParent(nozzle, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.MaxParticles = 400;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape = ParticleShape.Point;
        ps.Angle = 7f;
        ps.StartSpeed = new MinMax(14f, 18f);
        ps.StartLifetime = new MinMax(0.45f, 0.6f);
        ps.StartSize = new MinMax(0.15f, 0.3f);
        ps.SizeAtStart = 1f;
        ps.SizeAtEnd = 4.5f;
        ps.RotationSpeed = new MinMax(-180f, 180f);
        ps.Drag = 0.8f;
        ps.GravityModifier = -0.15f;
        ps.StartColor = new Vector4(1f, 0.5f, 0.12f, 0.3f);
        ps.EndColor = new Vector4(0.45f, 0.08f, 0.02f, 0f);
        ps.BlendMode = ParticleBlendMode.Additive;
        // the soldiers' burning death listens for these
        ps.Collides = true;
        ps.SendCollisionMessages = true;
        ps.KillOnCollision = true;
        return ps;
    }

    public override void ApplyUpgrades(WeaponInventoryProperties row, int clipLevel, int damageLevel, int stabilityLevel)
    {
        base.ApplyUpgrades(row, clipLevel, damageLevel, stabilityLevel);
        // the table's damage of a flamethrower is its burn per second
        damagePerSecond = damage;
    }

    // the fire's particles, and room for everything the sweep can meet, made before the first pull of the trigger
    protected override void PrepareKind()
    {
        flame?.Reserve();
        _overlap.EnsureCapacity(Physics.MostColliders);
    }

    protected override void Discharge()
    {
        var view = aim ?? Transform;
        if (flame != null) flame.Emit(particlesPerPulse);
        Burn(view.Position, view.Forward, damagePerSecond * MathF.Max(fireRate, 0.01f));
    }

    /// <summary>Hurts every target in the cone from <paramref name="origin"/> along <paramref name="forward"/>.</summary>
    void Burn(Vector3 origin, Vector3 forward, float amount)
    {
        var attacker = owner ?? Transform.Root;
        float cosCone = MathF.Cos(coneAngle * Mathf.Deg2Rad);
        Physics.OverlapSphere(origin, flameRange, _overlap, WeaponHits.DamageableMask);
        _burnt.Clear();
        _burntOther.Clear();
        for (int i = 0; i < _overlap.Count; i++)
        {
            var c = _overlap[i];
            if (c == null) continue;
            var b = c.Bounds;
            var to = b.ClosestPoint(origin + forward * Vector3.Dot(b.Center - origin, forward)) - origin;
            float dist = to.Length();
            if (dist > flameRange || dist < 1e-3f) continue;
            var dir = to / dist;
            if (Vector3.Dot(dir, forward) < cosCone) continue;
            var go = c.GameObject;
            var receiver = go.GetComponentInParent<NpcDamageReceiver>();
            if (receiver != null)
            {
                if (Listed(_burnt, receiver) || Blocked(origin, dir, dist, go)) continue;
                _burnt.Add(receiver);
                WeaponHits.Area(receiver, amount, dir, origin + to, attacker);
                continue;
            }
            var target = WeaponHits.FindVehicle(go) ?? go;
            if (Listed(_burntOther, target) || Blocked(origin, dir, dist, go)) continue;
            _burntOther.Add(target);
            WeaponHits.SendDamage(target, amount);
        }
        _overlap.Clear();
    }

    // by reference, as the targets are told apart (a list's Contains would make its comparer at the first burn)
    static bool Listed<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return true;
        return false;
    }

    static bool Blocked(Vector3 origin, Vector3 dir, float dist, GameObject target)
    {
        if (!Physics.Raycast(origin, dir, out var hit, dist, WeaponHits.CoverMask)) return false;
        var root = target.Transform.Root;
        return hit.Transform != root && !hit.Transform.IsChildOf(root);
    }
}
