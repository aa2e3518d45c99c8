using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>Moves its object through the world at <see cref="movementVector"/> units a second.</summary>
public class Movement : Component
{
    public Vector3 movementVector;

    protected override void Update() => Transform.Position += movementVector * Time.DeltaTime;
}
