using System.Numerics;

namespace Korvane.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Skybox,
    SolidColor,
    /// <summary>Keeps the colour of cameras drawn before, clears depth only (weapon or overlay cameras).</summary>
    Depth,
    Nothing,
}

/// <summary>Part of the screen a camera draws into, as fractions of the screen, origin at the top left.</summary>
public struct ViewportRect
{
    public float X, Y, Width, Height;

    public ViewportRect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public static ViewportRect Full => new(0f, 0f, 1f, 1f);
}

/// <summary>
/// A perspective view of the world from its object: looking along the object's forward (+Z) with its up (+Y).
/// Screen points are pixels from the top left of the screen, Y down; viewport points are the same as 0..1
/// fractions of the camera's rect; a depth (z) is metres along the camera's forward, below 0 behind it.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";
    public const int LayerCount = 32;

    float _fov = 60f;
    float _near = 0.3f, _far = 1000f;
    float[] _layerCullDistances = new float[LayerCount];
    ViewportRect _rect = ViewportRect.Full;
    internal int _rsIndex = -1;

    /// <summary>The enabled camera on the object tagged "MainCamera" (cached until it goes away), or null.</summary>
    public static Camera? Main => RenderSystem.Of(World.Current).MainCamera;

    /// <summary>Vertical field of view in degrees, 1..179.</summary>
    public float FieldOfView
    {
        get => _fov;
        set
        {
            if (!(value >= 1f && value <= 179f))
            {
                Log.Warn($"Field of view {value} of camera '{Name}' is outside 1..179; kept {_fov}.");
                return;
            }
            _fov = value;
        }
    }

    public float NearClipPlane
    {
        get => _near;
        set
        {
            if (!(value > 0f) || value >= _far)
            {
                Log.Warn($"Near plane {value} of camera '{Name}' must be above 0 and below the far plane {_far}; kept {_near}.");
                return;
            }
            _near = value;
        }
    }

    public float FarClipPlane
    {
        get => _far;
        set
        {
            if (!(value > _near) || float.IsInfinity(value))
            {
                Log.Warn($"Far plane {value} of camera '{Name}' must be beyond the near plane {_near}; kept {_far}.");
                return;
            }
            _far = value;
        }
    }

    /// <summary>
    /// Per layer, the distance beyond which that layer's renderers are not drawn; 0 means the far plane.
    /// Setting copies the values (32 of them; fewer leave the rest at 0).
    /// </summary>
    public float[] LayerCullDistances
    {
        get => _layerCullDistances;
        set
        {
            var copy = new float[LayerCount];
            if (value is not null) Array.Copy(value, copy, Math.Min(value.Length, LayerCount));
            _layerCullDistances = copy;
        }
    }

    /// <summary>Copies per-layer distances in place (no new array): entries past <paramref name="values"/> become 0.</summary>
    public void SetLayerCullDistances(ReadOnlySpan<float> values)
    {
        int n = Math.Min(values.Length, LayerCount);
        values[..n].CopyTo(_layerCullDistances);
        Array.Clear(_layerCullDistances, n, LayerCount - n);
    }

    /// <summary>Layers this camera draws, one bit per layer (all by default).</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Part of the screen drawn into (fractions, origin top left).</summary>
    public ViewportRect Rect
    {
        get => _rect;
        set
        {
            float x = Mathf.Clamp01(value.X), y = Mathf.Clamp01(value.Y);
            float w = Mathf.Clamp(value.Width, 0f, 1f - x), h = Mathf.Clamp(value.Height, 0f, 1f - y);
            _rect = new ViewportRect(x, y, w, h);
        }
    }

    /// <summary>Draw order: lower depth draws first, so higher depth ends on top.</summary>
    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>The camera's rect in screen pixels: x, y from the top left, width, height (at least 1 x 1).</summary>
    public ViewportRect PixelRect
    {
        get
        {
            float sw = Screen.Width, sh = Screen.Height;
            return new ViewportRect(_rect.X * sw, _rect.Y * sh, MathF.Max(1f, _rect.Width * sw), MathF.Max(1f, _rect.Height * sh));
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width / r.Height;
        }
    }

    /// <summary>
    /// World to camera space (X right, Y up, Z forward; left-handed like the world), row-vector convention:
    /// <c>Vector3.Transform(world, ViewMatrix)</c>. Scale of the camera's object is ignored.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>
    /// Camera space to clip space, row-vector convention, left-handed: clip w is the depth, and after the divide
    /// x and y run -1..1 (right, up) and z runs -1 at the near plane to 1 at the far plane.
    /// A right-handed OpenGL projection is this matrix with camera Z negated first.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float sy = 1f / MathF.Tan(_fov * 0.5f * Mathf.Deg2Rad);
            float sx = sy / Aspect;
            float n = _near, f = _far;
            return new Matrix4x4(
                sx, 0f, 0f, 0f,
                0f, sy, 0f, 0f,
                0f, 0f, (f + n) / (f - n), 1f,
                0f, 0f, -2f * f * n / (f - n), 0f);
        }
    }

    /// <summary>World point to screen: x, y in pixels from the top left, z its depth in metres (below 0: behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + vp.X * r.Width, r.Y + vp.Y * r.Height, vp.Z);
    }

    /// <summary>World point to viewport: x, y as 0..1 fractions of the camera's rect from its top left, z its depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), ProjectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-7f) w = w < 0f ? -1e-7f : 1e-7f;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx + 1f) * 0.5f, (1f - ny) * 0.5f, v.Z);
    }

    /// <summary>Screen point (pixels, top left) at depth z (metres along forward) back to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var d = ViewDirection(viewport.X, viewport.Y);
        var t = Transform;
        return t.Position + Vector3.Transform(d * viewport.Z, t.Rotation);
    }

    /// <summary>Ray from the near plane through a screen point (pixels, top left); the direction is unit length.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPx)
    {
        var r = PixelRect;
        return ViewportPointToRay(new Vector2((screenPx.X - r.X) / r.Width, (screenPx.Y - r.Y) / r.Height));
    }

    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport)
    {
        var d = ViewDirection(viewport.X, viewport.Y);
        var t = Transform;
        var rot = t.Rotation;
        var origin = t.Position + Vector3.Transform(d * _near, rot);
        return (origin, Vector3.Normalize(Vector3.Transform(d, rot)));
    }

    /// <summary>Camera-space direction through a viewport point, scaled so its depth (z) is 1.</summary>
    Vector3 ViewDirection(float vx, float vy)
    {
        float tanY = MathF.Tan(_fov * 0.5f * Mathf.Deg2Rad);
        float nx = vx * 2f - 1f, ny = 1f - vy * 2f;
        return new Vector3(nx * tanY * Aspect, ny * tanY, 1f);
    }

    protected internal override void OnEnable() => RenderSystem.Of(World.Current).AddCamera(this);

    protected internal override void OnDisable() => RenderSystem.Of(World.Current).RemoveCamera(this);

    protected internal override void OnCloned(Component original)
    {
        _rsIndex = -1;
        _layerCullDistances = (float[])_layerCullDistances.Clone();
    }
}
