using Korvane.Engine;

namespace Korvane;

/// <summary>An ordered list of waypoints a soldier patrols.</summary>
public class PatrolRoute : Component
{
    public List<Transform> waypoints = new();
}
