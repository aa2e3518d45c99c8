using StbImageWriteSharp;

namespace Korvane.AdServer;

/// <summary>
/// The pictures the server hands out, drawn at start: an icon atlas of 16 coloured cells each carrying its slot
/// number, and per folder five interstitial pictures with a big number, so a screenshot tells which one is up.
/// Also the broken pictures the bad-data options serve.
/// </summary>
public static class AdServerPictures
{
    public const int AtlasSide = 512;
    public const int IconSide = 128;
    public const int WideWidth = 960;
    public const int WideHeight = 540;

    /// <summary>What the header of <see cref="HugeHeaderJpeg"/> claims, each way.</summary>
    public const int HugeSide = 60000;

    /// <summary>The side of the atlas served by the wrong-size option.</summary>
    public const int WrongAtlasSide = 256;

    // drawn once per process: every server started in a test run shares them
    static readonly Lazy<byte[]> _atlas = new(() => Jpeg(DrawAtlas(), AtlasSide, AtlasSide));
    static readonly Lazy<Dictionary<string, byte[]>> _pictures = new(DrawPictures);
    static readonly Lazy<byte[]> _huge = new(MakeHugeHeader);
    static readonly Lazy<byte[]> _wrongAtlas = new(() => Jpeg(Fill(WrongAtlasSide, WrongAtlasSide, IconColour(1)), WrongAtlasSide, WrongAtlasSide));
    static readonly Lazy<byte[]> _png = new(MakePng);

    public static byte[] Atlas => _atlas.Value;

    /// <summary>Picture <paramref name="n"/> of <paramref name="folder"/> (a key of <see cref="AdServerRoutes.Folders"/>).</summary>
    public static byte[] Picture(string folder, int n) => _pictures.Value[folder + n];

    /// <summary>A small, well-formed JPEG whose frame header claims 60000 x 60000 pixels.</summary>
    public static byte[] HugeHeaderJpeg => _huge.Value;

    /// <summary>A sound JPEG of the wrong size for an atlas.</summary>
    public static byte[] WrongSizeAtlas => _wrongAtlas.Value;

    /// <summary>A sound picture that is a PNG, not a JPEG.</summary>
    public static byte[] Png => _png.Value;

    /// <summary>The colour of icon slot <paramref name="k"/> (1 to 16): 16 hues around the wheel.</summary>
    public static (byte R, byte G, byte B) IconColour(int k) => Hsv((k - 1) * 360.0 / 16, 0.8, 0.85);

    /// <summary>The background of interstitial picture <paramref name="n"/> (1 to 5).</summary>
    public static (byte R, byte G, byte B) PictureColour(int n) => Hsv((n - 1) * 72.0 + 10, 0.7, 0.6);

    /// <summary>Portrait folders hold tall pictures, the others wide ones.</summary>
    public static bool IsPortrait(string folder) => folder is "kids1/" or "inst1/";

    static byte[] DrawAtlas()
    {
        var px = new byte[AtlasSide * AtlasSide * 4];
        for (int k = 1; k <= 16; k++)
        {
            // slot 1 is the top-left cell, the rows run left to right
            int x0 = IconSide * ((k - 1) % 4), y0 = IconSide * ((k - 1) / 4);
            var c = IconColour(k);
            Rect(px, AtlasSide, x0, y0, IconSide, IconSide, (40, 40, 48));
            Rect(px, AtlasSide, x0 + 6, y0 + 6, IconSide - 12, IconSide - 12, c);
            // the number sits low so the cell's centre shows its plain colour
            string label = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            int scale = 5;
            Text(px, AtlasSide, label, x0 + (IconSide - TextWidth(label, scale)) / 2, y0 + 80, scale, (255, 255, 255));
        }
        return px;
    }

    static Dictionary<string, byte[]> DrawPictures()
    {
        var all = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string folder in AdServerRoutes.Folders)
        {
            bool tall = IsPortrait(folder);
            int w = tall ? WideHeight : WideWidth, h = tall ? WideWidth : WideHeight;
            for (int n = 1; n <= AdServerRoutes.PicturesPerFolder; n++)
            {
                var px = Fill(w, h, PictureColour(n));
                string name = folder.TrimEnd('/').ToUpperInvariant();
                Rect(px, w, 0, 0, w, 60, (20, 20, 28));
                Text(px, w, name, 20, 16, 4, (255, 220, 90));
                string number = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                int scale = Math.Min(w, h) / 12;
                Text(px, w, number, (w - TextWidth(number, scale)) / 2, (h - 7 * scale) / 2, scale, (255, 255, 255));
                all[folder + n] = Jpeg(px, w, h);
            }
        }
        return all;
    }

    static byte[] MakeHugeHeader()
    {
        var jpeg = Jpeg(Fill(16, 16, IconColour(5)), 16, 16);
        // the baseline frame header: FF C0, length (2), precision (1), height (2), width (2)
        for (int i = 2; i + 8 < jpeg.Length; i++)
        {
            if (jpeg[i] != 0xFF || jpeg[i + 1] != 0xC0) continue;
            jpeg[i + 5] = jpeg[i + 7] = HugeSide >> 8;
            jpeg[i + 6] = jpeg[i + 8] = HugeSide & 0xFF;
            return jpeg;
        }
        throw new InvalidOperationException("the JPEG writer wrote no baseline frame header");
    }

    static byte[] MakePng()
    {
        var px = Fill(64, 64, IconColour(9));
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(px, 64, 64, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    static byte[] Jpeg(byte[] rgba, int w, int h)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, w, h, ColorComponents.RedGreenBlueAlpha, ms, 90);
        return ms.ToArray();
    }

    static byte[] Fill(int w, int h, (byte R, byte G, byte B) c)
    {
        var px = new byte[w * h * 4];
        Rect(px, w, 0, 0, w, h, c);
        return px;
    }

    static void Rect(byte[] px, int stride, int x0, int y0, int w, int h, (byte R, byte G, byte B) c)
    {
        int height = px.Length / 4 / stride;
        for (int y = Math.Max(0, y0); y < Math.Min(height, y0 + h); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(stride, x0 + w); x++)
            {
                int i = (y * stride + x) * 4;
                px[i] = c.R;
                px[i + 1] = c.G;
                px[i + 2] = c.B;
                px[i + 3] = 255;
            }
        }
    }

    // a 5 x 7 font of the characters the pictures need
    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['0'] = new[] { ".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###." },
        ['1'] = new[] { "..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['2'] = new[] { ".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####" },
        ['3'] = new[] { "#####", "...#.", "..#..", "...#.", "....#", "#...#", ".###." },
        ['4'] = new[] { "...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#." },
        ['5'] = new[] { "#####", "#....", "####.", "....#", "....#", "#...#", ".###." },
        ['6'] = new[] { "..##.", ".#...", "#....", "####.", "#...#", "#...#", ".###." },
        ['7'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..." },
        ['8'] = new[] { ".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###." },
        ['9'] = new[] { ".###.", "#...#", "#...#", ".####", "....#", "...#.", ".##.." },
        ['B'] = new[] { "####.", "#...#", "#...#", "####.", "#...#", "#...#", "####." },
        ['D'] = new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['G'] = new[] { ".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###." },
        ['I'] = new[] { ".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['K'] = new[] { "#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#" },
        ['N'] = new[] { "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#" },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['U'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
    };

    static int TextWidth(string text, int scale) => text.Length == 0 ? 0 : (text.Length * 6 - 1) * scale;

    static void Text(byte[] px, int stride, string text, int x, int y, int scale, (byte R, byte G, byte B) c)
    {
        foreach (char ch in text)
        {
            if (Glyphs.TryGetValue(ch, out var rows))
            {
                for (int r = 0; r < 7; r++)
                    for (int col = 0; col < 5; col++)
                        if (rows[r][col] == '#') Rect(px, stride, x + col * scale, y + r * scale, scale, scale, c);
            }
            x += 6 * scale;
        }
    }

    static (byte, byte, byte) Hsv(double h, double s, double v)
    {
        double c = v * s, hp = h % 360 / 60, x = c * (1 - Math.Abs(hp % 2 - 1)), m = v - c;
        (double r, double g, double b) = hp switch
        {
            < 1 => (c, x, 0.0),
            < 2 => (x, c, 0.0),
            < 3 => (0.0, c, x),
            < 4 => (0.0, x, c),
            < 5 => (x, 0.0, c),
            _ => (c, 0.0, x),
        };
        return ((byte)Math.Round((r + m) * 255), (byte)Math.Round((g + m) * 255), (byte)Math.Round((b + m) * 255));
    }
}
