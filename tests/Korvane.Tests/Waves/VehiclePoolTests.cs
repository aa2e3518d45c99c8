/*
 * Plays the same SUV through two lives and demands that the second can't be told from the first.
 * PlayOneLife drives one life from arrival to wreck and packs what it saw into a Life record,
 * whose value equality compares every observation at once. The test prewarms the vehicles before
 * the match starts, spawns twice, and checks that the same object came back and that the second
 * life added no objects to the world.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Tests.Match;

namespace Korvane.Tests.Waves;

public class VehiclePoolTests : MatchTest
{
    const float Step = 1f / 60f;

    /// <summary>What a player sees of one life of the SUV, from its arrival to its wreck.</summary>
    sealed record Life(bool RidersBefore4s, int RidersAfter, bool RidersAttack, bool SmokeAtStart, bool SmokeWhenHurt,
        bool Marked, bool Driving, bool StandsAt219, bool Wrecked, bool TaggedAfter);

    Life PlayOneLife(GameObject suv)
    {
        var health = suv.GetComponent<EnemyVehicleHealth>()!;
        var smoke = suv.GetComponent<VehicleDamageSmoke>()!.smoke!;
        // Counted beforehand because the first life's wreck is still there during the second; only
        // the increase belongs to this life.
        int wrecksBefore = Living("SUV wreck");
        bool smokeAtStart = smoke.ActiveInHierarchy;
        // 3.9 s and then 0.3 s more put one look on each side of the four-second mark when the
        // passengers get out.
        W.RunSeconds(3.9f, Step);
        bool early = Living("SUV passenger") > 0;
        W.RunSeconds(0.3f, Step);
        int riders = Living("SUV passenger");
        // All is true for an empty array, so the length check keeps an SUV without passengers from
        // passing as attacking.
        bool attack = health.Enemy.Length > 0 && health.Enemy.All(e => e.GetComponent<AI>()!.IsAllowToAttack);
        bool marked = HudNavigationSystem.Of(W).Elements.Any(e => e.GameObject == suv);
        bool driving = suv.GetComponent<AiCarController>()!.EngineRunning;
        // a fresh SUV takes 220: 219 leaves it standing and smoking, one more wrecks it
        WeaponHits.SendDamage(suv, 219f);
        Frames(2);
        bool stands = suv.ActiveSelf && !health.IsDead;
        bool smokes = smoke.ActiveInHierarchy;
        WeaponHits.SendDamage(suv, 1f);
        Frames(2);
        return new Life(early, riders, attack, smokeAtStart, smokes, marked, driving, stands,
            Living("SUV wreck") == wrecksBefore + 1, GameObject.FindWithTag(Tags.Vehicle) != null);
    }

    [Fact]
    public void A_vehicle_back_from_its_pool_is_the_same_object_and_plays_its_life_as_a_fresh_one()
    {
        BuildLevel(waves: 6, perWave: 1);
        // All three vehicle slots hold the SUV, so the result does not depend on which one is
        // spawned.
        Waves.Enemy_Humvee = Waves.Enemy_SUV = Waves.Enemy_Heli = VehicleTemplates.Suv();
        Waves.Enemy_Humvee_pos = Waves.Enemy_SUV_pos = new Vector3(0, 0, -40);
        Waves.PrewarmVehicles(); // as the level's loading does
        Frames(1);
        Starter.start_the_game();
        Frames(1);

        Waves.spawn_Heli_Vehicals();
        var first = GameObject.FindWithTag(Tags.Vehicle)!;
        var firstLife = PlayOneLife(first);
        // In order: nobody out early, three passengers attacking, no smoke until hurt, marked,
        // driving, standing at 219, wrecked at 220, and no vehicle tag left.
        Assert.Equal(new Life(false, 3, true, false, true, true, true, true, true, false), firstLife);
        Assert.False(first.ActiveSelf);

        // Counted after a whole life, so growth during the second would mean something was made
        // instead of reused.
        int objects = W.Objects.Count;
        Waves.spawn_Heli_Vehicals();
        var second = GameObject.FindWithTag(Tags.Vehicle);
        Assert.Same(first, second);
        Assert.Equal(new Vector3(0, 0, -40), second!.Transform.Position);
        Assert.Equal(firstLife, PlayOneLife(second));
        // the second life, its passengers and its wreck (the first still burning) were all made while loading
        Assert.Equal(objects, W.Objects.Count);
    }
}
