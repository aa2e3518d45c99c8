using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>
/// Game-facing physics queries and settings of the current engine world.
/// Masks: bit i is layer i. Casts default to every layer except <see cref="IgnoreRaycastLayer"/> (layer 2), as
/// the usual engines do; overlaps default to every layer. Casts that start inside a collider do not report it.
/// The span-returning overloads share one buffer: the result is valid until the next such call.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    static PhysicsSystem Sys => PhysicsSystem.Current;

    public static PhysicsWorld Simulation => Sys.Simulation;

    public static Vector3 Gravity
    {
        get => Sys.Simulation.Gravity;
        set => Sys.Simulation.Gravity = value;
    }

    /// <summary>Whether queries see triggers unless told otherwise (default yes).</summary>
    public static bool QueriesHitTriggers
    {
        get => Sys.Simulation.QueriesHitTriggers;
        set => Sys.Simulation.QueriesHitTriggers = value;
    }

    /// <summary>Pays the JIT cost of the physics paths now (call while loading).</summary>
    public static void WarmUp() => Sys.Simulation.WarmUp();

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        if (!Sys.Simulation.RayCast(origin, direction, maxDistance, layerMask, out var raw, triggers)) return false;
        return Convert(in raw, out hit);
    }

    /// <summary>
    /// Every collider along the ray, in the query's own order — NOT sorted by distance (sort when it matters).
    /// Valid until the next span-returning query.
    /// </summary>
    public static ReadOnlySpan<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var sys = Sys;
        int n = Gather(sys, origin, direction, maxDistance, layerMask, triggers);
        if (sys.HitBuffer.Length < n) sys.HitBuffer = new RaycastHit[Math.Max(n, sys.HitBuffer.Length * 2)];
        var raw = sys.RawHits;
        int k = 0;
        for (int i = 0; i < n; i++)
            if (Convert(raw[i], out var h)) sys.HitBuffer[k++] = h;
        return new ReadOnlySpan<RaycastHit>(sys.HitBuffer, 0, k);
    }

    /// <summary>Same, into a list of your own (cleared first); unsorted. Returns the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        results.Clear();
        var sys = Sys;
        int n = Gather(sys, origin, direction, maxDistance, layerMask, triggers);
        var raw = sys.RawHits;
        for (int i = 0; i < n; i++)
            if (Convert(raw[i], out var h)) results.Add(h);
        return results.Count;
    }

    /// <summary>
    /// Same, nearest first: for tests where what comes first along the line decides (sight, a round's first
    /// obstacle). Hits at the same distance keep the query's order. Returns the count.
    /// </summary>
    public static int RaycastAllSorted(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        int n = RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);
        SortByDistance(results);
        return n;
    }

    /// <summary>Orders hits nearest first, in place and stable; allocates nothing (an insertion sort: rays hit few things).</summary>
    public static void SortByDistance(List<RaycastHit> hits)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        if (!Sys.Simulation.SphereCast(origin, radius, direction, maxDistance, layerMask, out var raw, triggers)) return false;
        return Convert(in raw, out hit);
    }

    /// <summary>Colliders touching the sphere, each once. Valid until the next span-returning query.</summary>
    public static ReadOnlySpan<ColliderComponent> OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        var sys = Sys;
        var raw = sys.QueryRoom();
        int n = sys.Simulation.OverlapSphere(center, radius, layerMask, raw, triggers); // the buffer has room: QueryRoom
        int k = 0;
        for (int i = 0; i < n; i++)
            if (raw[i].Owner is ColliderComponent c) sys.ColliderBuffer[k++] = c;
        return new ReadOnlySpan<ColliderComponent>(sys.ColliderBuffer, 0, k);
    }

    public static int OverlapSphere(Vector3 center, float radius, List<ColliderComponent> results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        results.Clear();
        var sys = Sys;
        var raw = sys.QueryRoom();
        int n = sys.Simulation.OverlapSphere(center, radius, layerMask, raw, triggers);
        if (results.Capacity < n) results.Capacity = raw.Capacity; // once, to the most there can be
        for (int i = 0; i < n; i++)
            if (raw[i].Owner is ColliderComponent c) results.Add(c);
        return results.Count;
    }

    /// <summary>
    /// The most colliders a query can answer with now: a caller's kept result list sized to it while loading never
    /// grows in play.
    /// </summary>
    public static int MostColliders => Sys.QueryRoom().Capacity;

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
        => OverlapSphere(center, radius, layerMask, triggers).Length > 0;

    /// <summary>Two colliders stop (or start again) touching each other; kept while either is rebuilt or re-enabled.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is not ColliderComponent ca || b is not ColliderComponent cb || ca.IsDestroyed || cb.IsDestroyed) return;
        Sys.IgnoreCollision(ca, cb, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b)
        => a is ColliderComponent ca && b is ColliderComponent cb && Sys.IsIgnored(ca, cb);

    /// <summary>Layers <paramref name="a"/> and <paramref name="b"/> stop (or start again) touching.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => Sys.Simulation.SetLayerCollision(a, b, !ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => !Sys.Simulation.GetLayerCollision(a, b);

    static int Gather(PhysicsSystem sys, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers)
        => sys.Simulation.RayCastAll(origin, direction, maxDistance, layerMask, sys.RawHits, triggers);

    static bool Convert(in RayHit raw, out RaycastHit hit)
    {
        if (raw.Collider.Owner is not ColliderComponent c)
        {
            hit = default;
            return false;
        }
        hit = new RaycastHit { Collider = c, Point = raw.Point, Normal = raw.Normal, Distance = raw.Distance };
        return true;
    }
}
