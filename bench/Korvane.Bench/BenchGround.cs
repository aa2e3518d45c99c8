using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Bench;

/// <summary>The flat ground the small bench scenes stand on: a box collider on the terrain layer, its top at zero.</summary>
internal static class BenchGround
{
    public static GameObject Build(float size = 200f)
    {
        var ground = new GameObject("Ground") { Layer = 10 };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }
}
