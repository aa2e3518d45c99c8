using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// How the screens put the motion effects on their parts, so every panel moves the same way: rows and buttons that
/// glide in, dimmed backgrounds that fade up, pop-ups and the stamp with its thud, press highlights, springy strips.
/// </summary>
public static class ScreenMotion
{
    /// <summary>Fast out, settling at the end: what a glide or a pop-up follows.</summary>
    public static AnimationCurve EaseOut() => new(new CurveKey(0f, 0f, 2f, 2f), new CurveKey(1f, 1f, 0f, 0f));

    /// <summary>
    /// Slides the element in from <paramref name="fromX"/> reference pixels to the side (negative: from the left) each
    /// time it shows, at <paramref name="speed"/>; <paramref name="reveal"/> appear when it is 0.4 of the way.
    /// </summary>
    public static curveMove SlideIn(RectTransform element, float fromX, float speed, params GameObject?[] reveal)
    {
        var m = element.GameObject.AddComponent<curveMove>();
        m.curve = EaseOut();
        m.quickSlideDistance = new Vector3(fromX, 0f, 0f);
        m.speed = speed;
        m.next_obj = reveal;
        return m;
    }

    /// <summary>A dimmed background that fades up from clear to its own alpha each time it shows.</summary>
    public static curve_fadeout_image FadeUp(UiImage dim, float speed = 3f)
    {
        var f = dim.GameObject.AddComponent<curve_fadeout_image>();
        f.curve = EaseOut();
        f.initial_offset = 0f;
        f.final_offset = dim.Color.A;
        f.speed = speed;
        return f;
    }

    /// <summary>Grows the element from <paramref name="from"/> of its size to full each time it shows, about its centre.</summary>
    public static popup_scaling PopIn(RectTransform element, float from, float speed, params GameObject?[] reveal)
    {
        CentrePivot(element);
        var p = element.GameObject.AddComponent<popup_scaling>();
        p.curve = EaseOut();
        p.initial_scale_factor = from;
        p.final_scale_factor = 1f;
        p.speed = speed;
        p.next_obj = reveal;
        return p;
    }

    /// <summary>
    /// A title stamped onto its panel: it drops from large with the stamp's thud, leaves a gold mark that spreads and
    /// fades under it, then settles; <paramref name="reveal"/> appear once it has.
    /// </summary>
    public static popup_scaling Stamp(UiText title, params GameObject?[] reveal)
    {
        var rect = title.RectTransform;
        var p = PopIn(rect, 2.4f, 1.6f, reveal);
        // half the way a frame: it lands in a few frames, the thud with it
        p.curve = new AnimationCurve(new CurveKey(0f, 0.5f), new CurveKey(1f, 0.5f));
        var source = title.GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        p.sound_player = source;
        p.hit_sound = CueSounds.Stamp;
        p.is_sound_depended = true;
        var size = rect.SizeDelta;
        var colour = new Color(MenuStyle.Gold.R, MenuStyle.Gold.G, MenuStyle.Gold.B, 1f);
        p.sound_end_effect = new Template("StampMark", () => StampMark(size, colour));
        return p;
    }

    static GameObject StampMark(Vector2 size, Color colour)
    {
        var go = new GameObject("StampMark");
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = size;
        var img = go.AddComponent<UiImage>();
        img.Color = colour;
        img.RaycastTarget = false;
        var fade = go.AddComponent<curve_fadeout_image>();
        fade.initial_offset = 0.45f;
        fade.final_offset = 0f;
        fade.should_disable = true;
        fade.speed = 1.6f;
        var grow = go.AddComponent<popup_scaling>();
        grow.initial_scale_factor = 1f;
        grow.final_scale_factor = 1.3f;
        grow.speed = 1.6f;
        return go;
    }

    /// <summary>A press highlight on every button under <paramref name="root"/> that has none yet.</summary>
    public static void Highlights(Transform root)
    {
        var buttons = root.GameObject.GetComponentsInChildren<UiButton>(true);
        foreach (var b in buttons)
            if (b.Transform.Find(buttonAlpha.ObjectName) == null && !HoldsPress(b)) buttonAlpha.Add(b);
    }

    // a control that acts on the press itself (a held button): a highlight laid over it would take that press
    static bool HoldsPress(UiButton b)
    {
        foreach (var h in b.GameObject.GetComponents<IPointerDownHandler>())
            if (h is not UiSelectable) return true;
        return false;
    }

    /// <summary>Keeps the element's rectangle where it is while its pivot moves to its centre (it scales about the centre).</summary>
    public static void CentrePivot(RectTransform r)
    {
        var shift = (new Vector2(0.5f) - r.Pivot) * r.Size;
        r.Pivot = new Vector2(0.5f);
        r.AnchoredPosition += shift;
    }

    /// <summary>
    /// Makes a scroll view a springy strip: unclamped, so a drag may carry it past its ends, and eased back on
    /// release until <paramref name="first"/> or <paramref name="last"/> rests on <paramref name="rest"/>.
    /// </summary>
    public static ScrollRectSnap_CS Springy(UiScrollView view, bool upright, RectTransform rest, UiButton? first, UiButton? last)
    {
        view.Clamped = false;
        ScrollRectSnap_CS snap = upright ? view.GameObject.AddComponent<ScrollRectSnap_vertical>() : view.GameObject.AddComponent<ScrollRectSnap_CS>();
        snap.panel = view;
        snap.center = rest;
        snap.bttn = new[] { first, last };
        view.OnBeginDrag.AddListener(_ => snap.StartDrag());
        view.OnEndDrag.AddListener(_ => snap.EndDrag());
        return snap;
    }
}
