using Korvane.Engine;

namespace Korvane;

/// <summary>One player weapon. (Being built: see the kit work.)</summary>
public class Weapon : Component
{
}
