using Korvane.Engine;

namespace Korvane;

/// <summary>
/// A blast (fire, smoke, debris, sound) where this object appears; the object itself goes at once, unless it is a
/// wreck that carries its own blast, or a pooled effect that only switches off until it is used again.
/// </summary>
public class VehicleExplosion : Component
{
    /// <summary>Keep the object (a wreck that carries its own blast).</summary>
    public bool keepObject;
    /// <summary>Only a puff of dust, as from rounds striking the ground.</summary>
    public bool dustOnly;
    /// <summary>A kept object goes this many seconds after it appears (0: it stays).</summary>
    public float removeAfter;

    bool _played, _removing;

    protected override void OnEnable()
    {
        _played = false;
        // timed from its appearance, so a wreck built while loading and held does not count down unseen
        if (keepObject && removeAfter > 0f && !_removing)
        {
            _removing = true;
            Destroy(GameObject, removeAfter);
        }
    }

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
}
