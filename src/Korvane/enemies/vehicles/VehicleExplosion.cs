using Korvane.Engine;

namespace Korvane;

/// <summary>
/// A blast (fire, smoke, debris, sound) where this object appears; the object itself goes at once, unless it is a
/// wreck that carries its own blast, or a pooled effect that only switches off until it is used again.
/// </summary>
public class VehicleExplosion : Component, IPooled
{
    /// <summary>Keep the object (a wreck that carries its own blast).</summary>
    public bool keepObject;
    /// <summary>Only a puff of dust, as from rounds striking the ground.</summary>
    public bool dustOnly;

    bool _played;

    protected override void OnEnable() => _played = false;

    protected override void Update()
    {
        if (!_played)
        {
            _played = true;
            var fx = WeaponEffects.Find();
            if (dustOnly) fx.Impact(Transform.Position, VMath.Up, HitSurface.World);
            else fx.ExplosionEffect(Transform.Position);
            if (keepObject) Enabled = false;
            return;
        }
        // a pooled one plays again on its next enable
        if (ObjectPool.ReturnToPool(GameObject)) return;
        if (!keepObject) Destroy(GameObject);
    }

    void IPooled.OnTakenFromPool() { }

    // a kept one switched itself off after its blast: the next life blows up again
    void IPooled.OnReturnedToPool() => Enabled = true;
}
