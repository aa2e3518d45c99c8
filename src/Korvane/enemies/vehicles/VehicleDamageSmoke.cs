using Korvane.Engine;

namespace Korvane;

/// <summary>A ground vehicle smokes once it is badly hurt (below <see cref="below"/> hit points).</summary>
public class VehicleDamageSmoke : Component
{
    public EnemyVehicleHealth? health;
    public GameObject? smoke;
    public float below = 50f;

    protected override void Awake() => health ??= GetComponent<EnemyVehicleHealth>();

    protected override void Update()
    {
        if (health == null || smoke == null || health.hitPoints >= below) return;
        smoke.SetActive(true);
        Enabled = false;
    }
}
