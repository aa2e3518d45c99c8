/*
 * Follows soldiers through death, burial and reuse, with SoldierPools handing out both the
 * soldiers and the bodies that take their place. Each test fills the pools with Prewarm, gets a
 * soldier through Take, kills it, and finds the body by the spot where it should lie. Frames then
 * runs the body's lifetime out, which sends it back to its pool. The checks compare object
 * identity and state, so that a reused soldier or body can't be told from a new one.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Waves;

/// <summary>Soldiers and their fallen bodies from the wave system's pools: deaths, bodies lying, respawns.</summary>
public class SoldierPoolTests : EngineTest
{
    readonly SoldierPools _pools = new();
    readonly Template _soldiers = DeathEffects.With(KitTemplates.Soldier(2, false, false, new Color(0.5f, 0.5f, 0.3f)));

    /// <summary>
    /// Each test starts with a baked flat ground and an NpcRegistry in the scene, both in place
    /// before the first soldier is taken.
    /// </summary>
    public SoldierPoolTests()
    {
        var src = new NavMeshSource();
        src.AddGroundRect(Vector3.Zero, 80f, 80f);
        NavMeshBuilder.Bake(src, includeSceneObstacles: false);
        new GameObject(NpcRegistry.ObjectName).AddComponent<NpcRegistry>();
    }

    /// <summary>
    /// Shortens the body's lifetime to one second on every take, so a test that needs a longer one
    /// has to set it again afterwards.
    /// </summary>
    NpcDamageReceiver Take(Vector3 at)
    {
        var r = _pools.Take(_soldiers, at, Quaternion.Identity).GetComponent<NpcDamageReceiver>()!;
        r.deadBodyLifetime = 1f;
        return r;
    }

    /// <summary>
    /// Exactly one body may lie within a centimetre of the point; none, or two on the same spot,
    /// fails the test.
    /// </summary>
    static DeadBody LyingAt(Vector3 feet)
    {
        var bodies = new List<DeadBody>();
        EngineObject.FindObjectsOfType(bodies);
        return Assert.Single(bodies, b => Vector3.Distance(b.Transform.Position, feet) < 0.01f);
    }

    [Fact]
    public void A_death_and_a_respawn_reuse_the_same_soldier_and_body_and_make_nothing_once_the_pools_are_full()
    {
        // The counts are soldiers first, then bodies. With one of each, any second object shows up
        // in the Count checks at the end.
        _pools.Prewarm(_soldiers, 1, 1);
        var soldiers = _pools.For(_soldiers);
        var soldier = Take(new Vector3(0f, 1.1f, 10f));
        Frames(30);
        var bodyPool = soldier.bodyPool!;
        Assert.Equal(1, bodyPool.Count);

        long made = 0;
        for (int life = 0; life < 3; life++)
        {
            // Read before the kill, while the soldier still stands there, to know where its body
            // must appear.
            var feet = soldier.deadBody!.Transform.Position;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(soldier.ApplyDamage(1000f, VMath.Forward, soldier.Transform.Position, null, true, false));
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            // the soldier is free at once; its place is taken by the pool's body
            Assert.True(soldier.GetComponent<PoolMember>()!.Idle);
            var lying = LyingAt(feet);
            Assert.Equal(1, bodyPool.LiveCount);
            // The readings bracket only the kill and the take. The search for the body between
            // them allocates a list of its own and must stay out of the sum.
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            var again = Take(new Vector3(3f * life, 1.1f, 12f));
            long a3 = GC.GetAllocatedBytesForCurrentThread();
            Assert.Same(soldier, again);
            // The first life is left out because first-time work may allocate; the two after it
            // must add nothing.
            if (life > 0) made += a1 - a0 + (a3 - a2);
            Frames(90); // the body's second is up: back in its pool
            Assert.True(lying.GetComponent<PoolMember>()!.Idle);
            Assert.False(soldier.IsDead);
        }
        Assert.Equal(1, soldiers.Count);
        Assert.Equal(1, bodyPool.Count);
        Assert.Equal(0, made);
    }

    [Fact]
    public void Filling_a_pool_pairs_the_players_capsule_off_each_soldiers_hit_boxes()
    {
        var player = new GameObject("player");
        var capsule = player.AddComponent<CapsuleCollider>();
        // Set before Prewarm so that the capsule is known when the soldiers are made.
        _pools.PlayerCapsule = capsule;
        _pools.Prewarm(_soldiers, 2, 0);
        var members = _pools.For(_soldiers).Members;
        Assert.Equal(2, members.Count);
        foreach (var m in members)
        {
            var boxes = m.GetComponent<AI>()!.colliders;
            // Assert.All passes on an empty array, so the count makes sure there are boxes to
            // check.
            Assert.Equal(3, boxes.Length);
            Assert.All(boxes, b => Assert.True(Physics.GetIgnoreCollision(b, capsule)));
        }
    }

    [Fact]
    public void A_reused_body_falls_and_dresses_as_a_new_one_after_being_thrown_and_burnt()
    {
        // Two soldiers but a single body, so the second death has to use the body that the first
        // one burnt.
        _pools.Prewarm(_soldiers, 2, 1);
        var weapons = new GameObject("weapons").AddComponent<PlayerWeapons>();
        new GameObject("FlameSwitch").AddComponent<FlameThrougher>().PlayerWeaponComponent = weapons;
        var soldier = Take(new Vector3(0f, 1.1f, 10f));
        soldier.deadBodyLifetime = 6f; // long enough to blacken
        Frames(30);

        // thrown by an air strike while the flamethrower is in hand: a burning, blackened, tumbling body
        weapons.currentWeapon = FlameThrower.Slot;
        var feet = soldier.deadBody!.Transform.Position;
        soldier.DieWithAirStrike();
        var body = LyingAt(feet);
        var death = body.GetComponent<EnemyDeath>()!;
        // Kept now, while the body still wears its own material; three seconds later it is the
        // charred one.
        var colour = death.EnemyMat!.SharedMaterial;
        Assert.True(body.WasThrown && death.Burning);
        Frames(60 * 3);
        Assert.Same(DeathEffects.Charred, death.EnemyMat.SharedMaterial);
        // With the 180 frames above this makes 420, enough to outlast the six-second lifetime.
        Frames(60 * 4); // it goes back to its pool
        Assert.True(body.GetComponent<PoolMember>()!.Idle);

        // the next soldier to fall, by a rifle, gets that body back as one the template made
        weapons.currentWeapon = 0;
        var next = Take(new Vector3(6f, 1.1f, 10f));
        Frames(30);
        feet = next.deadBody!.Transform.Position;
        Assert.True(next.ApplyDamage(1000f, VMath.Forward, next.Transform.Position, null, true, false));
        Assert.Same(body, LyingAt(feet));
        Assert.False(body.WasThrown || death.Burning);
        Assert.Same(colour, death.EnemyMat.SharedMaterial);
        Assert.All(death.EnemyParts, p => Assert.NotSame(DeathEffects.Charred, p.SharedMaterial));
        Assert.False(death.Flame!.ActiveSelf);
        Assert.True(death.blood!.ActiveSelf);
        Frames(40);
        Assert.True(body.IsResting);
        Assert.InRange(body.Transform.Position.Y, feet.Y, feet.Y + 0.5f); // toppled where it stood, not thrown
    }
}
