using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;

namespace Korvane;

/// <summary>
/// A short beat for a soldier whose level gives it no patrol route: two waypoints a few metres either side of
/// where it was spawned, on open walkable ground. Built before the spawn routine looks for a route; the route
/// object goes when the soldier does.
/// </summary>
public class PatrolPost : SoldierRouteMaker
{
    public float halfLength = 6f;
    public int attempts = 6;

    protected override string RouteSuffix => " patrol";

    protected override bool TryEnds(out Vector3 a, out Vector3 b)
    {
        a = b = default;
        if (!NavMeshBuilder.SamplePosition(Transform.Position, 3f, out var ground)) return false;

        float yaw0 = Rand.Range(0f, 360f);
        for (int i = 0; i < attempts; i++)
        {
            float yaw = (yaw0 + i * 360f / attempts) * Mathf.Deg2Rad;
            var dir = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            // both legs must be a straight walk, so the beat runs in the open and not around a wall
            if (Leg(ground, dir, out a) && Leg(ground, -dir, out b)) return true;
        }
        return false;
    }

    bool Leg(Vector3 from, Vector3 dir, out Vector3 end)
    {
        end = from + dir * halfLength;
        if (NavMeshBuilder.Raycast(from, end, out _)) return false;
        return NavMeshBuilder.SamplePosition(end, 1f, out end);
    }
}
