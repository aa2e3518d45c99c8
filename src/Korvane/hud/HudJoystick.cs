using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>The on-screen stick: a drag inside its area moves the knob and sets the move input (-1..1).</summary>
public class HudJoystick : Component, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? knob;
    public HudControls? controls;
    /// <summary>Travel of the knob at full deflection, in reference pixels.</summary>
    public float radius = 80f;
    public Vector2 Value { get; private set; }

    public void OnPointerDown(PointerEventData e) => Follow(e.Position);
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;
    public void OnDrag(PointerEventData e) => Follow(e.Position);
    public void OnPointerUp(PointerEventData e) => Set(Vector2.Zero);

    protected override void OnDisable() => Set(Vector2.Zero);

    void Follow(Vector2 screen)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.ScreenRect;
        float scale = MathF.Abs(rt.ScreenScale.X);
        if (!(scale > 0f) || !(radius > 0f)) return;
        var d = (screen - r.Center) / (radius * scale);
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        Set(d);
    }

    void Set(Vector2 v)
    {
        Value = v;
        if (knob != null) knob.AnchoredPosition = v * radius;
        controls?.SetMove(new Vector2(v.X, -v.Y)); // screen Y runs down, forward is up
    }
}
