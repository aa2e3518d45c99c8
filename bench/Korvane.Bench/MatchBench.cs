using System.Diagnostics;
using System.Numerics;
using Korvane;
using Korvane.Engine;
using Korvane.Engine.Navigation;
using Korvane.Engine.Physics;
using Korvane.Engine.UI;

namespace Korvane.Bench;

/// <summary>
/// A whole match: the level scene in team mode with 40 kills to go, companions and enemies on their waves and the
/// autoplay bot as the player, stepped headless for a fixed number of frames from a fixed seed. The frame is split
/// by the engine's own stages, timed by marker systems placed before and after the engine's systems:
/// physics (the fixed steps' system work: the Jitter2 step, contacts, triggers), navigation (agents after Update),
/// brains (the Update stage: soldier minds, the player's kit, waves, HUD logic), camera (the LateUpdate stage) and
/// UI (pointer routing plus the draw list the host builds each frame). Then the same level with 200 soldiers.
/// The physics stage is set against bare Jitter2 stepping the same bodies from the same states: at moments spread
/// over the measured run the bodies are snapshotted, stepped alone a few times from the snapshot and put back.
/// That ratio sets our mean stage against the bare step's median; a second one sets median against median.
/// </summary>
internal static class MatchBench
{
    const float Dt = 1f / 60f;
    const int Seed = 11;
    const int WarmUpFrames = 300;
    const int MeasuredFrames = 1500;
    const int JitterEvery = 100; // measured frames between two bare Jitter2 samples
    const int JitterRepeats = 5;

    public static void Run()
    {
        bool info = Log.Enabled;
        Log.Enabled = false;
        try
        {
            var team = Measure(extraSoldiers: 0, out double jitterMs, out double stepsPerFrame);
            var crowd = Measure(extraSoldiers: 200, out _, out _);

            Figures.Print("match_team_frame_ms", team.Mean);
            Figures.Print("match_team_p99_ms", team.P99);
            Figures.Print("match_team_alloc_bytes", team.AllocPerFrame, "0");
            Figures.Print("match_team_frames_in_match", team.Frames, "0");
            Figures.Print("match_team_physics_ms", team.Physics);
            Figures.Print("match_team_nav_ms", team.Navigation);
            Figures.Print("match_team_brains_ms", team.Brains);
            Figures.Print("match_team_camera_ms", team.Camera);
            Figures.Print("match_team_ui_ms", team.Ui);
            Figures.Print("match_team_other_ms", Math.Max(0, team.Mean - team.Physics - team.Navigation - team.Brains - team.Camera - team.Ui));
            Figures.Print("match_200_frame_ms", crowd.Mean);
            Figures.Print("match_200_frames_in_match", crowd.Frames, "0");
            Figures.Print("match_200_p99_ms", crowd.P99);
            Figures.Print("match_200_alloc_bytes", crowd.AllocPerFrame, "0");
            Figures.Print("match_200_physics_ms", crowd.Physics);
            Figures.Print("match_200_nav_ms", crowd.Navigation);
            Figures.Print("match_200_brains_ms", crowd.Brains);
            Figures.Print("match_200_camera_ms", crowd.Camera);
            Figures.Print("match_200_ui_ms", crowd.Ui);
            double jitterFrame = jitterMs * stepsPerFrame;
            Figures.Print("match_jitter_only_frame_ms", jitterFrame);
            Figures.Print("match_vs_physics_ratio", jitterFrame > 0 ? team.Mean / jitterFrame : 0, "0.00");
            // our physics stage (moving the bodies in and out, contacts, triggers) over bare Jitter2's step, per step
            Figures.Print("match_physics_vs_jitter_ratio", jitterFrame > 0 ? team.Physics / jitterFrame : 0, "0.00");
            // the same with the median step on both sides: the bare side's repeats already drop a step that the
            // machine slowed down, and this drops such frames of ours too
            Figures.Print("match_physics_vs_jitter_median_ratio", team.BareMedian > 0 ? team.PhysicsMedian / team.BareMedian : 0, "0.00");
        }
        finally
        {
            ClassState.ResetAll();
            Log.Enabled = info;
        }
    }

    /// <summary>Where the steady frames' bytes come from: the match with 40, then with 200 more soldiers.</summary>
    public static void AllocationView()
    {
        bool info = Log.Enabled;
        Log.Enabled = false;
        try
        {
            using var ticks = new AllocationTicks();
            foreach (int extra in new[] { 0, 200 })
            {
                var probe = new AllocationProbe();
                var split = Measure(extra, out _, out _, probe, ticks);
                Console.WriteLine($"allocation sources, match with {extra} extra soldiers, {split.Frames} frames, {split.AllocPerFrame:0} B/frame:");
                var rows = new List<(AllocationProbe.Source Key, long Bytes)>();
                foreach (var kv in probe.Bytes) rows.Add((kv.Key, kv.Value));
                rows.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
                foreach (var (key, bytes) in rows)
                {
                    if (bytes == 0) continue;
                    probe.Calls.TryGetValue(key, out int calls);
                    Console.WriteLine($"  {bytes / (double)Math.Max(1, split.Frames),9:0.0} B/frame  {calls,6} calls  {key.Stage,-11} {key.Type.Name}{(key.Name is null ? "" : " " + key.Name)}");
                }
                ticks.Print();
            }
            StartPanel();
            BotMatch(mode: 1, level: 3, seed: 3);
            BotMatch(mode: 0, level: 3, seed: 1);
        }
        finally
        {
            ClassState.ResetAll();
            Log.Enabled = info;
        }
    }

    /// <summary>A whole bot match as the desktop program's headless autoplay plays it.</summary>
    static void BotMatch(int mode, int level, int seed)
    {
        ClassState.ResetAll();
        Log.Enabled = false;
        GameManager.ModeNum = mode;
        GameManager.level_no = level;
        Rand.Seed(seed);
        var world = new World();
        GameScenes.RegisterAll(world.Scenes);
        FirstLaunchDefaults.WriteForStartInLevel();
        AdsObjectParts.BuildForDirectStart()?.WaitForFirstAdverts(world);
        world.Scenes.LoadScene(LevelScene.Name);
        var bot = AutoplayBot.Create(seed);
        var probe = new AllocationProbe();
        int matchFrames = 0;
        long steadyBytes = 0;
        int steadyFrames = 0;
        for (int frame = 0; frame < 1200 * 60 && bot.Result is null; frame++)
        {
            bool steady = bot.InMatch && matchFrames >= BotRun.WarmUpFrames;
            world.AllocationProbe = steady ? probe : null;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            if (steady) ProbedFrame(world);
            else world.Frame(Dt);
            if (steady)
            {
                steadyBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                steadyFrames++;
            }
            matchFrames = bot.InMatch ? matchFrames + 1 : 0;
        }
        world.AllocationProbe = null;
        Console.WriteLine($"allocation sources, a bot match (mode {mode}, level {level}, seed {seed}), {steadyFrames} steady frames, {steadyBytes / (double)Math.Max(1, steadyFrames):0.0} B/frame:");
        foreach (var kv in probe.Bytes)
            Console.WriteLine($"  {kv.Value / (double)Math.Max(1, steadyFrames),9:0.0} B/frame  {probe.Calls[kv.Key],6} calls  {kv.Key.Stage,-11} {kv.Key.Type.Name}{(kv.Key.Name is null ? "" : " " + kv.Key.Name)}");
    }

    /// <summary>The level's start panel left standing (nobody presses start), its house banner turning.</summary>
    static void StartPanel()
    {
        ClassState.ResetAll();
        Log.Enabled = false;
        GameManager.ModeNum = 1;
        GameManager.level_no = 3;
        Rand.Seed(Seed);
        var world = new World();
        // online, so the house banner turns as it does for a player with a connection
        Korvane.Engine.Services.Connectivity.Of(world).Source = new Korvane.Engine.Services.FixedConnectivity();
        GameScenes.RegisterAll(world.Scenes);
        AdsObjectParts.Build();
        world.Frame(Dt);
        world.Scenes.LoadScene(LevelScene.Name);
        var ui = UiEventSystem.Of(world);
        var drawList = new UiDrawList();
        for (int i = 0; i < 600; i++)
        {
            world.Frame(Dt);
            ui.BuildDrawList(drawList);
        }
        // the banner turns whenever the ad manager shows it; here it is asked to, as the level's adverts would
        var banner = EngineObject.FindObjectOfType<custom_banner_timer>();
        if (banner != null && !banner.Called) banner.on_btn_banner();
        for (int i = 0; i < 400; i++)
        {
            world.Frame(Dt);
            ui.BuildDrawList(drawList);
        }
        var probe = new AllocationProbe();
        world.AllocationProbe = probe;
        long a0 = GC.GetAllocatedBytesForCurrentThread(), drawn = 0;
        const int frames = 1800;
        for (int i = 0; i < frames; i++)
        {
            ProbedFrame(world);
            long d0 = GC.GetAllocatedBytesForCurrentThread();
            ui.BuildDrawList(drawList);
            drawn += GC.GetAllocatedBytesForCurrentThread() - d0;
        }
        long all = GC.GetAllocatedBytesForCurrentThread() - a0;
        probe.Book(AllocationProbe.Stage.Other, typeof(UiDrawList), "BuildDrawList", drawn);
        world.AllocationProbe = null;
        Console.WriteLine($"allocation sources, the start panel standing, {frames} frames, {all / (double)frames:0} B/frame:");
        foreach (var kv in probe.Bytes)
            Console.WriteLine($"  {kv.Value / (double)frames,9:0.0} B/frame  {probe.Calls[kv.Key],6} calls  {kv.Key.Stage,-11} {kv.Key.Type.Name}{(kv.Key.Name is null ? "" : " " + kv.Key.Name)}");
    }

    sealed class Split
    {
        public double Mean, P99, AllocPerFrame, Physics, Navigation, Brains, Camera, Ui;
        public double PhysicsMedian, BareMedian; // per step: the frames with one step, and every bare repeat
        public int Frames;
    }

    static Split Measure(int extraSoldiers, out double jitterStepMs, out double stepsPerFrame, AllocationProbe? probe = null, AllocationTicks? ticks = null)
    {
        ClassState.ResetAll();
        Log.Enabled = false; // info lines stay off while measuring
        GameManager.ModeNum = 1;
        GameManager.level_no = 3;
        GameManager.EnemiesTdm = 40;
        Rand.Seed(Seed);
        var world = new World();
        var head = world.AddSystem(new Marker());
        GameScenes.RegisterAll(world.Scenes);
        world.Scenes.LoadScene(LevelScene.Name);
        var bot = AutoplayBot.Create(Seed);
        // the bot presses start; the first frames fill the pools
        var ui = UiEventSystem.Of(world);
        var drawList = new UiDrawList();
        // the host lays the UI out every frame, the loading and warm-up ones too
        for (int i = 0; i < 120 && !bot.InMatch; i++)
        {
            world.Frame(Dt);
            ui.BuildDrawList(drawList);
        }
        if (extraSoldiers > 0) AddSoldiers(extraSoldiers);
        for (int i = 0; i < WarmUpFrames; i++)
        {
            world.Frame(Dt);
            ui.BuildDrawList(drawList);
        }
        var tail = world.AddSystem(new Marker()); // after every system the level made

        var ms = new double[MeasuredFrames];
        var oneStep = new double[MeasuredFrames];
        int oneSteps = 0;
        var split = new Split();
        long allocBytes = 0, fixedSteps = 0, frameBytes = 0;
        int n = 0, samples = 0;
        double jitterSum = 0;
        var bare = new BareJitter(Physics.Simulation.Inner, world.Time.FixedDeltaTime);
        world.AllocationProbe = probe;
        if (ticks is not null) ticks.Recording = true;
        for (int f = 0; f < MeasuredFrames && bot.InMatch; f++)
        {
            if (f % JitterEvery == JitterEvery / 2)
            {
                jitterSum += bare.StepMs(JitterRepeats);
                samples++;
            }
            head.Reset();
            tail.Reset();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            if (probe is not null) ProbedFrame(world);
            else world.Frame(Dt);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            ui.BuildDrawList(drawList); // what the host lays out for the UI pass
            long t2 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            allocBytes += a2 - a0;
            if (probe is not null)
            {
                probe.Book(AllocationProbe.Stage.Other, typeof(UiDrawList), "BuildDrawList", a2 - a1);
                frameBytes += a1 - a0;
            }
            ms[n++] = Ms(t1 - t0 + (t2 - t1));
            fixedSteps += head.FixedCount;

            split.Physics += Ms(tail.FixedTotal - head.FixedTotal);
            if (head.FixedCount == 1) oneStep[oneSteps++] = Ms(tail.FixedTotal - head.FixedTotal);
            split.Navigation += Ms(tail.PostUpdateAt - head.PostUpdateAt);
            long updateStart = head.FixedCount > 0 ? tail.LastFixed : tail.EarlyAt;
            split.Brains += Ms(head.PostUpdateAt - updateStart);
            split.Camera += Ms(head.PostLateAt - tail.PostUpdateAt);
            split.Ui += Ms(tail.EarlyAt - head.EarlyAt) + Ms(t2 - t1);
        }
        split.Frames = n;
        world.AllocationProbe = null;
        if (ticks is not null) ticks.Recording = false;
        if (probe is not null)
        {
            long booked = 0;
            foreach (var kv in probe.Bytes)
                if (kv.Key.Stage != AllocationProbe.Stage.Other) booked += kv.Value;
            // what the world does between the calls it books (its own lists, the clock, destruction)
            probe.Book(AllocationProbe.Stage.Other, typeof(World), "between calls", frameBytes - booked);
        }
        if (n > 0)
        {
            split.Mean = Mean(ms, n);
            split.P99 = P99(ms, n);
            split.AllocPerFrame = allocBytes / (double)n;
            split.Physics /= n;
            split.Navigation /= n;
            split.Brains /= n;
            split.Camera /= n;
            split.Ui /= n;
        }
        split.PhysicsMedian = Median(oneStep, oneSteps);
        split.BareMedian = bare.MedianOfAll();
        stepsPerFrame = n > 0 ? fixedSteps / (double)n : 1;
        jitterStepMs = samples > 0 ? jitterSum / samples : 0;
        return split;
    }

    /// <summary>
    /// Steps the match's own Jitter2 world with none of our code around the step, from the state the bodies are in
    /// now, and puts every body back afterwards so the match goes on from where it was. The layer filter stays:
    /// without it bare Jitter2 would solve pairs the match never solves.
    /// </summary>
    sealed class BareJitter
    {
        readonly Jitter2.World _world;
        readonly float _step;
        readonly List<(Jitter2.Dynamics.RigidBody Body, Jitter2.LinearMath.JVector P, Jitter2.LinearMath.JQuaternion Q,
            Jitter2.LinearMath.JVector V, Jitter2.LinearMath.JVector W, bool Active)> _saved = new();
        readonly double[] _times = new double[16];
        readonly List<double> _all = new(256);

        /// <summary>The median of every step timed so far, over all the samples.</summary>
        public double MedianOfAll()
        {
            var a = _all.ToArray();
            return Median(a, a.Length);
        }

        public BareJitter(Jitter2.World world, float step)
        {
            _world = world;
            _step = step;
            // room for the bodies a match adds, so the runtime's samples do not put this list among the match's
            _saved.Capacity = world.RigidBodies.Count * 2 + 256;
        }

        /// <summary>The median of a few steps, each from the same snapshot.</summary>
        public double StepMs(int repeats)
        {
            _saved.Clear();
            foreach (var b in _world.RigidBodies)
                _saved.Add((b, b.Position, b.Orientation, b.Velocity, b.AngularVelocity, b.IsActive));
            int k = Math.Min(repeats, _times.Length);
            for (int r = 0; r < k; r++)
            {
                Restore();
                long t0 = Stopwatch.GetTimestamp();
                _world.Step(_step, false);
                _times[r] = Ms(Stopwatch.GetTimestamp() - t0);
                _all.Add(_times[r]);
            }
            Restore();
            Array.Sort(_times, 0, k);
            return _times[k / 2];
        }

        void Restore()
        {
            foreach (var (b, p, q, v, w, active) in _saved)
            {
                if (b.MotionType == Jitter2.Dynamics.MotionType.Static) continue; // nothing moves them in a step
                // setting a pose wakes the body and rebuilds its broad-phase entry: only where the step moved it
                if (b.Position != p || b.Orientation != q)
                {
                    b.Orientation = q;
                    b.Position = p;
                }
                b.Velocity = v;
                b.AngularVelocity = w;
                if (b.IsActive != active) b.SetActivationState(active);
            }
        }
    }

    /// <summary>
    /// More of the enemy's team soldiers on the walkable ground around the player, as a big wave would bring: the
    /// level's own team enemies from the wave system's pools, filled for them first as a level with such a wave would
    /// fill them while loading (each of their deaths brings a replacement, and a body that lies for its time).
    /// </summary>
    static void AddSoldiers(int count)
    {
        var waves = EngineObject.FindObjectOfType<EnemyWaveSystem>();
        var template = waves?.EnemyToSpawnTdm;
        if (waves is null || template is null) return;
        var pool = waves.Soldiers.For(template);
        waves.Soldiers.Prewarm(template, pool.Count + count, GameManager.EnemiesTdm + EnemyWaveSystem.TeamBodies);
        var player = EngineObject.FindObjectOfType<PlayerCharacter>();
        var centre = player != null ? player.Transform.Position : Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            float r = 25f + (i % 6) * 8f;
            var at = centre + new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
            if (!NavMeshBuilder.SamplePosition(at, 12f, out var onMesh)) continue;
            waves.Soldiers.Take(template, onMesh, VMath.LookRotation(new Vector3(centre.X - onMesh.X, 0f, centre.Z - onMesh.Z)));
        }
    }

    // a frame of the allocation view, named apart so a trace's stacks can pick out the measured frames
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void ProbedFrame(World world) => world.Frame(Dt);

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static double Mean(double[] a, int n)
    {
        double s = 0;
        for (int i = 0; i < n; i++) s += a[i];
        return s / n;
    }

    static double Median(double[] a, int n)
    {
        if (n == 0) return 0;
        var copy = new double[n];
        Array.Copy(a, copy, n);
        Array.Sort(copy);
        return copy[n / 2];
    }

    static double P99(double[] a, int n)
    {
        var copy = new double[n];
        Array.Copy(a, copy, n);
        Array.Sort(copy);
        return copy[Math.Clamp((int)Math.Ceiling(0.99 * n) - 1, 0, n - 1)];
    }

    /// <summary>Stamps the time at each system stage; one goes first in the list, one last.</summary>
    sealed class Marker : EngineSystem
    {
        public long EarlyAt, PostUpdateAt, PostLateAt, LastFixed, FixedTotal;
        public int FixedCount;

        public void Reset()
        {
            EarlyAt = PostUpdateAt = PostLateAt = LastFixed = FixedTotal = 0;
            FixedCount = 0;
        }

        protected internal override void EarlyUpdate() => EarlyAt = Stopwatch.GetTimestamp();

        protected internal override void FixedStep(float dt)
        {
            long now = Stopwatch.GetTimestamp();
            LastFixed = now;
            FixedCount++;
            // the head adds minus its stamps, the tail plus: the difference sums the work between them
            FixedTotal += now;
        }

        protected internal override void PostUpdate() => PostUpdateAt = Stopwatch.GetTimestamp();

        protected internal override void PostLateUpdate() => PostLateAt = Stopwatch.GetTimestamp();
    }
}
