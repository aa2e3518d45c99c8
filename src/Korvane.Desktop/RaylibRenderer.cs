using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Raylib_cs;
using Camera = Korvane.Engine.Rendering.Camera;
using Color = Korvane.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Korvane.Desktop;

/// <summary>
/// Draws the world's cameras (lowest depth first) into an off-screen target of window size x render scale, scales it
/// up to the window, then lays the UI over it in window pixels; at render scale 1 the cameras draw straight into the
/// window. Call between BeginDrawing and EndDrawing; it clears what it draws on itself (every pixel of the window
/// is written).
/// <para>
/// Our world is left-handed and raylib's right-handed, so positions go through a mirror of X (scale -1, 1, 1) on
/// the way in. The picture is the same after the mirror, so front faces stay clockwise on screen: while drawing
/// the 3D view we cull OpenGL's front (counter-clockwise) faces instead of its back ones.
/// </para>
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    const int CullFront = 0, CullBack = 1; // rlgl's RL_CULL_FACE_FRONT / RL_CULL_FACE_BACK

    static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);
    static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    float _renderScale;
    RenderTexture2D _target;
    int _targetW, _targetH;

    readonly Shader _meshShader, _skyShader;
    RlMaterial _meshMaterial, _skyMaterial;
    RlMesh _skyGrid;
    readonly int _locColor, _locUnlit, _locSunDir, _locSunColor, _locAmbient, _locCamPos, _locFogColor, _locFogRange;
    readonly int _locSkyRight, _locSkyUp, _locSkyForward, _locSkyTan, _locSkyTop, _locSkyHorizon, _locSkyBottom;

    readonly RaylibMeshCache _meshes = new();
    readonly RaylibLines _lines = new();
    LineRenderers? _lineList;
    readonly RenderQueue _queue = new();
    readonly List<Camera> _cameras = new();
    bool _toldNoCamera;

    public RaylibRenderer(float renderScale)
    {
        _renderScale = Math.Clamp(renderScale, 0.25f, 1f);

        _meshShader = LoadShader(RaylibShaders.MeshVertex, RaylibShaders.MeshFragment, "mesh");
        _skyShader = LoadShader(RaylibShaders.SkyVertex, RaylibShaders.SkyFragment, "sky");
        _meshMaterial = Raylib.LoadMaterialDefault();
        _meshMaterial.Shader = _meshShader;
        _skyMaterial = Raylib.LoadMaterialDefault();
        _skyMaterial.Shader = _skyShader;

        _locColor = Raylib.GetShaderLocation(_meshShader, "uColor");
        _locUnlit = Raylib.GetShaderLocation(_meshShader, "uUnlit");
        _locSunDir = Raylib.GetShaderLocation(_meshShader, "uSunDirection");
        _locSunColor = Raylib.GetShaderLocation(_meshShader, "uSunColor");
        _locAmbient = Raylib.GetShaderLocation(_meshShader, "uAmbient");
        _locCamPos = Raylib.GetShaderLocation(_meshShader, "uCameraPosition");
        _locFogColor = Raylib.GetShaderLocation(_meshShader, "uFogColor");
        _locFogRange = Raylib.GetShaderLocation(_meshShader, "uFogRange");
        _locSkyRight = Raylib.GetShaderLocation(_skyShader, "uRight");
        _locSkyUp = Raylib.GetShaderLocation(_skyShader, "uUp");
        _locSkyForward = Raylib.GetShaderLocation(_skyShader, "uForward");
        _locSkyTan = Raylib.GetShaderLocation(_skyShader, "uTanHalf");
        _locSkyTop = Raylib.GetShaderLocation(_skyShader, "uTop");
        _locSkyHorizon = Raylib.GetShaderLocation(_skyShader, "uHorizon");
        _locSkyBottom = Raylib.GetShaderLocation(_skyShader, "uBottom");

        _skyGrid = MakeSkyGrid();
    }

    public RaylibUi? Ui { get; set; }

    /// <summary>Share of the window's size the 3D view is drawn at, 0.25 to 1; may change between frames.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set
        {
            float scale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
            if (scale == _renderScale) return;
            _renderScale = scale;
            // back at full scale the view draws straight into the window: give the off-screen target back
            if (scale >= 1f && _target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
                _target = default;
                _targetW = _targetH = 0;
            }
        }
    }

    /// <summary>Meshes uploaded so far (a steady scene stops adding to it).</summary>
    public int MeshUploads => _meshes.Uploads;

    /// <summary>Draw calls of the last frame's 3D view.</summary>
    public int DrawCalls { get; private set; }

    public void Draw(World world)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return;
        DrawCalls = 0;
        // at full scale the view goes straight into the window, saving a full-screen copy
        bool offscreen = _renderScale < 1f;
        int fw, fh;
        if (offscreen)
        {
            EnsureTarget(w, h);
            fw = _targetW;
            fh = _targetH;
            Raylib.BeginTextureMode(_target);
        }
        else
        {
            fw = Raylib.GetRenderWidth();
            fh = Raylib.GetRenderHeight();
            // keep the 2D projection to come back to, the way BeginMode3D does
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }

        var rs = RenderSystem.Of(world);
        rs.GetCamerasInDrawOrder(_cameras);
        if (_cameras.Count == 0)
        {
            if (!_toldNoCamera) Log.Info("No enabled camera; drawing only the sky colour.");
            _toldNoCamera = true;
            Raylib.ClearBackground(ToRl(rs.Environment.SkyHorizonColor));
        }
        // a first camera that fills the frame with sky or colour paints every pixel itself; clearing the colour
        // before it would be one more pass over the whole frame, which a software renderer feels at 4K
        else if (!PaintsWholeFrame(_cameras[0])) Raylib.ClearBackground(RlColor.Black);
        var particles = world.GetSystem<ParticleSystemSimulation>();
        _lineList = world.GetSystem<LineRenderers>();
        for (int i = 0; i < _cameras.Count; i++) DrawCamera(rs, _cameras[i], particles, fw, fh);

        if (offscreen)
        {
            Raylib.EndTextureMode();
            // the target is stored bottom-up, hence the negative source height; no blending, it is opaque
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _targetW, -_targetH), new Rectangle(0, 0, w, h),
                Vector2.Zero, 0f, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.Viewport(0, 0, fw, fh);
        }

        Ui?.Draw(world);
        _meshes.EndFrame();
    }

    /// <summary>One camera into its rect of a <paramref name="fw"/> x <paramref name="fh"/> framebuffer.</summary>
    void DrawCamera(RenderSystem rs, Camera cam, ParticleSystemSimulation? particles, int fw, int fh)
    {
        var r = cam.Rect;
        int vx = (int)MathF.Round(r.X * fw), vy = (int)MathF.Round(r.Y * fh);
        int vw = Math.Max(1, (int)MathF.Round(r.Width * fw)), vh = Math.Max(1, (int)MathF.Round(r.Height * fh));
        int glY = fh - (vy + vh); // OpenGL counts rows from the bottom

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, glY, vw, vh);
        var flags = cam.ClearFlags;
        Clear(cam, vx, glY, vw, vh);

        rs.BuildQueue(cam, _queue);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(MirrorX * cam.ViewMatrix * FlipZ));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(FlipZ * cam.ProjectionMatrix));
        SetFrameUniforms(rs, cam);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        // nothing under an opaque surface or the sky shows through it: writing its colour straight is cheaper
        // per pixel for a software renderer than blending it over what is there
        Rlgl.DisableColorBlend();
        var opaque = _queue.Opaque;
        for (int i = 0; i < opaque.Length; i++) DrawItem(in opaque[i], rs);
        Rlgl.SetCullFace(CullBack);
        // after the opaque surfaces, so only the pixels they left open are shaded
        if (flags == CameraClearFlags.Skybox) DrawSky(cam, rs.Environment);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        var transparent = _queue.Transparent;
        if (transparent.Length > 0)
        {
            Rlgl.SetCullFace(CullFront);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Length; i++) DrawItem(in transparent[i], rs);
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(CullBack);
        }
        RaylibBillboards.Draw(particles, cam);
        _lines.Draw(_lineList, cam);
        Rlgl.DisableDepthTest();
    }

    static bool PaintsWholeFrame(Camera cam)
    {
        var r = cam.Rect;
        return cam.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor
               && r.X <= 0f && r.Y <= 0f && r.X + r.Width >= 1f && r.Y + r.Height >= 1f;
    }

    static void Clear(Camera cam, int x, int y, int w, int h)
    {
        var flags = cam.ClearFlags;
        if (flags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        bool solid = flags == CameraClearFlags.SolidColor;
        if (solid)
        {
            var c = ToRl(cam.BackgroundColor);
            Rlgl.ClearColor(c.R, c.G, c.B, 255);
        }
        // otherwise depth only: the sky is drawn over whatever stays open, or the cameras before show through
        RaylibGl.ClearDepthStencil(solid);
        Rlgl.DisableScissorTest();
    }

    /// <summary>The gradient at the far plane, depth tested so it fills only what geometry left uncovered.</summary>
    void DrawSky(Camera cam, RenderEnvironment env)
    {
        var t = cam.Transform;
        float tanY = MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
        SetVec3(_skyShader, _locSkyRight, t.Right);
        SetVec3(_skyShader, _locSkyUp, t.Up);
        SetVec3(_skyShader, _locSkyForward, t.Forward);
        var tan = new Vector2(tanY * cam.Aspect, tanY);
        Raylib.SetShaderValue(_skyShader, _locSkyTan, &tan, ShaderUniformDataType.Vec2);
        SetRgb(_skyShader, _locSkyTop, env.SkyTopColor);
        SetRgb(_skyShader, _locSkyHorizon, env.SkyHorizonColor);
        SetRgb(_skyShader, _locSkyBottom, env.SkyBottomColor);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_skyGrid, _skyMaterial, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void SetFrameUniforms(RenderSystem rs, Camera cam)
    {
        var env = rs.Environment;
        rs.GetSun(out var sunDir, out var sunColor);
        SetVec3(_meshShader, _locSunDir, Mirror(sunDir));
        SetRgb(_meshShader, _locSunColor, sunColor);
        SetRgb(_meshShader, _locAmbient, env.AmbientColor);
        SetVec3(_meshShader, _locCamPos, Mirror(cam.Transform.Position));
        SetRgb(_meshShader, _locFogColor, env.FogColor);
        var fog = env.Fog ? new Vector2(env.FogStartDistance, env.FogEndDistance) : Vector2.Zero;
        Raylib.SetShaderValue(_meshShader, _locFogRange, &fog, ShaderUniformDataType.Vec2);
    }

    void DrawItem(in RenderItem item, RenderSystem rs)
    {
        var entry = _meshes.Get(item.Mesh);
        if (entry.Gpu.VboId == null && entry.Chunks is null) return;
        var m = item.Material;
        // the fade and tint values the motion effects set are part of the colour
        var c = m.DrawColor;
        var colour = new Vector4(c.R, c.G, c.B, c.A);
        Raylib.SetShaderValue(_meshShader, _locColor, &colour, ShaderUniformDataType.Vec4);
        float unlit = m.Unlit ? 1f : 0f;
        Raylib.SetShaderValue(_meshShader, _locUnlit, &unlit, ShaderUniformDataType.Float);
        var transform = Matrix4x4.Transpose(item.LocalToWorld * MirrorX);
        var chunks = entry.Chunks;
        if (chunks is null)
        {
            Raylib.DrawMesh(entry.Gpu, _meshMaterial, transform);
            DrawCalls++;
            return;
        }
        // a big mesh in pieces: only those in the view are drawn
        var l2w = item.LocalToWorld;
        for (int i = 0; i < chunks.Length; i++)
        {
            ref readonly var chunk = ref chunks[i];
            if (chunk.Gpu.VboId == null) continue;
            var box = new Bounds { Center = chunk.Center, Extents = chunk.Extents }.Transformed(l2w);
            if (!rs.InFrustum(in box)) continue;
            Raylib.DrawMesh(chunk.Gpu, _meshMaterial, transform);
            DrawCalls++;
        }
    }

    void EnsureTarget(int w, int h)
    {
        int tw = Math.Max(1, (int)MathF.Round(w * _renderScale));
        int th = Math.Max(1, (int)MathF.Round(h * _renderScale));
        if (tw == _targetW && th == _targetH && _target.Id != 0) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(tw, th);
        if (!Raylib.IsRenderTextureValid(_target)) Log.Error($"Could not make a {tw} x {th} render target; the 3D view stays black.");
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _targetW = tw;
        _targetH = th;
    }

    static Shader LoadShader(string vs, string fs, string what)
    {
        var s = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
            Log.Error($"The {what} shader did not compile; drawing with raylib's plain shader.");
        return s;
    }

    // cells of the sky's grid across and down the view: the colour changes fastest up and down, near the horizon;
    // across, eight columns follow the bands' curve within a step of the colour depth, and every cell fewer is
    // a triangle less for the renderer to set up
    const int SkyColumns = 8, SkyRows = 64;

    static RlMesh MakeSkyGrid()
    {
        const int vertsX = SkyColumns + 1, vertsY = SkyRows + 1;
        var m = new RlMesh(vertsX * vertsY, SkyColumns * SkyRows * 2);
        m.AllocVertices();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        for (int y = 0; y < vertsY; y++)
            for (int x = 0; x < vertsX; x++)
                v[y * vertsX + x] = new Vector3(-1f + 2f * x / SkyColumns, -1f + 2f * y / SkyRows, 0f);
        var idx = m.IndicesAs<ushort>();
        int k = 0;
        for (int y = 0; y < SkyRows; y++)
            for (int x = 0; x < SkyColumns; x++)
            {
                int a = y * vertsX + x, b = a + 1, c = a + vertsX, d = c + 1;
                idx[k++] = (ushort)a; idx[k++] = (ushort)b; idx[k++] = (ushort)d;
                idx[k++] = (ushort)a; idx[k++] = (ushort)d; idx[k++] = (ushort)c;
            }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    static void SetRgb(Shader s, int loc, Color c)
    {
        var v = new Vector3(c.R, c.G, c.B);
        Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
    }

    internal static RlColor ToRl(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    public void Dispose()
    {
        _meshes.Dispose();
        Raylib.UnloadMesh(_skyGrid);
        Raylib.UnloadMaterial(_meshMaterial); // also frees its shader
        Raylib.UnloadMaterial(_skyMaterial);
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _lines.Dispose();
    }
}
