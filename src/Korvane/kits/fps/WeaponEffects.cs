using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>Impacts and explosions. (Being built: see the kit work.)</summary>
public class WeaponEffects : Component
{
    public virtual void ExplosionEffect(Vector3 position) { }
}
