using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Health of a helicopter (or any vehicle without passengers); a ground vehicle that carries soldiers has
/// <see cref="EnemyVehicleHealth"/>. Smoke below 200, and at 0 the wreck, the shake and, when nothing else is
/// left, the victory.
/// </summary>
public class hi_EnemyVehicleHealth : Component
{
    public const float SmokeBelow = 200f;

    public Template? destroyedObj;
    public Template? Exp;
    public float hitPoints = 100f;
    public GameObject? smoke_part;
    public Engine.Physics.Rigidbody? rig;
    EnemyWaveSystem? waveSystem;
    bool _dead;

    public bool IsDead => _dead;

    protected override void Start() => waveSystem = VehicleDeath.FindWaves();

    public void ApplyDamage(float damage)
    {
        if (_dead) return;
        hitPoints -= damage;
        if (hitPoints < SmokeBelow && smoke_part != null && !smoke_part.ActiveSelf) smoke_part.SetActive(true);
        if (hitPoints > 0f) return;
        _dead = true;
        VehicleDeath.ShakeView();
        if (destroyedObj is not null) EngineObject.Instantiate(destroyedObj, Transform.Position, Transform.LocalRotation);
        GameObject.Tag = Tags.Untagged;
        waveSystem ??= VehicleDeath.FindWaves();
        VehicleDeath.VictoryTest(waveSystem);
        Destroy(GameObject);
    }
}
