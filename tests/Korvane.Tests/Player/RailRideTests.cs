using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Player;

/// <summary>The rail ride of a development build, started with its key as a player would.</summary>
public class RailRideTests : EngineTest
{
    InputSystem In => InputSystem.Of(W);

    PlayerParts Spawn()
    {
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var rig = PlayerParts.Build(new Vector3(3f, 0f, -4f), VMath.Euler(0f, 90f, 0f));
        Frames(60);
        return rig;
    }

    void Tap(KeyCode key)
    {
        In.SetKey(key, true);
        Frames(1);
        In.SetKey(key, false);
    }

    [Fact]
    public void The_ride_carries_the_player_along_the_path_and_stops_at_its_end()
    {
        BuildFlags.Decide(true, null);
        Input.KeyMap.Rebind(PlayerMoveAlonge.RideAction, KeyCode.G);
        var rig = Spawn();
        var start = rig.Body.Transform.Position;
        float yaw = rig.Look.yaw;

        Tap(KeyCode.G);
        Assert.True(rig.RailRide.RailActive);
        // the path is laid from where the player stands, facing the way the player looks
        var rideRot = VMath.Euler(0f, yaw, 0f);
        var points = CameraRailParts.LookoutRide;
        var end = start + Vector3.Transform(points[^1], rideRot);

        // at 8 m/s the ride lasts the path's length / 8 seconds; halfway through the player is well off the ground
        float seconds = rig.Rail.Path.PathLength / 8f;
        Assert.InRange(rig.Rail.Path.PathLength, 60f, 90f);
        Frames((int)(seconds * 30f));
        Assert.True(rig.RailRide.RailActive);
        Assert.True(rig.Body.Transform.Position.Y > start.Y + 3f);
        Assert.True(Vector3.Distance(rig.Body.Transform.Position, start) > 20f);

        Frames((int)(seconds * 30f) + 10);
        Assert.False(rig.RailRide.RailActive);
        Assert.True(Vector3.Distance(end, rig.Body.Transform.Position) < 0.5f, $"at {rig.Body.Transform.Position}, end {end}");
        Assert.Equal(0f, rig.Rail.Cart.position);
        // the body is the mover's again: it falls back to the floor instead of riding on
        Frames(180);
        Assert.True(rig.Body.Transform.Position.Y < start.Y + 0.5f);
        Assert.False(rig.Rigidbody.IsKinematic);
    }

    [Fact]
    public void A_players_build_has_no_ride_and_strafe_right_stays_strafe_right()
    {
        Assert.Equal(default, Input.KeyMap.Get(PlayerMoveAlonge.RideAction)); // no key by default
        Input.KeyMap.Rebind(PlayerMoveAlonge.RideAction, KeyCode.G);
        var rig = Spawn();
        Tap(KeyCode.G);
        Frames(30);
        Assert.False(rig.RailRide.RailActive);

        var x = rig.Body.Transform.Position;
        In.SetKey(KeyCode.D, true);
        Frames(30);
        In.SetKey(KeyCode.D, false);
        Assert.False(rig.RailRide.RailActive);
        Assert.True(Vector3.Distance(x, rig.Body.Transform.Position) > 1f);
    }
}
