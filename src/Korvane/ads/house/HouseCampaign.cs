using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A campaign text read and checked: 16 icon games (store address and name) and 5 interstitial games. A pair whose
/// id or name fails the checks stays empty (""), so nothing the server sends reaches a store address or the screen
/// unless it looks like a package id or a plain name.
/// </summary>
public sealed class HouseCampaign
{
    public const int IconSlots = 16;
    public const int InterstitialSlots = 5;
    public const int MinPieces = 2 * IconSlots + InterstitialSlots;
    public const int MaxIdLength = 150;
    public const int MaxNameLength = 40;
    /// <summary>The store's product page, followed by a package id.</summary>
    public const string StorePagePrefix = "https://play.google.com/store/apps/details?id=";
    /// <summary>The game's own package id: a slot pointing here is never shown.</summary>
    public const string OwnPackageId = "com.korvane.game";
    public static readonly string OwnStorePage = StorePagePrefix + OwnPackageId;

    /// <summary>Store address of icon slot k (1–16); slot 0 is a copy of slot 1.</summary>
    public readonly string[] IconLinks = new string[IconSlots + 1];
    public readonly string[] IconNames = new string[IconSlots + 1];
    /// <summary>Store address of interstitial slot n (1–5); slot 0 is a copy of slot 1.</summary>
    public readonly string[] InterstitialLinks = new string[InterstitialSlots + 1];

    /// <summary>Reads a campaign text; null (with the reason) when it is not one. Bad pairs stay empty slots.</summary>
    public static HouseCampaign? Parse(string? text, out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(text))
        {
            error = "Input data is null or empty.";
            return null;
        }
        var pieces = new List<string>(MinPieces + 4);
        foreach (var raw in text.Split(','))
        {
            var piece = raw.Trim();
            if (piece.Length > 0) pieces.Add(piece);
        }
        if (pieces.Count < MinPieces)
        {
            error = "The input data does not contain enough entries.";
            return null;
        }
        var c = new HouseCampaign();
        for (int k = 1; k <= IconSlots; k++)
        {
            string id = pieces[2 * (k - 1)], name = pieces[2 * (k - 1) + 1];
            bool ok = IsPackageId(id) && IsDisplayName(name);
            if (!ok) Log.Warn($"House advert slot {k}: '{Shown(id)}' / '{Shown(name)}' is not a package id and a name; the slot stays empty.");
            c.IconLinks[k] = ok ? StorePagePrefix + id : "";
            c.IconNames[k] = ok ? name : "";
        }
        for (int n = 1; n <= InterstitialSlots; n++)
        {
            string id = pieces[pieces.Count - InterstitialSlots + n - 1];
            bool ok = IsPackageId(id);
            if (!ok) Log.Warn($"House interstitial slot {n}: '{Shown(id)}' is not a package id; the slot stays empty.");
            c.InterstitialLinks[n] = ok ? StorePagePrefix + id : "";
        }
        c.IconLinks[0] = c.IconLinks[1];
        c.IconNames[0] = c.IconNames[1];
        c.InterstitialLinks[0] = c.InterstitialLinks[1];
        return c;
    }

    /// <summary>The usual dotted form: two or more segments of letters, digits and '_', each starting with a letter.</summary>
    public static bool IsPackageId(string id)
    {
        if (id.Length < 3 || id.Length > MaxIdLength) return false;
        int segments = 0;
        bool atStart = true;
        foreach (char ch in id)
        {
            if (ch == '.')
            {
                if (atStart) return false;
                atStart = true;
                continue;
            }
            bool letter = ch is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z');
            bool digit = ch is >= '0' and <= '9';
            if (atStart)
            {
                if (!letter) return false;
                segments++;
                atStart = false;
            }
            else if (!letter && !digit && ch != '_') return false;
        }
        return !atStart && segments >= 2;
    }

    /// <summary>A bounded name without control or formatting characters.</summary>
    public static bool IsDisplayName(string name)
    {
        if (name.Length == 0 || name.Length > MaxNameLength) return false;
        foreach (char ch in name)
        {
            var cat = char.GetUnicodeCategory(ch);
            if (char.IsControl(ch) || cat is System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator
                or System.Globalization.UnicodeCategory.Surrogate or System.Globalization.UnicodeCategory.PrivateUse) return false;
        }
        return true;
    }

    static string Shown(string s)
    {
        var cut = s.Length > 40 ? s[..40] : s;
        var chars = cut.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}

/// <summary>The icon atlas: 512 × 512 pixels, 4 × 4 icons of 128, slot 1 top left, slots 13–16 the bottom row.</summary>
public static class HouseIconAtlas
{
    public const int Side = 512;
    public const int Cell = 128;

    /// <summary>
    /// Cell k's rectangle in texture coordinates with the origin at the bottom left, as the format gives it.
    /// </summary>
    public static UiRect CellRect(int k) => new(Cell * ((k - 1) % 4), 384 - Cell * ((k - 1) / 4), Cell, Cell);

    /// <summary>
    /// Sixteen sprites in slots 1–16 (slot 0 empty), or null when the picture is not a 512 × 512 atlas. The engine's
    /// textures keep row 0 at the top, so the rectangle is flipped into that order here.
    /// </summary>
    public static Sprite?[]? Cut(Texture2DData? atlas, out string error)
    {
        error = "";
        if (atlas is null || atlas.Width != Side || atlas.Height != Side)
        {
            error = atlas is null ? "no icon atlas" : $"the icon atlas is {atlas.Width} x {atlas.Height}, not {Side} x {Side}";
            return null;
        }
        var sprites = new Sprite?[HouseCampaign.IconSlots + 1];
        for (int k = 1; k <= HouseCampaign.IconSlots; k++)
        {
            var r = CellRect(k);
            var topDown = new UiRect(r.X, Side - r.Y - r.Height, r.Width, r.Height);
            sprites[k] = new Sprite(atlas, topDown, "house_icon_" + k);
        }
        return sprites;
    }

    /// <summary>The pixel at the centre of a sprite's cell (RGBA), read from its texture.</summary>
    public static Color CentrePixel(Sprite sprite)
    {
        var t = sprite.Texture!;
        int x = (int)(sprite.SourceRect.X + sprite.SourceRect.Width / 2), y = (int)(sprite.SourceRect.Y + sprite.SourceRect.Height / 2);
        int i = (y * t.Width + x) * 4;
        return new Color(t.Pixels[i] / 255f, t.Pixels[i + 1] / 255f, t.Pixels[i + 2] / 255f, t.Pixels[i + 3] / 255f);
    }

}
