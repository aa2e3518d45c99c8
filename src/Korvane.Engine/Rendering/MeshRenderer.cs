namespace Korvane.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform. Materials are shared by default:
/// <see cref="SharedMaterial"/> is the one drawn, and reading <see cref="Material"/> first makes this renderer a copy
/// of its own (so tinting one enemy does not tint them all); from then on both properties return that copy.
/// </summary>
public sealed class MeshRenderer : Component
{
    Mesh? _mesh;
    Material? _material;
    bool _ownsMaterial;
    bool _visible = true;
    bool _isStatic;
    internal int _rsIndex = -1;
    internal StaticBatch? _batch;      // the batch drawing this renderer instead of it
    internal StaticBatch? _ownedBatch; // set on the renderer that draws a batch
    internal bool _inBatchMesh;        // part of its batch's mesh as last built

    // world bounds, kept until the transform or the mesh changes
    int _boundsTransformVersion = -1, _boundsMeshVersion = -1;
    Mesh? _boundsMesh;
    Bounds _worldBounds;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            _boundsMesh = null;
            LeaveBatch();
        }
    }

    /// <summary>The material drawn; shared with other renderers unless <see cref="Material"/> made a copy.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            _ownsMaterial = false;
            LeaveBatch();
        }
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared one (or makes a white one). Setting gives the
    /// renderer that material as its own, without a copy.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = _material is null ? new Material(Name + " (Instance)") : new Material(_material) { Name = _material.Name + " (Instance)" };
                _ownsMaterial = true;
                LeaveBatch();
            }
            return _material!;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _material = value;
            _ownsMaterial = true;
            LeaveBatch();
        }
    }

    /// <summary>True once this renderer has a material of its own.</summary>
    public bool HasOwnMaterial => _ownsMaterial;

    /// <summary>Hides the mesh without disabling the component.</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value) return;
            _visible = value;
            BatchMayChange();
        }
    }

    /// <summary>Never moves after the scene is built, so <see cref="StaticBatcher"/> may merge it with its neighbours.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            _isStatic = value;
            if (!value) LeaveBatch();
        }
    }

    public int Layer => GameObject.Layer;

    /// <summary>True while a static batch draws this renderer's triangles in its place.</summary>
    public bool IsBatched => _batch is not null;

    /// <summary>The mesh's bounds in world space (empty at the object's position without a mesh).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var t = Transform;
            var mesh = _mesh;
            if (mesh is null) return new Bounds(t.Position, default);
            if (!ReferenceEquals(_boundsMesh, mesh) || _boundsMeshVersion != mesh.Version || _boundsTransformVersion != t.Version)
            {
                var m = t.LocalToWorldMatrix;
                _worldBounds = mesh.Bounds.Transformed(in m);
                _boundsMesh = mesh;
                _boundsMeshVersion = mesh.Version;
                _boundsTransformVersion = t.Version;
            }
            return _worldBounds;
        }
    }

    void LeaveBatch()
    {
        _batch?.Remove(this);
        _batch = null;
        _inBatchMesh = false;
    }

    /// <summary>
    /// Enabled, visible, with a mesh, and switched on all the way up. Unlike <see cref="Component.IsActiveAndEnabled"/>
    /// this holds while a scene is still being built (not live yet), which is when batches are made.
    /// </summary>
    internal bool WouldDraw
    {
        get
        {
            if (IsDestroyed || !Enabled || !_visible || _mesh is null) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.ActiveSelf) return false;
            return true;
        }
    }

    void BatchMayChange()
    {
        if (_batch is not null && WouldDraw != _inBatchMesh) _batch.MarkDirty();
    }

    protected internal override void OnEnable()
    {
        RenderSystem.Of(World.Current).AddRenderer(this);
        BatchMayChange();
    }

    protected internal override void OnDisable()
    {
        RenderSystem.Of(World.Current).RemoveRenderer(this);
        BatchMayChange();
    }

    protected internal override void OnDestroy()
    {
        LeaveBatch();
        var owned = _ownedBatch;
        _ownedBatch = null;
        owned?.Dissolve();
    }

    protected internal override void OnCloned(Component original)
    {
        _rsIndex = -1;
        _batch = null;
        _ownedBatch = null;
        _boundsMesh = null;
        // a copy of a tinted renderer gets its own copy of the tint
        if (_ownsMaterial && _material is not null) _material = new Material(_material);
    }
}
