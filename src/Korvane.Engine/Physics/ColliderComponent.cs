using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Physics;

/// <summary>
/// What the box, sphere, capsule and mesh colliders share: registration with the physics system while
/// enabled, the attached rigidbody, and the built physics collider. A collider without a rigidbody above it
/// is static level geometry that still follows its transform when moved.
/// Trigger flag and layer (the object's layer) are picked up at the next physics step.
/// </summary>
public abstract class ColliderComponent : Collider
{
    Vector3 _center;

    internal PhysicsCollider? Shape;
    internal PhysicsBody? OwnBody; // static body of a collider with no rigidbody
    internal PhysicsCollider? KeptShape; // switched off with its object: kept, disabled, on its own body for the next enable
    internal Rigidbody? Rb;
    internal Rigidbody? KeptRb; // KeptShape sits, disabled, on this rigidbody's kept body
    internal bool Registered, GeometryDirty, WarnedTrigger;
    internal PhysicsSystem? System; // the one it is registered with
    internal bool Queued; // waits in the system's list of colliders to look at in the next step
    internal bool FlagsChanged; // its layer or trigger flag changed: the shape takes them at the next step
    internal long Order; // registration order, which is the order a step looks at them in
    internal int SyncedVersion = int.MinValue;
    internal Vector3 BuiltScale, BuiltOffset;
    internal Quaternion BuiltRotation = Quaternion.Identity;
    Transform? _tf;

    // the step reads it for every collider that moved: kept here, one step nearer than through the game object
    internal Transform Tf => _tf ??= Transform;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            MarkDirty();
        }
    }

    /// <summary>The rigidbody this collider moves with, or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody => Rb;

    /// <summary>The simulation's collider (null while disabled, or when its size was refused).</summary>
    public PhysicsCollider? PhysicsCollider => Shape;

    /// <summary>World-space bounds; a point at the object when the collider is not in the simulation.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape is null) return new Bounds(Transform.Position, Vector3.Zero);
            Shape.GetWorldBounds(out var min, out var max);
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Makes the shape on <paramref name="body"/>; offset, rotation and scale are the collider's pose in body space.</summary>
    internal abstract PhysicsCollider? Build(PhysicsBody body, Vector3 offset, Quaternion rotation, Vector3 scale);

    /// <summary>Gives the built shape this collider's new size in place; false when it has to be built again.</summary>
    internal virtual bool Resize(PhysicsCollider shape, Vector3 scale) => false;

    /// <summary>Whether something the shape was built from changed outside this class (a mesh's contents).</summary>
    internal virtual bool SourceChanged => false;

    internal void MarkDirty()
    {
        GeometryDirty = true;
        if (Registered) System?.Queue(this);
    }

    internal override void TriggerChanged()
    {
        FlagsChanged = true;
        if (Registered) System?.Queue(this);
    }

    protected internal sealed override void OnEnable() => PhysicsSystem.Current.AddCollider(this);

    protected internal sealed override void OnDisable()
    {
        if (World.HasCurrent) PhysicsSystem.Current.RemoveCollider(this, keep: true);
    }

    protected internal sealed override void OnDestroy()
    {
        if (World.HasCurrent) PhysicsSystem.Current.ForgetCollider(this);
    }

    protected internal sealed override void OnCloned(Component original)
    {
        // the copy starts outside the simulation; it registers when enabled
        _tf = null;
        Shape = null;
        OwnBody = null;
        KeptShape = null;
        KeptRb = null;
        Rb = null;
        AttachedBody = null;
        Registered = false;
        System = null;
        Queued = false;
        FlagsChanged = false;
        GeometryDirty = false;
        SyncedVersion = int.MinValue;
    }
}
