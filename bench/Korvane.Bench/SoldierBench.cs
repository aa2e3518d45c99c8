using System.Numerics;
using Korvane;
using Korvane.Engine;
using Korvane.Engine.Navigation;
using Korvane.Engine.Physics;

namespace Korvane.Bench;

/// <summary>
/// Soldiers with their minds on: a team-mode yard (ground, cover, baked nav mesh, the player rig) holding 40, then
/// 200 hunting soldiers that perceive, chase, turn and fire at the player, against the same yard empty. Soldiers
/// and player cannot die, so every measured frame carries the whole crowd.
/// </summary>
internal static class SoldierBench
{
    const float Dt = 1f / 60f;

    public static void Run()
    {
        try
        {
            double empty = Measure(0, out _);
            double f40 = Measure(40, out double alloc40);
            double f200 = Measure(200, out double alloc200);
            double c40 = Math.Max(f40 - empty, 0.0), c200 = Math.Max(f200 - empty, 0.0);
            Figures.Print("soldiers_empty_frame_ms", empty);
            Figures.Print("soldiers_40_frame_ms", f40);
            Figures.Print("soldiers_200_frame_ms", f200);
            Figures.Print("soldiers_40_cost_ms", c40);
            Figures.Print("soldiers_200_cost_ms", c200);
            Figures.Print("soldiers_200_over_40_cost_ratio", c40 > 0 ? c200 / c40 : 0.0, "0.00");
            Figures.Print("soldiers_40_over_empty_ratio", empty > 0 ? f40 / empty : 0.0, "0.00");
            Figures.Print("soldiers_40_alloc_bytes_per_frame", alloc40, "0");
            Figures.Print("soldiers_200_alloc_bytes_per_frame", alloc200, "0");
        }
        finally
        {
            ClassState.ResetAll();
        }
    }

    static double Measure(int soldiers, out double alloc)
    {
        var world = new World();
        ClassState.ResetAll();
        GameManager.ModeNum = 1;
        Rand.Seed(7);

        BenchGround.Build();
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24f;
            var cover = new GameObject("Cover") { Layer = 13 };
            cover.Transform.Position = new Vector3(MathF.Sin(a) * 16f, 0.6f, MathF.Cos(a) * 16f);
            cover.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.2f, 0.5f);
        }
        var src = new NavMeshSource();
        src.AddGroundRect(Vector3.Zero, 120f, 120f);
        NavMeshBuilder.Bake(src, includeSceneObstacles: false);
        new GameObject(NpcRegistry.ObjectName).AddComponent<NpcRegistry>();
        var rig = PlayerParts.Build(Vector3.Zero);

        var template = SoldierTemplates.Team();
        for (int i = 0; i < soldiers; i++)
        {
            float a = i * MathF.Tau / soldiers;
            float r = 20f + (i % 5) * 6f;
            var at = new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
            var go = EngineObject.Instantiate(template, at, VMath.LookRotation(new Vector3(-at.X, 0f, -at.Z)));
            var brain = go.GetComponent<AI>()!;
            brain.IsAllowToAttack = true;
            brain.huntPlayer = (i & 1) == 0; // half hunt, half stand watch as the waves send them
            var receiver = go.GetComponent<NpcDamageReceiver>()!;
            receiver.hitPoints = receiver.maximumHitPoints = 1e9f;
        }

        var character = rig.Character;
        void Frame()
        {
            character.hitPoints = character.maximumHitPoints;
            world.Frame(Dt);
        }

        // into the fight: spawned, closed in, firing
        for (int i = 0; i < 360; i++) Frame();
        double ms = Figures.BestMs(5, 120, Frame);
        alloc = Figures.AllocPerIteration(240, Frame);
        return ms;
    }
}
