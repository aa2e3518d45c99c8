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

    /// <summary>
    /// The owner of a pool of remains (wrecks, falling hulls, blasts) is gone: the idle ones go with it, and those
    /// still burning on the field leave the pool, so they are destroyed when their time is up.
    /// </summary>
    public static void ReleaseRemains(ObjectPool? pool)
    {
        if (pool is null) return;
        var members = pool.Members;
        for (int i = 0; i < members.Count; i++)
        {
            var go = members[i];
            if (go == null) continue;
            var m = go.GetComponent<PoolMember>();
            if (m == null || m.Idle) EngineObject.Destroy(go);
            else EngineObject.Destroy(m);
        }
    }

    public static EnemyWaveSystem? FindWaves() => GameObject.FindWithTag(Tags.WaveSystem)?.GetComponent<EnemyWaveSystem>();
}
