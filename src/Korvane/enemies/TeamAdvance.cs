using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;

namespace Korvane;

/// <summary>
/// A team-mode enemy that is not sent after the player still goes looking for a fight: its route runs once from
/// where it was spawned to where the player's side gathers, so it meets the companions (and the player) on the way
/// and stands watch there if nobody stops it. Built before the spawn routine looks for a route; a soldier switched to
/// hunting the player ignores it. The route object goes when the soldier does.
/// </summary>
public class TeamAdvance : Component, IPooled
{
    GameObject? _route;

    bool _needsRoute;

    protected override void Awake() => Build();

    // a reused soldier advances from where it was spawned this time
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
        var starter = FindObjectOfType<game_starter>();
        if (starter == null) return;
        var points = starter.SpawningPointsPlayersTdm;
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var p in points)
        {
            if (p == null) continue;
            sum += p.Transform.Position;
            n++;
        }
        if (n == 0) return;
        if (!NavMeshBuilder.SamplePosition(Transform.Position, 3f, out var home)) return;
        if (!NavMeshBuilder.SamplePosition(sum / n, 6f, out var goal)) return;

        PatrolRoute route;
        if (own != null)
        {
            own.MoveBetween(home, goal);
            route = own;
        }
        else
        {
            route = PatrolRoute.Between(Name + " advance", home, goal);
            _route = route.GameObject;
        }
        brain.patrolRoute = route;
        brain.firstWaypoint = 1;
        brain.patrolOnce = true;
        brain.walkOnPatrol = false;
    }

    protected override void OnDestroy()
    {
        if (_route != null) Destroy(_route);
    }
}
