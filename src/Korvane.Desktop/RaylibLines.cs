using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Raylib_cs;
using Camera = Korvane.Engine.Rendering.Camera;
using Color = Korvane.Engine.Rendering.Color;

namespace Korvane.Desktop;

/// <summary>
/// Draws the engine's line renderers inside the 3D view as strips that turn to face the camera, through raylib's
/// batch: depth tested, not depth written, blended, unlit. The strip carries a small pattern of our own (a bright core
/// fading to the edges, pulses along the line) tiled along it by the material's texture scale, so a beam whose tiling
/// follows its length keeps its pulses one size. However far, a line is drawn at least 1.5 pixels wide.
/// </summary>
internal sealed unsafe class RaylibLines : IDisposable
{
    const int RlQuads = 0x0007; // RL_QUADS
    const int PatternW = 32, PatternH = 8;

    Vector3[] _points = new Vector3[8];
    Texture2D _pattern;

    public void Draw(LineRenderers? lines, Camera cam)
    {
        if (lines is null || lines.Lines.Count == 0) return;
        if (_pattern.Id == 0) _pattern = MakePattern();
        var camPos = cam.Transform.Position;
        int mask = cam.CullingMask;
        // metres one pixel covers at one metre away: a far beam stays at least MinPixels wide instead of breaking up
        float pixelAtOneMetre = 2f * MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad) / MathF.Max(1f, cam.PixelRect.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        var list = lines.Lines;
        for (int l = 0; l < list.Count; l++)
        {
            var line = list[l];
            int n = line.PositionCount;
            if (!line.Visible || n < 2 || (mask & (1 << line.GameObject.Layer)) == 0) continue;
            var m = line.Material;
            var c = m?.DrawColor ?? Color.White;
            float alpha = c.A;
            if (alpha <= 0f) continue;

            // each point to world space once: the length and the strips both read them
            if (_points.Length < n) _points = new Vector3[Math.Max(n, _points.Length * 2)];
            float total = 0f;
            for (int i = 0; i < n; i++)
            {
                _points[i] = line.GetWorldPosition(i);
                if (i > 0) total += Vector3.Distance(_points[i - 1], _points[i]);
            }
            if (total < 1e-5f) continue;
            float tiles = line.TextureScale.X;
            float along = 0f;
            var a = _points[0];
            for (int i = 1; i < n; i++)
            {
                var b = _points[i];
                float seg = Vector3.Distance(a, b);
                if (seg < 1e-6f) continue;
                float t0 = along / total, t1 = (along + seg) / total;
                float w0 = HalfWidth(Lerp(line.StartWidth, line.EndWidth, t0), Vector3.Distance(a, camPos) * pixelAtOneMetre);
                float w1 = HalfWidth(Lerp(line.StartWidth, line.EndWidth, t1), Vector3.Distance(b, camPos) * pixelAtOneMetre);
                var dir = (b - a) / seg;
                var side = Vector3.Cross(dir, camPos - (a + b) * 0.5f);
                if (side.LengthSquared() < 1e-10f) { a = b; along += seg; continue; } // seen end on
                side = Vector3.Normalize(side);
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(_pattern.Id);
                Rlgl.Begin(RlQuads);
                Rlgl.Color4f(c.R, c.G, c.B, alpha);
                Vertex(a - side * w0, t0 * tiles, 1f);
                Vertex(a + side * w0, t0 * tiles, 0f);
                Vertex(b + side * w1, t1 * tiles, 0f);
                Vertex(b - side * w1, t1 * tiles, 1f);
                Rlgl.End();
                a = b;
                along += seg;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    const float MinPixels = 1.5f;

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float HalfWidth(float width, float pixelThere) => MathF.Max(width, MinPixels * pixelThere) * 0.5f;

    // into raylib's right-handed space, like everything else in the 3D view
    static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(-p.X, p.Y, p.Z);
    }

    static Texture2D MakePattern()
    {
        var px = new byte[PatternW * PatternH * 4];
        for (int y = 0; y < PatternH; y++)
        {
            // bright in the middle of the strip, soft at its edges
            float across = 1f - MathF.Abs((y + 0.5f) / PatternH * 2f - 1f);
            for (int x = 0; x < PatternW; x++)
            {
                // one pulse per tile: full at its start, easing to a dimmer stretch
                float pulse = 0.55f + 0.45f * MathF.Pow(0.5f + 0.5f * MathF.Cos((x + 0.5f) / PatternW * MathF.PI * 2f), 2f);
                int o = (y * PatternW + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = Color.ToByte(MathF.Min(1f, across * 1.6f) * pulse);
            }
        }
        Texture2D tex;
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = PatternW, Height = PatternH, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    public void Dispose()
    {
        if (_pattern.Id != 0) Raylib.UnloadTexture(_pattern);
        _pattern = default;
    }
}
