/*
 * Each frame sets the local position to the one captured in Start plus a sine offset, so offsets
 * never accumulate.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop.Demo;

/// <summary>Floats its object up and down about where it started.</summary>
public sealed class Bobber : Component
{
    Vector3 _home;

    public float Height { get; set; } = 0.6f;
    public float CyclesPerSecond { get; set; } = 0.5f;

    protected internal override void Start() => _home = Transform.LocalPosition;

    protected internal override void Update()
    {
        // With the defaults the top, 0.6, comes at 0.5 s and a full cycle takes 2 s.
        float y = MathF.Sin(Time.TimeSinceLevelLoad * CyclesPerSecond * MathF.Tau) * Height;
        Transform.LocalPosition = _home + new Vector3(0f, y, 0f);
    }
}
