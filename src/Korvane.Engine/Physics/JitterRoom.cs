using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Korvane.Engine.Physics;

/// <summary>
/// Room in Jitter2's own sets, made while loading. Jitter2 (2.13) starts a body's contact set and connection list
/// empty, an island's body set small and the world's island ranges short, and grows them when a step first needs
/// more: in play. It has no setting for their size, so this reaches its internal fields: runtime-bound accessors
/// (no reflection in a step), one setter compiled once, and the island split's search lists read through their
/// properties when the moving bodies outnumber their room (while loading). A Jitter2 that renamed them fails
/// <see cref="Check"/> in the tests; in play the layer logs once and Jitter2 grows them as it always did.
/// </summary>
internal static class JitterRoom
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<RigidBody> Bodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    static extern ref Stack<int> FreeNodes(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> IslandPool(JWorld world);

    const string RangesField = "islandRanges"; // List<World.IslandRange>: a private struct, so not nameable here

    static bool _off;
    static Func<JWorld, int, int>? _ranges;

    /// <summary>Room for <paramref name="contacts"/> touching shape pairs and <paramref name="connections"/> bodies it touches.</summary>
    public static void Body(RigidBody body, int contacts, int connections)
    {
        if (_off) return;
        try
        {
            Contacts(body).EnsureCapacity(contacts);
            Connections(body).EnsureCapacity(connections);
        }
        catch (MissingFieldException ex) { Off(ex); }
    }

    /// <summary>
    /// Room in the tree's list of freed nodes for <paramref name="nodes"/>: a shape leaving the tree frees two, and
    /// a soldier's hit boxes, a wreck's parts and a pool's objects all leave it when switched off.
    /// </summary>
    public static void TreeRoom(DynamicTree tree, int nodes)
    {
        if (_off) return;
        try { FreeNodes(tree).EnsureCapacity(nodes); }
        catch (MissingFieldException ex) { Off(ex); }
    }

    /// <summary>Room in the body's island for <paramref name="bodies"/> bodies merged into it.</summary>
    public static void Island(RigidBody body, int bodies)
    {
        if (_off || body.Island is not { } island) return;
        try { Bodies(island).EnsureCapacity(bodies); }
        catch (MissingFieldException ex) { Off(ex); }
    }

    /// <summary>
    /// Spare islands, so that splitting one never makes a new one: every body can stand alone on an island the world
    /// already made (it makes one only when its pool is empty), each with room for <paramref name="bodies"/> bodies.
    /// </summary>
    public static void SpareIslands(JWorld world, int bodies)
    {
        if (_off) return;
        try
        {
            var pool = IslandPool(world);
            // the spares already there too: an island given back by a merge or a removed body may be one of
            // Jitter2's own, made small
            foreach (var spare in pool) Bodies(spare).EnsureCapacity(bodies);
            int missing = world.RigidBodies.Count - world.Islands.Count - pool.Count;
            for (int i = 0; i < missing; i++)
            {
                var island = new Island();
                Bodies(island).EnsureCapacity(bodies);
                pool.Push(island);
            }
        }
        catch (MissingFieldException ex) { Off(ex); }
    }

    /// <summary>Room in the step's list of island ranges: one per island that has contacts.</summary>
    public static void IslandRanges(JWorld world, int islands)
    {
        if (_off) return;
        var ranges = _ranges ??= CompileRanges();
        if (ranges is null) return;
        ranges(world, islands);
    }

    static Func<JWorld, int, int>? CompileRanges()
    {
        try { return BuildRanges(); }
        catch (Exception ex) when (ex is ArgumentException or MissingMemberException)
        {
            Off(ex);
            return null;
        }
    }

    // world => world.islandRanges.EnsureCapacity(count)
    static Func<JWorld, int, int> BuildRanges()
    {
        var world = Expression.Parameter(typeof(JWorld));
        var count = Expression.Parameter(typeof(int));
        var list = Expression.Field(world, RangesField);
        var ensure = list.Type.GetMethod(nameof(List<int>.EnsureCapacity), [typeof(int)])
                     ?? throw new MissingMethodException(list.Type.Name, nameof(List<int>.EnsureCapacity));
        return Expression.Lambda<Func<JWorld, int, int>>(Expression.Call(list, ensure, count), world, count).Compile();
    }

    // Splitting an island walks it from both ends with four lists of Jitter2's own, one set per thread, as long as
    // the island: room for every moving body, given on the thread that steps the world (the properties make them).
    const string SearchType = "Jitter2.Collision.IslandHelper";
    static readonly string[] SearchLists = ["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"];

    [ThreadStatic] static int t_searchRoom;

    /// <summary>Room in the island split's search lists, on this thread, for <paramref name="bodies"/> moving bodies.</summary>
    public static void SearchRoom(int bodies)
    {
        if (_off || bodies <= t_searchRoom) return;
        try { GrowSearch(bodies); }
        catch (Exception ex) when (ex is MissingMemberException or TypeLoadException or InvalidCastException)
        {
            Off(ex);
            return;
        }
        t_searchRoom = bodies;
    }

    static void GrowSearch(int bodies)
    {
        var helper = typeof(JWorld).Assembly.GetType(SearchType, throwOnError: true)!;
        foreach (var name in SearchLists)
        {
            var property = helper.GetProperty(name, BindingFlags.NonPublic | BindingFlags.Static)
                           ?? throw new MissingMemberException(SearchType, name);
            switch (property.GetValue(null))
            {
                case Queue<RigidBody> queue: queue.EnsureCapacity(bodies); break;
                case List<RigidBody> list: list.EnsureCapacity(bodies); break;
                default: throw new InvalidCastException($"{SearchType}.{name} is not a list of bodies");
            }
        }
    }

    static void Off(Exception ex)
    {
        _off = true;
        Log.Warn($"Physics: Jitter2's sets could not be given room at load ({ex.Message}); they grow in play instead.");
    }

    /// <summary>Reaches every field on a throwaway world; throws when one is missing (a Jitter2 that renamed it).</summary>
    internal static void Check()
    {
        using var world = new JWorld();
        var body = world.CreateRigidBody();
        _ = Contacts(body).EnsureCapacity(1);
        _ = Connections(body).EnsureCapacity(1);
        _ = Bodies(body.Island).EnsureCapacity(1);
        _ = IslandPool(world).Count;
        _ = FreeNodes(world.DynamicTree).EnsureCapacity(1);
        _ = BuildRanges()(world, 1);
        GrowSearch(1);
    }
}
