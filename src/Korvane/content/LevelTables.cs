using Korvane.Engine;

namespace Korvane;

/// <summary>The wave tables and distance bands of every level number, filled for the wave system's arrays.</summary>
public sealed record LevelArrays(LEVELS[] Levels, float[] MinDist, float[] MaxDist);

/// <summary>A hand-placed level: which campaign player point the player starts at, and the enemy points in order.</summary>
public readonly record struct HandPlacedLayout(int PlayerPoint, int[] EnemyPoints);

/// <summary>
/// The level tables. Wave levels come from <see cref="Curve"/> for any level number, however far progress goes
/// (one mission is 494 levels and there are three and more); the first <see cref="HandPlacedLevelCount"/> levels
/// are hand-placed in every environment.
/// </summary>
public static class LevelTables
{
    /// <summary>Size the wave system's arrays are built for; numbers beyond it are answered by the curve.</summary>
    public const int DefaultMaxLevel = 1500;

    /// <summary>Levels 1 to this are hand-placed (the custom position list holds entries 0 to this).</summary>
    public const int HandPlacedLevelCount = 3;

    // far beyond any reachable progress; keeps a typo from allocating gigabytes
    const int MaxArrayLevel = 100_000;

    public static DifficultyCurve Curve { get; } = DifficultyCurve.Default;

    /// <summary>The waves of <paramref name="level"/> (a new record each call).</summary>
    public static LEVELS WavesFor(int level) => Curve.Waves(level);

    public static float MinDistFor(int level) => Curve.MinDist(level);

    /// <summary>Farthest spawn distance for <paramref name="level"/>; 0 means no limit.</summary>
    public static float MaxDistFor(int level) => Curve.MaxDist(level);

    /// <summary>
    /// Arrays indexed by level number from 0 to <paramref name="maxLevel"/>. Entry 0 is never played: it repeats
    /// level 1 so a stray lookup still finds waves.
    /// </summary>
    public static LevelArrays BuildArrays(int maxLevel = DefaultMaxLevel)
    {
        if (maxLevel < 1 || maxLevel > MaxArrayLevel)
        {
            int fixedMax = Math.Clamp(maxLevel, 1, MaxArrayLevel);
            Log.Warn($"Level tables for {maxLevel} levels are out of range; built for {fixedMax}.");
            maxLevel = fixedMax;
        }
        var levels = new LEVELS[maxLevel + 1];
        var min = new float[maxLevel + 1];
        var max = new float[maxLevel + 1];
        for (int l = 1; l <= maxLevel; l++)
        {
            levels[l] = Curve.Waves(l);
            min[l] = Curve.MinDist(l);
            max[l] = Curve.MaxDist(l);
        }
        levels[0] = Curve.Waves(1);
        min[0] = min[1];
        max[0] = max[1];
        return new LevelArrays(levels, min, max);
    }

    /// <summary>Fills the wave system's level arrays.</summary>
    public static void Apply(EnemyWaveSystem waves, int maxLevel = DefaultMaxLevel)
    {
        var a = BuildArrays(maxLevel);
        waves.MyLevels = a.Levels;
        waves.MinDistEnemiesFromPlayer = a.MinDist;
        waves.MaxDistEnemiesFromPlayer = a.MaxDist;
    }

    // ---- hand-placed levels ----

    // indices into an environment's campaign player points and campaign enemy points; entry i is level i + 1
    static readonly Dictionary<string, HandPlacedLayout[]> HandPlaced = new(StringComparer.Ordinal)
    {
        [DesertTown.Key] =
        [
            // out of the square's north-east corner: up the alley, round the corner, back down the street
            new(0, [6, 0, 5]),
            // south-west: the alley mouth, the crossing, deeper into the block
            new(1, [36, 30, 31, 32]),
            // from the dunes at the end of the west street: the dunes to both sides, then the block edges
            new(4, [17, 37, 34, 14, 11]),
        ],
        [WoodedValley.Key] =
        [
            new(0, [2, 3, 7]),
            new(1, [14, 15, 18, 20]),
            new(4, [29, 1, 31, 22, 8]),
        ],
    };

    /// <summary>The layouts of an environment by its key (empty for an unknown one).</summary>
    public static IReadOnlyList<HandPlacedLayout> HandPlacedLayouts(string environmentKey)
        => HandPlaced.TryGetValue(environmentKey, out var l) ? l : Array.Empty<HandPlacedLayout>();

    /// <summary>
    /// The custom position list for the start-up, entries 0 to <see cref="HandPlacedLevelCount"/> (entry 0 repeats
    /// level 1). An environment without layouts gets an empty list: all its levels are wave levels.
    /// </summary>
    public static List<CustomPositions> BuildCustomPositions(LevelEnvironment env)
    {
        var list = new List<CustomPositions>();
        var layouts = HandPlacedLayouts(env.Key);
        if (layouts.Count == 0)
        {
            Log.Warn($"{env.Name} has no hand-placed levels; levels 1 to {HandPlacedLevelCount} are wave levels there.");
            return list;
        }
        var entries = new CustomPositions[layouts.Count];
        for (int i = 0; i < layouts.Count; i++)
        {
            var layout = layouts[i];
            var player = env.CampaignPlayerPoint(layout.PlayerPoint);
            var enemies = new List<GameObject?>(layout.EnemyPoints.Length);
            foreach (int e in layout.EnemyPoints)
            {
                var p = env.CampaignEnemyPoint(e);
                if (p == null) Log.Warn($"{env.Name}: hand-placed level {i + 1} names enemy point {e}, which does not exist; skipped.");
                else enemies.Add(p);
            }
            if (player == null || enemies.Count == 0)
            {
                Log.Warn($"{env.Name}: hand-placed level {i + 1} has no usable player or enemy point; hand-placed levels stop before it.");
                break;
            }
            entries[i] = new CustomPositions { PlayerPos = player, Pos = enemies.ToArray() };
        }
        int usable = 0;
        while (usable < entries.Length && entries[usable] != null) usable++;
        if (usable == 0) return list;
        list.Add(entries[0]);
        for (int i = 0; i < usable; i++) list.Add(entries[i]);
        return list;
    }
}
