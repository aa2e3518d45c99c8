using System.Numerics;
using System.Text;
using Korvane.Engine;
using Korvane.Engine.UI;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>
/// The UI font: DejaVu Sans from the system (fonts-dejavu-core) with the engine's <see cref="FontGlyphRanges"/>
/// (Latin, Latin Extended-A, Cyrillic, Arabic and its presentation forms) baked at a size that stays sharp when
/// scaled, filtered bilinearly. Raylib's built-in font is the fallback. Also measures text for the UI layout, so
/// wrapping matches what is drawn.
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
            var codepoints = FontGlyphRanges.Codepoints();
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
            // raylib's own font leaves advances at 0; a baked font's 0 is a mark, drawn over the glyph it meets
            _advance[g.Value] = g.AdvanceX != 0 || (_owned && IsMark(g.Value)) ? g.AdvanceX : font.Recs[i].Width;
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

    static bool IsMark(int codepoint) =>
        codepoint <= char.MaxValue && char.GetUnicodeCategory((char)codepoint) == System.Globalization.UnicodeCategory.NonSpacingMark;

    /// <summary>Draws one line with its top-left at <paramref name="position"/>. The engine hands lines over in drawing
    /// order (right-to-left text already joined and reordered), so every line runs left to right; glyphs are placed by
    /// the same advances <see cref="MeasureWidth"/> sums, so a mark (no advance) is drawn where the next glyph starts: an Arabic mark comes just
    /// before its letter in drawing order and sits over it.</summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 position, float fontSize, Raylib_cs.Color tint)
    {
        float x = position.X;
        int i = 0;
        while (i < line.Length)
        {
            if (Rune.DecodeFromUtf16(line[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
            i += Math.Max(1, used);
            if (rune.Value != ' ') Raylib.DrawTextCodepoint(Font, rune.Value, new Vector2(x, position.Y), fontSize, tint);
            x += Advance(rune.Value, fontSize);
        }
    }


    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
