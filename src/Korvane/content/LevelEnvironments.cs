using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;

namespace Korvane;

/// <summary>
/// Builds the outdoor environments of the level scene "1". They share one frame of the world (each fills the
/// square from -100 to 100 m on X and Z) and only one is switched on at a time, so the vehicle positions and
/// the helicopter's tags mean the same in all of them.
/// </summary>
public static class LevelEnvironments
{
    /// <summary>Where the enemy humvee is created: the south end of the main road, open flat ground in every environment.</summary>
    public static readonly Vector3 HumveePosition = new(-2.5f, 0f, -88f);

    /// <summary>
    /// Where the enemy SUV is created: further up the same road, on the other side. Vehicles are created without
    /// a turn, facing +Z, so both start at the south end looking up the road into the map.
    /// </summary>
    public static readonly Vector3 SuvPosition = new(2.5f, 0f, -66f);

    /// <summary>The agent the walkable ground is baked for (a soldier).</summary>
    public static NavMeshBuildSettings NavSettings() => new()
    {
        CellSize = 0.5f,
        AgentRadius = 0.5f,
        AgentHeight = 2f,
        MaxSlope = 45f,
        StepHeight = 0.4f,
    };

    /// <summary>
    /// Builds every environment into the scene being built, each under its own inactive root, each with its own
    /// baked walkable ground (installed when its root is switched on). Call from the level's scene builder.
    /// </summary>
    public static LevelWorld Build()
    {
        var sw = Stopwatch.StartNew();
        var nav = NavSettings();
        var envs = new[] { DesertTown.Build(nav), WoodedValley.Build(nav) };
        sw.Stop();
        foreach (var e in envs)
            Log.Info($"{e.Name}: {e.Stats.Objects} objects, {e.Stats.DrawCalls} draw calls ({e.Stats.Batches} batches), " +
                     $"{e.Stats.Triangles} triangles, {e.Stats.Colliders} colliders, walkable ground baked in {e.Stats.BakeMilliseconds:0.0} ms.");
        Log.Info($"Level environments built in {sw.Elapsed.TotalMilliseconds:0} ms.");
        return new LevelWorld(envs, HumveePosition, SuvPosition);
    }
}
