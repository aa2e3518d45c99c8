/*
 * Runs the autoplay bot in the game's own scenes and judges it by the match state, its result
 * record and the keys and mouse it works. StartBot sets the mode and level, loads the level and
 * returns once the bot is in a match; RunUntil then steps frames until a condition holds or the
 * time is up. Some tests let the bot fight a match out, others force the ending, or move the
 * player and put up walls to test its way-finding. A second class checks the run's JSON report and
 * the frame meter with plain numbers, without a scene.
 */
using System.Text.Json;
using Korvane.Engine;
using Korvane.Tests.Hud;

namespace Korvane.Tests.Bot;

/// <summary>The autoplay bot on the real level scene: start, fight, the result screen and its buttons, the pause menu.</summary>
public class AutoplayBotTests : HudTest
{
    AutoplayBot StartBot(int mode, int level, BotAfterMatch after, int seed = 3)
    {
        // Mode and level are static and must be set before the scene loads, since the level is
        // built from them.
        GameManager.ModeNum = mode;
        GameManager.level_no = level;
        GameScenes.RegisterAll(W.Scenes);
        W.Scenes.LoadScene(LevelScene.Name);
        var bot = AutoplayBot.Create(seed, after);
        RunUntil(() => bot.InMatch, 5f);
        Assert.True(bot.InMatch, "the bot never got past the start panel: " + string.Join("\n", Logged));
        return bot;
    }

    void RunUntil(Func<bool> done, float seconds)
    {
        // Counts 60 frames to the second, so 5 s is at most 300 frames. Running out of time is no
        // failure here: the caller has to assert the condition afterwards. A condition that
        // already holds runs no frame.
        for (int i = 0; i < seconds * 60f && !done(); i++) Frames(1);
    }

    [Fact]
    public void From_the_launch_the_bot_agrees_goes_through_the_menu_and_starts_a_level()
    {
        GameScenes.RegisterAll(W.Scenes);
        W.Scenes.LoadScene(GameScenes.StartScene);
        Assert.Equal(LaunchScene.Name, GameScenes.StartScene);
        var bot = AutoplayBot.Create(3, BotAfterMatch.Stay);
        RunUntil(() => bot.InMatch, 30f);
        Assert.True(bot.InMatch, "the bot never reached a match from the launch");
        // The default of -1 tells an answer that was never stored from one that was.
        Assert.Equal(1, PlayerPrefs.GetInt(AdConsent.StoreKey, -1));
        Assert.Equal(LevelScene.Name, W.Scenes.Active.Name);
        Assert.Equal(1, GameManager.level_no);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    public void The_bot_plays_a_whole_match_to_the_result_screen(int mode, int level)
    {
        // a team match runs to forty deaths on one side; a shorter one reaches the result screen in the time
        if (mode == 1) GameManager.EnemiesTdm = 6;
        var bot = StartBot(mode, level, BotAfterMatch.Stay);
        Assert.Null(GameObject.Find("StartButton"));
        var gui = EngineObject.FindObjectOfType<InGameGUI>()!;
        // Read before the fight, so the reported pay can be checked against what the purse really
        // gained.
        int coinsBefore = Coins;

        RunUntil(() => bot.Result is not null, 240f);

        var r = bot.Result;
        Assert.True(r is not null, "no result screen within the time");
        Assert.True(gui.is_game_ended);
        Assert.Equal(gui.game_status ? "won" : "lost", r!.Outcome);
        Assert.Equal(mode, r.Mode);
        Assert.Equal(level, r.Level);
        Assert.Equal(Coins - coinsBefore, r.CoinsPaid);
        Assert.True(r.HeadShots <= r.Kills);
        Assert.True(r.MatchSeconds > 0f);
        // the bot fought: a won campaign needs its soldiers down; any match sees it shoot someone
        Assert.True(r.Kills > 0, $"no kills in a {r.Outcome} match");
        if (r.Outcome == "won") Assert.True(r.CoinsPaid > 0);
        Assert.DoesNotContain(Logged, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_team_match_is_fought_out_to_forty_in_the_time_of_a_sitting()
    {
        var bot = StartBot(1, 5, BotAfterMatch.Stay, seed: 1);
        // Twelve minutes of game time, 43,200 frames at most; the loop stops as soon as a result
        // is there.
        RunUntil(() => bot.Result is not null, 12f * 60f);

        Assert.True(bot.Result is not null, $"still going after twelve minutes: {GameManager.soldier_killed} to {GameManager.player_killed}");
        Assert.True(GameManager.soldier_killed >= 40 || GameManager.player_killed >= 40);
        // the companions fought beside the player: their side's kills are more than the player's own
        Assert.True(GameManager.soldier_killed > GameManager.SoldiersKilledByPlayerTDM,
            $"{GameManager.soldier_killed} enemies down, {GameManager.SoldiersKilledByPlayerTDM} by the player");
    }

    [Theory]
    // campaign win: next opens the following level; a loss offers no next, so the bot restarts
    [InlineData(true, BotAfterMatch.Next, 3)]
    [InlineData(false, BotAfterMatch.Next, 2)]
    [InlineData(true, BotAfterMatch.Restart, 2)]
    public void The_bot_works_the_result_screen_and_a_new_match_starts(bool win, BotAfterMatch after, int levelAfter)
    {
        // Stored before the level starts, with room above level 3, so the lock on levels does not
        // keep the bot from going on from level 2.
        PlayerPrefs.SetInt("levels_unlocked", 5);
        var bot = StartBot(0, 2, after);
        var first = EngineObject.FindObjectOfType<InGameGUI>()!;
        Frames(30);
        // The win is declared straight to the match, while the loss goes through the player's
        // death, as it would in play.
        if (win) first.game_is_ended(true);
        else EngineObject.FindObjectOfType<PlayerCharacter>()!.ApplyDamage(10000f, null, false);

        RunUntil(() => bot.Result is not null, 10f);
        Assert.NotNull(bot.Result);
        Assert.Equal(win ? "won" : "lost", bot.Result!.Outcome);
        RunUntil(() => bot.InMatch, 20f);

        Assert.True(bot.InMatch, "no new match after the result screen: " + string.Join("\n", Logged));
        // The variable still holds its reference, so this is true only because the engine's
        // equality counts a destroyed object as null. Assert.Null might look at the bare reference
        // and miss that.
        Assert.True(first == null, "the old level is still loaded");
        Assert.Equal(levelAfter, GameManager.level_no);
        Assert.Null(bot.Result);
    }

    [Fact]
    public void A_match_cut_short_leaves_through_the_pause_menu()
    {
        var bot = StartBot(1, 1, BotAfterMatch.Stay);
        var first = EngineObject.FindObjectOfType<InGameGUI>()!;
        Frames(60);
        // The bot was created to stay after a match; the choice given here replaces that, so a new
        // match must follow.
        bot.Abandon(BotAfterMatch.Restart);
        RunUntil(() => first.IsPaused, 3f);
        Assert.True(first.IsPaused, "the pause key did not open the pause menu");
        RunUntil(() => bot.InMatch, 20f);
        Assert.True(bot.InMatch);
        Assert.True(first == null);
        // A time scale left over from the pause would carry into the new match.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_bot_turns_and_moves_only_through_the_devices()
    {
        var bot = StartBot(1, 1, BotAfterMatch.Stay);
        var input = InputSystem.Of(W);
        var look = EngineObject.FindObjectOfType<LookController>()!;
        var player = EngineObject.FindObjectOfType<PlayerCharacter>()!;
        bool moved = false, turned = false, fired = false;
        var start = player.Transform.Position;
        float yaw = look.yaw;
        for (int i = 0; i < 600 && bot.InMatch; i++)
        {
            Frames(1);
            // Mouse movement and a changed yaw must show in the same frame, so a view turned
            // without the mouse does not pass. The three flags stay set once true, because each
            // thing need happen only once in the 600 frames.
            turned |= MathF.Abs(input.GetHostAxis("Mouse X")) > 0f && look.yaw != yaw;
            fired |= input.GetKey(KeyCode.Mouse0);
            moved |= Vector3Distance(player.Transform.Position, start) > 2f;
        }
        Assert.True(turned, "the view never turned by the mouse");
        Assert.True(moved, "the player never walked");
        Assert.True(fired, "the fire button was never held");
    }

    static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);

    /// <summary>The opponent nearest the player and the level's ground flat direction to it.</summary>
    static (AI opponent, System.Numerics.Vector3 dir) NearestOpponent(PlayerCharacter player)
    {
        AI? best = null;
        float bestD = float.MaxValue;
        foreach (var npc in NpcRegistry.Find()!.Npcs)
        {
            // Passes over soldiers that are destroyed, switched off or not opposed to the player's
            // side.
            if (npc == null || !npc.IsActiveAndEnabled || !NpcRegistry.Opposes(BotEyes.PlayerFaction, npc.factionNum)) continue;
            float d = Vector3Distance(npc.Transform.Position, player.Transform.Position);
            if (d < bestD) (best, bestD) = (npc, d);
        }
        Assert.NotNull(best);
        var dir = best!.Transform.Position - player.Transform.Position;
        // The nearest is chosen by full distance, but the direction is flattened so that steps
        // along it keep their height. The two must not stand exactly one above the other, or there
        // would be no length to normalise.
        dir.Y = 0f;
        return (best, System.Numerics.Vector3.Normalize(dir));
    }

    /// <summary>A tall wall of level geometry, <paramref name="width"/> across <paramref name="facing"/>.</summary>
    static void Wall(System.Numerics.Vector3 centre, System.Numerics.Vector3 facing, float width, float thickness)
    {
        var go = new GameObject("TestWall");
        // The box is 6 high and its centre is raised by 1.5, so it reaches from 1.5 below the
        // given point to 4.5 above it. That leaves no gap at the foot on slightly uneven ground.
        go.Transform.Position = centre + new System.Numerics.Vector3(0f, 1.5f, 0f);
        // Turns the box's Z axis onto the facing: (1, 0, 0) gives Atan2(1, 0), a quarter turn.
        // Thickness then lies along the facing and width across it.
        go.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.Atan2(facing.X, facing.Z));
        go.AddComponent<Korvane.Engine.Physics.BoxCollider>().Size = new System.Numerics.Vector3(width, 6f, thickness);
    }

    static void PlacePlayer(PlayerCharacter player, System.Numerics.Vector3 at)
    {
        player.Transform.Position = at;
        // Comes after the position is written, so the mover starts afresh from the new place.
        player.GetComponent<PlayerMover>()!.ResetState();
    }

    [Fact]
    public void An_opponent_close_behind_a_wall_is_walked_round_not_waited_for()
    {
        var bot = StartBot(0, 1, BotAfterMatch.Stay);
        var player = EngineObject.FindObjectOfType<PlayerCharacter>()!;
        var input = InputSystem.Of(W);
        var (opponent, dir) = NearestOpponent(player);
        // six metres short of the opponent, on the side the player came from, with a wall in between
        var at = opponent.Transform.Position - dir * 6f;
        // a soldier's origin stands about as high over the ground as the player's centre
        PlacePlayer(player, at);
        // Halfway along the six metres, reaching 4 m to either side, so a way round exists but the
        // straight line is blocked.
        Wall(opponent.Transform.Position - dir * 3f, dir, 8f, 0.6f);

        int walking = 0, firing = 0;
        for (int i = 0; i < 60 && bot.InMatch; i++)
        {
            Frames(1);
            if (input.GetKey(KeyCode.W) || input.GetKey(KeyCode.S)) walking++;
            if (input.GetKey(KeyCode.Mouse0)) firing++;
        }
        // Forward and back both count as walking, as backing off is also a way round. No shot may
        // be fired, since the wall hides the opponent for this first second.
        Assert.True(walking >= 40, $"the bot stood behind the wall: walked {walking} of 60 frames");
        Assert.Equal(0, firing);
    }

    [Fact]
    public void Walled_in_on_three_sides_the_bot_backs_out_and_finds_another_way()
    {
        var bot = StartBot(0, 1, BotAfterMatch.Stay);
        var player = EngineObject.FindObjectOfType<PlayerCharacter>()!;
        var input = InputSystem.Of(W);
        var (_, dir) = NearestOpponent(player);
        var start = player.Transform.Position;
        start.Y -= 0.9f; // the walls stand on the ground
        // A flat quarter turn of dir: (0, 0, 1) gives (1, 0, 0).
        var right = new System.Numerics.Vector3(dir.Z, 0f, -dir.X);
        // a pocket open only at the back: the route to the opponent runs into its end wall
        Wall(start + dir * 1.1f, dir, 3.2f, 0.4f);
        // The side walls' inner faces stand 1 m from the player and the end wall's 0.9 m ahead.
        // The sides run from 1.3 m behind to 1.3 m ahead, and the end wall is wide enough to close
        // both corners.
        Wall(start + right * 1.2f, right, 2.6f, 0.4f);
        Wall(start - right * 1.2f, right, 2.6f, 0.4f);
        var from = player.Transform.Position;

        bool backed = false, leftPocket = false;
        for (int i = 0; i < 60 * 12 && bot.InMatch && !leftPocket; i++)
        {
            Frames(1);
            // Back must be held without forward; both keys together would not show a retreat.
            backed |= input.GetKey(KeyCode.S) && !input.GetKey(KeyCode.W);
            var off = player.Transform.Position - from;
            // Out means more than 2 m back, past the side walls' ends, or more than 2 m sideways,
            // which the walls do not allow from inside. Getting forward through the end wall is
            // not counted.
            leftPocket = System.Numerics.Vector3.Dot(off, dir) < -2f || MathF.Abs(System.Numerics.Vector3.Dot(off, right)) > 2f;
        }
        Assert.True(backed, "the bot never backed away from the wall");
        Assert.True(leftPocket, $"the bot stayed in the pocket: {player.Transform.Position - from}");
    }
}

/// <summary>The run's JSON line and the frame meter behind it.</summary>
public class BotRunReportTests
{
    [Fact]
    public void The_report_is_one_json_object_with_fixed_names()
    {
        var report = new BotRunReport
        {
            Match = new BotMatchResult { Outcome = "won", Level = 3, Mode = 1, Kills = 12, HeadShots = 4, Deaths = 2, CoinsPaid = 640 },
            Frames = 3000,
            SimulatedSeconds = 50.0,
            FrameMsMean = 0.75,
            FrameMsP99 = 2.5,
            AllocBytesPerFrame = 12.5,
        };
        string json = report.ToJson();
        // The report is meant to be a single line of output, so the JSON must not be indented.
        Assert.DoesNotContain('\n', json);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        string[] names =
        {
            "outcome", "level", "mode", "kills", "head_shots", "deaths", "coins_paid", "frames", "simulated_seconds",
            "frame_ms_mean", "frame_ms_p99", "alloc_bytes_per_frame",
        };
        // The order of the names is compared as well, so a renamed, added or moved field fails
        // here.
        Assert.Equal(names, root.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal("won", root.GetProperty("outcome").GetString());
        Assert.Equal(640, root.GetProperty("coins_paid").GetInt32());
        Assert.Equal(50.0, root.GetProperty("simulated_seconds").GetDouble());
        Assert.Equal(12.5, root.GetProperty("alloc_bytes_per_frame").GetDouble());
    }

    [Fact]
    public void The_meter_gives_mean_and_percentile_and_counts_garbage_only_on_steady_frames()
    {
        var m = new FrameMeter(4); // grows past its planned length
        // The meter is given a running total, not the bytes of one frame, so it has to take
        // differences itself.
        long allocated = 1000;
        for (int i = 1; i <= 100; i++)
        {
            bool steady = i > 10;
            allocated += steady ? 8 : 5000; // loading allocates, play does not much
            m.Add(i, steady, allocated);
        }
        Assert.Equal(100, m.Count);
        // Mean and percentiles take in the ten loading frames too: 5050 / 100 = 50.5.
        Assert.Equal(50.5, m.Mean, 6);
        Assert.Equal(99, m.Percentile(0.99));
        Assert.Equal(100, m.Percentile(1.0));
        // Only frames 11 to 100 count: 90 frames of 8 bytes, 720 / 90 = 8. A single loading frame
        // of 5000 bytes let in would lift the figure well above that.
        Assert.Equal(8, m.AllocPerFrame, 6);
    }
}
