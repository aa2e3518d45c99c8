/*
 * Holds an immutable float RGBA value that is blended in float and converted to bytes only when
 * read. The constructor and the multiply operator store results unclamped, so components may leave
 * 0..1 between steps. Clamping and rounding happen in ToByte, which R8, G8, B8 and A8 go through.
 */
namespace Korvane.Engine.UI;

/// <summary>A colour with alpha, components 0..1. Tints multiply component by component.</summary>
public readonly struct UiColor : IEquatable<UiColor>
{
    public readonly float R, G, B, A;

    public UiColor(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static readonly UiColor White = new(1f, 1f, 1f);
    public static readonly UiColor Black = new(0f, 0f, 0f);
    public static readonly UiColor Clear = new(0f, 0f, 0f, 0f);
    public static readonly UiColor Gray = new(0.5f, 0.5f, 0.5f);
    public static readonly UiColor Red = new(1f, 0f, 0f);
    public static readonly UiColor Green = new(0f, 1f, 0f);
    public static readonly UiColor Blue = new(0f, 0f, 1f);
    public static readonly UiColor Yellow = new(1f, 0.92f, 0.016f);

    public static UiColor FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public UiColor WithAlpha(float a) => new(R, G, B, a);

    public static UiColor operator *(UiColor a, UiColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static UiColor Lerp(UiColor a, UiColor b, float t)
    {
        // Without this clamp t would extrapolate: from Black to White, t = 1.5 would give 1.5 per
        // channel instead of 1.
        t = Mathf.Clamp01(t);
        return new UiColor(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>8-bit channels for the host (clamped and rounded).</summary>
    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// <summary>
    /// NaN becomes 0 before the clamp, so the cast receives a number. Round takes ties to even: 0.5
    /// * 255 = 127.5 gives 128.
    /// </summary>
    static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(float.IsNaN(v) ? 0f : v) * 255f);

    /// <summary>
    /// Exact float comparison: Gray (0.5) differs from FromBytes(128, 128, 128), about 0.502,
    /// though both read back as 128.
    /// </summary>
    public bool Equals(UiColor o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is UiColor c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(UiColor a, UiColor b) => a.Equals(b);
    public static bool operator !=(UiColor a, UiColor b) => !a.Equals(b);
    public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
