using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Starts an enemy vehicle that arrives during the match: its engine runs and it goes for the player as soon as
/// the level lets vehicles work (the start-up only starts the cars that stood there at the start).
/// </summary>
public class EnemyVehicleIgnition : Component, IPooled
{
    public AiCarController? car;

    protected override void Awake() => car ??= GetComponent<AiCarController>();

    protected override void Update()
    {
        if (car == null || !game_starter.heli_work_started) return;
        car.attack = true;
        car.move = true;
        car.SetKinematic(false);
        car.StartEngine();
        Enabled = false;
    }

    void IPooled.OnTakenFromPool() { }

    // a reused vehicle starts its engine again when it comes back
    void IPooled.OnReturnedToPool() => Enabled = true;
}
