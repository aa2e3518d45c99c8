/*
 * Tests the AI car: its contact damage, its engine and kinematic switches, and how it drives to
 * the player with real physics and a baked navigation mesh. The driving tests lay the ground, bake
 * the mesh if the route needs one, place player and car, let the car settle, and only then set
 * attack and move and start the engine. They then step frame by frame, sixty to the second, and
 * judge the path the car took.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Tests.Kits.Fps;

namespace Korvane.Tests.Kits.Vehicle;

public class VehicleTests : NpcKitTest
{
    static AiCarController Car(Vector3 at, float yaw = 0f)
    {
        var go = EngineObject.Instantiate(KitTemplates.Car("humvee", new Color(0.4f, 0.42f, 0.3f)), at, VMath.Euler(0f, yaw, 0f));
        return go.GetComponent<AiCarController>()!;
    }

    /// <summary>
    /// Bakes a square mesh centred on the origin with the boxes as obstacles. The boxes only shape
    /// the mesh; a building that should also stop the car needs its own collider of the same size.
    /// </summary>
    static void Bake(float size, params NavBox[] boxes)
    {
        var src = new NavMeshSource();
        src.AddGroundRect(Vector3.Zero, size, size);
        foreach (var b in boxes) src.AddBox(b);
        NavMeshBuilder.Bake(src, new NavMeshBuildSettings { AgentRadius = 1.2f, CellSize = 0.5f });
    }

    /// <summary>
    /// Distance on the ground plane. Height is left out because the car and the player stand at
    /// different Y values.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void Contact_damage_is_small_on_the_capsule_and_larger_on_the_lean_collider()
    {
        // The car stands twenty metres off, so the only damage comes from the direct
        // DamageOnContact calls below.
        var car = Car(new Vector3(0, 0, -20));
        var player = Player(new Vector3(0, 1, 0), out var lean);
        var crate = new GameObject("crate");
        float capsuleMin = float.MaxValue, capsuleMax = 0f, leanMin = float.MaxValue, leanMax = 0f;
        // The amount is random, so many samples are needed to see its spread. Hit points are
        // refilled each round, or the lean hits of 2 to 4 would soon use up the player's 100.
        for (int i = 0; i < 200; i++)
        {
            Assert.True(car.DamageOnContact(player.GameObject, out float a));
            capsuleMin = MathF.Min(capsuleMin, a);
            capsuleMax = MathF.Max(capsuleMax, a);
            Assert.True(car.DamageOnContact(lean, out float b));
            leanMin = MathF.Min(leanMin, b);
            leanMax = MathF.Max(leanMax, b);
            player.hitPoints = 100f;
        }
        Assert.InRange(capsuleMin, 0.1f, 0.3f);
        Assert.InRange(capsuleMax, 0.1f, 0.3f);
        // Staying inside the limits is not enough, as a constant 0.2 would do that too; the
        // samples must cover more than half of the 0.2 wide range, and likewise of the lean
        // collider's 2 wide one.
        Assert.True(capsuleMax - capsuleMin > 0.1f, "the amount varies over the whole range");
        Assert.InRange(leanMin, 2f, 4f);
        Assert.InRange(leanMax, 2f, 4f);
        Assert.True(leanMax - leanMin > 1f);

        float hp = player.hitPoints;
        car.DamageOnContact(lean, out float through);
        Assert.Equal(hp - through, player.hitPoints, 3); // the relay passes it to the player character
        // A plain object has nothing to hurt, so the call reports false.
        Assert.False(car.DamageOnContact(crate, out _));
    }

    [Fact]
    public void Engine_and_kinematic_switches_as_the_level_uses_them()
    {
        var car = Car(new Vector3(0, 1, 0));
        Frames(1);
        Assert.False(car.EngineRunning);
        var audio = car.GetComponent<Korvane.Engine.Audio.AudioSource>()!;

        car.SetKinematic(true);
        Assert.True(car.body!.IsKinematic);
        car.SetKinematic(false);
        Assert.False(car.body.IsKinematic);

        car.StartEngine();
        Assert.True(car.EngineRunning);
        Assert.True(audio.IsPlaying);
        car.StopEngine();
        Assert.False(car.EngineRunning);
        Assert.False(audio.IsPlaying);
    }

    [Fact]
    public void With_the_engine_off_or_moving_not_allowed_the_car_stays()
    {
        Ground();
        var player = Player(new Vector3(0, 1, 40), out _);
        var car = Car(new Vector3(0, 0.2f, 0));
        car.attack = true;
        car.move = true;
        // The car is placed 0.2 above the ground; these frames let it drop and settle before its
        // parked position is taken.
        Frames(60);
        var parked = car.Transform.Position;
        Frames(120);
        Assert.True(Flat(parked, car.Transform.Position) < 0.3f, "engine off: parked");

        car.StartEngine();
        car.move = false;
        Frames(120);
        // Compared with the same parked position as before, so slow creeping over both phases adds
        // up and would show.
        Assert.True(Flat(parked, car.Transform.Position) < 0.3f, "move off: waits");
        _ = player;
    }

    [Fact]
    public void An_attacking_car_drives_to_the_player_and_circles_it()
    {
        Ground();
        Bake(200f);
        var player = Player(new Vector3(30, 1, 60), out _);
        var car = Car(new Vector3(0, 0.2f, 0));
        Frames(30);
        car.attack = car.move = true;
        car.StartEngine();

        float nearest = float.MaxValue;
        var angles = new List<float>();
        for (int i = 0; i < 60 * 25; i++)
        {
            Frames(1);
            var p = car.Transform.Position;
            float d = Flat(p, player.Transform.Position);
            nearest = MathF.Min(nearest, d);
            // The first twelve seconds are the approach and are not sampled. After that one
            // bearing is kept every half second, which gives 25 samples from frame 750 to frame
            // 1470.
            if (i > 60 * 12 && i % 30 == 0) angles.Add(MathF.Atan2(p.X - 30, p.Z - 60));
        }
        Assert.True(nearest < car.circleRadius * 1.6f, $"got to {nearest} m from the player");
        // circling: the bearing from the player keeps turning, the car stays upright
        float swept = 0f;
        // DeltaAngle takes the short way round, so a step from 179 to -179 degrees counts as 2 and
        // not as 358.
        for (int i = 1; i < angles.Count; i++) swept += MathF.Abs(Mathf.DeltaAngle(angles[i - 1] * Mathf.Rad2Deg, angles[i] * Mathf.Rad2Deg));
        Assert.True(swept > 90f, $"swept {swept} degrees round the player");
        Assert.True(car.Transform.Up.Y > 0.95f);
    }

    [Fact]
    public void The_car_drives_round_a_building_not_through_it()
    {
        Ground();
        var building = new GameObject("Building") { Layer = 13 };
        building.Transform.Position = new Vector3(0, 3, 30);
        building.AddComponent<BoxCollider>().Size = new Vector3(30, 6, 8);
        // NavBox takes half extents where the collider takes full size: (15, 3, 4) here is the
        // same block as (30, 6, 8) above. Change both together, or the planned route and the solid
        // wall no longer agree.
        Bake(200f, new NavBox(new Vector3(0, 3, 30), new Vector3(15, 3, 4)));
        var player = Player(new Vector3(0, 1, 60), out _);
        var car = Car(new Vector3(0, 0.2f, 0));
        Frames(30);
        car.attack = car.move = true;
        car.StartEngine();

        float nearest = float.MaxValue;
        for (int i = 0; i < 60 * 30; i++)
        {
            Frames(1);
            var p = car.Transform.Position;
            // Tests the car's centre on each frame against the building's footprint, X from -15 to
            // 15 and Z from 26 to 34, so a short cut through a corner is caught too.
            Assert.False(MathF.Abs(p.X) < 15f && MathF.Abs(p.Z - 30f) < 4f, $"inside the building at {p}");
            nearest = MathF.Min(nearest, Flat(p, player.Transform.Position));
        }
        Assert.True(nearest < car.circleRadius * 1.6f, $"got round to {nearest} m from the player");
    }

    [Fact]
    public void Running_into_the_player_hurts_only_while_the_engine_runs()
    {
        Ground();
        var player = Player(new Vector3(0, 1, 25), out _);
        var car = Car(new Vector3(0, 0.2f, 0));
        car.circleRadius = 0.5f; // drive straight at the player
        Frames(30);
        car.attack = car.move = true;
        car.StartEngine();

        // Stops on the first frame that shows a loss, or after six seconds.
        for (int i = 0; i < 60 * 6 && player.hitPoints >= 100f; i++) Frames(1);
        float lost = 100f - player.hitPoints;
        // One contact costs 0.1 to 0.3, and the upper limit leaves room for three contacts by the
        // time the loop sees the loss.
        Assert.InRange(lost, 0.1f, 0.3f * 3f);

        car.StopEngine();
        float hp = player.hitPoints;
        // The car is still next to the player here, so unchanged hit points come from the stopped
        // engine and not from distance.
        Frames(120);
        Assert.Equal(hp, player.hitPoints);
    }
}
