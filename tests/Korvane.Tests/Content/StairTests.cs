using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Tests.Player;

namespace Korvane.Tests.Content;

/// <summary>The stairs are solid as drawn: the player cannot walk into them, only up them.</summary>
public class StairTests : PlayerViewTest
{
    (LevelEnvironment env, StairShape stair) Desert()
    {
        LevelWorld? built = null;
        W.Scenes.Register("1", _ => built = LevelEnvironments.Build());
        W.Scenes.LoadScene("1");
        Frames(1);
        var env = built!.Select(0)!;
        Frames(2);
        Assert.NotEmpty(env.Stairs);
        return (env, OpenSidedHouseStair(env));
    }

    // a house stair has the wall on one side; the other side is open ground
    static StairShape OpenSidedHouseStair(LevelEnvironment env)
    {
        foreach (var s in env.Stairs)
            if (s.Top.Y - s.Bottom.Y > 3f && OpenSide(s) != 0f) return s;
        throw new InvalidOperationException("no stair with an open side");
    }

    /// <summary>+1 or -1 for a side with open ground for 4 m beside the stair's upper part, 0 when neither has.</summary>
    static float OpenSide(StairShape s)
    {
        const int notGround = ~(1 << EnvironmentBuilder.TerrainLayer);
        foreach (float side in new[] { 1f, -1f })
        {
            bool open = true;
            for (float d = 0.6f; d <= 4f && open; d += 0.4f)
                for (float t = 0.6f; t <= 0.9f && open; t += 0.15f)
                    open = !Physics.CheckSphere(s.At(t, side * (s.Width * 0.5f + d)) with { Y = s.Bottom.Y + 1f }, 0.5f, notGround);
            if (open) return side;
        }
        return 0f;
    }

    void Face(PlayerParts rig, Vector3 dir) => rig.Look.SetLook(MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg, 0f);

    [Fact]
    public void Walking_at_a_stair_from_its_open_side_stops_at_the_stair()
    {
        var (_, stair) = Desert();
        float side = OpenSide(stair);
        // where the stair is well over head height, so only a solid wedge keeps the player out from under it
        const float t = 0.75f;
        Assert.True(stair.SurfaceAt(t) - stair.Bottom.Y > 2.4f);
        var start = stair.At(t, side * (stair.Width * 0.5f + 3f)) with { Y = stair.Bottom.Y + 0.1f };
        var rig = PlayerParts.Build(start);
        Frames(30);
        Face(rig, -stair.Across * side);
        Hold(KeyCode.W, true);
        float closest = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            Frames(1);
            var p = rig.Body.Transform.Position - stair.Bottom;
            closest = MathF.Min(closest, MathF.Abs(Vector3.Dot(p, stair.Across)));
        }
        // the capsule's centre stays a radius outside the drawn side
        Assert.True(closest >= stair.Width * 0.5f + rig.Mover.radius - 0.05f, $"the player came {closest:0.00} m from the centre line of a {stair.Width} m stair");
        Assert.True(closest <= stair.Width * 0.5f + rig.Mover.radius + 0.3f, $"the player walked up to the stair, closest {closest:0.00}, at {rig.Body.Transform.Position}, stair {stair}");
    }

    [Fact]
    public void The_stair_still_takes_the_player_from_the_foot_to_the_top()
    {
        var (_, stair) = Desert();
        var start = stair.Bottom - stair.Along * 2f + new Vector3(0f, 0.1f, 0f);
        var rig = PlayerParts.Build(start);
        Frames(30);
        Face(rig, stair.Along);
        Hold(KeyCode.W, true);
        float feet = float.MinValue;
        for (int i = 0; i < 60 * 20 && feet < stair.Top.Y - 0.1f; i++)
        {
            Frames(1);
            feet = rig.Body.Transform.Position.Y - rig.Mover.CapsuleHeight * 0.5f;
        }
        Assert.True(feet >= stair.Top.Y - 0.1f, $"the player got to {feet:0.00} m of a stair rising to {stair.Top.Y:0.00} m");
    }
}
