using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// A rocket of the weapons pack: a smoke trail while it flies, a blast when it arrives ("show_explosion") that
/// hurts the player near it, and "explode" for a helicopter it flies into on the way. Whatever moves it (the
/// vehicles' bullet mover) owns the flight; this only watches the path between two frames.
/// </summary>
public class RocketProjectile : Component, IPooled
{
    /// <summary>Blast radius for the player (m).</summary>
    public float blastRadius = 4.5f;
    /// <summary>Damage at the centre of the blast; a quarter at its edge.</summary>
    public float blastDamage = 14f;
    /// <summary>What the path check sees: vehicles (a helicopter is one).</summary>
    public int hitMask = 1 << KitTemplates.VehicleLayer;

    public ParticleSystem? trail;

    Transform? _owner;
    Vector3 _last;
    bool _flying;
    enemy_bullet_mover? _mover;

    /// <summary>Blasts shown so far (tests).</summary>
    public int Blasts { get; private set; }

    protected override void Awake() => _mover = GetComponent<enemy_bullet_mover>();

    /// <summary>Starts a flight from where the rocket is now; <paramref name="owner"/> (the shooter) is never hit.</summary>
    public void Arm(Transform? owner)
    {
        _owner = owner;
        _last = Transform.Position;
        _flying = true;
        Enabled = true;
        if (trail != null)
        {
            trail.Clear();
            trail.Play();
        }
    }

    protected override void LateUpdate()
    {
        if (!_flying) return;
        if (_mover != null && _mover.IsDone)
        {
            Land();
            return;
        }
        var pos = Transform.Position;
        var d = pos - _last;
        float len = d.Length();
        if (len > 1e-4f && Physics.Raycast(_last, d / len, out var hit, len, hitMask, QueryTriggers.Ignore))
        {
            var vehicle = WeaponHits.FindVehicle(hit.GameObject) ?? hit.Transform.Root.GameObject;
            bool own = _owner != null && (hit.Transform == _owner || hit.Transform.IsChildOf(_owner));
            if (!own && vehicle.GetComponent<heli_controller>() != null)
            {
                Transform.Position = hit.Point;
                vehicle.SendMessage(MessageNames.Explode);
                show_explosion();
                if (_mover != null) _mover.Finish();
                Land();
                return;
            }
        }
        _last = pos;
    }

    void Land()
    {
        _flying = false;
        trail?.Stop();
    }

    void IPooled.OnTakenFromPool() { }

    // parked until the next arm: a flight ends there, and no path checks under the map
    void IPooled.OnReturnedToPool()
    {
        if (_flying) Land();
        Enabled = false;
    }

    /// <summary>The blast where the rocket is: fire and smoke, and the player hurt when close.</summary>
    public void show_explosion()
    {
        Blasts++;
        var pos = Transform.Position;
        WeaponEffects.Find().ExplosionEffect(pos);
        var player = GameObject.FindWithTag(Tags.Player);
        if (player == null) return;
        float dist = Vector3.Distance(player.Transform.Position, pos);
        if (dist > blastRadius) return;
        float amount = blastDamage * (1f - 0.75f * Mathf.Clamp01(dist / blastRadius));
        player.GetComponent<PlayerCharacter>()?.ApplyDamage(amount, null, false);
    }
}
