using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The touch zoom slider as <see cref="Build"/> lays it out: a round touch area with the arc gauge (a radial fill
/// from the top, clockwise) and the knob riding its rim. For a touch HUD; the desktop HUD does not place one.
/// </summary>
public sealed class RadialZoomSliderParts
{
    public RectTransform Area { get; private init; } = null!;
    public UiImage Bar { get; private init; } = null!;
    public RectTransform Knob { get; private init; } = null!;
    public radial_slider_zoom Slider { get; private init; } = null!;

    public static RadialZoomSliderParts Build(Transform parent, float x, float y, float size)
    {
        var area = UiBuilder.Image("RadialZoomSlider", parent, x, y, size, size, new Color(0.1f, 0.12f, 0.14f, 0.35f));
        var bar = UiBuilder.Image("Bar", area.Transform, 0f, 0f, size, size, new Color(1f, 0.82f, 0.3f, 0.8f));
        bar.RaycastTarget = false;
        bar.Type = UiImageType.Filled;
        bar.FillMethod = UiFillMethod.Radial360;
        bar.FillOrigin = UiFillOrigin.Top;
        bar.FillAmount = 0f;
        float knobSize = size * 0.18f;
        var knob = UiBuilder.Rect("Knob", area.Transform, 0f, 0f, knobSize, knobSize);
        knob.SetAnchored(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(knobSize, knobSize));
        var knobImage = knob.GameObject.AddComponent<UiImage>();
        knobImage.Color = Color.White;
        knobImage.RaycastTarget = false;
        var slider = area.GameObject.AddComponent<radial_slider_zoom>();
        slider._bar = bar;
        slider.button = knob;
        slider.knobRadius = (size - knobSize) * 0.5f;
        slider.value_change(0f);
        return new RadialZoomSliderParts { Area = area.RectTransform, Bar = bar, Knob = knob, Slider = slider };
    }
}
