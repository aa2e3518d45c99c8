using System.Numerics;
using System.Text;
using Korvane.Engine;
using Korvane.Engine.UI;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>
/// The UI font: DejaVu Sans from the system with Latin, Latin-1, Latin Extended-A, Cyrillic and Arabic (with its
/// presentation forms) baked at a size that stays sharp when scaled, filtered bilinearly. Raylib's built-in font is
/// the fallback. Also measures text for the UI layout, so wrapping matches what is drawn.
/// </summary>
internal sealed unsafe class RaylibFont : ITextMeasurer, IDisposable
{
    public const string SystemFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const int BakeSize = 48;
    const float LineSpacing = 1.2f;

    readonly Dictionary<int, float> _advance = new();
    readonly float _fallbackAdvance;
    readonly bool _owned;

    public RaylibFont(string path = SystemFontPath)
    {
        Font font = default;
        if (File.Exists(path))
        {
            var codepoints = Codepoints();
            // raylib warns about every glyph taller than the bake size (some Cyrillic and Arabic marks); harmless
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            font = Raylib.LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
            {
                Log.Warn($"Font '{path}' did not load; using raylib's built-in font.");
                font = default;
            }
        }
        else Log.Warn($"Font '{path}' is missing; using raylib's built-in font (Latin only).");

        _owned = font.GlyphCount > 0;
        if (!_owned) font = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Font = font;

        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            _advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        _fallbackAdvance = _advance.TryGetValue('?', out var q) ? q : font.BaseSize * 0.5f;
    }

    public Font Font { get; }

    /// <summary>Width of a codepoint at <paramref name="fontSize"/> pixels.</summary>
    public float Advance(int codepoint, float fontSize)
        => (_advance.TryGetValue(codepoint, out var a) ? a : _fallbackAdvance) * fontSize / Font.BaseSize;

    public float MeasureWidth(ReadOnlySpan<char> line, float fontSize)
    {
        float w = 0f;
        int i = 0;
        while (i < line.Length)
        {
            if (Rune.DecodeFromUtf16(line[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
            w += Advance(rune.Value, fontSize);
            i += Math.Max(1, used);
        }
        return w;
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    /// <summary>Draws one line with its top-left at <paramref name="position"/>; right-to-left lines run from their right end.</summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 position, float fontSize, bool rightToLeft, Raylib_cs.Color tint)
    {
        const int Chunk = 256;
        int* cps = stackalloc int[Chunk];
        float x = rightToLeft ? position.X + MeasureWidth(line, fontSize) : position.X;
        int i = 0;
        while (i < line.Length)
        {
            int n = 0;
            float start = x;
            while (i < line.Length && n < Chunk)
            {
                if (Rune.DecodeFromUtf16(line[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
                i += Math.Max(1, used);
                float adv = Advance(rune.Value, fontSize);
                if (rightToLeft)
                {
                    x -= adv;
                    Raylib.DrawTextCodepoint(Font, rune.Value, new Vector2(x, position.Y), fontSize, tint);
                }
                else
                {
                    cps[n++] = rune.Value;
                    x += adv;
                }
            }
            if (n > 0) Raylib.DrawTextCodepoints(Font, cps, n, new Vector2(start, position.Y), fontSize, 0f, tint);
        }
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++) list.Add(c);
        }
        Range(0x20, 0x7E);     // Basic Latin
        Range(0xA0, 0xFF);     // Latin-1
        Range(0x100, 0x17F);   // Latin Extended-A
        Range(0x400, 0x4FF);   // Cyrillic
        Range(0x600, 0x6FF);   // Arabic
        Range(0xFE70, 0xFEFF); // Arabic presentation forms B (shaped letters)
        Range(0x2010, 0x2027); // dashes, quotes, ellipsis
        list.Add(0x20AC);      // euro
        list.Add(0xFFFD);      // replacement
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
