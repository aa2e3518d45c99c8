using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>What one open level button carries: the level it starts and the text showing its number.</summary>
public class LevelUnlockedHandler : Component
{
    /// <summary>Marker of the most recent level (drawn by <see cref="LevelButtonPulse"/>).</summary>
    public GameObject? RECENT;
    /// <summary>Marker of an open level.</summary>
    public GameObject? OPEN;
    /// <summary>The level this button starts; written by the level page.</summary>
    public int MyLevel;
    public UiText? MyText;
    /// <summary>Shows the level number; written by the level page.</summary>
    public UiText? cleard_level;
}
