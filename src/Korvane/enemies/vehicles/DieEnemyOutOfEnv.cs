using Korvane.Engine;

namespace Korvane;

/// <summary>Left on some enemies by the level layout; it does nothing.</summary>
public class DieEnemyOutOfEnv : Component
{
}
