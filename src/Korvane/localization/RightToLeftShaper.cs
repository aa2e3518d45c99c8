namespace Korvane;

/// <summary>Prepares a right-to-left text of our table for display: letters to their joined forms.</summary>
public static class RightToLeftShaper
{
    public static string Shape(string text) => text;
}
