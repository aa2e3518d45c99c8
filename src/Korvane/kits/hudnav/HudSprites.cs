using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The HUD-navigation pictures, drawn once in code: a round dot, a ring, and an arrow in eight directions (UI
/// images do not rotate, so each direction is its own picture). White on clear; images tint them.
/// </summary>
public static class HudSprites
{
    const int Side = 32;
    static Sprite? _dot, _ring, _disc;
    static Sprite[]? _arrows;

    public static Sprite Dot => _dot ??= Make("hud dot", (x, y) => Coverage(MathF.Sqrt(x * x + y * y), 0.8f));

    public static Sprite Ring => _ring ??= Make("hud ring", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        return MathF.Min(Coverage(r, 0.97f), 1f - Coverage(r, 0.9f));
    });

    /// <summary>A filled circle with a soft rim (radar background).</summary>
    public static Sprite Disc => _disc ??= Make("hud disc", (x, y) => Coverage(MathF.Sqrt(x * x + y * y), 0.98f));

    /// <summary>
    /// The arrow pointing along a screen direction (x right, y down): the nearest of the eight pictures.
    /// </summary>
    public static Sprite Arrow(float screenDx, float screenDy) => ArrowAt(ArrowIndex(screenDx, screenDy));

    /// <summary>Index 0..7 of the arrow picture for a direction: 0 right, 2 down, 4 left, 6 up.</summary>
    public static int ArrowIndex(float screenDx, float screenDy)
    {
        float a = MathF.Atan2(screenDy, screenDx);
        int i = (int)MathF.Round(a / (MathF.PI / 4f));
        return (i % 8 + 8) % 8;
    }

    public static Sprite ArrowAt(int index) => (_arrows ??= MakeArrows())[(index % 8 + 8) % 8];

    static Sprite[] MakeArrows()
    {
        var s = new Sprite[8];
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            var tip = dir * 0.9f;
            var b1 = -dir * 0.55f + side * 0.7f;
            var b2 = -dir * 0.55f - side * 0.7f;
            s[k] = Make("hud arrow " + k, (x, y) => InTriangle(new Vector2(x, y), tip, b1, b2) ? 1f : 0f);
        }
        return s;
    }

    /// <summary>Alpha of a disc of radius r0 (in -1..1 units) at distance r, with a pixel of soft edge.</summary>
    static float Coverage(float r, float r0)
    {
        const float edge = 2f / Side;
        return Math.Clamp((r0 - r) / edge + 0.5f, 0f, 1f);
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    static float Cross(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    static Sprite Make(string name, Func<float, float, float> alpha)
    {
        var px = new byte[Side * Side * 4];
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                // pixel centre in -1..1, y down like the screen
                float u = (x + 0.5f) / Side * 2f - 1f, v = (y + 0.5f) / Side * 2f - 1f;
                int i = (y * Side + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(Math.Clamp(alpha(u, v), 0f, 1f) * 255f + 0.5f);
            }
        return new Sprite(new Texture2DData(Side, Side, px, name), name);
    }
}
