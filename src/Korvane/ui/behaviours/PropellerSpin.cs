using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Spins a propeller or rotor about its local z at <see cref="rotationSpeed"/> degrees per second. A rotor whose
/// blades turn about another axis sits on a pivot turned so that the pivot's z is the spin axis.
/// </summary>
public class PropellerSpin : Component
{
    public float rotationSpeed = 2500f;

    protected override void Update() => Spin.About(Transform, Vector3.UnitZ, rotationSpeed * Time.DeltaTime);
}
