using System.Linq.Expressions;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Korvane.Engine.Physics;

/// <summary>
/// Room in Jitter2's own sets, made while loading. Jitter2 (2.13) starts a body's contact set and connection list
/// empty, an island's body set small and the world's island ranges short, and grows them when a step first needs
/// more: in play. It has no setting for their size, so this reaches its internal fields: runtime-bound accessors
/// (no reflection in a step) and one setter compiled once. A Jitter2 that renamed them fails <see cref="Check"/> in
/// the tests; in play the layer logs once and Jitter2 grows them as it always did.
/// </summary>
internal static class JitterRoom
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<RigidBody> Bodies(Island island);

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
        _ = BuildRanges()(world, 1);
    }
}
