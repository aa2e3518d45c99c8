using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>An ordered list of waypoints a soldier patrols.</summary>
public class PatrolRoute : Component
{
    public List<Transform> waypoints = new();

    /// <summary>A new route object from ground point <paramref name="a"/> to <paramref name="b"/>, its waypoints at a soldier's origin height.</summary>
    public static PatrolRoute Between(string name, Vector3 a, Vector3 b)
    {
        var route = new GameObject(name).AddComponent<PatrolRoute>();
        route.AddWaypoint(a);
        route.AddWaypoint(b);
        return route;
    }

    /// <summary>Moves a two-point route to run from <paramref name="a"/> to <paramref name="b"/> (a reused soldier's new beat).</summary>
    public void MoveBetween(Vector3 a, Vector3 b)
    {
        while (waypoints.Count < 2) AddWaypoint(a);
        waypoints[0].Position = a + VMath.Up * SoldierBody.OriginHeight;
        waypoints[1].Position = b + VMath.Up * SoldierBody.OriginHeight;
    }

    void AddWaypoint(Vector3 ground)
    {
        var w = new GameObject("Waypoint " + (waypoints.Count + 1));
        w.Transform.SetParent(Transform, false);
        w.Transform.Position = ground + VMath.Up * SoldierBody.OriginHeight;
        waypoints.Add(w.Transform);
    }
}
