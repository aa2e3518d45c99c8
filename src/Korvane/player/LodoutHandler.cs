using Korvane.Engine;

namespace Korvane;

/// <summary>The team-mode loadout panel. Holds the damage gate the player character reads; the panel itself comes with the loadout work.</summary>
public class LodoutHandler : Component
{
    public bool PlayerCanGetDamage = true;
}
