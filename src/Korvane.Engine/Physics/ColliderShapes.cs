using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine.Physics;

// Jitter2 shapes carry no user data, so each shape we hand to it is a thin subclass that remembers its
// collider. Filters and queries get back from a tree proxy to our collider with one type test.
// The primitives also tell the broad phase how fast a static body that follows an object moves (Jitter2 sees
// no velocity on it), so its tree entry is widened for the motion like any moving body's.

internal interface IColliderShape
{
    PhysicsCollider Collider { get; }
}

internal sealed class BoxProxy(JVector size, PhysicsCollider collider) : BoxShape(size), IColliderShape, IDynamicTreeProxy
{
    public PhysicsCollider Collider { get; } = collider;

    JVector IDynamicTreeProxy.Velocity => Collider.Body.TreeVelocity(base.Velocity);
}

internal sealed class SphereProxy(float radius, PhysicsCollider collider) : SphereShape(radius), IColliderShape, IDynamicTreeProxy
{
    public PhysicsCollider Collider { get; } = collider;

    JVector IDynamicTreeProxy.Velocity => Collider.Body.TreeVelocity(base.Velocity);
}

internal sealed class CapsuleProxy(float radius, float length, PhysicsCollider collider) : CapsuleShape(radius, length), IColliderShape, IDynamicTreeProxy
{
    public PhysicsCollider Collider { get; } = collider;

    JVector IDynamicTreeProxy.Velocity => Collider.Body.TreeVelocity(base.Velocity);
}

internal sealed class TriangleProxy(TriangleMesh mesh, int index, PhysicsCollider collider) : TriangleShape(mesh, index), IColliderShape
{
    public PhysicsCollider Collider { get; } = collider;

    // Jitter2 tests a triangle's strict interior, so a ray through a shared edge or vertex of the terrain
    // (a probe straight down from a spawn point on the grid) slips between both triangles. Same test with
    // closed edges; back faces are still culled.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var tri = ref Mesh.Indices[Index];
        var vs = Mesh.Vertices;
        JVector a = vs[tri.IndexA], b = vs[tri.IndexB], c = vs[tri.IndexC];
        JVector ab = b - a, ac = c - a;
        JVector n = ab % ac;
        float facing = n * direction;
        if (!(facing < 0f)) return false;
        float t = (n * (a - origin)) / facing;
        if (t < 0f) return false;
        JVector p = origin + direction * t;
        float tolerance = -1e-5f * (n * n);
        if ((ab % (p - a)) * n < tolerance) return false;
        if (((c - b) % (p - b)) * n < tolerance) return false;
        if (((a - c) % (p - c)) * n < tolerance) return false;
        normal = JVector.Normalize(n);
        lambda = t;
        return true;
    }
}

/// <summary>A primitive placed off the body's origin; the inner shape is never attached itself.</summary>
internal sealed class OffsetProxy(RigidBodyShape inner, JVector translation, JMatrix rotation, PhysicsCollider collider)
    : TransformedShape(inner, translation, rotation), IColliderShape, IDynamicTreeProxy
{
    public PhysicsCollider Collider { get; } = collider;

    JVector IDynamicTreeProxy.Velocity => Collider.Body.TreeVelocity(base.Velocity);
}
