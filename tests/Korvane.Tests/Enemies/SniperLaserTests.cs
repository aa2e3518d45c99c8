/*
 * Runs a sniper for 300 frames, counts those in which its laser line is visible, and then kills it
 * to see that the line goes too. The wall stands halfway, across the line of sight.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Tests.Enemies;

/// <summary>A sniper 20 m from the player, with and without a wall between them.</summary>
public class SniperLaserTests : SoldierTest
{
    public SniperLaserTests() : base(new Vector3(0f, 0f, 20f)) { }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_laser_shows_only_while_the_sniper_sees_the_player_and_ends_at_them(bool wall)
    {
        var ai = Spawn(SoldierTemplates.Sniper(), Vector3.Zero);
        ai.IsAllowToAttack = true;
        if (wall) Wall(new Vector3(0f, 1.5f, 10f), new Vector3(8f, 4f, 0.5f));
        var line = ai.GetComponentInChildren<LineRenderer>()!;
        Assert.False(line.Visible);
        int shown = 0;
        for (int i = 0; i < 300; i++)
        {
            Frames(1, Step);
            if (line.Visible) shown++;
        }
        if (wall) Assert.Equal(0, shown);
        else
        {
            // The margin of 100 frames allows for the time the sniper takes to notice the player.
            Assert.True(shown > 200, $"shown in {shown} of 300 frames");
            Assert.True(Vector3.Distance(PlayerBody.Position, line.GetWorldPosition(1)) < 0.5f);
        }

        ai.GetComponent<NpcDamageReceiver>()!.DieWithAirStrike();
        Frames(2, Step);
        // The line may be destroyed along with the sniper, so a missing, inactive or hidden one
        // passes.
        Assert.False(line != null && line.IsActiveAndEnabled && line.Visible);
    }
}
