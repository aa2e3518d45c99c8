namespace Korvane;

/// <summary>Prepares a right-to-left text of our table for display: letters to their joined forms (reading order
/// kept; the label puts each line in drawing order).</summary>
public static class RightToLeftShaper
{
    public static string Shape(string text) => Korvane.Engine.UI.ArabicShaper.Shape(text);
}
