using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Gives a soldier whose level has no route for it a two-point route of its own, built before the spawn routine
/// looks for one. A pooled soldier gets it moved to where it was spawned this time, and the route object goes when
/// the soldier does. The two ends are the subclass's.
/// </summary>
public abstract class SoldierRouteMaker : Component, IPooled
{
    GameObject? _route;
    bool _needsRoute;

    /// <summary>Added to the soldier's name to name the route object.</summary>
    protected abstract string RouteSuffix { get; }

    /// <summary>The route's two ends, or false for no route this time.</summary>
    protected abstract bool TryEnds(out Vector3 start, out Vector3 end);

    /// <summary>How the soldier walks the route, once it has one.</summary>
    protected virtual void Configure(AI brain) { }

    protected override void Awake() => Build();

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
        bool ends = TryEnds(out var start, out var end);
        if (own == null)
        {
            // made with the soldier even where it has no ends yet (a pool fills far below the map), so a later spawn
            // only moves it
            own = PatrolRoute.Between(Name + RouteSuffix, start, end);
            _route = own.GameObject;
        }
        else if (ends) own.MoveBetween(start, end);
        if (!ends) return;
        brain.patrolRoute = own;
        brain.firstWaypoint = 1;
        Configure(brain);
    }

    protected override void OnDestroy()
    {
        if (_route != null) Destroy(_route);
    }
}
