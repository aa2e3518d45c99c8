using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A horizontal strip with springy ends: dragged past its first or last button (<see cref="bttn"/>), it eases back
/// on release until that button is where the first one rests (on <see cref="center"/> when given, else at the
/// view's left edge). It sits beside the strip's scroll view, which should be unclamped; the view's begin and end
/// drag events call <see cref="StartDrag"/> and <see cref="EndDrag"/>. In a paused game, where frame time is 0, it
/// pulls a fixed fifth of the way a frame. <see cref="ScrollRectSnap_vertical"/> is the upright one.
/// </summary>
public class ScrollRectSnap_CS : Component
{
    public UiScrollView? panel;
    public UiButton?[] bttn = Array.Empty<UiButton?>();
    public RectTransform? center;
    public bool dragging;
    /// <summary>Each button's distance to <see cref="center"/>, the gap between the first two, the button nearest it.</summary>
    public float[] distance = Array.Empty<float>();
    public float bttnDistance;
    public int minButtonNum;
    float[] _rest = Array.Empty<float>();

    protected virtual bool Upright => false;

    /// <summary>Fraction of the way pulled a frame.</summary>
    protected virtual float PullFraction
        => Time.TimeScale < 0.1f ? 0.2f : Mathf.Clamp01(Time.DeltaTime * 10f);

    protected override void Awake() => panel ??= GetComponent<UiScrollView>();

    protected override void Start()
    {
        int n = bttn.Length;
        if (distance.Length != n) distance = new float[n];
        _rest = new float[n];
        if (n >= 2) bttnDistance = MathF.Abs(RestOffset(bttn[1]) - RestOffset(bttn[0]));
    }

    public void StartDrag() => dragging = true;

    public void EndDrag() => dragging = false;

    protected override void Update()
    {
        if (panel == null || bttn.Length == 0) return;
        if (_rest.Length != bttn.Length) _rest = new float[bttn.Length];
        float now = Along(panel.Offset);
        TrackNearest(now);
        if (dragging) return;
        float first = _rest[0], last = _rest[^1];
        if (last < first) (first, last) = (last, first);
        if (now < first) PullTo(now, first);
        else if (now > last) PullTo(now, last);
    }

    void PullTo(float now, float to)
    {
        float next = now + (to - now) * PullFraction;
        // close enough to be there: stop, so an idle strip writes nothing
        if (MathF.Abs(to - next) < 0.01f) next = to;
        var o = panel!.Offset;
        panel.Offset = Upright ? new Vector2(o.X, next) : new Vector2(next, o.Y);
    }

    void TrackNearest(float now)
    {
        float best = float.MaxValue;
        // each button's rest offset once a frame: the nearest and both ends read it
        for (int i = 0; i < bttn.Length; i++) _rest[i] = RestOffset(bttn[i]);
        for (int i = 0; i < bttn.Length && i < distance.Length; i++)
        {
            distance[i] = MathF.Abs(_rest[i] - now);
            if (distance[i] < best)
            {
                best = distance[i];
                minButtonNum = i;
            }
        }
    }

    float Along(Vector2 v) => Upright ? v.Y : v.X;

    /// <summary>The strip's offset that puts the button's leading edge where the first one rests.</summary>
    float RestOffset(UiButton? button)
    {
        if (panel == null || button == null) return 0f;
        var b = button.RectTransform;
        var mark = center ?? panel.RectTransform;
        var scale = b.ScreenScale;
        float s = Along(scale);
        if (s <= 0f) return 0f;
        var gap = Along(b.ScreenRect.Position) - Along(mark.ScreenRect.Position);
        return Along(panel.Offset) + gap / s;
    }
}
