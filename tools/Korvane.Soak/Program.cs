using System.Globalization;
using Korvane;
using Korvane.Engine;

// Plays match after match headless with the bot, in one world, the way a long evening at the game would go:
// campaign and team mode in turn, leaving each match by restart, next level or home. Fails on any exception,
// on managed memory that keeps growing after the first matches, or on a preference file that no longer loads.
return Soak.Run(args);

static class Soak
{
    const float Step = 1f / 60f;
    static readonly BotAfterMatch[] Exits = { BotAfterMatch.Restart, BotAfterMatch.Next, BotAfterMatch.Home };

    sealed class Options
    {
        public int Matches = 20;
        public int Seed = 1;
        public float MatchSeconds = 150f;
        public int WarmUpMatches = 3;
        public double MemoryBoundMb = 48;
        public int MaxLevel = 6;
    }

    public static int Run(string[] args)
    {
        if (!TryParse(args, out var o, out var error))
        {
            Console.Error.WriteLine($"soak: {error}");
            Console.Error.WriteLine("usage: Korvane.Soak [--matches N] [--seed K] [--match-seconds S] [--warmup N] [--memory-mb M]");
            return 2;
        }
        string prefsDir = Path.Combine(Path.GetTempPath(), "korvane-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(prefsDir);
        try
        {
            return Play(o, prefsDir);
        }
        finally
        {
            try { Directory.Delete(prefsDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static int Play(Options o, string prefsDir)
    {
        Log.WriteToConsole = false;
        Log.Enabled = false;
        int exceptions = 0, warningsWhileLoadingPrefs = 0;
        bool loadingPrefs = false;
        var firstFaults = new List<string>();
        var otherErrors = new Dictionary<string, int>(StringComparer.Ordinal);
        Log.Line += (level, message) =>
        {
            if (loadingPrefs && level != LogLevel.Info) warningsWhileLoadingPrefs++;
            if (level == LogLevel.Error && message.Contains("Exception", StringComparison.Ordinal))
            {
                exceptions++;
                if (firstFaults.Count < 5) firstFaults.Add(message);
            }
            else if (level == LogLevel.Error && otherErrors.Count < 20)
                otherErrors[message] = otherErrors.TryGetValue(message, out int n) ? n + 1 : 1;
        };

        PlayerPrefs.Use(new Korvane.Engine.PrefsStore(prefsDir));
        Rand.Seed(o.Seed);
        var world = new World();
        GameScenes.RegisterAll(world.Scenes);
        GameManager.ModeNum = ModeOf(o, 0);
        GameManager.level_no = 1;
        world.Scenes.LoadScene(LevelScene.Name);
        var bot = AutoplayBot.Create(o.Seed, Exits[0]);

        int passed = 0, failed = 0, match = 0;
        bool recorded = false, wasInMatch = false;
        double matchSeconds = 0, sinceRecorded = 0, baselineMb = -1, peakMb = 0, firstMb = -1;
        int matchFrames = 0, menuLoads = 0;
        long wallStart = Environment.TickCount64;
        string? stopReason = null;

        while (match < o.Matches && stopReason is null)
        {
            try
            {
                world.Frame(Step);
            }
            catch (Exception ex)
            {
                exceptions++;
                if (firstFaults.Count < 5) firstFaults.Add(ex.ToString());
            }
            matchFrames++;
            if (bot.InMatch) matchSeconds += Step;
            if (recorded) sinceRecorded += Step;

            // a new match began: the last one is over and the numbers between matches are taken
            if (bot.InMatch && !wasInMatch && recorded)
            {
                match++;
                recorded = false;
                matchSeconds = 0;
                matchFrames = 0;
                sinceRecorded = 0;
                menuLoads = 0;
                bot.AfterMatch = Exits[match % Exits.Length];
            }
            wasInMatch = bot.InMatch;

            if (!recorded && (bot.Result is not null || matchSeconds >= o.MatchSeconds))
            {
                var r = bot.Result ?? bot.Snapshot("timeout");
                if (bot.Result is null) bot.Abandon(Exits[match % Exits.Length]);
                recorded = true;
                sinceRecorded = 0;

                // between matches: memory after a full collection, and the preference file read back
                PlayerPrefs.Save();
                loadingPrefs = true;
                warningsWhileLoadingPrefs = 0;
                var check = new Korvane.Engine.PrefsStore(prefsDir);
                loadingPrefs = false;
                bool prefsOk = warningsWhileLoadingPrefs == 0 && check.GetInt("total_coins") == PlayerPrefs.GetInt("total_coins");
                double mb = ManagedMb();
                if (firstMb < 0) firstMb = mb;
                if (match + 1 == o.WarmUpMatches) baselineMb = mb;
                peakMb = Math.Max(peakMb, mb);
                bool memoryOk = baselineMb < 0 || mb <= baselineMb + o.MemoryBoundMb;
                bool ok = exceptions == 0 && prefsOk && memoryOk;
                if (ok) passed++;
                else failed++;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "match {0}/{1}: mode {2} level {3} {4} kills {5} head {6} deaths {7} coins {8} sim {9:F1}s mem {10:F1} MB exit {11}{12}",
                    match + 1, o.Matches, r.Mode, r.Level, r.Outcome, r.Kills, r.HeadShots, r.Deaths, r.CoinsPaid, r.MatchSeconds, mb,
                    bot.AfterMatch.ToString().ToLowerInvariant(),
                    ok ? "" : $"  FAILED ({(exceptions > 0 ? "exceptions " + exceptions + " " : "")}{(prefsOk ? "" : "prefs ")}{(memoryOk ? "" : "memory")})"));
                if (!ok) stopReason = "a match failed";

                // what the menus would set before the next match
                GameManager.ModeNum = ModeOf(o, match + 1);
                if (GameManager.level_no >= o.MaxLevel && bot.AfterMatch == BotAfterMatch.Next) bot.AfterMatch = BotAfterMatch.Restart;
            }

            // home leads to the menus, which a run without them does not have: act as the menu and open a level
            if (recorded && sinceRecorded > 12.0)
            {
                if (menuLoads >= 2)
                {
                    stopReason = "no new match started after the result screen";
                    failed++;
                    break;
                }
                menuLoads++;
                sinceRecorded = 0;
                GameManager.level_no = 1 + (match + 1) % o.MaxLevel;
                world.Scenes.LoadScene(LevelScene.Name);
                bot.Rearm();
            }
        }

        double wall = (Environment.TickCount64 - wallStart) / 1000.0;
        if (stopReason is not null) Console.WriteLine($"soak: stopped early: {stopReason}");
        foreach (var f in firstFaults) Console.Error.WriteLine("soak: " + f);
        foreach (var (message, n) in otherErrors) Console.WriteLine($"soak: logged {n} x: {message}");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "soak: {0} passed, {1} failed; exceptions {2}; managed memory first {3:F1} MB, after warm-up {4:F1} MB, peak {5:F1} MB (bound +{6} MB); {7:F0} s",
            passed, failed, exceptions, firstMb, baselineMb, peakMb, o.MemoryBoundMb, wall));
        return failed == 0 && passed == o.Matches ? 0 : 1;
    }

    static int ModeOf(Options o, int match) => (o.Seed + match) % 2;

    static double ManagedMb()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true) / (1024.0 * 1024.0);
    }

    static bool TryParse(string[] args, out Options o, out string error)
    {
        o = new Options();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? v = i + 1 < args.Length ? args[++i] : null;
            bool ok = a switch
            {
                "--matches" => TryInt(v, 1, 1_000_000, out o.Matches),
                "--seed" => TryInt(v, int.MinValue, int.MaxValue, out o.Seed),
                "--warmup" => TryInt(v, 1, 1000, out o.WarmUpMatches),
                "--match-seconds" => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.MatchSeconds) && o.MatchSeconds > 0,
                "--memory-mb" => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.MemoryBoundMb) && o.MemoryBoundMb > 0,
                _ => false,
            };
            if (!ok)
            {
                error = v is null ? $"'{a}' needs a value" : $"bad option '{a} {v}'";
                return false;
            }
        }
        return true;
    }

    static bool TryInt(string? s, int min, int max, out int value)
        => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
