/*
 * Drives a built level through its start, deaths, respawns and ends, and checks the state left in
 * the match objects and in GameManager. A test usually calls BuildLevel, runs a frame so the
 * level's components start, calls start_the_game and then raises a death or an outcome directly.
 * GameManager's counters are static, so a value set before BuildLevel tests the load, while one
 * set after it steers the match. Frames counts single steps and RunSeconds covers timed waits.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Tests.Match;

public class MatchFlowTests : MatchTest
{
    class FakeAds : Component
    {
        public readonly List<game_starter.InterstitialRequest> Asked = new();
        /// <summary>
        /// Private and called nowhere in this class: the request arrives by method name, so the
        /// name and parameter type must stay as they are for Asked to fill.
        /// </summary>
        void ShowInterstitial(game_starter.InterstitialRequest r) => Asked.Add(r);
    }

    /// <summary>
    /// Call this before BuildLevel, so that the tagged object already exists when the level's start
    /// code looks for it.
    /// </summary>
    FakeAds AddAds()
    {
        var ads = new GameObject("Ads") { Tag = "ads_obj" };
        return ads.AddComponent<FakeAds>();
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void The_level_start_interstitial_is_asked_for_above_level_one(int level, int expected)
    {
        var ads = AddAds();
        BuildLevel(level: level);
        Frames(1);
        Assert.Equal(expected, ads.Asked.Count);
        if (expected > 0) Assert.Equal(new game_starter.InterstitialRequest(2, false), ads.Asked[0]);
    }

    [Fact]
    public void The_level_waits_frozen_and_the_start_button_works_once()
    {
        BuildLevel();
        Frames(3);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(Starter.PlayerBody!.ActiveSelf);
        Assert.All(Waves.EnemySpawned, e => Assert.False(e.GetComponent<AI>()!.IsAllowToAttack)); // the first wave is passive

        Starter.start_the_game();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Starter.PlayerBody.ActiveSelf);
        Assert.False(Starter.start_panel!.ActiveSelf);
        Assert.True(game_starter.heli_work_started);
        Assert.All(Waves.EnemySpawned, e => Assert.True(e.GetComponent<AI>()!.IsAllowToAttack));

        // Clears the flag that the first press set. If the second press still did its work, the
        // enemies would be allowed to attack again and the check below would fail.
        Waves.StopAllEnemies();
        Starter.start_the_game(); // a second press does nothing
        Assert.All(Waves.EnemySpawned, e => Assert.False(e.GetComponent<AI>()!.IsAllowToAttack));
    }

    [Fact]
    public void Counters_reset_at_level_load_while_mode_and_level_survive()
    {
        // Non-zero values go in before the load, so the zeros below can only come from a reset.
        GameManager.soldier_killed = 7;
        GameManager.head_shot_count = 3;
        GameManager.humvee_destroyed = 2;
        BuildLevel(mode: 1, level: 4);
        Frames(1);
        Assert.Equal(0, GameManager.soldier_killed);
        Assert.Equal(0, GameManager.head_shot_count);
        Assert.Equal(0, GameManager.humvee_destroyed);
        Assert.Equal(1, GameManager.ModeNum);
        Assert.Equal(4, GameManager.level_no);
    }

    [Fact]
    public void Campaign_first_death_loses_at_once_without_a_replay()
    {
        BuildLevel();
        Character.MyLifes = 1;
        Frames(1);
        Starter.start_the_game();
        Manager.CallGameFail();
        Assert.True(Gui.match_ended);
        Assert.False(Gui.match_won);
        Assert.False(Manager.AllowMoveDeathCam);
        Assert.All(Waves.EnemySpawned, e =>
        {
            var b = e.GetComponent<AI>()!;
            Assert.False(b.IsAllowToAttack);
            Assert.False(b.Enabled);
            Assert.True(b.PlayerDied);
        });
    }

    [Fact]
    public void Team_mode_death_replays_for_19_frames_then_respawns()
    {
        BuildLevel(mode: 1);
        Frames(1);
        Starter.start_the_game();
        var attacker = Waves.EnemySpawned[0];
        // Marks this enemy as the one the replay should pick; SelectedEnemy is compared with it
        // below.
        attacker.GetComponent<AI>()!.AmAttacking = true;
        Character.MyLifes = 1;
        Manager.CallGameFail();
        Assert.True(Manager.AllowMoveDeathCam, string.Join("\n", Logged));
        Assert.Same(attacker, Manager.SelectedEnemy);
        Assert.True(DeathCam.ActiveSelf);
        int placed = 0;
        // The cap of 100 turns a replay that never ends into a failed count instead of a hanging
        // test.
        while (Manager.AllowMoveDeathCam && placed < 100)
        {
            Frames(1);
            placed++;
        }
        Assert.Equal(20, placed); // 19 placements, the respawn starts on the 20th frame
        // The way is split into twentieths, so the 19th placement lies at 19/20 = 0.95 between the
        // two positions. The camera stops short of DestPos.
        var last = Vector3.Lerp(Manager.InitalPos, Manager.DestPos, 0.95f); // the 19th placement
        Assert.True(Vector3.Distance(last, DeathCam.Transform.Position) < 0.05f);
        Assert.False(Gui.match_ended);
        Assert.Equal(1, GameManager.player_killed);
    }

    [Fact]
    public void Team_mode_respawns_after_every_death_and_a_later_one_starts_without_making_anything()
    {
        BuildLevel(mode: 1);
        Frames(1);
        Starter.start_the_game();
        var points = TdmPlayerPoints.Select(p => p.Transform.Position).ToList();
        long made = 0;
        for (int life = 1; life <= 3; life++)
        {
            // A spot away from the spawn points shows both that the player waits there and that
            // the respawn really moves him.
            Player.Transform.Position = new Vector3(500f, 0f, 500f);
            Starter.LoadOutPanel!.SetActive(false);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            var respawn = Starter.StartCoroutine(Starter.RespawPlayer());
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            // Only the call that starts the coroutine is measured, and the first life is left out
            // because first use may allocate. Lives two and three must add zero bytes, so whatever
            // a respawn needs has to be reused.
            if (life > 1) made += a1 - a0;
            Assert.Equal(life, GameManager.player_killed); // counted at the death
            Assert.False(respawn.IsDone);
            W.RunSeconds(1.9f);
            Assert.Equal(new Vector3(500f, 0f, 500f), Player.Transform.Position); // still waiting
            // Together with the 1.9 seconds above this makes 2.1, which pins the respawn delay to
            // about two seconds without depending on the exact frame.
            W.RunSeconds(0.2f);
            Assert.True(respawn.IsDone);
            Assert.Contains(Player.Transform.Position, points);
            Assert.True(Starter.LoadOutPanel.ActiveSelf);
        }
        Assert.Equal(3, Logged.Count(m => m.StartsWith("Player respawned at point ")));
        Assert.Equal(0, made);
    }

    [Fact]
    public void Two_announced_ends_schedule_one_message()
    {
        BuildLevel();
        Frames(1);
        Starter.start_the_game();
        Manager.game_won_called();
        Manager.game_lost_called();
        // Both calls leave the end pending rather than applied; it is delivered within the half
        // second run next.
        Assert.True(Manager.IsInvoking("send_msg_for_game_end"));
        W.RunSeconds(0.5f);
        Assert.True(Gui.match_ended, string.Join("\n", Logged));
        Assert.True(Gui.match_won); // the first outcome stands
    }

    [Fact]
    public void Team_mode_forty_deaths_on_the_players_side_lose()
    {
        BuildLevel(mode: 1);
        Frames(1);
        Starter.start_the_game();
        // One short of the limit: the companion's death counts for the same side as the player's
        // and makes it 40. The loss is immediate, as no frame runs before the checks.
        GameManager.player_killed = 39;
        Starter.CompanionDiedTdm();
        Assert.True(Gui.match_ended);
        Assert.False(Gui.match_won);
    }

    [Fact]
    public void Team_mode_companions_stand_at_points_one_to_three()
    {
        BuildLevel(mode: 1);
        var companions = W.Objects.Where(o => o.Name == "companion" && o.ActiveInHierarchy).Select(o => o.Transform.Position).ToList();
        Assert.Equal(3, companions.Count);
        for (int i = 1; i <= 3; i++) Assert.Contains(TdmPlayerPoints[i].Transform.Position, companions);
        // Point 0 belongs to the player, which is why the companions start at index 1.
        Assert.Equal(TdmPlayerPoints[0].Transform.Position, Player.Transform.Position);
    }

    [Fact]
    public void A_hand_placed_level_starts_with_one_enemy_and_brings_the_next_on_each_death()
    {
        BuildLevel(level: 2, customLevels: 3);
        Assert.Single(Waves.EnemySpawned);
        Assert.Equal(3, Waves.TotalEnemiesSpawned);
        Frames(1);
        Starter.start_the_game();
        // Dead enemies stay in EnemySpawned, so the indexes 0, 1 and 2 follow the order of arrival
        // while Living counts just those still standing.
        KillEnemy(Waves.EnemySpawned[0]);
        Assert.Equal(1, Living("soldier"));
        KillEnemy(Waves.EnemySpawned[1]);
        Assert.Equal(1, Living("soldier"));
        Assert.Equal(1, VehiclesCreated); // the last soldier of the level brings a vehicle first
        KillEnemy(Waves.EnemySpawned[2]);
        Assert.False(Gui.match_ended); // the vehicle still stands
    }
}
