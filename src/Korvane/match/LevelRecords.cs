using Korvane.Engine;

namespace Korvane;

/// <summary>Spawn points of one environment of a level scene.</summary>
public sealed class Env
{
    public GameObject?[] SpawiningPoints = Array.Empty<GameObject?>();
    public GameObject?[] SniperSpawningPoints = Array.Empty<GameObject?>();
    public GameObject?[] SpawiningPointsPlayerTdm = Array.Empty<GameObject?>();
    public GameObject?[] SpawningPointsEnemyTdm = Array.Empty<GameObject?>();
    public GameObject?[] SpawningPointsSniperEnemyTdm = Array.Empty<GameObject?>();
    public GameObject?[] ExploisionBarrelSpawningPoints = Array.Empty<GameObject?>();
    public bool ifScniperAllowed;
}

/// <summary>A hand-placed level: the player's start and the enemies' points in the order they appear.</summary>
public sealed class CustomPositions
{
    public GameObject? PlayerPos;
    public GameObject?[] Pos = Array.Empty<GameObject?>();
}

/// <summary>The waves of one level.</summary>
public sealed class LEVELS
{
    public Waves[] NumOfWaves = Array.Empty<Waves>();
}

/// <summary>Size of one wave.</summary>
public sealed class Waves
{
    public int NumOfEnemiesInWave;
    public int NumOfSniperEnemies;
}
