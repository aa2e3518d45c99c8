using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>An axis-aligned rectangle in the XY plane (UI strips, flat markers).</summary>
public readonly struct Rect2D
{
    public readonly Vector2 Min, Max;

    /// <summary>From two corners in any order.</summary>
    public Rect2D(Vector2 cornerA, Vector2 cornerB)
    {
        Min = Vector2.Min(cornerA, cornerB);
        Max = Vector2.Max(cornerA, cornerB);
    }

    public static Rect2D FromCenter(Vector2 center, Vector2 size)
    {
        var half = Vector2.Abs(size) * 0.5f;
        return new Rect2D(center - half, center + half);
    }

    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;

    public override string ToString() => $"[{Min} .. {Max}]";
}

/// <summary>How far apart two rectangles are, and where.</summary>
public struct Distance2D
{
    /// <summary>Gap between the rectangles; zero when they touch, negative (minus the overlap depth) when they overlap.</summary>
    public float Distance;
    /// <summary>Closest point on A (for an overlap: A's edge along the direction that separates them fastest).</summary>
    public Vector2 PointA;
    public Vector2 PointB;
    /// <summary>Unit direction from A towards B, along which moving B by -Distance would just separate them.</summary>
    public Vector2 Normal;

    public readonly bool IsOverlapped => Distance < 0f;
}

public static class Physics2D
{
    public static Distance2D Distance(in Rect2D a, in Rect2D b)
    {
        // signed gap on each axis: positive apart, negative overlapping
        float gapX = MathF.Max(b.Min.X - a.Max.X, a.Min.X - b.Max.X);
        float gapY = MathF.Max(b.Min.Y - a.Max.Y, a.Min.Y - b.Max.Y);
        var ca = a.Center;
        var cb = b.Center;
        float dirX = cb.X >= ca.X ? 1f : -1f;
        float dirY = cb.Y >= ca.Y ? 1f : -1f;
        var r = new Distance2D();

        if (gapX > 0f || gapY > 0f)
        {
            AxisPoints(a.Min.X, a.Max.X, b.Min.X, b.Max.X, gapX, dirX, out r.PointA.X, out r.PointB.X);
            AxisPoints(a.Min.Y, a.Max.Y, b.Min.Y, b.Max.Y, gapY, dirY, out r.PointA.Y, out r.PointB.Y);
            var d = r.PointB - r.PointA;
            r.Distance = d.Length();
            r.Normal = r.Distance > 0f ? d / r.Distance : new Vector2(dirX, 0f);
            return r;
        }

        // overlapping (or touching): separate along the axis that needs the least travel
        bool alongX = gapX >= gapY;
        r.Distance = alongX ? gapX : gapY;
        if (alongX)
        {
            r.Normal = new Vector2(dirX, 0f);
            r.PointA.X = dirX > 0f ? a.Max.X : a.Min.X;
            r.PointB.X = dirX > 0f ? b.Min.X : b.Max.X;
            r.PointA.Y = r.PointB.Y = Middle(a.Min.Y, a.Max.Y, b.Min.Y, b.Max.Y);
        }
        else
        {
            r.Normal = new Vector2(0f, dirY);
            r.PointA.Y = dirY > 0f ? a.Max.Y : a.Min.Y;
            r.PointB.Y = dirY > 0f ? b.Min.Y : b.Max.Y;
            r.PointA.X = r.PointB.X = Middle(a.Min.X, a.Max.X, b.Min.X, b.Max.X);
        }
        return r;
    }

    static void AxisPoints(float aMin, float aMax, float bMin, float bMax, float gap, float dir, out float pa, out float pb)
    {
        if (gap > 0f)
        {
            pa = dir > 0f ? aMax : aMin;
            pb = dir > 0f ? bMin : bMax;
        }
        else pa = pb = Middle(aMin, aMax, bMin, bMax);
    }

    // middle of the shared span of two overlapping intervals
    static float Middle(float aMin, float aMax, float bMin, float bMax) => (MathF.Max(aMin, bMin) + MathF.Min(aMax, bMax)) * 0.5f;
}
