using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop.Demo;

/// <summary>Turns its object about an axis at a steady rate.</summary>
public sealed class Spinner : Component
{
    public Vector3 DegreesPerSecond { get; set; } = new(0f, 90f, 0f);

    protected internal override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}
