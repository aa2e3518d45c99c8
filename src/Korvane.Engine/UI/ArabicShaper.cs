namespace Korvane.Engine.UI;

/// <summary>
/// Joins Arabic letters for a font that draws code points one by one: every letter becomes its isolated, final,
/// initial or medial presentation form from its neighbours' joining types, lam followed by alef becomes one
/// ligature, and marks (harakat, superscript alef) are skipped over when looking for a neighbour. Logical order in,
/// logical order out: <see cref="BidiLine"/> puts a line in drawing order afterwards. Shaping shaped text changes
/// nothing, so a text may pass through twice.
/// </summary>
public static class ArabicShaper
{
    enum Joining : byte { None, Right, Dual, Causing, Transparent }

    const char Lam = '\u0644';
    const int FormsPerLetter = 4; // isolated, final, initial, medial; 0 where a letter has none

    // presentation forms of U+0600..U+06FF, four per letter
    static readonly char[] Forms = BuildForms();

    /// <summary>The text with its Arabic letters in presentation forms; the same instance when there is nothing to join.</summary>
    public static string Shape(string text)
    {
        if (string.IsNullOrEmpty(text) || !NeedsShaping(text)) return text ?? "";
        char[] buf = new char[text.Length];
        int n = Shape(text, buf);
        return new string(buf, 0, n);
    }

    /// <summary>Shapes <paramref name="text"/> into <paramref name="output"/> (at least as long); returns the length written.</summary>
    public static int Shape(ReadOnlySpan<char> text, Span<char> output)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            var type = TypeOf(c);
            if (type is not (Joining.Right or Joining.Dual) || !HasForms(c))
            {
                output[n++] = c;
                continue;
            }
            int prev = Neighbour(text, i, -1);
            bool joinsPrev = prev >= 0 && TypeOf(text[prev]) is Joining.Dual or Joining.Causing;

            if (c == Lam)
            {
                int next = Neighbour(text, i, +1);
                char lig = next >= 0 ? LamAlef(text[next], joinsPrev) : '\0';
                if (lig != '\0')
                {
                    // the marks between lam and alef ride on the ligature
                    output[n++] = lig;
                    for (int k = i + 1; k < next; k++) output[n++] = text[k];
                    i = next;
                    continue;
                }
            }

            bool joinsNext = false;
            if (type == Joining.Dual)
            {
                int next = Neighbour(text, i, +1);
                joinsNext = next >= 0 && TypeOf(text[next]) is Joining.Right or Joining.Dual or Joining.Causing;
            }
            int form = (joinsPrev, joinsNext) switch
            {
                (true, true) => 3,
                (true, false) => 1,
                (false, true) => 2,
                _ => 0,
            };
            char shaped = Forms[(c - 0x0600) * FormsPerLetter + form];
            output[n++] = shaped != '\0' ? shaped : Forms[(c - 0x0600) * FormsPerLetter];
        }
        return n;
    }

    /// <summary>Whether the text holds a letter this shaper joins.</summary>
    public static bool NeedsShaping(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (c is >= '\u0621' and <= '\u06FF' && HasForms(c)) return true;
        return false;
    }

    static bool HasForms(char c) => c is >= '\u0600' and <= '\u06FF' && Forms[(c - 0x0600) * FormsPerLetter] != '\0';

    /// <summary>Index of the nearest character before (-1) or after (+1) <paramref name="i"/> that is not a mark, or -1.</summary>
    static int Neighbour(ReadOnlySpan<char> text, int i, int step)
    {
        for (int j = i + step; j >= 0 && j < text.Length; j += step)
            if (TypeOf(text[j]) != Joining.Transparent) return j;
        return -1;
    }

    static char LamAlef(char alef, bool final) => alef switch
    {
        '\u0622' => final ? '\uFEF6' : '\uFEF5', // with madda
        '\u0623' => final ? '\uFEF8' : '\uFEF7', // with hamza above
        '\u0625' => final ? '\uFEFA' : '\uFEF9', // with hamza below
        '\u0627' => final ? '\uFEFC' : '\uFEFB',
        _ => '\0',
    };

    static Joining TypeOf(char c)
    {
        if (c is '\u0640' or '\u200D') return Joining.Causing; // tatweel, zero-width joiner
        if (c is >= '\u0600' and <= '\u06FF')
        {
            if (c is (>= '\u0610' and <= '\u061A') or (>= '\u064B' and <= '\u065F') or '\u0670'
                or (>= '\u06D6' and <= '\u06DC') or (>= '\u06DF' and <= '\u06E4') or '\u06E7' or '\u06E8'
                or (>= '\u06EA' and <= '\u06ED'))
                return Joining.Transparent;
            int k = (c - 0x0600) * FormsPerLetter;
            if (Forms[k] == '\0') return Joining.None;
            return Forms[k + 2] != '\0' ? Joining.Dual : Joining.Right;
        }
        return char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.NonSpacingMark
            ? Joining.Transparent : Joining.None;
    }

    static char[] BuildForms()
    {
        var f = new char[256 * FormsPerLetter];
        void Set(char letter, char first, int count)
        {
            for (int k = 0; k < count; k++) f[(letter - 0x0600) * FormsPerLetter + k] = (char)(first + k);
        }
        // U+0622..U+064A in the order of the presentation forms B block (after hamza, which joins nothing):
        // 2 forms for right-joining letters, 4 for dual-joining ones
        ReadOnlySpan<int> counts =
        [
            0x0622, 2, 0x0623, 2, 0x0624, 2, 0x0625, 2, 0x0626, 4, 0x0627, 2, 0x0628, 4, 0x0629, 2,
            0x062A, 4, 0x062B, 4, 0x062C, 4, 0x062D, 4, 0x062E, 4, 0x062F, 2, 0x0630, 2, 0x0631, 2, 0x0632, 2,
            0x0633, 4, 0x0634, 4, 0x0635, 4, 0x0636, 4, 0x0637, 4, 0x0638, 4, 0x0639, 4, 0x063A, 4,
            0x0641, 4, 0x0642, 4, 0x0643, 4, 0x0644, 4, 0x0645, 4, 0x0646, 4, 0x0647, 4, 0x0648, 2, 0x0649, 2,
            0x064A, 4,
        ];
        char next = '\uFE81';
        for (int i = 0; i < counts.Length; i += 2)
        {
            Set((char)counts[i], next, counts[i + 1]);
            next += (char)counts[i + 1];
        }
        // alef maksura is dual-joining; its initial and medial forms live in presentation forms A
        f[(0x0649 - 0x0600) * FormsPerLetter + 2] = '\uFBE8';
        f[(0x0649 - 0x0600) * FormsPerLetter + 3] = '\uFBE9';
        // the Persian letters, in presentation forms A (alef wasla is left out: the UI font has no glyph for it)
        Set('\u067E', '\uFB56', 4); // peh
        Set('\u0686', '\uFB7A', 4); // tcheh
        Set('\u0698', '\uFB8A', 2); // jeh
        Set('\u06A9', '\uFB8E', 4); // keheh
        Set('\u06AF', '\uFB92', 4); // gaf
        Set('\u06CC', '\uFBFC', 4); // farsi yeh
        return f;
    }
}
