using System.Numerics;
using Korvane;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Bench;

/// <summary>
/// The player camera and the crosshair ray, which run every frame: whole frames of a small scene with the player
/// rig, timed with and without those two components; the difference is their cost. In first person and in the
/// third-person orbit (which adds the collision probe).
/// </summary>
internal static class CameraBench
{
    const float Dt = 1f / 60f;

    public static void Run() => Measure();

    static void Measure()
    {
        var world = new World();
        ClassState.ResetAll();

        BenchGround.Build();
        // something to look at and something behind to pull the orbit in
        for (int i = 0; i < 20; i++)
        {
            var box = new GameObject("Crate" + i) { Layer = 13 };
            box.Transform.Position = new Vector3(-10f + i, 1f, 12f + (i % 3) * 4f);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 2f, 0.9f);
        }
        var wall = new GameObject("Wall") { Layer = 13 };
        wall.Transform.Position = new Vector3(0f, 2f, -4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 4f, 0.5f);

        var rig = PlayerParts.Build(Vector3.Zero);
        world.RunFrames(120, Dt);

        Pair(world, rig, "camera_crosshair_frame_us", "camera_alloc_bytes");
        rig.CameraControl.thirdPersonActive = true;
        world.RunFrames(120, Dt);
        Pair(world, rig, "camera_crosshair_frame_us_third_person", "camera_alloc_bytes_third_person");
    }

    static void Pair(World world, PlayerParts rig, string costName, string allocName)
    {
        const int iters = 2000;
        void Set(bool on)
        {
            rig.CameraControl.Enabled = on;
            rig.CrossHairRed.Enabled = on;
        }
        double with = 0, without = 0;
        // alternate to spread any drift over both
        for (int round = 0; round < 3; round++)
        {
            Set(true);
            world.RunFrames(30, Dt);
            double w = Figures.BestMs(5, iters, () => world.Frame(Dt));
            Set(false);
            world.RunFrames(30, Dt);
            double o = Figures.BestMs(5, iters, () => world.Frame(Dt));
            with = round == 0 ? w : Math.Min(with, w);
            without = round == 0 ? o : Math.Min(without, o);
        }
        Set(true);
        world.RunFrames(30, Dt);
        double allocWith = Figures.AllocPerIteration(500, () => world.Frame(Dt));
        Set(false);
        world.RunFrames(30, Dt);
        double allocWithout = Figures.AllocPerIteration(500, () => world.Frame(Dt));
        Set(true);

        Figures.Print(costName, Math.Max(0.0, (with - without) * 1000.0), "0.00");
        Figures.Print(costName.Replace("camera_crosshair_frame_us", "player_frame_us"), with * 1000.0, "0.00");
        Figures.Print(allocName, allocWith - allocWithout, "0");
        Figures.Print(allocName.Replace("camera_alloc_bytes", "player_frame_alloc_bytes"), allocWith, "0");
    }
}
