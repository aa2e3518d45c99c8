using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>The flag of a language on the stepper and the language panel: simple coloured designs of our own.</summary>
public enum FlagDesign { English, Spanish, French, German, Arabic, Russian, Portuguese, Turkish }

/// <summary>
/// Flag pictures drawn in code into textures once, on first use: stripes, bands, a cross and a disc, in colours that
/// say the language at a glance.
/// </summary>
public static class FlagPictures
{
    public const int Width = 96, Height = 64;

    static readonly Dictionary<FlagDesign, Sprite> Made = new();

    /// <summary>The picture of <paramref name="design"/>, drawn the first time it is asked for.</summary>
    public static Sprite Of(FlagDesign design)
    {
        lock (Made)
        {
            if (Made.TryGetValue(design, out var s)) return s;
            var texture = new Texture2DData(Width, Height, Draw(design), "flag " + design);
            s = new Sprite(texture, "flag " + design);
            Made[design] = s;
            return s;
        }
    }

    /// <summary>The pictures of every language in number order, as the flag components hold them.</summary>
    public static Sprite[] ForLanguages()
    {
        var list = new Sprite[LanguageList.Count];
        for (int i = 0; i < list.Length; i++) list[i] = Of(LanguageList.Entries[i].Flag);
        return list;
    }

    static readonly Color Red = new(0.8f, 0.1f, 0.15f, 1f), White = new(1f, 1f, 1f, 1f), Blue = new(0.0f, 0.2f, 0.6f, 1f),
        Yellow = new(1f, 0.77f, 0f, 1f), Black = new(0.05f, 0.05f, 0.05f, 1f), Gold = new(1f, 0.8f, 0f, 1f),
        Green = new(0f, 0.45f, 0.2f, 1f), DarkRed = new(0.75f, 0.05f, 0.1f, 1f);

    /// <summary>The RGBA pixels of a design, rows from the top.</summary>
    public static byte[] Draw(FlagDesign design)
    {
        var px = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Put(px, x, y, ColourAt(design, (x + 0.5f) / Width, (y + 0.5f) / Height));
        return px;
    }

    static Color ColourAt(FlagDesign d, float u, float v) => d switch
    {
        // a red cross on white
        FlagDesign.English => MathF.Abs(u - 0.5f) < 0.09f || MathF.Abs(v - 0.5f) < 0.13f ? Red : White,
        // red, a wide yellow band, red
        FlagDesign.Spanish => v < 0.25f || v >= 0.75f ? Red : Yellow,
        // three upright bands
        FlagDesign.French => u < 1f / 3f ? Blue : u < 2f / 3f ? White : Red,
        // three level bands
        FlagDesign.German => v < 1f / 3f ? Black : v < 2f / 3f ? DarkRed : Gold,
        // green with a white band through the middle
        FlagDesign.Arabic => MathF.Abs(v - 0.5f) < 0.12f ? White : Green,
        FlagDesign.Russian => v < 1f / 3f ? White : v < 2f / 3f ? Blue : Red,
        // green at the hoist, red beyond
        FlagDesign.Portuguese => u < 0.4f ? Green : Red,
        // red with a white disc
        FlagDesign.Turkish => Sq((u - 0.4f) * Width / Height) + Sq(v - 0.5f) < 0.07f ? White : Red,
        _ => White,
    };

    static float Sq(float a) => a * a;

    static void Put(byte[] px, int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        px[i] = (byte)(c.R * 255f);
        px[i + 1] = (byte)(c.G * 255f);
        px[i + 2] = (byte)(c.B * 255f);
        px[i + 3] = 255;
    }
}
