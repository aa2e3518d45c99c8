using System.Numerics;

namespace Korvane.Engine.UI;

public enum UiImageType { Simple, Filled }

public enum UiFillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal fills use Left or Right (anything else means Left), vertical fills Top
/// or Bottom (anything else means Bottom), radial fills start pointing at any of the four.</summary>
public enum UiFillOrigin { Left, Right, Top, Bottom }

/// <summary>Geometry of filled images, shared by the draw list and the host.</summary>
public static class UiFill
{
    /// <summary>Points a radial fill polygon can have: centre, start, four corners, end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>
    /// The filled part of a radial fill as a convex-per-fan polygon: point 0 is the centre, the rest run along the
    /// rectangle's edge from the start direction through the swept corners to the end. Draw it as a triangle fan;
    /// map a point to texture coordinates by its place in <paramref name="rect"/>. The angle is measured in the
    /// rectangle's own proportions, so a quarter fill of a wide bar still reaches a corner. Returns the number of
    /// points written (0 for an empty fill or a too-short buffer).
    /// </summary>
    public static int RadialPolygon(in UiRect rect, float amount, UiFillOrigin origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxRadialPoints)
        {
            Log.Warn($"Radial fill needs room for {MaxRadialPoints} points, got {points.Length}.");
            return 0;
        }
        if (float.IsNaN(amount) || amount <= 0f || rect.IsEmpty) return 0;
        amount = MathF.Min(amount, 1f);

        // angles in degrees, screen space (Y down): 0 = right, 90 = down, so clockwise is increasing
        float start = origin switch
        {
            UiFillOrigin.Right => 0f,
            UiFillOrigin.Bottom => 90f,
            UiFillOrigin.Left => 180f,
            _ => 270f,
        };
        float sweep = amount * 360f;
        float dir = clockwise ? 1f : -1f;

        var c = rect.Center;
        var half = rect.Size * 0.5f;
        int n = 0;
        points[n++] = c;
        points[n++] = c + half * OnSquare(start);

        // corners of the unit square sit at 45, 135, 225, 315; visit those inside the sweep in sweep order
        Span<float> offsets = stackalloc float[4];
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            float corner = 45f + 90f * i;
            float off = Wrap360((corner - start) * dir);
            if (off > 0f && off < sweep) offsets[k++] = off;
        }
        for (int i = 1; i < k; i++)
        {
            float v = offsets[i];
            int j = i - 1;
            while (j >= 0 && offsets[j] > v) { offsets[j + 1] = offsets[j]; j--; }
            offsets[j + 1] = v;
        }
        for (int i = 0; i < k; i++) points[n++] = c + half * OnSquare(start + dir * offsets[i]);
        points[n++] = c + half * OnSquare(start + dir * sweep);
        return n;
    }

    static float Wrap360(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>Where a ray from the centre of the square [-1,1]^2 at this angle meets its edge.</summary>
    static Vector2 OnSquare(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float x = MathF.Cos(r), y = MathF.Sin(r);
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        return new Vector2(x / m, y / m);
    }
}
