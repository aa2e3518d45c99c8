using System.Globalization;
using Korvane;
using Korvane.Engine;

// Plays match after match headless with the bot, in one world, the way a long evening at the game would go:
// campaign and team mode in turn, leaving each match by restart, next level or home. Fails on any exception,
// on managed memory that keeps growing after the first matches, on a preference file that no longer loads, or on a
// match that cannot end: nothing killed, nobody dead and no damage done for two minutes of game time. A match that
// is merely long is cut off at the time limit and passes.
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
        public float StallSeconds = 120f;
    }

    public static int Run(string[] args)
    {
        if (!TryParse(args, out var o, out var error))
        {
            Console.Error.WriteLine($"soak: {error}");
            Console.Error.WriteLine("usage: Korvane.Soak [--matches N] [--seed K] [--match-seconds S] [--stall-seconds S] [--warmup N] [--memory-mb M]");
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
        // the soak starts in a level: the values the launch would have written come first
        BuildFlags.Decide(false);
        FirstLaunchDefaults.WriteForStartInLevel();
        Rand.Seed(o.Seed);
        var world = new World();
        GameScenes.RegisterAll(world.Scenes);
        GameManager.ModeNum = ModeOf(o, 0);
        GameManager.level_no = 1;
        // the ads object a launch would have made: the soak plays with adverts on
        AdsObjectParts.BuildForDirectStart()?.WaitForFirstAdverts(world);
        world.Scenes.LoadScene(LevelScene.Name);
        var bot = AutoplayBot.Create(o.Seed, Exits[0]);

        int passed = 0, failed = 0, match = 0;
        var outcomes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var progress = new Progress();
        bool recorded = false, wasInMatch = false;
        double matchSeconds = 0, sinceRecorded = 0, baselineMb = -1, peakMb = 0, firstMb = -1;
        int matchFrames = 0;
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
                progress.Reset();
                bot.AfterMatch = Exits[match % Exits.Length];
            }
            wasInMatch = bot.InMatch;

            // once a game second: anything killed, dead or hurt since the last look counts as the match moving
            if (bot.InMatch && !recorded && matchFrames % 60 == 0) progress.Look(matchSeconds);
            double stalled = bot.InMatch ? matchSeconds - progress.LastChange : 0;
            bool stuck = bot.Result is null && stalled >= o.StallSeconds;
            // at the time limit a match still moving is cut off; one that has gone quiet runs on until it is
            // plainly stuck or moves again, so a stall near the limit is not taken for a long match
            bool cutOff = bot.Result is null && matchSeconds >= o.MatchSeconds && stalled < 1.5;
            if (!recorded && (bot.Result is not null || stuck || cutOff))
            {
                var r = bot.Result ?? bot.Snapshot(stuck ? "stuck" : "cut off");
                if (bot.Result is null) bot.Abandon(Exits[match % Exits.Length]);
                outcomes[r.Outcome] = outcomes.TryGetValue(r.Outcome, out int seen) ? seen + 1 : 1;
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
                bool ok = exceptions == 0 && prefsOk && memoryOk && !stuck;
                if (ok) passed++;
                else failed++;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "match {0}/{1}: mode {2} level {3} {4} kills {5} head {6} deaths {7} coins {8} sim {9:F1}s mem {10:F1} MB exit {11}{12}",
                    match + 1, o.Matches, r.Mode, r.Level, r.Outcome, r.Kills, r.HeadShots, r.Deaths, r.CoinsPaid, r.MatchSeconds, mb,
                    bot.AfterMatch.ToString().ToLowerInvariant(),
                    ok ? "" : $"  FAILED ({(exceptions > 0 ? "exceptions " + exceptions + " " : "")}{(prefsOk ? "" : "prefs ")}{(memoryOk ? "" : "memory ")}{(stuck ? progress.Describe(o.StallSeconds) : "")})"));
                if (!ok) stopReason = "a match failed";

                // what the menus would set before the next match
                GameManager.ModeNum = ModeOf(o, match + 1);
                if (GameManager.level_no >= o.MaxLevel && bot.AfterMatch == BotAfterMatch.Next) bot.AfterMatch = BotAfterMatch.Restart;
            }

            // home and next lead to the main menu, where the bot picks the mode and the level as a person would
            if (recorded && sinceRecorded > 20.0)
            {
                stopReason = "no new match started from the menu after the result screen";
                failed++;
                break;
            }
        }

        double wall = (Environment.TickCount64 - wallStart) / 1000.0;
        if (stopReason is not null) Console.WriteLine($"soak: stopped early: {stopReason}");
        foreach (var f in firstFaults) Console.Error.WriteLine("soak: " + f);
        foreach (var (message, n) in otherErrors) Console.WriteLine($"soak: logged {n} x: {message}");
        Console.WriteLine($"soak: adverts seen {bot.Adverts.Seen}, skipped {bot.Adverts.Skipped}, rewarded watched to the end {bot.Adverts.WaitedOut}");
        Console.WriteLine("soak: outcomes " + (outcomes.Count == 0 ? "none" : string.Join(", ", outcomes.Select(kv => $"{kv.Key} {kv.Value}"))));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "soak: {0} passed, {1} failed; exceptions {2}; managed memory first {3:F1} MB, after warm-up {4:F1} MB, peak {5:F1} MB (bound +{6} MB); {7:F0} s",
            passed, failed, exceptions, firstMb, baselineMb, peakMb, o.MemoryBoundMb, wall));
        return failed == 0 && passed == o.Matches ? 0 : 1;
    }

    static int ModeOf(Options o, int match) => (o.Seed + match) % 2;

    /// <summary>
    /// What the match shows of moving towards an end: the kill and death counters and every hit point left on the
    /// player, the soldiers and the vehicles. Any change is progress; read as the player's eyes would not need to.
    /// </summary>
    sealed class Progress
    {
        readonly List<NpcDamageReceiver> _soldiers = new();
        readonly List<EnemyVehicleHealth> _vehicles = new();
        readonly List<hi_EnemyVehicleHealth> _helis = new();
        double _last = double.NaN;
        int _enemies;
        float _nearest;

        public double LastChange { get; private set; }

        public void Reset()
        {
            _last = double.NaN;
            LastChange = 0;
        }

        public void Look(double now)
        {
            double sum = GameManager.soldier_killed + GameManager.player_killed + GameManager.SoldiersKilledByPlayerTDM
                + GameManager.heli_destroyed + GameManager.humvee_destroyed;
            var player = EngineObject.FindObjectOfType<PlayerCharacter>();
            if (player != null) sum += player.hitPoints;
            EngineObject.FindObjectsOfType(_soldiers);
            foreach (var s in _soldiers) sum += s.hitPoints;
            EngineObject.FindObjectsOfType(_vehicles);
            foreach (var v in _vehicles) sum += v.hitPoints;
            EngineObject.FindObjectsOfType(_helis);
            foreach (var h in _helis) sum += h.hitPoints;
            var waves = EngineObject.FindObjectOfType<EnemyWaveSystem>();
            _enemies = 0;
            _nearest = float.PositiveInfinity;
            if (waves != null)
                foreach (var e in waves.EnemySpawned)
                {
                    if (e == null) continue;
                    _enemies++;
                    if (player != null) _nearest = MathF.Min(_nearest, System.Numerics.Vector3.Distance(e.Transform.Position, player.Transform.Position));
                }
            if (sum != _last) LastChange = now;
            _last = sum;
        }

        public string Describe(float stall) => string.Format(CultureInfo.InvariantCulture,
            "stuck: no kill, death or damage for {0:F0} game seconds with {1} enemies of the wave left, the nearest {2:F0} m away",
            stall, _enemies, _nearest);
    }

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
                "--stall-seconds" => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.StallSeconds) && o.StallSeconds > 0,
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
