using System.Numerics;
using Korvane;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// A vehicle wave at full fire: the armoured car shooting its roof gun (and rockets) at the player while the
/// helicopter hunts with its chin gun and pods, against the same yard with the player alone. The player cannot
/// die, so every measured frame has bullets, tracers and rockets in flight.
/// </summary>
internal static class VehicleBench
{
    const float Dt = 1f / 60f;

    public static void Run()
    {
        try
        {
            double empty = Measure(false, out _, out _);
            double wave = Measure(true, out double alloc, out int shots);
            Measure(true, out double gunsOnly, out _, rockets: false);
            Figures.Print("vehicle_empty_frame_ms", empty);
            Figures.Print("vehicle_wave_frame_ms", wave);
            Figures.Print("vehicle_wave_cost_ms", Math.Max(wave - empty, 0.0));
            Figures.Print("vehicle_alloc_bytes", alloc, "0");
            Figures.Print("vehicle_alloc_bytes_no_rockets", gunsOnly, "0");
            Figures.Print("vehicle_shots_in_run", shots, "0");
        }
        finally
        {
            ClassState.ResetAll();
        }
    }

    static double Measure(bool vehicles, out double alloc, out int shots, bool rockets = true)
    {
        var world = new World();
        ClassState.ResetAll();
        Rand.Seed(11);
        BenchGround.Build(400f);
        var rig = PlayerParts.Build(Vector3.Zero);
        rig.Character.maximumHitPoints = rig.Character.hitPoints = 1e12f;
        enemy_weapon_controller? gun = null, pods = null;
        HeliTurret? turret = null;
        if (vehicles)
        {
            new GameObject("start") { Tag = Tags.HeliFollowStart }.Transform.Position = new Vector3(-40f, 30f, 40f);
            new GameObject("end") { Tag = Tags.HeliFollowEnd }.Transform.Position = new Vector3(-30f, 30f, 40f);
            var humvee = EngineObject.Instantiate(VehicleTemplates.Humvee(), new Vector3(0f, 0f, -45f), Quaternion.Identity);
            gun = humvee.GetComponentInChildren<enemy_weapon_controller>();
            var heli = EngineObject.Instantiate(VehicleTemplates.Heli());
            var hc = heli.GetComponent<heli_controller>()!;
            game_starter.heli_work_started = true;
            // to the hunt: approach and 300 frames of hovering
            for (int i = 0; i < 1200 && !hc.Hunting; i++) world.Frame(Dt);
            pods = heli.GetComponentInChildren<enemy_weapon_controller>();
            turret = heli.GetComponentInChildren<HeliTurret>();
            if (!rockets)
            {
                if (gun != null) gun.has_rocket = false;
                if (pods != null) pods.has_rocket = false;
            }
        }
        // warm-up: every pool has grown to what a steady fight needs, and the first rocket has burst (at the
        // gentle levels the guns fire half as often, so that takes longer)
        world.RunFrames(1800, Dt);
        double ms = Figures.BestMs(5, 300, () => world.Frame(Dt));
        alloc = Figures.AllocPerIteration(600, () => world.Frame(Dt));
        shots = (gun?.ShotsFired ?? 0) + (pods?.ShotsFired ?? 0) + (turret?.ShotsFired ?? 0);
        return ms;
    }
}
