using System.Numerics;
using Korvane;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Bench;

/// <summary>
/// The cost of a firefight: 40 kit soldiers in a ring around a player-like target, every one of them firing its
/// NPC weapon every frame (ray cast, damage through the player character or the lean relay, flash, sound, tracer),
/// measured as whole engine frames.
/// </summary>
internal static class KitBench
{
    const int Soldiers = 40;
    const float Dt = 1f / 60f;

    public static void Run() => Measure();

    static void Measure()
    {
        var world = new World();
        ClassState.ResetAll();

        BenchGround.Build();

        // the target: a capsule on the player layer carrying the character, a lean box on the lean layer with its relay
        var player = new GameObject("Player") { Tag = Tags.Player, Layer = 11 };
        player.Transform.Position = new Vector3(0f, 1f, 0f);
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        var character = player.AddComponent<PlayerCharacter>();
        var lean = new GameObject("Lean") { Layer = 20 };
        lean.Transform.SetParent(player.Transform, false);
        lean.Transform.LocalPosition = new Vector3(0.6f, 0.5f, 0f);
        lean.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        lean.AddComponent<LeanColliderRelay>();

        var enemy = KitTemplates.Soldier(2, false, false, new Color(0.45f, 0.42f, 0.32f));
        var weapons = new NpcWeapon[Soldiers];
        for (int i = 0; i < Soldiers; i++)
        {
            float a = i * MathF.Tau / Soldiers;
            var at = new Vector3(MathF.Sin(a) * 20f, SoldierBody.OriginHeight, MathF.Cos(a) * 20f);
            var face = VMath.LookRotation(new Vector3(-at.X, 0f, -at.Z));
            var s = EngineObject.Instantiate(enemy, at, face);
            var brain = s.GetComponent<AI>()!;
            // every other soldier aims at the lean collider, so both damage paths run
            brain.lastVisibleTargetPosition = (i & 1) == 0 ? player.Transform.Position : lean.Transform.Position;
            weapons[i] = brain.npcWeapon!;
        }
        world.RunFrames(10, Dt);

        void FireAll()
        {
            // the target never dies, so every frame keeps doing the full damage path
            character.hitPoints = character.maximumHitPoints;
            for (int i = 0; i < weapons.Length; i++) weapons[i].Fire();
            world.Frame(Dt);
        }

        for (int i = 0; i < 120; i++) FireAll();
        double ms = Figures.BestMs(5, 200, FireAll);
        double alloc = Figures.AllocPerIteration(300, FireAll);

        // a bench where nothing is hit measures the wrong thing
        int hits = 0;
        for (int i = 0; i < weapons.Length; i++) if (weapons[i].LastShotHit) hits++;
        if (hits == 0) Console.Error.WriteLine("kit bench: no round hit the target; the scene is broken");

        Figures.Print("npc_fire_40_ms", ms, "0.000");
        Figures.Print("npc_fire_40_alloc_bytes", alloc, "0");
        GC.KeepAlive(world);
    }
}
