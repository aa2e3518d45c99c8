/*
 * Represents an area as a corner plus a size and derives the far edges on demand, for hit tests,
 * overlap and clipping. The constructor stores its arguments unchecked, so negative or NaN sizes
 * can exist; FromMinMax and Intersect order their corners first.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>An axis-aligned rectangle in pixels, origin top-left, Y down. Edges are half-open, so two buttons that
/// share an edge never both contain the pointer.</summary>
public readonly struct UiRect : IEquatable<UiRect>
{
    public readonly float X, Y, Width, Height;

    public UiRect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    /// <summary>
    /// The negated comparisons make a NaN size count as empty too.
    /// </summary>
    public bool IsEmpty => !(Width > 0f) || !(Height > 0f);

    /// <summary>
    /// Takes the corners in either order: (10, 5) and (4, 9) give X 4, Y 5, width 6, height 4.
    /// </summary>
    public static UiRect FromMinMax(Vector2 min, Vector2 max)
    {
        float x0 = MathF.Min(min.X, max.X), y0 = MathF.Min(min.Y, max.Y);
        return new UiRect(x0, y0, MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
    }

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>
    /// Strict comparisons, so spans 0..10 and 10..20 only touch and do not overlap.
    /// </summary>
    public bool Overlaps(in UiRect o) => o.X < Right && X < o.Right && o.Y < Bottom && Y < o.Bottom;

    /// <summary>The common part of two rectangles (empty, at the first's corner, when they do not meet).</summary>
    public static UiRect Intersect(in UiRect a, in UiRect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.Right, b.Right), y1 = MathF.Min(a.Bottom, b.Bottom);
        // A gap on one axis empties both sizes. Spans 0..10 and 20..30 give x0 = 20 and x1 = 10,
        // so the result sits at X 20, the larger left edge.
        if (x1 <= x0 || y1 <= y0) return new UiRect(x0, y0, 0f, 0f);
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Exact comparison without tolerance; a NaN field makes a rectangle unequal even to itself.
    /// </summary>
    public bool Equals(UiRect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object? obj) => obj is UiRect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(UiRect a, UiRect b) => a.Equals(b);
    public static bool operator !=(UiRect a, UiRect b) => !a.Equals(b);
    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
