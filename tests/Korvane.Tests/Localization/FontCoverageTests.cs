using System.Buffers.Binary;
using Korvane.Desktop;
using Korvane.Engine.UI;

namespace Korvane.Tests.Localization;

/// <summary>
/// Every character the game can put on screen in any shipped language, after joining, is baked into the font atlas,
/// and where the font file is on this machine the font itself has a glyph for it (a baked code point the font lacks
/// draws as an empty box).
/// </summary>
public class FontCoverageTests : Korvane.Tests.Engine.EngineTest
{
    /// <summary>Every text of every shipped file and every language's own name, joined as they are drawn.</summary>
    static SortedDictionary<int, string> ShownCharacters()
    {
        var seen = new SortedDictionary<int, string>();
        void Add(string where, string text)
        {
            foreach (var rune in ArabicShaper.Shape(text).EnumerateRunes())
                if (rune.Value is not ('\n' or '\r')) seen.TryAdd(rune.Value, where);
        }
        foreach (var entry in LanguageList.Entries)
        {
            string? xml = TextAsset.FromFile(Path.Combine(LanguageList.Folder, entry.File)).text;
            Assert.True(xml != null, $"{entry.File} is not beside the program");
            var table = LanguageTable.Read(xml!, out string error);
            Assert.True(table != null, $"{entry.File}: {error}");
            foreach (var (key, text) in table!.Texts) Add($"{entry.File} \"{key}\"", text);
            Add($"the name of {entry.KitName}", entry.NativeName);
        }
        // every joined form the shaper can make: each Arabic letter alone, last, first and in the middle
        for (char c = '\u0600'; c <= '\u06FF'; c++)
            foreach (var s in new[] { $"{c}", $"\u0640{c}", $"{c}\u0640", $"\u0640{c}\u0640" })
                Add($"the joined forms of U+{(int)c:X4}", s);
        return seen;
    }

    [Fact]
    public void Every_shown_character_is_baked_and_in_the_font()
    {
        var shown = ShownCharacters();
        var notBaked = shown.Where(p => !FontGlyphRanges.Contains(p.Key)).Select(p => $"U+{p.Key:X4} ({p.Value})").ToList();
        Assert.True(notBaked.Count == 0, "not in the baked ranges:\n  " + string.Join("\n  ", notBaked));

        // the Arabic letters of the block that have no joined forms (the shaper leaves them as they are) only count
        // when a text uses them; the forms the shaper makes must all be in the font
        if (!File.Exists(RaylibFont.SystemFontPath)) return;
        var cmap = TrueTypeCmap.Read(File.ReadAllBytes(RaylibFont.SystemFontPath));
        var missing = shown
            .Where(p => !cmap.Contains(p.Key) && !(p.Value.StartsWith("the joined forms", StringComparison.Ordinal) && p.Key is >= 0x0600 and <= 0x06FF))
            .Select(p => $"U+{p.Key:X4} ({p.Value})").ToList();
        Assert.True(missing.Count == 0, $"not in {RaylibFont.SystemFontPath}:\n  " + string.Join("\n  ", missing));
    }

    [Fact]
    public void The_font_reader_finds_what_a_font_has_and_not_what_it_lacks()
    {
        if (!File.Exists(RaylibFont.SystemFontPath)) return;
        var cmap = TrueTypeCmap.Read(File.ReadAllBytes(RaylibFont.SystemFontPath));
        foreach (int c in new[] { 'A', 'ğ', 'Ж', 0x0644, 0xFEFB, 0xFB58 }) Assert.True(cmap.Contains(c), $"U+{c:X4}");
        foreach (int c in new[] { 0x4E00, 0xFE75, 0xFFFF, 0x0001 }) Assert.False(cmap.Contains(c), $"U+{c:X4}");
    }
}

/// <summary>The code points a TrueType font maps to a glyph, from its cmap table (formats 4 and 12).</summary>
sealed class TrueTypeCmap
{
    readonly HashSet<int> _mapped = new();

    public bool Contains(int codepoint) => _mapped.Contains(codepoint);

    public static TrueTypeCmap Read(byte[] font)
    {
        var f = font.AsSpan();
        var result = new TrueTypeCmap();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            var rec = f[(12 + 16 * i)..];
            if (rec[..4].SequenceEqual("cmap"u8)) cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
        }
        if (cmap < 0) return result;
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(f[(cmap + 2)..]);
        for (int i = 0; i < subtables; i++)
        {
            var rec = f[(cmap + 4 + 8 * i)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            if (platform != 3 || encoding is not (1 or 10)) continue; // Windows Unicode
            var sub = f[(cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]))..];
            int format = BinaryPrimitives.ReadUInt16BigEndian(sub);
            if (format == 4) result.ReadFormat4(sub);
            else if (format == 12) result.ReadFormat12(sub);
        }
        return result;
    }

    void ReadFormat4(ReadOnlySpan<byte> sub)
    {
        int segs = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
        int ends = 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
        for (int s = 0; s < segs; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(ends + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(starts + 2 * s)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltas + 2 * s)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(sub[(offsets + 2 * s)..]);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = offsets + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) _mapped.Add(c);
            }
        }
    }

    void ReadFormat12(ReadOnlySpan<byte> sub)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
        for (int g = 0; g < groups; g++)
        {
            var grp = sub[(16 + 12 * g)..];
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(grp);
            int end = (int)BinaryPrimitives.ReadUInt32BigEndian(grp[4..]);
            int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(grp[8..]);
            for (int c = start; c <= end; c++)
                if (glyph + (c - start) != 0) _mapped.Add(c);
        }
    }
}
