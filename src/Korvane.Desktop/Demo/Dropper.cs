using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Desktop.Demo;

/// <summary>Lifts its body back into the air every few seconds so the demo keeps showing bodies falling on the terrain.</summary>
public sealed class Dropper : Component
{
    public Vector3 Home;
    public float Period = 5f;
    float _next;

    protected internal override void Start()
    {
        Home = Transform.Position;
        _next = Time.GameTime + Period;
    }

    protected internal override void Update()
    {
        if (Time.GameTime < _next) return;
        _next = Time.GameTime + Period;
        var body = GetComponent<Rigidbody>();
        Transform.Position = Home;
        Transform.Rotation = VMath.Euler(Rand.Range(0f, 90f), Rand.Range(0f, 360f), 0f);
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.WakeUp();
        }
    }
}
