using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// What the curve effects share: the eased fraction of a curve, a fade's frame, showing and hiding the objects they reveal, and a
/// mover's position, which for a UI element is its anchored position and otherwise its local position.
/// </summary>
static class CurveMotion
{
    /// <summary>The curve at <paramref name="progress"/>, clamped to 0..1; no curve is a straight line.</summary>
    public static float Fraction(AnimationCurve? curve, float progress)
    {
        float v = curve is null ? progress : curve.Evaluate(progress);
        return float.IsFinite(v) ? Mathf.Clamp01(v) : 1f;
    }

    /// <summary>
    /// One frame of a colour fade towards <paramref name="target"/> along <paramref name="curve"/>: the colour to
    /// show. At or below <paramref name="pausedScale"/> the frame also adds <paramref name="pausedStep"/>, so a fade
    /// finishes in a paused game; the frame that reaches the end shows the target itself.
    /// </summary>
    public static Color Fade(Color shown, Color target, AnimationCurve? curve, ref float progress, float speed, float pausedScale, float pausedStep)
    {
        if (Time.TimeScale <= pausedScale)
        {
            progress += pausedStep;
            shown = Color.Lerp(shown, target, Mathf.Clamp01(progress));
        }
        shown = Color.Lerp(shown, target, Fraction(curve, progress));
        progress += speed * Time.DeltaTime;
        return progress >= 1f ? target : shown;
    }

    public static void SetAll(GameObject?[]? objects, bool active)
    {
        if (objects is null) return;
        for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(active);
    }

    public static Vector3 GetPosition(Transform t, RectTransform? rect)
        => rect is not null ? new Vector3(rect.AnchoredPosition, 0f) : t.LocalPosition;

    public static void SetPosition(Transform t, RectTransform? rect, Vector3 p)
    {
        if (rect is not null) rect.AnchoredPosition = new Vector2(p.X, p.Y);
        else t.LocalPosition = p;
    }

    /// <summary>
    /// Moves by <paramref name="distance"/> along the object's own axes. On the UI, whose Y runs down, a positive Y
    /// still means up, as it does for every other object.
    /// </summary>
    public static void MoveBy(Transform t, RectTransform? rect, Vector3 distance)
    {
        if (rect is not null) rect.AnchoredPosition += new Vector2(distance.X, -distance.Y);
        else t.LocalPosition += Vector3.Transform(distance, t.LocalRotation);
    }

    /// <summary>A house interstitial is over the screen: the effects that wait for it stand still.</summary>
    public static bool HouseAdvertUp => Custom_Interstitial.custom_ins_started;
}
