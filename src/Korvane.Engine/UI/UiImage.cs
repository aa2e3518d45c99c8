/*
 * Turns an image's settings into at most one draw command per Emit call, which UiEventSystem makes
 * while it walks the canvases. Emit starts from DrawRect, the screen rectangle after any aspect
 * fitting, and cuts horizontal and vertical fills out of it directly. A partial radial fill keeps
 * its whole rectangle and travels as fill settings on the command. Properties are read afresh on
 * each call, so a change shows in the next list built.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// A sprite, or a plain rectangle of colour when there is none, optionally filled part way (bars, cooldown rings).
/// </summary>
public sealed class UiImage : Graphic
{
    float _fillAmount = 1f;

    public UiImage() : base(raycastTarget: true) { }

    public Sprite? Sprite { get; set; }
    public UiImageType Type { get; set; }
    public UiFillMethod FillMethod { get; set; }
    public UiFillOrigin FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1; only used by filled images.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // A NaN would fail both the "<= 0" and "< 1" tests in Emit and draw the image whole, so it
        // becomes 0 instead.
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Keep the sprite's proportions: drawn as large as fits, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixels (anchors collapse to the minimum anchor).</summary>
    public void SetNativeSize()
    {
        var size = Sprite?.Size ?? Vector2.Zero;
        // Written as negated comparisons so that a NaN size is refused too, leaving the rectangle
        // as it was.
        if (!(size.X > 0f) || !(size.Y > 0f))
        {
            Log.Warn($"Image '{Name}': no sprite size to take (no sprite, or a whole texture of unknown size).");
            return;
        }
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = size;
    }

    /// <summary>The rectangle actually covered by the sprite in window pixels (after keeping its aspect).</summary>
    public UiRect DrawRect
    {
        get
        {
            var r = RectTransform.ScreenRect;
            var s = Sprite?.Size ?? Vector2.Zero;
            if (!PreserveAspect || !(s.X > 0f) || !(s.Y > 0f) || r.IsEmpty) return r;
            // The smaller ratio fits both sides: a 100 x 50 sprite in a 300 x 100 rectangle gets k
            // = 2, is drawn 200 x 100, and moves in 50 from the left.
            float k = MathF.Min(r.Width / s.X, r.Height / s.Y);
            float w = s.X * k, h = s.Y * k;
            return new UiRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
    }

    internal override void Emit(UiDrawList list, in UiClip clip, UiEventSystem system)
    {
        var rect = DrawRect;
        if (rect.IsEmpty || clip.Excludes(rect) || DrawColor.A <= 0f) return;
        // A sprite without a texture counts as none here, though its size has already shaped
        // DrawRect.
        var sprite = Sprite is { HasTexture: true } s ? s : null;
        var src = sprite?.SourceRect ?? default;
        var uv = new UiRect(0f, 0f, 1f, 1f);

        if (Type == UiImageType.Filled)
        {
            float a = _fillAmount;
            if (a <= 0f) return;
            if (FillMethod == UiFillMethod.Horizontal && a < 1f)
            {
                // Rectangle, source and UV lose the same share, so the picture is uncovered rather
                // than squeezed. At 0.25 from the right, a rectangle at X 10, 200 wide, becomes X
                // 160, 50 wide, with UV starting at 0.75.
                bool fromRight = FillOrigin == UiFillOrigin.Right;
                float w = rect.Width * a;
                rect = new UiRect(fromRight ? rect.Right - w : rect.X, rect.Y, w, rect.Height);
                float sw = src.Width * a;
                src = new UiRect(fromRight ? src.Right - sw : src.X, src.Y, sw, src.Height);
                uv = new UiRect(fromRight ? 1f - a : 0f, 0f, a, 1f);
            }
            else if (FillMethod == UiFillMethod.Vertical && a < 1f)
            {
                bool fromTop = FillOrigin == UiFillOrigin.Top;
                float h = rect.Height * a;
                rect = new UiRect(rect.X, fromTop ? rect.Y : rect.Bottom - h, rect.Width, h);
                float sh = src.Height * a;
                src = new UiRect(src.X, fromTop ? src.Y : src.Bottom - sh, src.Width, sh);
                uv = new UiRect(0f, fromTop ? 0f : 1f - a, 1f, a);
            }
        }

        // A partial radial fill goes out as Image even without a sprite, since a plain RectFill
        // covers the whole rectangle.
        bool radial = Type == UiImageType.Filled && FillMethod == UiFillMethod.Radial360 && _fillAmount < 1f;
        var cmd = Command(sprite is null && !radial ? UiDrawKind.RectFill : UiDrawKind.Image, rect, clip);
        cmd.Sprite = sprite;
        cmd.SourceRect = src;
        cmd.UvRect = uv;
        cmd.Texture = sprite?.Texture;
        cmd.TextureVersion = sprite?.Texture?.Version ?? 0;
        cmd.ImageType = Type;
        cmd.FillMethod = FillMethod;
        cmd.FillOrigin = FillOrigin;
        // Horizontal and vertical fills are already cut above, so applying this amount to their
        // rectangles again would shrink them twice.
        cmd.FillAmount = Type == UiImageType.Filled ? _fillAmount : 1f;
        cmd.FillClockwise = FillClockwise;
        list.Add(cmd);
    }
}
