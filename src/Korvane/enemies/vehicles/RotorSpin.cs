using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>Turns a rotor about its own axis, fast enough to blur (a propeller spinner).</summary>
public class RotorSpin : Component
{
    public Vector3 axis = Vector3.UnitY;
    /// <summary>Degrees per second.</summary>
    public float speed = 1400f;

    protected override void Update()
    {
        float step = speed * Time.DeltaTime * Mathf.Deg2Rad;
        if (step == 0f) return;
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(axis, step));
    }
}
