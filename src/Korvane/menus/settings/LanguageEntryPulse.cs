using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>The current language entry breathes a little, on real time, so it reads as the chosen one.</summary>
public class LanguageEntryPulse : Component
{
    public float amount = 0.04f, speed = 3.5f;

    protected override void Update()
    {
        float s = 1f + amount * MathF.Sin(Time.RealtimeSinceStartup * speed);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;
}
