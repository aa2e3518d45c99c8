/*
 * Exercises ObjectPool through its two ways of putting objects away: Park, which leaves them
 * active at a parking place, and Deactivate, which switches them off. Tests build a pool from a
 * template, take and return objects, then read the outcome from the PooledProbe counters on root
 * and child, from _made and from the pool's own counts. After destroying something they run one
 * frame before checking the result. The last two tests measure bytes allocated on the current
 * thread, so their warm-up steps must come before the measurement starts.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Tests.Engine;

/// <summary>Counts what a pooled object hears: its pool's calls and its own enable moments.</summary>
public class PooledProbe : Component, IPooled
{
    /// <summary>
    /// Counted apart because an object can be taken again without being enabled again: a parked one
    /// taken twice has Taken 2 but Enables 1.
    /// </summary>
    public int Taken, Returned, Enables;

    protected internal override void OnEnable() => Enables++;
    void IPooled.OnTakenFromPool() => Taken++;
    void IPooled.OnReturnedToPool() => Returned++;
}

public class PoolTests : EngineTest
{
    /// <summary>
    /// Rises once per run of the Shot factory, so it tells a newly built object from a reused one.
    /// xUnit creates a new class instance for each test case, so it starts at zero.
    /// </summary>
    int _made;

    // a shot-like object: a probe on the root and one on a child, as a trail on a rocket would be
    Template Shot() => new("shot", () =>
    {
        _made++;
        var go = new GameObject("Shot");
        go.AddComponent<PooledProbe>();
        var child = new GameObject("Trail");
        child.Transform.SetParent(go.Transform, false);
        child.AddComponent<PooledProbe>();
        return go;
    });

    static PooledProbe Probe(GameObject go) => go.GetComponent<PooledProbe>()!;
    /// <summary>
    /// Relies on Trail being the first and only child that Shot attaches.
    /// </summary>
    static PooledProbe ChildProbe(GameObject go) => go.Transform.GetChild(0).GameObject.GetComponent<PooledProbe>()!;

    [Theory]
    [InlineData(PoolParking.Park)]
    [InlineData(PoolParking.Deactivate)]
    public void A_returned_object_is_put_away_as_its_pool_says_and_comes_back_where_asked(PoolParking parking)
    {
        var pool = new ObjectPool(Shot(), parking);
        var a = pool.Take(new Vector3(1, 2, 3), Quaternion.Identity);
        var b = pool.Take(new Vector3(4, 5, 6), Quaternion.Identity);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        // Both probes must hear the call, which shows that the pool notifies components on
        // children as well as on the root.
        Assert.Equal(1, Probe(a).Taken);
        Assert.Equal(1, ChildProbe(a).Taken);
        Frames(1);

        Assert.True(ObjectPool.ReturnToPool(b)); // from the object's own code, not knowing the pool
        Assert.Equal(1, Probe(b).Returned);
        Assert.Equal(1, ChildProbe(b).Returned);
        if (parking == PoolParking.Park)
        {
            Assert.True(b.ActiveSelf);
            // the second object made parks one spacing along from the first place
            Assert.Equal(ObjectPool.ParkingPlace + new Vector3(ObjectPool.ParkingSpacing, 0, 0), b.Transform.Position);
        }
        else Assert.False(b.ActiveSelf);

        var turn = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        // b is the only idle object, so this Take must hand it out rather than run the factory a
        // third time.
        var again = pool.Take(new Vector3(7, 8, 9), turn);
        Assert.Same(b, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(7, 8, 9), again.Transform.Position);
        Assert.Equal(turn, again.Transform.Rotation);
        Assert.Equal(2, Probe(again).Taken);
        // parking keeps the object on, so its enable moments (and trigger colliders) are not rebuilt
        Assert.Equal(parking == PoolParking.Park ? 1 : 2, Probe(again).Enables);
        Assert.Equal(2, _made);
        Assert.Equal(2, pool.Count);
        Assert.Equal(0, pool.IdleCount);
        Assert.Equal(2, pool.LiveCount);
    }

    [Fact]
    public void A_pool_at_its_limit_takes_back_the_longest_used_object()
    {
        var pool = new ObjectPool(Shot(), PoolParking.Deactivate, limit: 2);
        var first = pool.Take(Vector3.Zero);
        var second = pool.Take(Vector3.One);
        // Both allowed objects are in use, so the pool reclaims the first. Its probe hears a
        // return and then another take, giving Returned 1 and Taken 2, while _made stays at 2.
        var third = pool.Take(new Vector3(5, 0, 0));
        Assert.Same(first, third);
        Assert.Equal(2, _made);
        Assert.Equal(1, Probe(first).Returned);
        Assert.Equal(2, Probe(first).Taken);
        Assert.Equal(new Vector3(5, 0, 0), first.Transform.Position);
        // Being retaken moved first behind second in order of use. This Take moves second to the
        // back, leaving first as the next to be reclaimed.
        Assert.Same(second, pool.Take(Vector3.Zero)); // now the second is the longest used

        // one destroyed while in use is passed over: the next longest used comes back
        EngineObject.Destroy(first);
        Frames(1);
        // With first destroyed, the sole survivor is handed out again even though it was taken
        // last. _made stays at 2, so this Take built no replacement.
        Assert.Same(second, pool.Take(Vector3.Zero));
        Assert.Equal(2, _made);
    }

    [Fact]
    public void Prewarmed_objects_wait_put_away_and_taking_them_makes_nothing()
    {
        var pool = new ObjectPool(Shot(), PoolParking.Park);
        pool.Prewarm(3);
        Assert.Equal(3, _made);
        Assert.Equal(3, pool.IdleCount);
        for (int i = 0; i < 3; i++)
        {
            var go = pool.Members[i];
            // Prewarming puts new objects away through the same callback as a return, so Returned
            // is 1 before anyone has taken them.
            Assert.Equal(1, Probe(go).Returned);
            // Compares only Y because parked objects are spread along X, one spacing apart.
            Assert.Equal(ObjectPool.ParkingPlace.Y, go.Transform.Position.Y);
        }
        var x = pool.Take(Vector3.Zero);
        var y = pool.Take(Vector3.Zero);
        var z = pool.Take(Vector3.Zero);
        Assert.Equal(3, _made);
        // A set of size 3 proves that no object was handed out twice while still in use.
        Assert.Equal(3, new HashSet<GameObject> { x, y, z }.Count);
        pool.Take(Vector3.Zero);
        Assert.Equal(4, _made); // all in use and no limit: one more
        Assert.Equal(4, pool.Count);
    }

    [Fact]
    public void Returns_that_do_not_belong_are_refused_and_a_second_return_changes_nothing()
    {
        var pool = new ObjectPool(Shot(), PoolParking.Deactivate);
        var other = new ObjectPool(Shot(), PoolParking.Deactivate);
        var loose = new GameObject("Loose");
        // An object that no pool made is refused and left as it was, so the caller can tell from
        // the false result that it must deal with the object itself.
        Assert.False(ObjectPool.ReturnToPool(loose));
        Assert.True(loose.ActiveSelf);

        var go = pool.Take(Vector3.Zero);
        Assert.False(other.Return(go));
        Assert.True(go.ActiveSelf);
        Assert.True(pool.Return(go));
        // Repeating a return still reports true, but the callback is not run again and the object
        // is not counted idle twice. Otherwise two later takes could share one object.
        Assert.True(pool.Return(go));
        Assert.Equal(1, Probe(go).Returned);
        Assert.Equal(1, pool.IdleCount);
    }

    [Fact]
    public void An_object_destroyed_while_put_away_is_skipped_and_destroying_the_pool_removes_the_rest()
    {
        var pool = new ObjectPool(Shot(), PoolParking.Park);
        pool.Prewarm(2);
        var gone = pool.Members[1];
        EngineObject.Destroy(gone);
        // Runs a frame so that the destruction has taken effect before the pool looks for an idle
        // member.
        Frames(1);
        var taken = pool.Take(Vector3.Zero);
        Assert.NotSame(gone, taken);
        Assert.Same(pool.Members[0], taken);

        pool.DestroyAll();
        Frames(1);
        Assert.Equal(0, pool.Count);
        // The variable still holds a reference, as the Same check above proved, so this passes
        // through GameObject's own == operator, which treats a destroyed object as null.
        // Assert.Null would test the reference instead.
        Assert.True(taken == null);
        int shots = 0;
        foreach (var o in W.Objects) if (o.Name == "Shot") shots++;
        Assert.Equal(0, shots);
    }

    [Theory]
    [InlineData(PoolParking.Park)]
    [InlineData(PoolParking.Deactivate)]
    public void A_pool_that_made_more_than_it_was_warmed_with_takes_them_all_back_without_growing(PoolParking parking)
    {
        var pool = new ObjectPool(Shot(), parking);
        pool.Prewarm(2);
        var taken = new List<GameObject>();
        for (int i = 0; i < 7; i++) taken.Add(pool.Take(Vector3.Zero)); // a busy moment makes five more
        // The first round returns all seven although only two were ever idle together, so room for
        // the other five must already exist. The second round checks that repeated use stays free
        // of allocation.
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < taken.Count; i++) pool.Return(taken[i]);
            // Overwrites existing list slots, so the test itself adds no allocation to the
            // measured span.
            for (int i = 0; i < taken.Count; i++) taken[i] = pool.Take(Vector3.Zero);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(7, pool.Count);
    }

    [Fact]
    public void A_prewarmed_objects_switched_off_effect_shows_for_the_first_time_without_allocating()
    {
        var body = new Template("body", () =>
        {
            var go = new GameObject("body");
            var blood = new GameObject("Blood");
            blood.Transform.SetParent(go.Transform, false);
            // Switched off before the particle system is added, so building and prewarming do not
            // start the effect.
            blood.SetActive(false);
            var ps = blood.AddComponent<ParticleSystem>();
            ps.MaxParticles = 32;
            ps.Collides = true;
            ps.RandomSeed = 3;
            // One burst of 20 at time zero fits under MaxParticles of 32, so the count after one
            // frame is exactly 20.
            ps.Bursts = new[] { new ParticleBurst(0f, 20) };
            return go;
        });
        var pool = new ObjectPool(body, PoolParking.Deactivate);
        pool.Prewarm(2);
        var warm = pool.Take(Vector3.Zero); // the switch-on path itself is compiled by now
        warm.Transform.GetChild(0).GameObject.SetActive(true);
        Frames(1);
        // Takes the second prewarmed body, whose effect has not been on yet. Reusing the warm one
        // would not test a first showing.
        var blood = pool.Take(Vector3.Zero).Transform.GetChild(0).GameObject;

        long before = GC.GetAllocatedBytesForCurrentThread();
        blood.SetActive(true);
        // The frame lies inside the measured span, so the first update of the effect must not
        // allocate either.
        Frames(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, blood.GetComponent<ParticleSystem>()!.ParticleCount);
    }
}
