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
public class TeamAdvance : SoldierRouteMaker
{
    protected override string RouteSuffix => " advance";

    protected override bool TryEnds(out Vector3 home, out Vector3 goal)
    {
        home = goal = default;
        var starter = FindObjectOfType<game_starter>();
        if (starter == null) return false;
        var points = starter.SpawningPointsPlayersTdm;
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var p in points)
        {
            if (p == null) continue;
            sum += p.Transform.Position;
            n++;
        }
        if (n == 0) return false;
        if (!NavMeshBuilder.SamplePosition(Transform.Position, 3f, out home)) return false;
        return NavMeshBuilder.SamplePosition(sum / n, 6f, out goal);
    }

    protected override void Configure(AI brain)
    {
        brain.patrolOnce = true;
        brain.walkOnPatrol = false;
    }
}
