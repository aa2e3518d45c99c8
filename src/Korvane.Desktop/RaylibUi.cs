/*
 * Turns the UI system's draw list into raylib calls, one frame at a time. Draw walks the commands
 * in list order, so later ones land on top; for each it sets the clip, draws the shape, then lays
 * any sprite effect over it. Pictures come from two caches: pixel data held in memory, checked by
 * version and evicted when idle, and files, kept until Dispose. When no texture can be had, the
 * same rectangle is filled with the command's colour. The clip fields mirror raylib's scissor
 * state, so every scissor change has to go through SetClip.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Raylib_cs;
using Color = Korvane.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Korvane.Desktop;

/// <summary>
/// Draws the UI's draw list in window pixels: coloured rectangles, pictures (whole, cut by a fill, or radially
/// filled), raw textures and text, and the sprite effects the images carry. Textures are uploaded once per version; content pictures are loaded from the
/// content folder beside the program, and a missing one draws as its plain colour with one warning.
/// </summary>
internal sealed unsafe class RaylibUi : IDisposable
{
    const int EvictAfterFrames = 600;
    const int RlTriangles = 0x0004; // RL_TRIANGLES

    sealed class TextureEntry
    {
        public Texture2D Gpu;
        /// <summary>
        /// Starts at int.MinValue, so the first comparison with the data's version leads to an
        /// upload.
        /// </summary>
        public int Version;
        public int LastUsed;
    }

    readonly RaylibFont _font;
    readonly string _contentRoot;
    readonly UiDrawList _list = new();
    /// <summary>
    /// Keyed by object identity: two data objects with equal pixels get a texture each.
    /// </summary>
    readonly Dictionary<Texture2DData, TextureEntry> _memoryTextures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Failed loads are kept too, with Id 0, which is what limits the warning to one per path.
    /// </summary>
    readonly Dictionary<string, Texture2D> _fileTextures = new(StringComparer.Ordinal);
    readonly List<Texture2DData> _evict = new();
    int _frame;
    bool _clipOn;
    UiRect _clip;

    public RaylibUi(RaylibFont font, string contentRoot)
    {
        _font = font;
        // The closing separator matters to the prefix test in TryTexture: without it a sibling
        // folder such as content2 would pass as being inside content.
        _contentRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot)) + Path.DirectorySeparatorChar;
    }

    public int CommandCount { get; private set; }

    public void Draw(World world)
    {
        var ui = world.GetSystem<UiEventSystem>();
        // Counted before the early returns, so texture ages are measured in frames, not in frames
        // that had UI.
        _frame++;
        if (ui is null) return;
        ui.BuildDrawList(_list);
        var effects = world.GetSystem<SpriteEffects>();
        // With no effects about, null spares every command a lookup.
        if (effects is { Count: 0 }) effects = null;
        var cmds = _list.AsSpan();
        CommandCount = cmds.Length;
        if (cmds.Length == 0) return;

        // Batched shapes are drawn with the state in force at the flush, so what is pending must
        // go out before culling changes; the flush after the loop does the same for the UI's own
        // shapes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // fills and flipped pictures may wind either way
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            SetClip(c.HasClip, c.ClipRect);
            switch (c.Kind)
            {
                case UiDrawKind.RectFill:
                    Raylib.DrawRectangleRec(Rect(c.Rect), Rl(c.Color));
                    break;
                case UiDrawKind.Image:
                    DrawImage(in c);
                    break;
                case UiDrawKind.RawImage:
                    DrawRaw(in c);
                    break;
                case UiDrawKind.Text:
                    if (c.Text is not null) _font.DrawLine(c.Text, c.Rect.Position, c.FontSize, Rl(c.Color));
                    break;
            }
            // Runs after the command's own drawing and under the same clip, so the effect covers
            // its image but not later commands.
            if (effects is not null && c.Kind != UiDrawKind.Text && c.Source is { } g && effects.TryGet(g, out var fx)) DrawEffect(fx, in c);
        }
        SetClip(false, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _list.Clear();
        if (_frame % 120 == 0) Evict();
    }

    void DrawImage(in UiDrawCommand c)
    {
        var tint = Rl(c.Color);
        Texture2D tex = default;
        bool has = c.Sprite is { } s && TryTexture(s, out tex);
        // source in pixels; a content picture used whole has an empty source and is cut by the UV rectangle
        Rectangle src = default;
        if (has)
        {
            // A UV rectangle of (0.5, 0, 0.5, 1) on a 200 x 100 picture gives the source (100, 0,
            // 100, 100).
            src = c.SourceRect.IsEmpty
                ? new Rectangle(c.UvRect.X * tex.Width, c.UvRect.Y * tex.Height, c.UvRect.Width * tex.Width, c.UvRect.Height * tex.Height)
                : new Rectangle(c.SourceRect.X, c.SourceRect.Y, c.SourceRect.Width, c.SourceRect.Height);
        }

        // Only a partial radial fill needs a polygon; everything else is drawn as the command's
        // rectangle as it stands.
        bool radial = c.ImageType == UiImageType.Filled && c.FillMethod == UiFillMethod.Radial360 && c.FillAmount < 1f;
        if (!radial)
        {
            if (has) Raylib.DrawTexturePro(tex, src, Rect(c.Rect), Vector2.Zero, 0f, tint);
            else Raylib.DrawRectangleRec(Rect(c.Rect), tint);
            return;
        }

        Span<Vector2> pts = stackalloc Vector2[UiFill.MaxRadialPoints];
        int n = UiFill.RadialPolygon(c.Rect, c.FillAmount, c.FillOrigin, c.FillClockwise, pts);
        if (n < 3) return;
        var r = c.Rect;
        Rlgl.SetTexture(has ? tex.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // A fan round the first point: n points make n - 2 triangles, so five give (0,1,2),
        // (0,2,3) and (0,3,4).
        for (int i = 1; i + 1 < n; i++)
        {
            Vertex(pts[0], r, src, tex, has);
            Vertex(pts[i], r, src, tex, has);
            Vertex(pts[i + 1], r, src, tex, has);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A sprite effect over the image just drawn: the outline round it, or the shine band clipped to it.</summary>
    void DrawEffect(SpriteEffect fx, in UiDrawCommand c)
    {
        if (fx is SpriteOutline outline)
        {
            Span<UiRect> edges = stackalloc UiRect[4];
            outline.Edges(c.Rect, edges);
            var col = Rl(outline.Color);
            for (int i = 0; i < 4; i++) Raylib.DrawRectangleRec(Rect(edges[i]), col);
        }
        else if (fx is SpriteGoldShine shine)
        {
            Span<Vector2> q = stackalloc Vector2[4];
            if (!shine.Band(c.Rect, q)) return;
            // The band may reach past the image, so it is clipped to the image's rectangle within
            // the command's own clip, which is put back afterwards.
            SetClip(true, c.HasClip ? UiRect.Intersect(c.ClipRect, c.Rect) : c.Rect);
            var col = Rl(shine.Color);
            // either winding: culling is off while the UI draws
            Raylib.DrawTriangle(q[0], q[3], q[2], col);
            Raylib.DrawTriangle(q[0], q[2], q[1], col);
            SetClip(c.HasClip, c.ClipRect);
        }
    }

    static void Vertex(Vector2 p, in UiRect r, in Rectangle src, in Texture2D tex, bool has)
    {
        if (has)
        {
            // The point's share of the rectangle is carried over to the source, then divided by
            // the texture size. With r.X 10, width 100, source X 32, source width 64 and a texture
            // 128 wide, p.X 60 gives (32 + 0.5 * 64) / 128 = 0.5.
            float u = (src.X + (p.X - r.X) / r.Width * src.Width) / tex.Width;
            float v = (src.Y + (p.Y - r.Y) / r.Height * src.Height) / tex.Height;
            Rlgl.TexCoord2f(u, v);
        }
        else Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void DrawRaw(in UiDrawCommand c)
    {
        if (c.Texture is null || !TryMemoryTexture(c.Texture, out var tex))
        {
            Raylib.DrawRectangleRec(Rect(c.Rect), Rl(c.Color));
            return;
        }
        var uv = c.UvRect;
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        Raylib.DrawTexturePro(tex, src, Rect(c.Rect), Vector2.Zero, 0f, Rl(c.Color));
    }

    bool TryTexture(Sprite s, out Texture2D tex)
    {
        // Pixel data in memory wins over a path when a sprite has both.
        if (s.Texture is not null) return TryMemoryTexture(s.Texture, out tex);
        tex = default;
        if (s.TexturePath is null) return false;
        if (!_fileTextures.TryGetValue(s.TexturePath, out tex))
        {
            // content paths are relative and checked by the sprite; joined under our content folder only
            string full = Path.GetFullPath(Path.Combine(_contentRoot, s.TexturePath));
            // GetFullPath has already resolved any ".." parts, so the test sees where the path
            // really ends up.
            if (full.StartsWith(_contentRoot, StringComparison.Ordinal) && File.Exists(full))
            {
                tex = Raylib.LoadTexture(full);
                if (Raylib.IsTextureValid(tex)) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                else Log.Warn($"Picture '{s.TexturePath}' did not load; drawn as a plain colour.");
            }
            else Log.Warn($"Picture '{s.TexturePath}' is not in {_contentRoot}; drawn as a plain colour.");
            _fileTextures[s.TexturePath] = tex;
        }
        return tex.Id != 0;
    }

    bool TryMemoryTexture(Texture2DData data, out Texture2D tex)
    {
        if (!_memoryTextures.TryGetValue(data, out var e))
        {
            e = new TextureEntry { Version = int.MinValue };
            _memoryTextures[data] = e;
        }
        if (e.Version != data.Version)
        {
            var px = data.Pixels;
            // Four bytes per pixel: 2 x 2 needs 16. On a mismatch the version stays as it was, so
            // the next draw checks again.
            if (px.Length != data.Width * data.Height * 4)
            {
                tex = default;
                return false;
            }
            fixed (byte* p = px)
            {
                // Same size: the pixels are overwritten in place and the texture keeps its Id.
                // Otherwise the old texture is freed and a new one made.
                if (e.Gpu.Id != 0 && e.Gpu.Width == data.Width && e.Gpu.Height == data.Height) Raylib.UpdateTexture(e.Gpu, p);
                else
                {
                    if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
                    // The image only borrows the pinned pixels for the upload, so it must not be
                    // passed to UnloadImage.
                    var img = new Image { Data = p, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.Gpu = Raylib.LoadTextureFromImage(img);
                    Raylib.SetTextureFilter(e.Gpu, TextureFilter.Bilinear);
                }
            }
            e.Version = data.Version;
        }
        e.LastUsed = _frame;
        tex = e.Gpu;
        return tex.Id != 0;
    }

    void SetClip(bool on, in UiRect rect)
    {
        // Nothing to do if the state is unchanged; while clipping is off the rectangle is ignored.
        // This spares a batch flush between commands that share a clip.
        if (on == _clipOn && (!on || rect == _clip)) return;
        if (_clipOn) Raylib.EndScissorMode();
        _clipOn = on;
        _clip = rect;
        // The corner rounds down and the size rounds up; a negative size becomes zero.
        if (on)
            Raylib.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y),
                Math.Max(0, (int)MathF.Ceiling(rect.Width)), Math.Max(0, (int)MathF.Ceiling(rect.Height)));
    }

    /// <summary>
    /// Called on frames divisible by 120, so a texture last used in frame 100 survives the check at
    /// 600 (age 500) and goes at 720 (age 620).
    /// </summary>
    void Evict()
    {
        foreach (var kv in _memoryTextures)
            if (_frame - kv.Value.LastUsed > EvictAfterFrames) _evict.Add(kv.Key);
        for (int i = 0; i < _evict.Count; i++)
        {
            var e = _memoryTextures[_evict[i]];
            if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
            _memoryTextures.Remove(_evict[i]);
        }
        _evict.Clear();
    }

    static Rectangle Rect(in UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    static RlColor Rl(in Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// Needs the window's graphics context to be still open. The font was passed in and is not
    /// released here.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in _memoryTextures.Values)
            if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        _memoryTextures.Clear();
        foreach (var t in _fileTextures.Values)
            if (t.Id != 0) Raylib.UnloadTexture(t);
        _fileTextures.Clear();
    }
}
