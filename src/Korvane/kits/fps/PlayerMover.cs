using Korvane.Engine;

namespace Korvane;

/// <summary>The player's capsule controller. (Being built: see the kit work.)</summary>
public class PlayerMover : Component
{
}
