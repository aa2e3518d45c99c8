using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Engine.Physics;

/// <summary>
/// One collision shape on a body: a primitive, or a whole triangle mesh. Geometry is fixed at creation
/// (make a new collider to resize); layer, trigger flag and enabled state can change at any time.
/// </summary>
public sealed class PhysicsCollider
{
    internal readonly RigidBodyShape[] Shapes;
    int _layer;
    bool _isTrigger;
    bool _enabled = true;
    // how many ignored pairs this collider is in; the pairs themselves are the world's, so a new collider allocates nothing for them
    internal int IgnoredCount;
    internal List<PhysicsCollider>? IgnoredWith; // the other side of each of its ignored pairs
    // per-query bookkeeping so a mesh reports once per query without a set
    internal int QueryStamp;
    internal int QueryIndex;

    internal PhysicsCollider(PhysicsBody body, int id, ColliderKind kind, int shapeCount, Vector3 center, Quaternion rotation)
    {
        Body = body;
        Id = id;
        Kind = kind;
        Center = center;
        LocalRotation = rotation;
        Shapes = new RigidBodyShape[shapeCount];
    }

    public PhysicsBody Body { get; }
    public PhysicsWorld World => Body.World;

    /// <summary>Unique within its world; contact events order pairs by it.</summary>
    public int Id { get; }

    public ColliderKind Kind { get; }

    /// <summary>Offset from the body's origin, in body space.</summary>
    public Vector3 Center { get; }

    public Quaternion LocalRotation { get; }

    /// <summary>Box half extents (boxes only).</summary>
    public Vector3 HalfExtents { get; internal set; }

    /// <summary>Sphere or capsule radius.</summary>
    public float Radius { get; internal set; }

    /// <summary>Capsule height including both caps, along its local Y.</summary>
    public float Height { get; internal set; }

    public int TriangleCount => Kind == ColliderKind.Mesh ? Shapes.Length : 0;

    /// <summary>
    /// A capsule's new radius and height, taken in place (its contacts and pairings stay). False for anything else,
    /// or a size a capsule refuses.
    /// </summary>
    internal bool ResizeCapsule(float radius, float height)
    {
        if (Kind != ColliderKind.Capsule || IsRemoved || Shapes.Length != 1 || Shapes[0] is not CapsuleShape capsule) return false;
        if (!(radius > 0f) || float.IsInfinity(radius) || !(height > 0f) || float.IsInfinity(height)) return false;
        capsule.Radius = radius;
        capsule.Length = MathF.Max(0f, height - 2f * radius);
        Radius = radius;
        Height = MathF.Max(height, 2f * radius);
        Body.ShapeResized();
        return true;
    }

    /// <summary>The engine's collider component, or whatever the creator wants to find again from a hit.</summary>
    public object? Owner { get; set; }

    public bool IsRemoved { get; internal set; }

    /// <summary>Layer 0..31, matched against query masks and the world's layer collision matrix.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31u)
            {
                Log.Warn($"Collider layer {value} is outside 0..31; kept {_layer}.");
                return;
            }
            if (_layer == value) return;
            _layer = value;
            if (!IsRemoved) World.RevalidateContacts(Body);
        }
    }

    /// <summary>Triggers are never pushed and push nothing; they report enter/stay/exit instead.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            if (value && Kind == ColliderKind.Mesh)
            {
                Log.Warn("A mesh collider cannot be a trigger; use boxes, spheres or capsules for trigger volumes.");
                return;
            }
            _isTrigger = value;
            if (!IsRemoved) World.OnTriggerChanged(this);
        }
    }

    /// <summary>A disabled collider leaves the simulation and all queries until enabled again.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsRemoved) Body.OnColliderEnabledChanged(this);
        }
    }

    /// <summary>World-space bounds of the collider as the broad phase sees them.</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var box = JBoundingBox.SmallBox;
        var data = Body.Jitter;
        for (int i = 0; i < Shapes.Length; i++)
        {
            var s = Shapes[i];
            s.CalculateBoundingBox(data.Orientation, data.Position, out var b);
            JBoundingBox.CreateMerged(box, b, out box);
        }
        min = box.Min;
        max = box.Max;
    }

    public override string ToString() => $"{Kind} collider #{Id}{(IsTrigger ? " (trigger)" : "")}";
}
