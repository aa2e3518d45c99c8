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
/// The frame is set against the engine's empty frame and against bare Jitter2 stepping the level's own bodies.
/// </summary>
internal static class MatchBench
{
    const float Dt = 1f / 60f;
    const int Seed = 11;
    const int WarmUpFrames = 300;
    const int MeasuredFrames = 1500;

    public static void Run()
    {
        bool info = Log.Enabled;
        Log.Enabled = false;
        try
        {
            double empty = EmptyFrameMs();
            var team = Measure(extraSoldiers: 0, out double jitterMs, out double stepsPerFrame);
            var crowd = Measure(extraSoldiers: 200, out _, out _);

            Figures.Print("match_empty_frame_ms", empty, "0.0000");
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
            Figures.Print("match_team_vs_empty_ratio", empty > 0 ? team.Mean / empty : 0, "0.0");
            double jitterFrame = jitterMs * stepsPerFrame;
            Figures.Print("match_jitter_only_frame_ms", jitterFrame);
            Figures.Print("match_vs_physics_ratio", jitterFrame > 0 ? team.Mean / jitterFrame : 0, "0.00");
            Figures.Print("match_physics_vs_jitter_ratio", jitterFrame > 0 ? team.Physics / jitterFrame : 0, "0.00");
        }
        finally
        {
            Log.Enabled = info;
            GameManager.ResetClassState();
        }
    }

    sealed class Split
    {
        public double Mean, P99, AllocPerFrame, Physics, Navigation, Brains, Camera, Ui;
        public int Frames;
    }

    static double EmptyFrameMs()
    {
        var world = new World();
        world.RunFrames(60, Dt);
        return Figures.BestMs(5, 2000, () => world.Frame(Dt));
    }

    static Split Measure(int extraSoldiers, out double jitterStepMs, out double stepsPerFrame)
    {
        GameManager.ResetClassState();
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
        for (int i = 0; i < 120 && !bot.InMatch; i++) world.Frame(Dt);
        if (extraSoldiers > 0) AddSoldiers(extraSoldiers);
        for (int i = 0; i < WarmUpFrames; i++) world.Frame(Dt);
        var tail = world.AddSystem(new Marker()); // after every system the level made

        var ui = UiEventSystem.Of(world);
        var drawList = new UiDrawList();
        var ms = new double[MeasuredFrames];
        var split = new Split();
        long allocBytes = 0, fixedSteps = 0;
        int n = 0;
        for (int f = 0; f < MeasuredFrames && bot.InMatch; f++)
        {
            head.Reset();
            tail.Reset();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Frame(Dt);
            long t1 = Stopwatch.GetTimestamp();
            ui.BuildDrawList(drawList); // what the host lays out for the UI pass
            long t2 = Stopwatch.GetTimestamp();
            allocBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            ms[n++] = Ms(t1 - t0 + (t2 - t1));
            fixedSteps += head.FixedCount;

            split.Physics += Ms(tail.FixedTotal - head.FixedTotal);
            split.Navigation += Ms(tail.PostUpdateAt - head.PostUpdateAt);
            long updateStart = head.FixedCount > 0 ? tail.LastFixed : tail.EarlyAt;
            split.Brains += Ms(head.PostUpdateAt - updateStart);
            split.Camera += Ms(head.PostLateAt - tail.PostUpdateAt);
            split.Ui += Ms(tail.EarlyAt - head.EarlyAt) + Ms(t2 - t1);
        }
        split.Frames = n;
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
        stepsPerFrame = n > 0 ? fixedSteps / (double)n : 1;

        // bare Jitter2 on the level's own bodies, as they stand at the end of the run
        var pw = Physics.Simulation;
        var inner = pw.Inner;
        var filter = inner.BroadPhaseFilter;
        inner.BroadPhaseFilter = null;
        float step = world.Time.FixedDeltaTime;
        for (int i = 0; i < 30; i++) inner.Step(step, false);
        jitterStepMs = Figures.BestMs(5, 60, () => inner.Step(step, false));
        inner.BroadPhaseFilter = filter;
        return split;
    }

    /// <summary>More of the enemy's team soldiers on the walkable ground around the player, as a big wave would bring.</summary>
    static void AddSoldiers(int count)
    {
        var template = SoldierTemplates.Team();
        var player = EngineObject.FindObjectOfType<PlayerCharacter>();
        var centre = player != null ? player.Transform.Position : Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            float r = 25f + (i % 6) * 8f;
            var at = centre + new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
            if (!NavMeshBuilder.SamplePosition(at, 12f, out var onMesh)) continue;
            EngineObject.Instantiate(template, onMesh, VMath.LookRotation(new Vector3(centre.X - onMesh.X, 0f, centre.Z - onMesh.Z)));
        }
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static double Mean(double[] a, int n)
    {
        double s = 0;
        for (int i = 0; i < n; i++) s += a[i];
        return s / n;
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
