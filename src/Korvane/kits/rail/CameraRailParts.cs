using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>A rail: the path on its root and the cart as its child, as <see cref="Build"/> makes them.</summary>
public sealed class CameraRailParts
{
    public GameObject Root { get; private init; } = null!;
    public SmoothPath Path { get; private init; } = null!;
    public RailCart Cart { get; private init; } = null!;

    /// <summary>The ride a development build offers from where the player stands: up and out over the ground ahead.</summary>
    public static readonly Vector3[] LookoutRide =
    {
        new(0f, 0f, 0f), new(0f, 1.5f, 12f), new(6f, 4f, 26f), new(0f, 6f, 40f), new(-8f, 5f, 55f),
    };

    public static CameraRailParts Build(string name, ReadOnlySpan<Vector3> waypoints, float speed)
    {
        var root = new GameObject(name);
        var path = root.AddComponent<SmoothPath>();
        path.SetWaypoints(waypoints);
        var cartObj = new GameObject(name + " cart");
        cartObj.Transform.SetParent(root.Transform, false);
        var cart = cartObj.AddComponent<RailCart>();
        cart.path = path;
        cart.speed = speed;
        return new CameraRailParts { Root = root, Path = path, Cart = cart };
    }
}
