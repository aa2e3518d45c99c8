using System.Numerics;

namespace Korvane.Engine.UI;

public enum TextAlignX { Left, Center, Right }

public enum TextAlignY { Top, Middle, Bottom }

/// <summary>
/// Text in a rectangle. The font size is in reference pixels and scales with the canvas. Lines break at '\n' and,
/// when <see cref="Wrap"/> is on, at spaces (a word longer than the line is cut). Arabic is joined first
/// (<see cref="ArabicShaper"/>), lines are broken in reading order, and then each line is put in drawing order
/// (<see cref="BidiLine"/>), so the host draws every line left to right as it comes; a right-to-left text aligned
/// left is aligned right. The broken lines are kept until the text, size, width or measurer change, so a
/// steady label costs nothing to draw.
/// </summary>
public sealed class UiText : Graphic
{
    string _text = "";
    float _fontSize = 24f;

    // cached lines, in window pixels; room for a two-line label, so a label first shown in play grows nothing
    List<string> _lines = new(2);
    List<float> _widths = new(2);
    string? _kText;
    // joined text and its direction, made once per text change
    string? _shapedFrom;
    string _shaped = "";
    bool _rtl;
    TextDirection _kDirection;
    float _kFont = -1f, _kWidth = -1f, _drawPx;
    bool _kWrap, _kShrink;
    ITextMeasurer? _kMeasurer;
    int _kMeasurerVersion = -1;

    public UiText() : base(raycastTarget: false) { }

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warn($"Text '{Name}': font size {value} refused; kept {_fontSize}.");
                return;
            }
            _fontSize = value;
        }
    }

    public TextAlignX AlignX { get; set; }
    public TextAlignY AlignY { get; set; }

    public void SetAlignment(TextAlignX x, TextAlignY y)
    {
        AlignX = x;
        AlignY = y;
    }

    public bool Wrap { get; set; }

    /// <summary>An unwrapped text wider than its rectangle is drawn smaller to fit (down to half size), so a long
    /// translation stays inside its button.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Which way the text runs; by default from its first strong letter (Arabic: right to left), and a
    /// text of digits and signs only runs left to right.</summary>
    public TextDirection Direction { get; set; }

    /// <summary>Forces right to left (a label showing a right-to-left language's text); false goes back to
    /// <see cref="TextDirection.Auto"/>.</summary>
    public bool RightToLeft
    {
        get => Direction == TextDirection.RightToLeft;
        set => Direction = value ? TextDirection.RightToLeft : TextDirection.Auto;
    }

    /// <summary>Whether the text as last laid out runs right to left (left alignment then reads as right).</summary>
    public bool IsRightToLeft => _rtl;

    /// <summary>The horizontal alignment used for drawing: <see cref="AlignX"/>, except that right-to-left text set to
    /// start at the left starts at the right, where it is read from. Right and centre stay: the layout itself is not
    /// mirrored, so a label kept against the right edge of the screen stays there.</summary>
    public TextAlignX EffectiveAlignX => _rtl && AlignX == TextAlignX.Left ? TextAlignX.Right : AlignX;

    /// <summary>Size of the text unwrapped, in reference pixels. Measures afresh each call: for layout code, not every frame.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var m = UiEventSystem.Of(World.Current).TextMeasurer;
            var lines = new List<string>();
            var widths = new List<float>();
            BreakLines(ArabicShaper.Shape(_text), _fontSize, 0f, false, m, lines, widths);
            float w = 0f;
            for (int i = 0; i < widths.Count; i++) w = MathF.Max(w, widths[i]);
            return new Vector2(w, lines.Count * m.LineHeight(_fontSize));
        }
    }

    /// <summary>Lines as last laid out for drawing (window pixels).</summary>
    public IReadOnlyList<string> Lines => _lines;

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // the copy must not share the original's line buffers
        _lines = new List<string>(2);
        _widths = new List<float>(2);
        _kText = null;
        _shapedFrom = null;
    }

    internal override void Emit(UiDrawList list, in UiClip clip, UiEventSystem system)
    {
        if (_text.Length == 0 || DrawColor.A <= 0f) return;
        var rt = RectTransform;
        var rect = rt.ScreenRect;
        float px = _fontSize * MathF.Abs(rt.ScreenScale.Y);
        if (!(px > 0f)) return;
        var m = system.TextMeasurer;
        Layout(px, rect.Width, m, system.MeasurerVersion);
        px = _drawPx;

        var alignX = EffectiveAlignX;
        float lh = m.LineHeight(px);
        float total = lh * _lines.Count;
        float y = AlignY switch
        {
            TextAlignY.Middle => rect.Y + (rect.Height - total) * 0.5f,
            TextAlignY.Bottom => rect.Bottom - total,
            _ => rect.Y,
        };
        for (int i = 0; i < _lines.Count; i++, y += lh)
        {
            if (_lines[i].Length == 0) continue;
            float w = _widths[i];
            float x = alignX switch
            {
                TextAlignX.Center => rect.X + (rect.Width - w) * 0.5f,
                TextAlignX.Right => rect.Right - w,
                _ => rect.X,
            };
            var line = new UiRect(x, y, w, lh);
            if (clip.Excludes(line)) continue;
            var cmd = Command(UiDrawKind.Text, line, clip);
            cmd.Text = _lines[i];
            cmd.FontSize = px;
            cmd.AlignX = alignX;
            cmd.AlignY = AlignY;
            cmd.RightToLeft = _rtl;
            list.Add(cmd);
        }
    }

    void Layout(float px, float width, ITextMeasurer m, int measurerVersion)
    {
        bool wrap = Wrap;
        bool shrink = ShrinkToFit && !wrap;
        if (ReferenceEquals(_kText, _text) && _kFont == px && _kWrap == wrap && _kShrink == shrink
            && (!(wrap || shrink) || _kWidth == width)
            && ReferenceEquals(_kMeasurer, m) && _kMeasurerVersion == measurerVersion && _kDirection == Direction)
            return;
        if (!ReferenceEquals(_shapedFrom, _text))
        {
            _shapedFrom = _text;
            _shaped = ArabicShaper.Shape(_text);
        }
        _rtl = Direction switch
        {
            TextDirection.RightToLeft => true,
            TextDirection.LeftToRight => false,
            _ => BidiLine.FirstStrongIsRightToLeft(_shaped) ?? false,
        };
        _kDirection = Direction;
        _kText = _text;
        _kFont = px;
        _kWrap = wrap;
        _kShrink = shrink;
        _kWidth = width;
        _kMeasurer = m;
        _kMeasurerVersion = measurerVersion;
        BreakLines(_shaped, px, width, wrap, m, _lines, _widths);
        _drawPx = px;
        if (shrink && width > 0f)
        {
            float widest = 0f;
            for (int i = 0; i < _widths.Count; i++) widest = MathF.Max(widest, _widths[i]);
            if (widest > width)
            {
                _drawPx = MathF.Max(px * 0.5f, px * width / widest * 0.97f);
                BreakLines(_shaped, _drawPx, width, false, m, _lines, _widths);
            }
        }
        // widths do not depend on order, so lines are broken in reading order and reordered after
        for (int i = 0; i < _lines.Count; i++) _lines[i] = BidiLine.ToVisual(_lines[i], _rtl);
    }

    /// <summary>Breaks text into lines at '\n' and, when wrapping, greedily at spaces to fit <paramref name="maxWidth"/>.</summary>
    internal static void BreakLines(string text, float px, float maxWidth, bool wrap, ITextMeasurer m, List<string> lines, List<float> widths)
    {
        lines.Clear();
        widths.Clear();
        if (text.Length == 0) return;
        if (text.IndexOf('\n') < 0 && !wrap)
        {
            lines.Add(text);
            widths.Add(m.MeasureWidth(text, px));
            return;
        }
        int ps = 0;
        while (ps <= text.Length)
        {
            int pe = text.IndexOf('\n', ps);
            if (pe < 0) pe = text.Length;
            int end = pe > ps && text[pe - 1] == '\r' ? pe - 1 : pe;
            if (!wrap || !(maxWidth > 0f) || end == ps) AddLine(text, ps, end, px, m, lines, widths);
            else WrapParagraph(text, ps, end, px, maxWidth, m, lines, widths);
            if (pe == text.Length) break;
            ps = pe + 1;
        }
    }

    static void WrapParagraph(string text, int start, int end, float px, float maxWidth, ITextMeasurer m, List<string> lines, List<float> widths)
    {
        int ls = start;
        while (ls < end)
        {
            int best = -1;
            int i = ls;
            while (i < end)
            {
                int j = i;
                while (j < end && text[j] == ' ') j++;
                while (j < end && text[j] != ' ') j++;
                if (m.MeasureWidth(text.AsSpan(ls, TrimEnd(text, ls, j) - ls), px) <= maxWidth + 1e-3f) { best = j; i = j; }
                else break;
            }
            if (best < 0)
            {
                // one word wider than the line: cut it where it stops fitting (at least one character)
                best = ls + 1;
                while (best < end && text[best] != ' ' && m.MeasureWidth(text.AsSpan(ls, best + 1 - ls), px) <= maxWidth + 1e-3f) best++;
            }
            AddLine(text, ls, TrimEnd(text, ls, best), px, m, lines, widths);
            ls = best;
            while (ls < end && text[ls] == ' ') ls++;
        }
    }

    static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    static void AddLine(string text, int start, int end, float px, ITextMeasurer m, List<string> lines, List<float> widths)
    {
        var s = start == 0 && end == text.Length ? text : text.Substring(start, end - start);
        lines.Add(s);
        widths.Add(m.MeasureWidth(s, px));
    }
}
