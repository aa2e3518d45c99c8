using Korvane.Engine;

namespace Korvane;

/// <summary>
/// A cart that travels along a <see cref="SmoothPath"/> at a set speed in metres per second and stops at its end.
/// Its <see cref="position"/> counts the path's waypoints; at the end it is exactly the path's last waypoint's.
/// </summary>
public class RailCart : Component
{
    public SmoothPath? path;
    /// <summary>Metres per second along the path.</summary>
    public float speed = 8f;
    /// <summary>Where the cart is, in path positions (0 = first waypoint).</summary>
    public float position;

    protected override void Update()
    {
        if (path == null || path.WaypointCount < 2) return;
        float dt = Time.DeltaTime;
        if (dt > 0f && speed != 0f && float.IsFinite(speed))
        {
            float max = path.MaxPosition;
            float next = path.FromDistance(path.ToDistance(position) + speed * dt);
            // the end is the end: no float dust short of the last waypoint
            position = next >= max - 1e-4f ? max : next;
        }
        PlaceOnPath();
    }

    /// <summary>Puts the cart's object on the path at its position.</summary>
    public void PlaceOnPath()
    {
        if (path == null || path.WaypointCount == 0) return;
        Transform.Position = path.EvaluatePosition(position);
        Transform.Rotation = path.EvaluateOrientation(position);
    }
}
