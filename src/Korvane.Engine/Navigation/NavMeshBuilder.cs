using System.Numerics;

namespace Korvane.Engine.Navigation;

/// <summary>
/// Bakes and holds the current scene's navigation mesh. A scene builder fills a <see cref="NavMeshSource"/> with the
/// level's ground and calls <see cref="Bake"/>; the mesh then belongs to the scene being built and goes away when it
/// unloads. The queries here run on the active scene's mesh and answer "nothing walkable" when it has none.
/// </summary>
public static class NavMeshBuilder
{
    static NavigationSystem Nav => World.Current.GetOrAddSystem<NavigationSystem>();

    /// <summary>The active scene's mesh, or null.</summary>
    public static NavMesh? Current => Nav.Mesh;

    /// <summary>
    /// Bakes a mesh for the scene being built (the active scene outside a build) from <paramref name="source"/>, plus
    /// the box of every enabled <see cref="NavMeshObstacle"/> already in that scene, and installs it.
    /// </summary>
    public static NavMesh Bake(NavMeshSource source, NavMeshBuildSettings? settings = null, bool includeSceneObstacles = true)
    {
        var world = World.Current;
        var scene = world.Scenes.SceneForNewObject;
        List<NavBox>? boxes = null;
        if (includeSceneObstacles) CollectObstacles(world, scene, boxes = new List<NavBox>());
        var mesh = NavMeshBaker.Bake(source, settings ?? new NavMeshBuildSettings(), boxes);
        Nav.SetMesh(scene, mesh);
        Log.Info($"NavMesh for '{scene.Name}': {mesh.Width} x {mesh.Depth} cells of {mesh.CellSize} m, {mesh.WalkableCellCount} walkable, {mesh.RegionCount} area(s).");
        return mesh;
    }

    /// <summary>Installs an already baked mesh for the scene being built (or the active one); null removes it.</summary>
    public static void SetMesh(NavMesh? mesh)
    {
        var world = World.Current;
        world.GetOrAddSystem<NavigationSystem>().SetMesh(world.Scenes.SceneForNewObject, mesh);
    }

    /// <summary>Adds the world boxes of the enabled obstacles in <paramref name="scene"/> to <paramref name="boxes"/>.</summary>
    public static void CollectObstacles(World world, Scene scene, List<NavBox> boxes)
    {
        var objects = world.Objects;
        var found = new List<NavMeshObstacle>();
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!ReferenceEquals(go.Scene, scene) || !go.ActiveSelf) continue;
            go.GetComponents(found);
            for (int k = 0; k < found.Count; k++)
                if (found[k].Enabled) boxes.Add(found[k].WorldBox());
        }
    }

    public static bool SamplePosition(Vector3 p, float maxDistance, out Vector3 onMesh)
    {
        var m = Current;
        if (m is null) { onMesh = p; return false; }
        return m.SamplePosition(p, maxDistance, out onMesh);
    }

    public static bool IsOnMesh(Vector3 p, float tolerance) => Current?.IsOnMesh(p, tolerance) ?? false;

    public static bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        var m = Current;
        if (m is null) { path.Clear(); return false; }
        return m.CalculatePath(from, to, path);
    }

    /// <summary>Walkable line of sight; true when an edge is in the way (and always without a mesh).</summary>
    public static bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        var m = Current;
        if (m is null)
        {
            hit = new NavMeshHit { Position = from, Distance = 0f, Hit = true };
            return true;
        }
        return m.Raycast(from, to, out hit);
    }
}
