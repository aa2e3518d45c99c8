/*
 * Checks the outline and the gold shine through the three things a drawer needs from them: the
 * lookup of the effect on an image, the outline's four strips and the shine's moving band. Each
 * test builds one image on a canvas, adds an effect with SpriteEffect.AddTo and compares the
 * geometry with the image's screen rectangle. The shine test also depends on frames lasting a
 * sixtieth of a second.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Kits.Sprite;

/// <summary>The outline and gold-shine effects an image carries, as the UI drawer asks for them.</summary>
public class SpriteEffectTests : EngineTest
{
    UiImage Image()
    {
        var canvas = UiBuilder.Canvas("C");
        return UiBuilder.Image("Img", canvas.Transform, 100f, 50f, 200f, 80f, Korvane.Engine.Rendering.Color.White);
    }

    [Fact]
    public void An_effect_is_drawn_while_it_is_on_the_image_and_not_after_it_is_removed()
    {
        var img = Image();
        var effects = SpriteEffects.Of(W);
        Assert.False(effects.TryGet(img, out _));
        var outline = SpriteEffect.AddTo<SpriteOutline>(img.GameObject)!;
        Assert.Same(outline, SpriteEffect.AddTo<SpriteOutline>(img.GameObject)); // one is enough
        Assert.True(effects.TryGet(img, out var got));
        Assert.Same(outline, got);
        img.GameObject.SetActive(false);
        Assert.False(effects.TryGet(img, out _));
        img.GameObject.SetActive(true);
        // Removal takes the effect out of the lookup at once, but the component itself is only
        // checked as gone after a frame. A further RemoveFrom finds nothing and returns false.
        Assert.True(SpriteEffect.RemoveFrom<SpriteOutline>(img.GameObject));
        Assert.False(effects.TryGet(img, out _));
        Frames(1);
        Assert.Null(img.GetComponent<SpriteOutline>());
        Assert.False(SpriteEffect.RemoveFrom<SpriteOutline>(img.GameObject));
    }

    [Fact]
    public void The_outline_surrounds_the_image_at_its_width_in_canvas_pixels()
    {
        var img = Image();
        var outline = SpriteEffect.AddTo<SpriteOutline>(img.GameObject)!;
        outline.Width = 5f;
        var r = img.RectTransform.ScreenRect;
        // Width is in canvas pixels while the rectangles are in screen pixels, so the expected
        // thickness is multiplied by the screen scale.
        float w = 5f * img.RectTransform.ScreenScale.X;
        Span<UiRect> e = stackalloc UiRect[4];
        outline.Edges(r, e);
        // The strips come in the order top, bottom, left, right. The top one is wider by the
        // thickness on both sides and so covers the corners, while the right one is only as tall
        // as the image.
        Assert.Equal(new UiRect(r.X - w, r.Y - w, r.Width + 2 * w, w), e[0]);
        Assert.Equal(r.Bottom, e[1].Y, 3);
        Assert.Equal(r.X - w, e[2].X, 3);
        Assert.Equal(r.Right, e[3].X, 3);
        Assert.Equal(r.Height, e[3].Height, 3);
    }

    [Fact]
    public void The_shine_sweeps_from_left_of_the_image_to_right_of_it_then_rests_even_when_time_stands_still()
    {
        var img = Image();
        var shine = SpriteEffect.AddTo<SpriteGoldShine>(img.GameObject)!;
        var r = img.RectTransform.ScreenRect;
        Span<Vector2> q = stackalloc Vector2[4];
        Assert.True(shine.Band(r, q));
        Assert.True(q[1].X <= r.X + 0.01f); // wholly left at the start
        // With the time scale at zero the band can only move if the shine runs on unscaled time.
        Time.TimeScale = 0f;
        float sweep = shine.Period * shine.SweepShare;
        Frames((int)(sweep * 0.5f * 60f));
        Assert.True(shine.Band(r, q));
        // The mean of two opposite corners gives the band's centre, which halfway through the
        // sweep must lie over the image.
        Assert.InRange((q[0].X + q[2].X) * 0.5f, r.X, r.Right);
        // The extra frames here and below make up for the truncated frame counts, so each check
        // falls clearly past the boundary it tests.
        Frames((int)(sweep * 0.5f * 60f) + 6);
        Assert.False(shine.Band(r, q)); // resting
        Frames((int)((shine.Period - sweep) * 60f) + 2);
        Assert.True(shine.Band(r, q)); // the next sweep
    }
}
