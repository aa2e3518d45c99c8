using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;

namespace Korvane;

/// <summary>What building an environment cost and what it draws.</summary>
public sealed record EnvironmentStats(
    int Objects, int Renderers, int DrawCalls, int Triangles, int TerrainTriangles, int Batches, int Colliders,
    double BakeMilliseconds, int WalkableCells, int NavRegions);

/// <summary>
/// One environment of the level scene: its root (inactive until chosen), its spawn points in the form the level
/// start-up takes, its hand-placed levels and its baked walkable ground.
/// </summary>
public sealed class LevelEnvironment
{
    readonly TerrainShape _terrain;
    readonly CoverRect[] _cover;

    internal LevelEnvironment(string name, string key, GameObject root, Env points, int campaignPlayerCount,
        GameObject? heliStart, GameObject? heliEnd, NavMesh navMesh, EnvironmentAtmosphere atmosphere,
        EnvironmentStats stats, TerrainShape terrain, CoverRect[] cover, StairShape[] stairs)
    {
        Name = name;
        Key = key;
        Root = root;
        Points = points;
        CampaignPlayerCount = campaignPlayerCount;
        HeliStart = heliStart;
        HeliEnd = heliEnd;
        NavMesh = navMesh;
        Atmosphere = atmosphere;
        Stats = stats;
        _terrain = terrain;
        _cover = cover;
        Stairs = stairs;
        CustomPositions = LevelTables.BuildCustomPositions(this);
    }

    public string Name { get; }

    /// <summary>The solid stairs up to roofs and decks.</summary>
    public IReadOnlyList<StairShape> Stairs { get; }

    /// <summary>Short name the level tables use for this environment ("desert", "valley").</summary>
    public string Key { get; }

    public GameObject Root { get; }

    /// <summary>
    /// The spawn points. <see cref="Env.SpawiningPoints"/> holds the campaign player points first
    /// (<see cref="CampaignPlayerCount"/> of them, facing into the map) and then the enemy points; the start-up may
    /// put the player on any of them, and the wave system keeps enemies out of the distance band's inner circle.
    /// </summary>
    public Env Points { get; }

    public int CampaignPlayerCount { get; }

    public GameObject? HeliStart { get; }
    public GameObject? HeliEnd { get; }

    /// <summary>Hand-placed levels: entries 0 to <see cref="LevelTables.HandPlacedLevelCount"/>, by level number.</summary>
    public List<CustomPositions> CustomPositions { get; }

    public NavMesh NavMesh { get; }
    public EnvironmentAtmosphere Atmosphere { get; }
    public EnvironmentStats Stats { get; }

    public GameObject? CampaignPlayerPoint(int i)
        => (uint)i < (uint)CampaignPlayerCount ? Points.SpawiningPoints[i] : null;

    public GameObject? CampaignEnemyPoint(int i)
    {
        int at = CampaignPlayerCount + i;
        return i >= 0 && at < Points.SpawiningPoints.Length ? Points.SpawiningPoints[at] : null;
    }

    public int CampaignEnemyCount => Points.SpawiningPoints.Length - CampaignPlayerCount;

    /// <summary>Height of the terrain (not of buildings) at a point.</summary>
    public float GroundHeight(float x, float z) => _terrain.Height(x, z);

    /// <summary>Distance from a ground position to the nearest thing that stops a bullet at chest height.</summary>
    public float DistanceToCover(Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < _cover.Length; i++) best = MathF.Min(best, _cover[i].Distance(p));
        return best;
    }

    /// <summary>Every spawn point that stands on the ground (all but the helicopter's way points).</summary>
    public List<GameObject> GroundPoints()
    {
        var all = new List<GameObject>();
        void Add(GameObject?[] a)
        {
            foreach (var g in a)
                if (g != null && !all.Contains(g)) all.Add(g);
        }
        Add(Points.SpawiningPoints);
        Add(Points.SniperSpawningPoints);
        Add(Points.SpawiningPointsPlayerTdm);
        Add(Points.SpawningPointsEnemyTdm);
        Add(Points.SpawningPointsSniperEnemyTdm);
        Add(Points.ExploisionBarrelSpawningPoints);
        return all;
    }

    public override string ToString() => Name;
}
