using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>What every destroyed vehicle does alike: the view shakes, and the match may be won.</summary>
public static class VehicleDeath
{
    public static void ShakeView()
    {
        var shake = Camera.Main?.GetComponent<ViewShake>();
        if (shake != null) shake.Enabled = true;
    }

    /// <summary>
    /// Called after the vehicle has been re-tagged: with no enemy soldier left in the wave and no other vehicle,
    /// the match is won.
    /// </summary>
    public static void VictoryTest(EnemyWaveSystem? waves)
    {
        if (waves == null) return;
        if (waves.TotalEnemiesSpawned > 0) return;
        if (GameObject.FindWithTag(Tags.Vehicle) != null) return;
        var gm = waves.GameManagerScript != null ? waves.GameManagerScript : EngineObject.FindObjectOfType<GameManager>();
        gm?.CallGameWon();
    }

    public static EnemyWaveSystem? FindWaves() => GameObject.FindWithTag(Tags.WaveSystem)?.GetComponent<EnemyWaveSystem>();
}
