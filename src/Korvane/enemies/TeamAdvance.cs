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
public class TeamAdvance : Component
{
    GameObject? _route;

    protected override void Awake()
    {
        var brain = GetComponent<AI>();
        if (brain == null || brain.patrolRoute != null || brain.standWatch) return;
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

        var route = PatrolRoute.Between(Name + " advance", home, goal);
        _route = route.GameObject;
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
