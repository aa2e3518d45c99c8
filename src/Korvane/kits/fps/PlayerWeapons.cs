using Korvane.Engine;

namespace Korvane;

/// <summary>The player's weapon switcher. (Being built: see the kit work.)</summary>
public class PlayerWeapons : Component
{
}
