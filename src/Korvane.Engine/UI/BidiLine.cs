namespace Korvane.Engine.UI;

/// <summary>Which way a text runs: from its first strong letter (Arabic or Hebrew: right to left), or forced.</summary>
public enum TextDirection { Auto, LeftToRight, RightToLeft }

/// <summary>
/// Puts one line of logical-order text into drawing order (left to right on the screen), a small form of the
/// Unicode bidirectional algorithm with no explicit embeddings: right-to-left letters run right to left, runs of
/// digits and Latin stay left to right inside them, neutral characters between two runs of the same direction take
/// it and otherwise the line's, trailing spaces keep the line's, and brackets in right-to-left runs are mirrored.
/// Marks turn round with their letters, as the algorithm has it: in a right-to-left run a mark comes just before its
/// letter in drawing order, which is where a font without mark positioning (ours) draws an Arabic mark, over the
/// glyph that follows it at the same pen position.
/// </summary>
public static class BidiLine
{
    enum Bidi : byte { L, R, AL, EN, AN, ES, ET, CS, NSM, WS, ON }

    /// <summary>The direction of the first strong letter, or null when there is none (digits and signs only).</summary>
    public static bool? FirstStrongIsRightToLeft(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            var b = Classify(c);
            if (b == Bidi.L) return false;
            if (b is Bidi.R or Bidi.AL) return true;
        }
        return null;
    }

    /// <summary>Whether the text has any right-to-left letter: a label in a right-to-left language whose text has none
    /// (a brand name, "OK") keeps reading, and aligning, left to right.</summary>
    public static bool HasRightToLeftLetters(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (Classify(c) is Bidi.R or Bidi.AL) return true;
        return false;
    }

    /// <summary>Whether the line needs reordering at all in a paragraph of the given direction.</summary>
    public static bool NeedsReorder(ReadOnlySpan<char> line, bool rightToLeft)
    {
        if (rightToLeft) return line.Length > 1 || (line.Length == 1 && Mirror(line[0]) != line[0]);
        foreach (char c in line)
            if (Classify(c) is Bidi.R or Bidi.AL or Bidi.AN) return true;
        return false;
    }

    /// <summary>The line in drawing order; the same instance when nothing moves.</summary>
    public static string ToVisual(string line, bool rightToLeft)
    {
        if (string.IsNullOrEmpty(line) || !NeedsReorder(line, rightToLeft)) return line ?? "";
        var types = new Bidi[line.Length];
        var levels = new byte[line.Length];
        Resolve(line, rightToLeft, types, levels);

        var output = new char[line.Length];
        Reorder(line, levels, output);
        return new string(output);
    }

    static void Resolve(ReadOnlySpan<char> s, bool rtl, Bidi[] t, byte[] levels)
    {
        int n = s.Length;
        byte baseLevel = rtl ? (byte)1 : (byte)0;
        Bidi sor = rtl ? Bidi.R : Bidi.L;
        for (int i = 0; i < n; i++) t[i] = Classify(s[i]);

        // W1: a mark takes the type of what it sits on
        for (int i = 0; i < n; i++)
            if (t[i] == Bidi.NSM) t[i] = i == 0 ? sor : t[i - 1] is Bidi.WS ? Bidi.ON : t[i - 1];
        // W2, W3: digits after Arabic letters are Arabic numbers; Arabic letters are right to left
        Bidi lastStrong = sor;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is Bidi.L or Bidi.R or Bidi.AL) lastStrong = t[i];
            else if (t[i] == Bidi.EN && lastStrong == Bidi.AL) t[i] = Bidi.AN;
        }
        for (int i = 0; i < n; i++)
            if (t[i] == Bidi.AL) t[i] = Bidi.R;
        // W4: one separator between two numbers of a kind joins them
        for (int i = 1; i + 1 < n; i++)
        {
            if (t[i] == Bidi.ES && t[i - 1] == Bidi.EN && t[i + 1] == Bidi.EN) t[i] = Bidi.EN;
            else if (t[i] == Bidi.CS && t[i - 1] == t[i + 1] && t[i - 1] is Bidi.EN or Bidi.AN) t[i] = t[i - 1];
        }
        // W5: currency and percent signs next to digits go with them
        for (int i = 0; i < n; i++)
        {
            if (t[i] != Bidi.ET) continue;
            int j = i;
            while (j < n && t[j] == Bidi.ET) j++;
            bool byNumber = (i > 0 && t[i - 1] == Bidi.EN) || (j < n && t[j] == Bidi.EN);
            if (byNumber)
                for (int k = i; k < j; k++) t[k] = Bidi.EN;
            i = j - 1;
        }
        // W6: the remaining separators are neutral
        for (int i = 0; i < n; i++)
            if (t[i] is Bidi.ES or Bidi.ET or Bidi.CS) t[i] = Bidi.ON;
        // W7: digits after Latin read as Latin
        lastStrong = sor;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is Bidi.L or Bidi.R) lastStrong = t[i];
            else if (t[i] == Bidi.EN && lastStrong == Bidi.L) t[i] = Bidi.L;
        }
        // N1, N2: neutrals between two runs of one direction take it (numbers count as right to left), else the line's
        for (int i = 0; i < n; i++)
        {
            if (t[i] is not (Bidi.WS or Bidi.ON)) continue;
            int j = i;
            while (j < n && t[j] is Bidi.WS or Bidi.ON) j++;
            Bidi before = i == 0 ? sor : Strong(t[i - 1]);
            Bidi after = j == n ? sor : Strong(t[j]);
            Bidi resolved = before == after ? before : sor;
            for (int k = i; k < j; k++) t[k] = resolved;
            i = j - 1;
        }
        // I1, I2: levels
        for (int i = 0; i < n; i++)
        {
            levels[i] = (t[i], rtl) switch
            {
                (Bidi.L, false) => 0,
                (Bidi.R, false) => 1,
                (_, false) => 2, // numbers in a left-to-right line
                (Bidi.R, true) => 1,
                _ => 2,
            };
        }
        // L1: trailing spaces take the line's level
        for (int i = n - 1; i >= 0 && Classify(s[i]) == Bidi.WS; i--) levels[i] = baseLevel;
    }

    static Bidi Strong(Bidi b) => b is Bidi.EN or Bidi.AN ? Bidi.R : b;

    /// <summary>L2 over clusters (a surrogate pair stays whole), then L4 mirroring on odd levels.</summary>
    static void Reorder(ReadOnlySpan<char> s, byte[] levels, char[] output)
    {
        int n = s.Length;
        // cluster starts; a cluster has the level of its first character
        var starts = new int[n + 1];
        int count = 0;
        for (int i = 0; i < n; i++)
            if (i == 0 || !IsAttached(s[i])) starts[count++] = i;
        starts[count] = n;
        var order = new int[count];
        byte max = 0, minOdd = byte.MaxValue;
        for (int c = 0; c < count; c++)
        {
            order[c] = c;
            byte l = levels[starts[c]];
            if (l > max) max = l;
            if ((l & 1) == 1 && l < minOdd) minOdd = l;
        }
        if (minOdd == byte.MaxValue) minOdd = max > 0 ? (byte)1 : (byte)0;
        for (int level = max; level >= minOdd && level > 0; level--)
        {
            int c = 0;
            while (c < count)
            {
                if (levels[starts[order[c]]] < level) { c++; continue; }
                int e = c;
                while (e < count && levels[starts[order[e]]] >= level) e++;
                Array.Reverse(order, c, e - c);
                c = e;
            }
        }
        int w = 0;
        for (int c = 0; c < count; c++)
        {
            int cl = order[c];
            bool odd = (levels[starts[cl]] & 1) == 1;
            for (int i = starts[cl]; i < starts[cl + 1]; i++) output[w++] = odd ? Mirror(s[i]) : s[i];
        }
    }

    static bool IsAttached(char c) => char.IsLowSurrogate(c);

    static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '\u00AB' => '\u00BB',
        '\u00BB' => '\u00AB',
        '\u2039' => '\u203A',
        '\u203A' => '\u2039',
        _ => c,
    };

    static Bidi Classify(char c)
    {
        if (c is >= '0' and <= '9') return Bidi.EN;
        if (c is >= '\u0660' and <= '\u0669' or '\u066B' or '\u066C') return Bidi.AN;
        if (c is >= '\u06F0' and <= '\u06F9') return Bidi.EN;
        if (c is '+' or '-' or '\u2212') return Bidi.ES;
        if (c is '#' or '$' or '%' or '\u00B0' or (>= '\u00A2' and <= '\u00A5') or '\u066A' or (>= '\u2030' and <= '\u2034')
            or (>= '\u20A0' and <= '\u20CF'))
            return Bidi.ET;
        if (c is ',' or '.' or ':' or '/' or '\u00A0' or '\u060C') return Bidi.CS;
        if (c is ' ' or '\t' or '\u2000' or '\u3000') return Bidi.WS;
        var cat = char.GetUnicodeCategory(c);
        if (cat == System.Globalization.UnicodeCategory.NonSpacingMark) return Bidi.NSM;
        if (c is >= '\u0590' and <= '\u05FF' or (>= '\uFB1D' and <= '\uFB4F')) return Bidi.R;
        if (c is >= '\u0600' and <= '\u08FF' or (>= '\uFB50' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFE')) return Bidi.AL;
        if (char.IsLetter(c) || char.IsSurrogate(c)) return Bidi.L;
        return Bidi.ON;
    }
}
