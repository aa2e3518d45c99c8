using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The house adverts that ship with the game, used until (or instead of) the server's: sixteen of our own games
/// with coloured icons, and five interstitial pictures. Made in code once and shared.
/// </summary>
public static class BuiltInHouseAds
{
    public const int PictureWidth = 640;
    public const int PictureHeight = 360;

    static readonly (string Id, string Name)[] Games =
    {
        ("com.korvane.ridgeline", "Ridgeline Rally"),
        ("com.korvane.harborwatch", "Harbor Watch"),
        ("com.korvane.skyferry", "Sky Ferry"),
        ("com.korvane.ironorchard", "Iron Orchard"),
        ("com.korvane.lanternmaze", "Lantern Maze"),
        ("com.korvane.frostline", "Frostline Sniper"),
        ("com.korvane.tidebreaker", "Tidebreaker"),
        ("com.korvane.cargoking", "Cargo King"),
        ("com.korvane.stormpilot", "Storm Pilot"),
        ("com.korvane.dunepatrol", "Dune Patrol"),
        ("com.korvane.nightconvoy", "Night Convoy"),
        ("com.korvane.brickbridge", "Brick Bridge"),
        ("com.korvane.tankyard", "Tank Yard"),
        ("com.korvane.copperrail", "Copper Rail"),
        ("com.korvane.wildfire", "Wildfire Crew"),
        ("com.korvane.outpost", "Outpost Nine"),
    };

    /// <summary>The interstitial games (slots 1–5): five of the icon games.</summary>
    static readonly int[] InterstitialGames = { 0, 5, 8, 12, 15 };

    static string? _text;
    static Texture2DData? _atlas;
    static Texture2DData?[]? _pictures;

    /// <summary>Display name of built-in interstitial slot n (1–5).</summary>
    public static string InterstitialName(int n) => Games[InterstitialGames[n - 1]].Name;

    /// <summary>The built-in campaign text, in the server's format.</summary>
    public static string Text => _text ??= MakeText();

    /// <summary>The built-in icon atlas: each game a cell of its own colour with a lighter emblem.</summary>
    public static Texture2DData Atlas => _atlas ??= MakeAtlas();

    /// <summary>Colour of icon slot k (1–16) in the built-in atlas.</summary>
    public static (byte R, byte G, byte B) IconColour(int k) => Hue((k - 1) / 16f);

    /// <summary>Built-in interstitial pictures, slots 1–5 (slot 0 empty).</summary>
    public static Texture2DData?[] Pictures => _pictures ??= MakePictures();

    static string MakeText()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var (id, name) in Games) sb.Append(id).Append(", ").Append(name).Append(",\n");
        for (int i = 0; i < InterstitialGames.Length; i++)
        {
            sb.Append(Games[InterstitialGames[i]].Id);
            sb.Append(i < InterstitialGames.Length - 1 ? ",\n" : "\n");
        }
        return sb.ToString();
    }

    static Texture2DData MakeAtlas()
    {
        const int side = HouseIconAtlas.Side, cell = HouseIconAtlas.Cell;
        var px = new byte[side * side * 4];
        for (int k = 1; k <= 16; k++)
        {
            var (r, g, b) = IconColour(k);
            int cx = cell * ((k - 1) % 4), cy = cell * ((k - 1) / 4); // top-down rows
            for (int y = 0; y < cell; y++)
                for (int x = 0; x < cell; x++)
                {
                    int dx = x - cell / 2, dy = y - cell / 2;
                    bool border = x < 6 || y < 6 || x >= cell - 6 || y >= cell - 6;
                    // an emblem ring keeps the centre pixel the cell's own colour
                    int d2 = dx * dx + dy * dy;
                    bool ring = d2 > 26 * 26 && d2 < 40 * 40;
                    float f = border ? 0.45f : ring ? 1.35f : 1f;
                    int i = ((cy + y) * side + cx + x) * 4;
                    px[i] = Scale(r, f);
                    px[i + 1] = Scale(g, f);
                    px[i + 2] = Scale(b, f);
                    px[i + 3] = 255;
                }
        }
        return new Texture2DData(side, side, px, "house_icons_builtin");
    }

    static Texture2DData?[] MakePictures()
    {
        var pictures = new Texture2DData?[HouseCampaign.InterstitialSlots + 1];
        for (int n = 1; n <= HouseCampaign.InterstitialSlots; n++)
        {
            var (r, g, b) = IconColour(InterstitialGames[n - 1] + 1);
            var px = new byte[PictureWidth * PictureHeight * 4];
            for (int y = 0; y < PictureHeight; y++)
                for (int x = 0; x < PictureWidth; x++)
                {
                    // sky to ground, with a hill line and the game's colour as the light
                    float t = y / (float)PictureHeight;
                    float hill = PictureHeight * (0.62f + 0.08f * MathF.Sin(x * 0.018f + n));
                    float f = y > hill ? 0.35f + 0.2f * t : 0.6f + 0.6f * (1 - t);
                    bool band = ((x / 40 + n) % 7) == 0 && y > hill;
                    int i = (y * PictureWidth + x) * 4;
                    px[i] = Scale(r, band ? f * 1.5f : f);
                    px[i + 1] = Scale(g, f);
                    px[i + 2] = Scale(b, y > hill ? f * 0.8f : f);
                    px[i + 3] = 255;
                }
            pictures[n] = new Texture2DData(PictureWidth, PictureHeight, px, "house_picture_builtin_" + n);
        }
        return pictures;
    }

    static byte Scale(byte c, float f) => (byte)Math.Clamp((int)(c * f), 0, 255);

    static (byte, byte, byte) Hue(float h)
    {
        float r = Channel(h + 1f / 3f), g = Channel(h), b = Channel(h - 1f / 3f);
        return ((byte)(40 + 180 * r), (byte)(40 + 180 * g), (byte)(40 + 180 * b));
    }

    static float Channel(float h)
    {
        h -= MathF.Floor(h);
        return Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
    }
}
