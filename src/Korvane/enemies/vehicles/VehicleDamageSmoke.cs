using Korvane.Engine;

namespace Korvane;

/// <summary>A ground vehicle smokes once it is badly hurt (below <see cref="below"/> hit points).</summary>
public class VehicleDamageSmoke : Component, IPooled
{
    public EnemyVehicleHealth? health;
    public GameObject? smoke;
    public float below = 50f;

    protected override void Awake()
    {
        health ??= GetComponent<EnemyVehicleHealth>();
        ShowOnce(smoke);
    }

    protected override void Update()
    {
        if (health == null || smoke == null || health.hitPoints >= below) return;
        smoke.SetActive(true);
        Enabled = false;
    }

    /// <summary>
    /// Switches an effect that starts off on and off again while the vehicle is made, so its particle store is
    /// ready before the match first needs it.
    /// </summary>
    public static void ShowOnce(GameObject? effect)
    {
        if (effect == null || effect.ActiveSelf) return;
        effect.SetActive(true);
        effect.SetActive(false);
    }

    void IPooled.OnTakenFromPool() { }

    void IPooled.OnReturnedToPool()
    {
        smoke?.SetActive(false);
        Enabled = true;
    }
}
