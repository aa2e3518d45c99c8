using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine.Physics;

// Queries are built on Jitter2's tree casts: the pre-filter applies layer mask and trigger rule, the
// post-filter drops hits at distance zero (the cast started inside that collider) and, for the all-hits
// ray, records every hit and refuses it so the traversal keeps going. Delegates are cached once and read
// the query through fields, so a query allocates nothing.
public sealed partial class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayFirstPost, _rayAllPost;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    readonly DynamicTree.SweepCastFilterPost _sweepPost;
    int _queryMask;
    bool _queryTriggers;
    int _queryStamp;
    List<RayHit>? _rayAll;
    JVector _rayOrigin, _rayDir;

    /// <summary>
    /// First hit along a ray. Colliders the ray starts inside are not reported; a zero or non-finite direction
    /// or a distance that is not positive gives no hit. Mesh triangles are hit from their front side only.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        if (!PrepareCast(origin, direction, maxDistance, out var dir, out float max)) return false;
        BeginQuery(layerMask, triggers);
        if (!_tree.RayCast(origin, dir, max, _rayPre, _rayFirstPost, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not IColliderShape cs) return false;
        hit.Collider = cs.Collider;
        hit.Point = origin + (Vector3)dir * lambda;
        hit.Normal = normal;
        hit.Distance = lambda;
        return true;
    }

    /// <summary>
    /// Every collider along a ray, one hit each (the nearest, for a mesh), cleared into <paramref name="results"/>.
    /// The order is the tree's traversal order, NOT sorted by distance: sort the list yourself when it matters.
    /// Returns the number of hits.
    /// </summary>
    public int RayCastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RayHit> results,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        results.Clear();
        if (!PrepareCast(origin, direction, maxDistance, out var dir, out float max)) return 0;
        BeginQuery(layerMask, triggers);
        _rayAll = results;
        _rayOrigin = origin;
        _rayDir = dir;
        try
        {
            _tree.RayCast(origin, dir, max, _rayPre, _rayAllPost, out _, out _, out _);
        }
        finally
        {
            _rayAll = null;
        }
        return results.Count;
    }

    /// <summary>
    /// First collider a sphere of <paramref name="radius"/> touches when swept from <paramref name="origin"/>.
    /// Colliders the sphere overlaps at the start are not reported. The hit point is on the collider's surface;
    /// the distance is how far the sphere's centre travelled.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RayHit hit,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        if (!(radius > 0f) || float.IsInfinity(radius)) return false;
        if (!PrepareCast(origin, direction, maxDistance, out var dir, out float max)) return false;
        BeginQuery(layerMask, triggers);
        JVector o = origin;
        if (!_tree.SweepCastSphere(radius, in o, in dir, max, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        if (proxy is not IColliderShape cs) return false;
        hit.Collider = cs.Collider;
        hit.Point = pointB;
        // Jitter2's sweep normal points from the caster into the hit shape
        hit.Normal = Vector3.Normalize(-(Vector3)normal);
        hit.Distance = lambda;
        return true;
    }

    /// <summary>Colliders touching a sphere, each once, cleared into <paramref name="results"/>; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<PhysicsCollider> results,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        results.Clear();
        if (!(radius > 0f) || float.IsInfinity(radius) || !PhysicsBody.Finite(center)) return 0;
        BeginQuery(layerMask, triggers);
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _candidates.Clear();
        _tree.Query(_candidates, in box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape cs) continue;
            var col = cs.Collider;
            if (col.QueryStamp == _queryStamp || !Accepts(col)) continue;
            var shape = (RigidBodyShape)cs;
            ref var data = ref col.Body.Jitter.Data;
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in data.Orientation, in c, in data.Position)) continue;
            col.QueryStamp = _queryStamp;
            results.Add(col);
        }
        _candidates.Clear();
        return results.Count;
    }

    static bool PrepareCast(Vector3 origin, Vector3 direction, float maxDistance, out JVector dir, out float max)
    {
        dir = default;
        max = 0f;
        if (!(maxDistance > 0f) || !PhysicsBody.Finite(origin) || !PhysicsBody.Finite(direction)) return false;
        float len = direction.Length();
        if (!(len > 1e-6f)) return false;
        dir = direction / len;
        max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        return true;
    }

    void BeginQuery(int layerMask, QueryTriggers triggers)
    {
        _queryMask = layerMask;
        _queryTriggers = triggers == QueryTriggers.Include || (triggers == QueryTriggers.UseGlobal && QueriesHitTriggers);
        if (++_queryStamp == 0) _queryStamp = 1;
    }

    bool Accepts(PhysicsCollider c)
        => (_queryMask & (1 << c.Layer)) != 0 && (_queryTriggers || !c.IsTrigger) && c.Enabled;

    bool QueryPre(IDynamicTreeProxy proxy) => proxy is IColliderShape cs && Accepts(cs.Collider);

    static bool RayFirstPost(DynamicTree.RayCastResult r) => r.Lambda > 0f;

    static bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > 0f;

    bool RayAllPost(DynamicTree.RayCastResult r)
    {
        if (r.Lambda > 0f && r.Entity is IColliderShape cs && _rayAll is { } list)
        {
            var col = cs.Collider;
            var hit = new RayHit
            {
                Collider = col,
                Point = _rayOrigin + _rayDir * r.Lambda,
                Normal = r.Normal,
                Distance = r.Lambda,
            };
            if (col.QueryStamp != _queryStamp)
            {
                col.QueryStamp = _queryStamp;
                col.QueryIndex = list.Count;
                list.Add(hit);
            }
            else if (r.Lambda < list[col.QueryIndex].Distance) list[col.QueryIndex] = hit;
        }
        // refused, so the traversal goes on to the hits behind this one
        return false;
    }
}
