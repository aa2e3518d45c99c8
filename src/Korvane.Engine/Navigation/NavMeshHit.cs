using System.Numerics;

namespace Korvane.Engine.Navigation;

/// <summary>Result of a walk along the mesh: where it stopped and how far it got.</summary>
public struct NavMeshHit
{
    /// <summary>The last walkable point on the way (the end point when nothing was in the way).</summary>
    public Vector3 Position;

    /// <summary>Horizontal distance from the start to <see cref="Position"/>.</summary>
    public float Distance;

    /// <summary>True when the walk was cut short by an edge of the walkable area.</summary>
    public bool Hit;
}
