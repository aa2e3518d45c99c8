using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Tests.Enemies;

/// <summary>The yard with the player 10 m in front of a soldier standing at the origin, facing them.</summary>
public class SoldierCoverTests : SoldierTest
{
    public SoldierCoverTests() : base(new Vector3(0f, 0f, 10f)) { }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wall_between_a_soldier_and_the_player_hides_the_player(bool wall)
    {
        var ai = Spawn(SoldierTemplates.Team(), Vector3.Zero);
        ai.runSpeed = ai.walkSpeed = 0f;
        ai.IsAllowToAttack = true;
        if (wall) Wall(new Vector3(0f, 1.5f, 5f), new Vector3(6f, 3f, 0.5f));
        Run(1.5f);

        int seen = 0;
        for (int i = 0; i < 600; i++)
        {
            Frames(1);
            if (ai.targetVisible) seen++;
        }
        Assert.Same(PlayerBody, ai.target);
        if (wall)
        {
            Assert.Equal(0, seen);
            Assert.Equal(0, ai.npcWeapon!.ShotsFired);
            Assert.Equal(100f, Rig.Character.hitPoints);
        }
        else Assert.True(seen > 550, $"seen in {seen} of 600 frames");
    }
}

public class SoldierWallHuggingTests : SoldierTest
{
    public SoldierWallHuggingTests() : base(new Vector3(0f, 0f, 1.3f)) { }

    [Fact]
    public void A_soldier_pressed_against_a_thin_wall_does_not_shoot_through_it()
    {
        var ai = Spawn(SoldierTemplates.Team(), Vector3.Zero);
        ai.runSpeed = ai.walkSpeed = 0f;
        // 0.3 m thick, its near face 0.3 m from the soldier's centre: just past its 0.27 m body
        Wall(new Vector3(0f, 1.5f, 0.45f), new Vector3(4f, 3f, 0.3f));
        Run(1.5f);
        var w = ai.npcWeapon!;
        Assert.True(w.muzzle!.Position.Z > 0.6f, $"the muzzle is beyond the wall (z {w.muzzle.Position.Z})");

        for (int i = 0; i < 40; i++)
        {
            ai.lastVisibleTargetPosition = PlayerBody.Position + VMath.Up * ai.PlayerAimHeight;
            w.Fire();
            Run(0.5f);
        }
        Assert.True(w.ShotsFired >= 100);
        Assert.Equal(100f, Rig.Character.hitPoints);
        Assert.Equal("Wall", w.LastHit.GameObject.Name);
    }
}

/// <summary>
/// How well a soldier shoots at the player 8 m away in the open (near enough to notice even a prone player), by
/// level, sight time and posture.
/// </summary>
public class SoldierAimTests : SoldierTest
{
    public SoldierAimTests() : base(new Vector3(0f, 0f, 8f)) { }

    AI Watcher()
    {
        var ai = Spawn(SoldierTemplates.Team(), Vector3.Zero);
        ai.runSpeed = ai.walkSpeed = 0f;
        return ai;
    }

    void RunUntilSeen(AI ai)
    {
        for (int i = 0; i < 600 && !ai.targetVisible; i++) Frames(1);
        Assert.True(ai.targetVisible);
    }

    [Fact]
    public void The_first_rounds_after_the_player_comes_into_sight_are_loose_and_tighten_over_steady_sight()
    {
        var ai = Watcher(); // level 1, holding fire
        var w = ai.npcWeapon!;
        RunUntilSeen(ai);
        float first = w.CurrentSpread();
        Run(0.75f);
        float half = w.CurrentSpread();
        Run(1.25f);
        float settled = w.CurrentSpread();
        // a 2.5 degree rifle, 2.4 times as wide on level 1: 6 degrees once settled, three times that at first sight
        Assert.Equal(6f, settled, 2);
        Assert.InRange(first, 17f, 18f);
        Assert.InRange(half, 10f, 13f);

        // out of sight behind a wall and back: loose again
        var wall = new GameObject("Wall") { Layer = 13 };
        wall.Transform.Position = new Vector3(0f, 1.5f, 4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 0.5f);
        Run(1f);
        Assert.False(ai.targetVisible);
        EngineObject.Destroy(wall);
        RunUntilSeen(ai);
        Assert.InRange(w.CurrentSpread(), 17f, 18f);
    }

    public enum Posture { Standing, Crouched, Prone, Moving }

    // share of single rounds that strike the player, fired at a settled aim (the soldier has watched for 2 s)
    float HitShare(AI ai, Posture posture, int rounds)
    {
        var mover = Rig.Mover;
        Rig.Character.maximumHitPoints = Rig.Character.hitPoints = 100_000f; // counting hits, not dying of them
        if (posture == Posture.Crouched) Assert.True(mover.TrySetStance(crouch: true, lie: false));
        if (posture == Posture.Prone) Assert.True(mover.TrySetStance(crouch: false, lie: true));
        var w = ai.npcWeapon!;
        w.burstCount = 1;
        RunUntilSeen(ai);
        Run(2f);
        int hits = 0;
        for (int i = 0; i < rounds; i++)
        {
            // strafing to and fro on the on-screen stick
            if (posture == Posture.Moving) Rig.Input.SetVirtualMove(new Vector2((i / 20) % 2 == 0 ? 1f : -1f, 0f));
            Frames(1);
            ai.lastVisibleTargetPosition = PlayerBody.Position + VMath.Up * ai.PlayerAimHeight;
            w.Fire();
            if (w.LastShotHit && (w.LastHit.GameObject.Layer == PlayerParts.CapsuleLayer || w.LastHit.GameObject.Layer == PlayerParts.LeanLayer)) hits++;
        }
        if (posture == Posture.Moving) Assert.True(mover.horizontalSpeed > 2f, $"moving at {mover.horizontalSpeed}");
        return (float)hits / rounds;
    }

    [Theory]
    [InlineData(Posture.Standing, 0.95f, 1f)]
    [InlineData(Posture.Crouched, 0.7f, 0.93f)]
    [InlineData(Posture.Prone, 0.35f, 0.7f)]
    [InlineData(Posture.Moving, 0.6f, 0.9f)]
    public void A_moving_crouched_or_prone_player_is_harder_to_hit_than_one_standing_still(Posture posture, float least, float most)
    {
        GameManager.level_no = 100; // the most accurate soldiers the game has
        var ai = Watcher();
        float share = HitShare(ai, posture, 300);
        Assert.InRange(share, least, most);
    }

    [Fact]
    public void Early_levels_are_forgiving_and_level_one_hundred_is_hard()
    {
        // the damage one soldier deals a player standing in the open at 8 m over 30 s, by level
        var damage = new Dictionary<int, float>();
        Rig.Character.maximumHitPoints = Rig.Character.hitPoints = 100_000f;
        foreach (int level in new[] { 1, 3, 100 })
        {
            GameManager.level_no = level;
            var ai = Watcher();
            ai.IsAllowToAttack = true;
            float before = Rig.Character.hitPoints;
            Run(30f);
            damage[level] = before - Rig.Character.hitPoints;
            EngineObject.Destroy(ai.GameObject);
            Frames(1);
        }
        // level 1: a player who stays in the open half a minute still has more than half their health
        Assert.InRange(damage[1], 1f, 50f);
        Assert.InRange(damage[3], damage[1] * 0.5f, damage[1] * 1.5f + 5f);
        // level 100: the same half minute costs nearly all of it, and more than twice what level 1 costs (the many
        // soldiers of a high level do the rest)
        Assert.True(damage[100] > 90f, $"level 100 dealt {damage[100]}");
        Assert.True(damage[100] > 2f * damage[1], $"level 1 {damage[1]}, level 100 {damage[100]}");
    }
}
