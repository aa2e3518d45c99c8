/*
 * Checks for each vehicle kind that a pooled object, made in advance and parked inactive, wakes on
 * the same physics body and collider shapes it kept while parked.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Tests.Enemies.Vehicles;

public class VehicleWakeTests : VehicleTest
{
    public static TheoryData<string> Kinds => new() { "Enemy_Humvee", "Enemy_SUV", "Enemy_Heli", "Heli going down" };

    static Template Make(string kind) => kind switch
    {
        "Enemy_Humvee" => VehicleTemplates.Humvee(),
        "Enemy_SUV" => VehicleTemplates.Suv(),
        "Enemy_Heli" => VehicleTemplates.Heli(),
        _ => VehicleTemplates.HeliBlast(),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_vehicle_out_of_its_pool_for_the_first_time_wakes_on_the_body_and_shapes_it_was_made_with(string kind)
    {
        Floor();
        var pool = new ObjectPool(Make(kind), PoolParking.Deactivate);
        pool.Prewarm(1); // as the level's loading does
        var go = pool.Members[0];
        // The prewarmed member is inactive, so its colliders are found only with includeInactive.
        var colliders = go.GetComponentsInChildren<ColliderComponent>(includeInactive: true);
        var rb = go.GetComponent<Rigidbody>()!;
        var keptShapes = colliders.Select(c => c.KeptShape).ToArray();
        var keptBody = rb.KeptBody;
        Assert.NotNull(keptBody);
        Assert.All(keptShapes, Assert.NotNull);

        // Take must hand out the prewarmed member itself, or the body and shapes noted above would
        // belong to another object.
        Assert.Same(go, pool.Take(new Vector3(0f, 5f, 0f), Quaternion.Identity));
        Assert.Same(keptBody, rb.Body);
        Assert.Equal(keptShapes, colliders.Select(c => c.Shape).ToArray());
    }
}
