using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>The environments of a level scene and the few things that hold for all of them.</summary>
public sealed class LevelWorld
{
    readonly LevelEnvironment[] _environments;

    internal LevelWorld(LevelEnvironment[] environments, Vector3 humvee, Vector3 suv)
    {
        _environments = environments;
        HumveePosition = humvee;
        SuvPosition = suv;
    }

    public IReadOnlyList<LevelEnvironment> Environments => _environments;

    public Vector3 HumveePosition { get; }
    public Vector3 SuvPosition { get; }

    /// <summary>The roots, in the order of <see cref="SpawnPoints"/> (what <c>game_starter.Environments</c> takes).</summary>
    public GameObject?[] Roots()
    {
        var a = new GameObject?[_environments.Length];
        for (int i = 0; i < a.Length; i++) a[i] = _environments[i].Root;
        return a;
    }

    /// <summary>The spawn points per environment (what <c>game_starter.EnvironmentsSPawningpoints</c> takes).</summary>
    public Env[] SpawnPoints()
    {
        var a = new Env[_environments.Length];
        for (int i = 0; i < a.Length; i++) a[i] = _environments[i].Points;
        return a;
    }

    /// <summary>
    /// Gives the start-up the environments and the hand-placed levels (those of the environment it picks: it
    /// reads them after choosing), and the wave system the vehicle positions and level tables. Call before the
    /// start-up is enabled.
    /// </summary>
    public void Wire(game_starter starter, EnemyWaveSystem? waves = null, int maxLevel = LevelTables.DefaultMaxLevel)
    {
        starter.Environments = Roots();
        starter.EnvironmentsSPawningpoints = SpawnPoints();
        if (_environments.Length > 0) starter.CustomPosition = _environments[0].CustomPositions;
        starter.OnEnvironmentChosen += i =>
        {
            if ((uint)i < (uint)_environments.Length) starter.CustomPosition = _environments[i].CustomPositions;
        };
        if (waves == null) return;
        waves.Enemy_Humvee_pos = HumveePosition;
        waves.Enemy_SUV_pos = SuvPosition;
        LevelTables.Apply(waves, maxLevel);
    }

    /// <summary>Shows environment <paramref name="index"/> alone (the start-up picks one itself; this is for tools and tests).</summary>
    public LevelEnvironment? Select(int index)
    {
        if ((uint)index >= (uint)_environments.Length)
        {
            Log.Warn($"There is no environment {index}; {_environments.Length} were built.");
            return null;
        }
        for (int i = 0; i < _environments.Length; i++)
            if (i != index) _environments[i].Root.SetActive(false);
        _environments[index].Root.SetActive(true);
        return _environments[index];
    }
}
