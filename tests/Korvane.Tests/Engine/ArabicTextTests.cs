using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Engine;

/// <summary>Arabic joined into presentation forms, lines put in drawing order, and labels that use both.</summary>
public class ArabicTextTests : EngineTest
{
    UiEventSystem Ui => UiEventSystem.Of(W);

    // expected forms written out by hand from the presentation forms B chart
    public static TheoryData<string, string, string> Words => new()
    {
        // seen initial, lam-alef final (the lam joins the seen), meem isolated (alef never joins forward)
        { "salam", "سلام", "\uFEB3\uFEFC\uFEE1" },
        { "lam-alef alone", "لا", "\uFEFB" },
        { "allah: alef, lam initial, lam medial, heh final", "الله", "\uFE8D\uFEDF\uFEE0\uFEEA" },
        { "marhaba: reh breaks the word", "مرحبا", "\uFEE3\uFEAE\uFEA3\uFE92\uFE8E" },
        { "al-mustawa: alef maksura after waw stands alone", "المستوى", "\uFE8D\uFEDF\uFEE4\uFEB4\uFE98\uFEEE\uFEEF" },
        { "ala: alef maksura final", "على", "\uFECB\uFEE0\uFEF0" },
        { "a fatha between beh and yeh does not break the join", "بَيت", "\uFE91\u064E\uFEF4\uFE96" },
        { "a mark between lam and alef rides on the ligature", "لَا", "\uFEFB\u064E" },
        { "lam-alef with hamza above", "لأن", "\uFEF7\uFEE5" },
        { "lam-alef with madda after alef", "الآن", "\uFE8D\uFEF5\uFEE5" },
        { "lam-alef with hamza below, final", "بلإ", "\uFE91\uFEFA" },
        { "hamza joins nothing", "شيء", "\uFEB7\uFEF2\u0621" },
        { "dal, alef, reh: right-joining only", "دار", "\uFEA9\uFE8D\uFEAD" },
        { "tatweel joins both ways and stays", "بـ", "\uFE91\u0640" },
        { "tatweel keeps lam and alef apart", "لـا", "\uFEDF\u0640\uFE8E" },
        { "peh from presentation forms A", "پپ", "\uFB58\uFB57" },
        { "two words join apart", "من لا", "\uFEE3\uFEE6 \uFEFB" },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void Letters_take_their_joined_forms(string why, string logical, string shaped)
    {
        Assert.True(shaped == ArabicShaper.Shape(logical), why);
        // shaping shaped text changes nothing, so a translation may pass through twice
        Assert.Equal(shaped, ArabicShaper.Shape(shaped));
    }

    [Fact]
    public void Text_without_Arabic_letters_comes_back_as_it_was()
    {
        foreach (var s in new[] { "Mission accomplished", "Привет 12", "ğşıİ", "12 - 5", "" })
            Assert.Same(s, ArabicShaper.Shape(s));
        Assert.Equal("", ArabicShaper.Shape(null!));
    }

    static string Reversed(string s)
    {
        var a = s.ToCharArray();
        Array.Reverse(a);
        return new string(a);
    }

    public static TheoryData<string, string, bool, string> Lines => new()
    {
        // the number after the word keeps its order: 12, not 21
        { "level and number", "المستوى 12", true, "12 " + Reversed("\uFE8D\uFEDF\uFEE4\uFEB4\uFE98\uFEEE\uFEEF") },
        { "a decimal number stays whole", "السعر 12.5", true, "12.5 " + Reversed(ArabicShaper.Shape("السعر")) },
        { "a Latin name inside Arabic", "مرحبا Korvane", true, "Korvane " + Reversed("\uFEE3\uFEAE\uFEA3\uFE92\uFE8E") },
        { "Latin words and a number between Arabic words", "لا Korvane 2 لا", true, "\uFEFB Korvane 2 \uFEFB" },
        { "numbers and a minus in a right-to-left line", "12 - 5", true, "5 - 12" },
        { "numbers and a minus in a left-to-right line", "12 - 5", false, "12 - 5" },
        { "brackets are mirrored", "لا (3)", true, "(3) \uFEFB" },
        { "an Arabic word inside a left-to-right line", "Score: سلام", false, "Score: " + Reversed("\uFEB3\uFEFC\uFEE1") },
        // the font draws an Arabic mark over the glyph after it, so the mark turns round with its letter
        { "a mark comes just before its letter in drawing order", "بَيت", true, "\uFE96\uFEF4\u064E\uFE91" },
        // after Arabic letters digits are Arabic numbers, and the percent sign is read after them: to their left
        { "percent after a number in Arabic", "خصم 50%", true, "%50 " + Reversed(ArabicShaper.Shape("خصم")) },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Lines_are_put_in_drawing_order(string why, string logical, bool rightToLeft, string visual)
    {
        var got = BidiLine.ToVisual(ArabicShaper.Shape(logical), rightToLeft);
        Assert.True(visual == got, $"{why}: expected {Codes(visual)}, got {Codes(got)}");
    }

    static string Codes(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4")));

    [Fact]
    public void Direction_comes_from_the_first_strong_letter()
    {
        Assert.True(BidiLine.FirstStrongIsRightToLeft("12 سلام Korvane"));
        Assert.False(BidiLine.FirstStrongIsRightToLeft("Korvane سلام"));
        Assert.Null(BidiLine.FirstStrongIsRightToLeft("12 - 5"));
        var latin = "Play";
        Assert.Same(latin, BidiLine.ToVisual(latin, false));
    }

    UiText Label(string text, float width)
    {
        var canvas = UiBuilder.Canvas();
        var t = UiBuilder.Rect("label", canvas.Transform, 0, 0, width, 200).GameObject.AddComponent<UiText>();
        t.FontSize = 20f;
        t.Text = text;
        t.SetAlignment(TextAlignX.Left, TextAlignY.Top);
        return t;
    }

    [Fact]
    public void An_Arabic_label_is_drawn_joined_reordered_and_aligned_mirrored()
    {
        // headless measure: every character is half the font size wide (10 px at 20)
        var label = Label("المستوى 12", 400);
        var cmd = Ui.BuildDrawList()[0];
        string expected = "12 " + Reversed("\uFE8D\uFEDF\uFEE4\uFEB4\uFE98\uFEEE\uFEEF");
        Assert.Equal(expected, cmd.Text);
        Assert.True(label.IsRightToLeft);
        Assert.Equal(TextAlignX.Right, cmd.AlignX);
        Assert.Equal(400f - 10 * 10f, cmd.Rect.X, 3); // left alignment became right: 10 characters against the right edge

        // right and centre stay: the layout is not mirrored, so a label against the right edge stays there
        label.AlignX = TextAlignX.Right;
        Assert.Equal(300f, Ui.BuildDrawList()[0].Rect.X, 3);
        label.AlignX = TextAlignX.Center;
        Assert.Equal(150f, Ui.BuildDrawList()[0].Rect.X, 3);

        // a steady label hands over the same line every frame: shaped once per text change
        var first = Ui.BuildDrawList()[0].Text;
        Assert.Same(first, Ui.BuildDrawList()[0].Text);

        // a Latin text on the same label runs left to right again, and a forced direction wins over the letters
        label.AlignX = TextAlignX.Left;
        label.Text = "Level 12";
        cmd = Ui.BuildDrawList()[0];
        Assert.Equal(("Level 12", 0f), (cmd.Text, cmd.Rect.X));
        label.Direction = TextDirection.RightToLeft;
        label.Text = "12 - 5";
        cmd = Ui.BuildDrawList()[0];
        Assert.Equal(("5 - 12", 400f - 60f), (cmd.Text, cmd.Rect.X));
    }

    [Fact]
    public void Wrapped_Arabic_breaks_in_reading_order_then_each_line_is_reordered()
    {
        // 100 px: 10 characters a line. Reading order: first words on the first line.
        var label = Label("مرحبا سلام المستوى 12", 100);
        label.Wrap = true;
        Ui.BuildDrawList();
        Assert.Equal(new[]
        {
            Reversed(ArabicShaper.Shape("مرحبا سلام")),
            "12 " + Reversed(ArabicShaper.Shape("المستوى")),
        }, label.Lines);
        // the lam-alef ligature made "salam" one character shorter before measuring: 5 + 1 + 3 fits in 10
        Assert.Equal(9, label.Lines[0].Length);
    }
}
