using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>How a canvas laid out for a reference resolution scales to the window.</summary>
public static class UiScaler
{
    public static readonly Vector2 DefaultReference = new(1280f, 720f);
    public const float DefaultMatch = 0.5f;

    /// <summary>
    /// Scale from reference pixels to window pixels: the width ratio and the height ratio blended in log space
    /// by <paramref name="matchWidthOrHeight"/> (0 follows width, 1 follows height, 0.5 the geometric mean), so a
    /// wider or taller window keeps the layout in proportion. Always positive and finite.
    /// </summary>
    public static float Scale(int screenWidth, int screenHeight, Vector2 reference, float matchWidthOrHeight)
    {
        float rw = reference.X > 0f && float.IsFinite(reference.X) ? reference.X : DefaultReference.X;
        float rh = reference.Y > 0f && float.IsFinite(reference.Y) ? reference.Y : DefaultReference.Y;
        float m = float.IsNaN(matchWidthOrHeight) ? DefaultMatch : Mathf.Clamp01(matchWidthOrHeight);
        float lw = MathF.Log2(Math.Max(1, screenWidth) / rw);
        float lh = MathF.Log2(Math.Max(1, screenHeight) / rh);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>Scale of a default canvas (1280 x 720, match 0.5) for the current window.</summary>
    public static float CurrentScale => Scale(Screen.Width, Screen.Height, DefaultReference, DefaultMatch);
}
