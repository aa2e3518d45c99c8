/*
 * Runs the same match twice in one process and compares a text line per game second. PlayOneMinute
 * rebuilds the static state, preferences, random seed and world, steps 3600 fixed frames and
 * returns 60 lines. The theory calls it twice with equal arguments, so state leaking from the
 * first run into the second would show up as a difference. Dispose resets the static state and
 * removes the preference folders.
 */
using System.Globalization;
using Korvane.Engine;

namespace Korvane.Tests.Bot;

/// <summary>Two headless matches from the same seed, level and mode play out the same, frame for frame.</summary>
public class SameSeedTests : IDisposable
{
    readonly List<string> _dirs = new();

    public void Dispose()
    {
        ClassState.ResetAll();
        Log.WriteToConsole = true;
        foreach (var d in _dirs)
        {
            // A folder that is still in use or already gone must not fail the test, so IOException
            // is swallowed.
            try { Directory.Delete(d, true); }
            catch (IOException) { }
        }
    }

    /// <summary>One match from a cold start, as the desktop program begins it; a line per game second.</summary>
    List<string> PlayOneMinute(int mode, int level, int seed)
    {
        // The reset comes before the preferences, seed, mode and level are set, so it cannot wipe
        // them. Each run gets a new folder, which keeps the first run's saved values out of the
        // second.
        ClassState.ResetAll();
        Log.WriteToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "korvane-test-" + Guid.NewGuid().ToString("N"));
        _dirs.Add(dir);
        PlayerPrefs.Use(new PrefsStore(dir));
        Rand.Seed(seed);
        GameManager.ModeNum = mode;
        GameManager.level_no = level;

        var world = new World();
        GameScenes.RegisterAll(world.Scenes);
        world.Scenes.LoadScene(LevelScene.Name);
        var bot = AutoplayBot.Create(seed);
        var lines = new List<string>();
        var c = CultureInfo.InvariantCulture;
        for (int frame = 1; frame <= 60 * 60; frame++)
        {
            world.Frame(1f / 60f);
            if (frame % 60 != 0) continue;
            var line = new System.Text.StringBuilder();
            var player = EngineObject.FindObjectOfType<PlayerCharacter>();
            // The R format writes floats so that they read back exactly, so even a last-digit
            // drift in a position makes the lines differ.
            if (player != null)
                line.Append(c, $"player {player.Transform.Position:R} hp {player.hitPoints:R}");
            line.Append(c, $" kills {GameManager.soldier_killed}/{GameManager.SoldiersKilledByPlayerTDM} deaths {GameManager.player_killed}");
            var registry = NpcRegistry.Find();
            if (registry != null)
                foreach (var npc in registry.Npcs)
                    if (npc != null && npc.IsActiveAndEnabled) line.Append(c, $" | {npc.GameObject.Name} {npc.Transform.Position:R}");
            lines.Add(line.ToString());
        }
        Assert.True(bot.InMatch || bot.MatchOver || bot.Result is not null, "the bot never started the match");
        return lines;
    }

    [Theory]
    [InlineData(1, 5, 1)]
    [InlineData(0, 4, 7)]
    public void Sixty_game_seconds_twice_from_one_seed_match_in_positions_and_counts(int mode, int level, int seed)
    {
        var first = PlayOneMinute(mode, level, seed);
        var second = PlayOneMinute(mode, level, seed);
        Assert.Equal(60, first.Count);
        for (int s = 0; s < first.Count; s++)
            Assert.True(first[s] == second[s], $"the runs part at game second {s + 1}:\n{first[s]}\n{second[s]}");
        // the minute was a real match, not two standing starts
        Assert.Contains(first, l => l.Contains(" | ", StringComparison.Ordinal));
        // At least 31 of the 60 lines must be different, which a frozen match repeating one line
        // would fail.
        Assert.True(first.Distinct().Count() > 30, "hardly anything moved in the minute");
    }
}
