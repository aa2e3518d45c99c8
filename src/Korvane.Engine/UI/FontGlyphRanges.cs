namespace Korvane.Engine.UI;

/// <summary>
/// The code points the host bakes into the UI font atlas, kept here so a headless test can check that every text the
/// game ships (after joining) has a glyph. Latin Extended-A holds Turkish ğ ş ı İ; Arabic letters are drawn from
/// their presentation forms (A for the forms the shaper makes there: alef maksura joined and the Persian letters; B for the
/// rest and lam-alef).
/// </summary>
public static class FontGlyphRanges
{
    /// <summary>First and last code point of each range, in pairs.</summary>
    public static ReadOnlySpan<int> Ranges =>
    [
        0x0020, 0x007E, // Basic Latin
        0x00A0, 0x00FF, // Latin-1
        0x0100, 0x017F, // Latin Extended-A
        0x0400, 0x04FF, // Cyrillic
        0x0600, 0x06FF, // Arabic
        0x2010, 0x2027, // dashes, quotes, ellipsis
        0x20AC, 0x20AC, // euro
        0xFB56, 0xFB59, // Arabic presentation forms A: peh
        0xFB7A, 0xFB7D, //   tcheh
        0xFB8A, 0xFB8B, //   jeh
        0xFB8E, 0xFB95, //   keheh, gaf
        0xFBE8, 0xFBE9, //   alef maksura joined
        0xFBFC, 0xFBFF, //   farsi yeh
        0xFE70, 0xFEFF, // Arabic presentation forms B
        0xFFFD, 0xFFFD, // replacement
    ];

    public static bool Contains(int codepoint)
    {
        var r = Ranges;
        for (int i = 0; i < r.Length; i += 2)
            if (codepoint >= r[i] && codepoint <= r[i + 1]) return true;
        return false;
    }

    /// <summary>Every code point of the ranges, for baking.</summary>
    public static int[] Codepoints()
    {
        var r = Ranges;
        int count = 0;
        for (int i = 0; i < r.Length; i += 2) count += r[i + 1] - r[i] + 1;
        var all = new int[count];
        int n = 0;
        for (int i = 0; i < r.Length; i += 2)
            for (int c = r[i]; c <= r[i + 1]; c++) all[n++] = c;
        return all;
    }
}
