namespace Korvane.Engine.UI;

/// <summary>Measures text in window pixels at a font size in window pixels. The host implements it with its font,
/// so wrapping and alignment here match what it draws.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line (no line breaks in it).</summary>
    float MeasureWidth(ReadOnlySpan<char> line, float fontSize);

    /// <summary>Distance from one line's top to the next line's top.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Headless stand-in: every character is half the font size wide, lines are 1.2 font sizes apart.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> line, float fontSize) => 0.5f * fontSize * line.Length;

    public float LineHeight(float fontSize) => 1.2f * fontSize;
}
