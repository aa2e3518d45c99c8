using Korvane.Engine;

namespace Korvane;

/// <summary>A soldier's weapon. (Being built: see the kit work.)</summary>
public class NpcWeapon : Component
{
}
