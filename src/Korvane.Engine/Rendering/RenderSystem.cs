using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>
/// The drawable state of one world: enabled renderers on active objects, cameras, lights and the environment.
/// Components add and remove themselves as they are enabled and disabled; the host asks for each camera's
/// <see cref="RenderQueue"/> once per frame. Nothing here allocates once the lists have grown.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    readonly List<MeshRenderer> _renderers = new();
    readonly List<Camera> _cameras = new();
    readonly List<Light> _lights = new();
    readonly List<StaticBatch> _dirtyBatches = new();
    Camera? _main;
    readonly Vector4[] _planes = new Vector4[6];
    // renderers, cameras and lights in the world, on or off: the most each list can hold at once
    int _renderersMade, _camerasMade, _lightsMade;

    public static RenderSystem Of(World world) => world.GetOrAddSystem<RenderSystem>();

    public RenderEnvironment Environment { get; } = new();

    /// <summary>Drawn for renderers without a material.</summary>
    public Material DefaultMaterial { get; } = new("Default", new Color(0.8f, 0.8f, 0.8f));

    public int RendererCount => _renderers.Count;

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The enabled camera on the object tagged "MainCamera"; the answer is kept until that camera goes away or loses the tag.</summary>
    public Camera? MainCamera
    {
        get
        {
            var m = _main;
            if (m is not null && m._rsIndex >= 0 && m.GameObject.CompareTag(Camera.MainCameraTag)) return m;
            _main = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                if (!_cameras[i].GameObject.CompareTag(Camera.MainCameraTag)) continue;
                _main = _cameras[i];
                break;
            }
            return _main;
        }
    }

    /// <summary>Enabled cameras sorted by <see cref="Camera.Depth"/> (lowest first; ties keep their order).</summary>
    public void GetCamerasInDrawOrder(List<Camera> results)
    {
        results.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = results.Count;
            results.Add(c);
            while (j > 0 && results[j - 1].Depth > c.Depth)
            {
                results[j] = results[j - 1];
                j--;
            }
            results[j] = c;
        }
    }

    /// <summary>The sun: where its light travels and its colour times intensity.</summary>
    public void GetSun(out Vector3 direction, out Color color)
    {
        var env = Environment;
        var sun = env.Sun;
        if (sun is null || sun._rsIndex < 0 || sun.Type != LightType.Directional)
        {
            sun = null;
            for (int i = 0; i < _lights.Count; i++)
            {
                if (_lights[i].Type != LightType.Directional) continue;
                sun = _lights[i];
                break;
            }
        }
        if (sun is not null)
        {
            direction = VMath.SafeNormalize(sun.Transform.Forward);
            color = sun.Color * sun.Intensity;
            color.A = 1f;
            return;
        }
        direction = env.SunDirection;
        color = env.SunColor * env.SunIntensity;
        color.A = 1f;
    }

    /// <summary>
    /// Fills <paramref name="queue"/> with what <paramref name="camera"/> sees: visible renderers with a mesh, on
    /// layers in its culling mask, inside its frustum and its layer cull distance; batched originals are left to their batch.
    /// </summary>
    public void BuildQueue(Camera camera, RenderQueue queue)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(queue);
        RebuildDirtyBatches();
        queue.Clear();
        queue.Camera = camera;

        var ct = camera.Transform;
        Vector3 camPos = ct.Position;
        Vector3 forward = ct.Forward;
        var viewProj = camera.ViewMatrix * camera.ProjectionMatrix;
        ExtractPlanes(in viewProj, _planes);
        var cull = camera.LayerCullDistances;
        int mask = camera.CullingMask;
        int culled = 0;

        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.Visible || r._batch is not null) continue;
            var mesh = r.Mesh;
            if (mesh is null || mesh.TriangleCount == 0) continue;
            int layer = r.GameObject.Layer;
            if ((mask & (1 << layer)) == 0) continue;
            var bounds = r.WorldBounds;
            float d = cull[layer];
            if ((d > 0f && bounds.SqrDistance(camPos) > d * d) || !InFrustum(in bounds))
            {
                culled++;
                continue;
            }
            var material = r.SharedMaterial ?? DefaultMaterial;
            ref var item = ref queue.Add(material.DrawsBlended);
            item.LocalToWorld = r.Transform.LocalToWorldMatrix;
            item.Mesh = mesh;
            item.Material = material;
            item.Renderer = r;
            item.Layer = layer;
            float centre = Vector3.Dot(bounds.Center - camPos, forward);
            // opaque things sort by their far side: a ground or a town batch that reaches from under the feet to the
            // horizon is drawn after what stands on it, so what it hides behind is not filled twice
            item.Depth = material.DrawsBlended ? centre
                : centre + Vector3.Dot(bounds.Extents, Vector3.Abs(forward));
        }
        queue.CulledCount = culled;
        queue.Sort();
    }

    void RebuildDirtyBatches()
    {
        if (_dirtyBatches.Count == 0) return;
        for (int i = 0; i < _dirtyBatches.Count; i++)
        {
            var b = _dirtyBatches[i];
            b.ClearListed();
            if (b.Dirty) b.Rebuild();
        }
        _dirtyBatches.Clear();
    }

    /// <summary>Whether a world box reaches inside the frustum of the camera the last <see cref="BuildQueue"/> was
    /// for (the host culls the pieces of a big mesh with it).</summary>
    public bool InFrustum(in Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            // distance of the box corner farthest along the plane normal
            float r = e.X * MathF.Abs(p.X) + e.Y * MathF.Abs(p.Y) + e.Z * MathF.Abs(p.Z);
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + r < 0f) return false;
        }
        return true;
    }

    /// <summary>Frustum planes (inside is positive) of a row-vector view-projection matrix with clip z in -w..w.</summary>
    static void ExtractPlanes(in Matrix4x4 m, Vector4[] planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; // left
        planes[1] = c4 - c1; // right
        planes[2] = c4 + c2; // bottom
        planes[3] = c4 - c2; // top
        planes[4] = c4 + c3; // near
        planes[5] = c4 - c3; // far
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
            if (len > 1e-12f) planes[i] = p / len;
        }
    }

    // ---- registration (from the components' OnEnable / OnDisable) ----

    internal void AddRenderer(MeshRenderer r) => Add(_renderers, r, ref r._rsIndex);

    internal void RemoveRenderer(MeshRenderer r)
    {
        if (r._rsIndex < 0) return;
        int i = r._rsIndex;
        int last = _renderers.Count - 1;
        if (i != last)
        {
            _renderers[i] = _renderers[last];
            _renderers[i]._rsIndex = i;
        }
        _renderers.RemoveAt(last);
        r._rsIndex = -1;
    }

    internal void AddCamera(Camera c) => Add(_cameras, c, ref c._rsIndex);

    internal void RemoveCamera(Camera c)
    {
        // cameras keep their order (it breaks depth ties), so no swap here
        if (c._rsIndex < 0) return;
        _cameras.RemoveAt(c._rsIndex);
        for (int i = c._rsIndex; i < _cameras.Count; i++) _cameras[i]._rsIndex = i;
        c._rsIndex = -1;
        if (ReferenceEquals(_main, c)) _main = null;
    }

    internal void AddLight(Light l) => Add(_lights, l, ref l._rsIndex);

    internal void RemoveLight(Light l)
    {
        if (l._rsIndex < 0) return;
        _lights.RemoveAt(l._rsIndex);
        for (int i = l._rsIndex; i < _lights.Count; i++) _lights[i]._rsIndex = i;
        l._rsIndex = -1;
    }

    internal void AddDirtyBatch(StaticBatch b) => _dirtyBatches.Add(b);

    protected internal override void OnAddedToWorld()
    {
        _renderersMade = World.CountComponents<MeshRenderer>();
        _camerasMade = World.CountComponents<Camera>();
        _lightsMade = World.CountComponents<Light>();
        Room(_renderers, _renderersMade);
        Room(_cameras, _camerasMade);
        Room(_lights, _lightsMade);
    }

    protected internal override void OnComponentAdded(Component c)
    {
        if (c is MeshRenderer) Room(_renderers, ++_renderersMade);
        else if (c is Light) Room(_lights, ++_lightsMade);
        else if (c is Camera) Room(_cameras, ++_camerasMade);
    }

    protected internal override void OnComponentDestroyed(Component c)
    {
        if (c is MeshRenderer) _renderersMade--;
        else if (c is Light) _lightsMade--;
        else if (c is Camera) _camerasMade--;
    }

    static void Add<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }
}
