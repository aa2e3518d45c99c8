/*
 * Times path finding and steering with no scene around them: a ground rectangle and seeded random
 * boxes are baked into one mesh, then 50 motors are driven by hand. The local Frame function is
 * the unit of work for warm-up, timing and allocation alike. It advances captured counters, so
 * those runs continue one simulation instead of restarting it.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Engine.Navigation;

namespace Korvane.Bench;

/// <summary>50 agents on a 400 x 400 m level with buildings, each asking for a new path every 0.3 s.</summary>
internal static class NavBench
{
    public static void Run()
    {
        var rng = new Random(7);
        var source = new NavMeshSource();
        source.AddGroundRect(Vector3.Zero, 400f, 400f);
        for (int i = 0; i < 150; i++)
        {
            var c = new Vector3(rng.NextSingle() * 360f - 180f, 2f, rng.NextSingle() * 360f - 180f);
            source.AddBox(c, new Vector3(2f + rng.NextSingle() * 6f, 2f, 2f + rng.NextSingle() * 6f), rng.NextSingle() * 90f);
        }
        var bake = Stopwatch.StartNew();
        var mesh = NavMesh.Bake(source);
        Figures.Print("nav_bake_400m_ms", bake.Elapsed.TotalMilliseconds, "0.0");

        var agents = new NavAgentMotor[50];
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i] = new NavAgentMotor(mesh) { Speed = 6f, Acceleration = 20f, AngularSpeed = 360f };
            agents[i].Warp(RandomPoint(rng));
        }
        const float dt = 1f / 60f;
        const int repathFrames = 18; // 0.3 s
        // Targets are drawn beforehand to keep random generation out of the measured frames. The
        // length must stay a power of two, because t++ & 4095 wraps the index.
        var targets = new Vector3[4096];
        for (int i = 0; i < targets.Length; i++) targets[i] = RandomPoint(rng);
        int frame = 0, t = 0;
        void Frame()
        {
            for (int i = 0; i < agents.Length; i++)
            {
                // staggered: each agent re-paths on its own frame of the 18
                if ((frame + i) % repathFrames == 0) agents[i].SetDestination(targets[t++ & 4095]);
                agents[i].Step(dt);
            }
            frame++;
        }
        for (int i = 0; i < 120; i++) Frame();
        Figures.Print("nav_50_agents_ms", Figures.BestMs(5, 360, Frame), "0.000");
        Figures.Print("nav_50_agents_alloc_bytes", Figures.AllocPerIteration(360, Frame), "0");
    }

    static Vector3 RandomPoint(Random rng) => new(rng.NextSingle() * 380f - 190f, 0f, rng.NextSingle() * 380f - 190f);
}
