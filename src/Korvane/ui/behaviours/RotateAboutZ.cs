using System.Numerics;
using Korvane.Engine;

namespace Korvane;

// (file named apart from rotate.cs: the two names differ only in case, which some file systems fold)

/// <summary>Spins its object about its local z at 1000 degrees per second (a fan, a wheel seen side on).</summary>
public class Rotate : Component
{
    protected override void Update() => Spin.About(Transform, Vector3.UnitZ, 1000f * Time.DeltaTime);
}
