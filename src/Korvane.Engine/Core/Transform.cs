using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with world values cached until something
/// above changes. Every object has exactly one.
/// </summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    Transform? _parent;
    readonly List<Transform> _children = new();

    bool _dirty = true;
    Vector3 _worldPosition;
    Quaternion _worldRotation = Quaternion.Identity;
    Vector3 _lossyScale = Vector3.One;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;

    internal Transform(GameObject gameObject) { GameObject = gameObject; }

    public GameObject GameObject { get; }

    /// <summary>
    /// Differs from any value read before a change of this transform or one above it; renderers and bodies use it
    /// to skip work.
    /// </summary>
    public int Version
    {
        get
        {
            if (!_seen) MarkSeen();
            return _version;
        }
    }

    int _version;
    // Something in this subtree read its version since this transform was last marked. A change above skips a
    // dirty subtree that nobody looked at: each of its versions already differs from anything read. Seen implies
    // seen above, so marking stops at the first seen one.
    bool _seen;

    void MarkSeen()
    {
        for (var t = this; t is not null && !t._seen; t = t._parent) t._seen = true;
    }

    /// <summary>Colliders registered on this object: while there are any, a change tells the physics system.</summary>
    internal int PhysicsWatchers;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public string Name => GameObject.Name;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => VMath.ToEuler(_localRotation);
        set => LocalRotation = VMath.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            if (_parent is null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(_parent.LocalToWorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => VMath.ToEuler(Rotation);
        set => Rotation = VMath.Euler(value);
    }

    public Vector3 LossyScale { get { Refresh(); return _lossyScale; } }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }

    /// <summary>
    /// The world pose and scale, the same values the getters give, without filling this transform's cache when it
    /// is out of date: physics reads the pose of many objects (hit boxes) that nothing else reads in that frame,
    /// and building each one's matrices costs more than the pose itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void PeekWorld(out Vector3 position, out Quaternion rotation, out Vector3 lossyScale)
    {
        if (!_dirty)
        {
            position = _worldPosition;
            rotation = _worldRotation;
            lossyScale = _lossyScale;
            return;
        }
        if (_parent is null)
        {
            position = _localPosition;
            rotation = _localRotation;
            lossyScale = _localScale;
            return;
        }
        var pm = _parent.LocalToWorldMatrix;
        position = Vector3.Transform(_localPosition, pm);
        rotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
        lossyScale = _parent._lossyScale * _localScale;
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(VMath.Forward, Rotation);
        set => Rotation = VMath.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(VMath.Right, Rotation);
    public Vector3 Up => Vector3.Transform(VMath.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // one walk over the children for both, not one each
        ToLocal(position, rotation, out _localPosition, out _localRotation);
        MarkDirty();
    }

    /// <summary>
    /// The same as <see cref="SetPositionAndRotation"/>, but a pose that leaves this transform as it is changes
    /// nothing, not even <see cref="Version"/>: physics writes back every awake body each step, most of them where
    /// they already stand, and each write would walk the whole hierarchy below.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void SetWorldPoseIfMoved(Vector3 position, Quaternion rotation)
    {
        ToLocal(position, rotation, out var local, out var localRotation);
        if (local == _localPosition && localRotation == _localRotation) return;
        _localPosition = local;
        _localRotation = localRotation;
        MarkDirty();
    }

    // what the Position and Rotation setters store for a world pose
    void ToLocal(Vector3 position, Quaternion rotation, out Vector3 local, out Quaternion localRotation)
    {
        if (_parent is null)
        {
            local = position;
            localRotation = Quaternion.Normalize(rotation);
            return;
        }
        Matrix4x4.Invert(_parent.LocalToWorldMatrix, out var inv);
        local = Vector3.Transform(position, inv);
        localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        if (worldSpace) Position += delta;
        else Position += TransformDirection(delta);
    }

    /// <summary>Rotates by Euler degrees about local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = VMath.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(VMath.SafeNormalize(axis), degrees * Mathf.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, VMath.Up);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = VMath.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) return; // refuse cycles

        Vector3 wp = Position;
        Quaternion wr = Rotation;
        Vector3 ws = LossyScale;

        bool wasActive = GameObject.ActiveInHierarchy;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        GameObject.OnParentChanged();

        if (keepWorld)
        {
            _dirty = true;
            Position = wp;
            Rotation = wr;
            if (parent is not null)
            {
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
            else _localScale = ws;
        }
        MarkDirty();
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public Transform? Find(string name)
    {
        // a path like "Body/Head" walks down by names
        int slash = name.IndexOf('/');
        if (slash >= 0)
        {
            var first = Find(name[..slash]);
            return first?.Find(name[(slash + 1)..]);
        }
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].GameObject.Name == name) return _children[i];
        return null;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int SiblingIndex => _parent is null ? 0 : _parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    void MarkDirty()
    {
        _version++;
        _seen = false;
        if (PhysicsWatchers != 0) Physics.PhysicsSystem.ObjectChanged(GameObject);
        if (_dirty) { PropagateVersion(); return; }
        _dirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            // dirty already, and nothing below looked since: it has nothing to hear
            if (c._dirty && !c._seen) continue;
            c.MarkDirty();
        }
    }

    void PropagateVersion()
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (!c._seen) continue;
            c._version++;
            c._seen = false;
            if (c.PhysicsWatchers != 0) Physics.PhysicsSystem.ObjectChanged(c.GameObject);
            c.PropagateVersion();
        }
    }

    void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var pm = _parent.LocalToWorldMatrix;
            _localToWorld = local * pm;
            _worldPosition = Vector3.Transform(_localPosition, pm);
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _dirty = false;
    }
}
