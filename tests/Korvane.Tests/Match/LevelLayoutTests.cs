/*
 * Covers three small level components through what they change: the match starter's loadout panel,
 * the static log switches, and the player and escort positions. The cut-scene test runs on the
 * miniature level from BuildLevel, while the others make just the objects they need. Components
 * that read their fields on start-up are added to an inactive object, filled in, and only then
 * activated.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Tests.Match;

/// <summary>The cut-scene timer, the run's log switches and the older start layout with its escorts.</summary>
public class LevelLayoutTests : MatchTest
{
    [Fact]
    public void The_cut_scene_releases_the_match_again_fifteen_game_seconds_after_it_was_enabled()
    {
        BuildLevel(mode: 1);
        var cut = new GameObject("CutScene").AddComponent<cutSceneStatus>();
        cut.game_Starter = Starter;
        W.RunSeconds(30f); // frozen behind the start panel: the wait does not run
        Assert.False(Starter.PlayerBody!.ActiveSelf);

        Starter.start_the_game();
        Assert.True(Starter.LoadOutPanel!.ActiveSelf);
        Starter.LoadOutPanel.SetActive(false); // a loadout was chosen
        // The count starts moving when the match is released, so the earlier 30 frozen seconds do
        // not matter. 14.8 is just short of 15, and the next 0.4 brings it to 15.2.
        W.RunSeconds(14.8f);
        Assert.False(Starter.LoadOutPanel.ActiveSelf);
        W.RunSeconds(0.4f);
        Assert.True(Starter.LoadOutPanel.ActiveSelf); // the second release repeats the team-mode settings
        Starter.LoadOutPanel.SetActive(false);
        // Longer than another full wait, so a timer that repeated would show the panel again.
        W.RunSeconds(20f);
        Assert.False(Starter.LoadOutPanel.ActiveSelf); // once per enabling
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_log_switches_come_from_the_first_scene(bool allow, bool domainDown)
    {
        var lc = new GameObject("LogController").AddComponent<LogController>();
        Assert.True(LogController.can_show_logs);
        Assert.False(LogController.server_down);

        var go = new GameObject("second");
        // Kept inactive until both switches are set, because activation copies them into the
        // static fields.
        go.SetActive(false);
        var set = go.AddComponent<LogController>();
        set.allow_logs = allow;
        set.make_domain_down = domainDown;
        go.SetActive(true);
        Assert.Equal(allow, LogController.can_show_logs);
        Assert.Equal(allow, Log.Enabled);
        Assert.Equal(domainDown, LogController.server_down);

        // Drops earlier lines so that the comparison below sees only these two. With logs off the
        // Info line disappears, while the Warn line still comes through.
        Logged.Clear();
        Log.Info("diagnostic");
        Log.Warn("fault");
        Assert.Equal(allow ? new[] { "diagnostic", "fault" } : new[] { "fault" }, Logged.ToArray());
        Assert.NotNull(lc);
    }

    (array_start_pos Layout, Template Escort, List<GameObject> Made) StartLayout(int wanted, int points, bool escape)
    {
        var made = new List<GameObject>();
        // The template's factory adds each escort to the list, so its count is the number made so
        // far.
        var escort = new Template("gentleman", () =>
        {
            var g = new GameObject("gentleman");
            made.Add(g);
            return g;
        });
        var player = new GameObject("player") { Tag = "Player" };
        var go = new GameObject("layout");
        go.SetActive(false);
        var layout = go.AddComponent<array_start_pos>();
        layout.player_start_pos = Point("start", new Vector3(12f, 0f, -4f));
        layout.gentleman_prefab = escort;
        // Point i lies at X = i, so an escort's X tells which point it was given.
        layout.gentle_man_pos_escape_mission = Enumerable.Range(0, points).Select(i => (GameObject?)Point("escort " + i, new Vector3(i, 0f, 9f))).ToArray();
        layout.spwan_gentle_man_escape_mission = wanted;
        layout.is_escape_mission = escape;
        go.SetActive(true);
        // Checked here for every caller: the player is moved on activation, in an escape mission
        // or not.
        Assert.Equal(new Vector3(12f, 0f, -4f), player.Transform.Position);
        return (layout, escort, made);
    }

    [Fact]
    public void The_start_layout_places_the_player_and_brings_one_escort_a_frame_once_asked()
    {
        var (layout, _, made) = StartLayout(wanted: 3, points: 4, escape: true);
        Frames(3);
        Assert.Empty(made); // not before the scene asks
        layout.spawn_gentle_man();
        Frames(1);
        Assert.Single(made);
        // More frames than the two escorts still due, so the count of 3 shows that spawning stops
        // at the wanted number and leaves the fourth point free.
        Frames(5);
        Assert.Equal(3, made.Count);
        Assert.Equal(new[] { 0f, 1f, 2f }, made.Select(g => g.Transform.Position.X).ToArray());
        Assert.False(layout.yes_spawn);
        Assert.Equal(4f, layout.speed_of_chasing);
        Assert.Equal("Type Your Text here", layout.mission_text);
    }

    /// <summary>
    /// Outside an escape mission the request brings nobody. In the second row five are wanted but
    /// there are two points, so two come and the shortfall is logged.
    /// </summary>
    [Theory]
    [InlineData(3, 4, false, 0)]
    [InlineData(5, 2, true, 2)]
    public void Escorts_come_only_in_an_escape_mission_and_never_beyond_their_points(int wanted, int points, bool escape, int expected)
    {
        var (layout, _, made) = StartLayout(wanted, points, escape);
        layout.spawn_gentle_man();
        // Enough for all five wanted escorts at one a frame, so a lower count is a real limit and
        // not a lack of time.
        Frames(8);
        Assert.Equal(expected, made.Count);
        if (escape)
        {
            Assert.False(layout.yes_spawn);
            Assert.Contains(Logged, l => l.Contains("wants 5 escorts but has 2 points"));
        }
    }
}
