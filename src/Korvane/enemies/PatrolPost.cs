using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;

namespace Korvane;

/// <summary>
/// A short beat for a soldier whose level gives it no patrol route: two waypoints a few metres either side of
/// where it was spawned, on open walkable ground. Built before the spawn routine looks for a route; the route
/// object goes when the soldier does.
/// </summary>
public class PatrolPost : Component, IPooled
{
    public float halfLength = 6f;
    public int attempts = 6;

    GameObject? _route;

    bool _needsRoute;

    protected override void Awake() => Build();

    // a reused soldier walks a beat around where it was spawned this time
    void IPooled.OnTakenFromPool()
    {
        if (!_needsRoute) return;
        _needsRoute = false;
        Build();
    }

    void IPooled.OnReturnedToPool() => _needsRoute = true;

    void Build()
    {
        var brain = GetComponent<AI>();
        if (brain == null || brain.standWatch) return;
        var own = _route != null ? _route.GetComponent<PatrolRoute>() : null;
        if (brain.patrolRoute != null && !ReferenceEquals(brain.patrolRoute, own)) return;
        brain.patrolRoute = null;
        var home = Transform.Position;
        if (!NavMeshBuilder.SamplePosition(home, 3f, out var ground)) return;

        float yaw0 = Rand.Range(0f, 360f);
        for (int i = 0; i < attempts; i++)
        {
            float yaw = (yaw0 + i * 360f / attempts) * Mathf.Deg2Rad;
            var dir = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            // both legs must be a straight walk, so the beat runs in the open and not around a wall
            if (!Leg(ground, dir, out var a) || !Leg(ground, -dir, out var b)) continue;
            PatrolRoute route;
            if (own != null)
            {
                own.MoveBetween(a, b);
                route = own;
            }
            else
            {
                route = PatrolRoute.Between(Name + " patrol", a, b);
                _route = route.GameObject;
            }
            brain.patrolRoute = route;
            brain.firstWaypoint = 1;
            return;
        }
    }

    bool Leg(Vector3 from, Vector3 dir, out Vector3 end)
    {
        end = from + dir * halfLength;
        if (NavMeshBuilder.Raycast(from, end, out _)) return false;
        return NavMeshBuilder.SamplePosition(end, 1f, out end);
    }

    protected override void OnDestroy()
    {
        if (_route != null) Destroy(_route);
    }
}
