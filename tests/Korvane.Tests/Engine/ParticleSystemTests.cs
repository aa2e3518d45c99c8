/*
 * Checks particle emission, ageing, motion and collisions by counting and inspecting live
 * particles after a set number of frames. Make builds each system on an inactive object, so that
 * its settings are in place before it wakes and plays. Collisions need no physics scene:
 * FloorAtZero installs a query that reports a floor at y = 0, and probe components on the objects
 * involved record what they are told.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Tests.Engine;

public class ParticleSystemTests : EngineTest
{
    /// <summary>Counts the particle hits it is told about.</summary>
    public class HitProbe : Component
    {
        public readonly List<GameObject> Hits = new();
        protected internal override void OnParticleCollision(GameObject other) => Hits.Add(other);
    }

    /// <summary>Counts hits without keeping anything.</summary>
    public class HitCounter : Component
    {
        /// <summary>
        /// A bare counter, because adding to a list could allocate and upset the test that expects
        /// no bytes to be made.
        /// </summary>
        public int Hits;
        protected internal override void OnParticleCollision(GameObject other) => Hits++;
    }

    /// <summary>Particles crossing y = 0 downwards hit <paramref name="floor"/> there.</summary>
    static void FloorAtZero(GameObject floor)
    {
        // The query is static, so it answers for each system the test creates and not just for
        // one.
        ParticleSystem.CollisionQuery = (Vector3 from, Vector3 to, out Vector3 hit, out GameObject? other) =>
        {
            other = null;
            hit = default;
            // A hit needs a move that starts at or above 0 and ends below it. That also keeps the
            // divisor in the next step above zero.
            if (from.Y < 0f || to.Y >= 0f) return false;
            // The share of the move done when it reaches the floor: from 0.3 to -0.1 gives 0.3 /
            // 0.4 = 0.75.
            float t = from.Y / (from.Y - to.Y);
            hit = Vector3.Lerp(from, to, t);
            other = floor;
            return true;
        };
    }

    ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = new GameObject("fx");
        go.SetActive(false); // settings first, then it wakes and plays
        var ps = go.AddComponent<ParticleSystem>();
        // A fixed seed makes the random choices the same in each run.
        ps.RandomSeed = 7;
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// The burst of 100 alone would overfill the 50 places in the first frame, and lifetimes of 10
    /// s mean that nothing dies to make room. Emit on the full pool adds nothing, rather than
    /// growing it or failing.
    /// </summary>
    [Fact]
    public void Pool_never_holds_more_than_max_particles()
    {
        var ps = Make(p =>
        {
            p.MaxParticles = 50;
            p.EmissionRate = 1000f;
            p.Bursts = new[] { new ParticleBurst(0f, 100) };
            p.StartLifetime = 10f;
        });
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            Assert.InRange(ps.ParticleCount, 1, 50);
        }
        Assert.Equal(50, ps.ParticleCount);
        ps.Emit(500);
        Assert.Equal(50, ps.Particles.Length);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_and_a_finished_system_runs_its_stop_action()
    {
        var ps = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.1f;
            p.EmissionRate = 0f;
            p.Bursts = new[] { new ParticleBurst(0f, 10) };
            p.StartLifetime = new MinMax(0.5f, 0.5f);
            p.StartSize = 2f;
            p.SizeAtEnd = 0f;
            p.StartColor = new Vector4(1f, 1f, 1f, 1f);
            p.EndColor = new Vector4(1f, 0f, 0f, 0f);
            p.StopAction = ParticleStopAction.Destroy;
        });
        Frames(16); // born in the first frame, 0.25 s old: half-way through life
        Assert.Equal(10, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        // Emission ended after 0.1 s, but the system counts as playing while particles live. The
        // stop action therefore waits for the last of them.
        Assert.True(ps.IsPlaying);
        var p0 = ps.Particles[0];
        // At 0.25 s of a 0.5 s life the age is 0.5, so size is half-way from 2 to 0 and alpha
        // half-way from 1 to 0.
        Assert.Equal(0.5f, p0.NormalizedAge, 1);
        Assert.Equal(1f, p0.Size, 1);
        Assert.Equal(0.5f, p0.Color.W, 1);

        Frames(12); // 0.45 s
        Assert.Equal(10, ps.ParticleCount);
        Frames(4); // 0.517 s
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.GameObject == null, "the finished effect removes its object");
    }

    [Fact]
    public void Emission_rate_and_looping_bursts_add_up_per_cycle()
    {
        var ps = Make(p =>
        {
            p.Duration = 1f;
            p.EmissionRate = 20f;
            p.Bursts = new[] { new ParticleBurst(0.5f, 5) };
            // Nothing dies within the test, so the live count equals the number emitted. One
            // particle fewer than 50 is accepted, for a fraction still pending at the end of the
            // cycle.
            p.StartLifetime = 100f;
        });
        Frames(120); // two cycles: 2 x (20 + 5)
        Assert.InRange(ps.ParticleCount, 49, 50);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Frames(60);
        Assert.InRange(ps.ParticleCount, 49, 50); // stopping leaves the live ones
    }

    [Fact]
    public void Gravity_and_local_space_move_particles_as_expected()
    {
        var ps = Make(p =>
        {
            // A point shape with no start speed leaves gravity as the sole cause of motion.
            p.Shape = ParticleShape.Point;
            p.Angle = 0f;
            p.StartSpeed = 0f;
            p.StartLifetime = 10f;
            p.EmissionRate = 0f;
            p.GravityModifier = 1f;
            p.SimulationSpace = ParticleSimulationSpace.Local;
        });
        ps.Emit(1);
        Frames(60);
        var p = ps.Particles[0];
        Assert.Equal(-9.81f / 2f, p.Position.Y, 0); // about g t^2 / 2 after a second
        Assert.Equal(-9.81f, p.Velocity.Y, 1);

        // The stored position is local and does not change with the emitter; SimulationToWorld
        // brings in the move.
        ps.Transform.Position = new Vector3(100f, 0f, 0f);
        var world = Vector3.Transform(ps.Particles[0].Position, ps.SimulationToWorld);
        Assert.Equal(100f, world.X, 3); // carried along with the emitter
    }

    [Fact]
    public void Collisions_tell_both_objects_once_per_frame_and_debris_comes_to_rest()
    {
        var wall = new GameObject("wall");
        var wallProbe = wall.AddComponent<HitProbe>();
        FloorAtZero(wall);
        var ps = Make(p =>
        {
            p.Shape = ParticleShape.Point;
            p.Angle = 0f;
            p.StartSpeed = 0f;
            p.StartLifetime = 10f;
            p.EmissionRate = 0f;
            p.GravityModifier = 1f;
            p.Collides = true;
            p.KillOnCollision = false;
        });
        ps.Transform.Position = new Vector3(0f, 1f, 0f);
        var selfProbe = ps.GameObject.AddComponent<HitProbe>();
        // The five particles start together without speed and reach the floor in the same frame,
        // yet each object may hear of it just once. Coming to rest afterwards keeps them from
        // reporting again.
        ps.Emit(5);

        Frames(60); // falls 1 m in about 0.45 s
        Assert.Single(wallProbe.Hits);
        Assert.Same(ps.GameObject, wallProbe.Hits[0]);
        Assert.Single(selfProbe.Hits);
        Assert.Same(wall, selfProbe.Hits[0]);
        foreach (ref readonly var p in ps.Particles)
        {
            Assert.True(p.Resting);
            Assert.Equal(0f, p.Position.Y, 4);
        }

        ps.KillOnCollision = true;
        ps.Transform.Position = new Vector3(0f, 1f, 0f);
        ps.Clear();
        ps.Emit(3);
        Frames(60);
        Assert.Equal(0, ps.ParticleCount);
        // One hit from the first part and one from this: three particles killed in one frame still
        // make a single message.
        Assert.Equal(2, wallProbe.Hits.Count);
    }

    [Fact]
    public void A_first_hit_on_an_object_with_many_components_makes_nothing()
    {
        var ps = Make(p =>
        {
            p.Shape = ParticleShape.Point;
            p.StartSpeed = 0f;
            p.StartLifetime = 10f;
            p.EmissionRate = 0f;
            p.GravityModifier = 1f;
            p.Collides = true;
        });
        // a wreck: more components on one object than a fresh list has room for
        var wreck = new GameObject("wreck");
        var counters = new HitCounter[12];
        for (int i = 0; i < counters.Length; i++) counters[i] = wreck.AddComponent<HitCounter>();
        FloorAtZero(wreck);
        ps.Transform.Position = new Vector3(0f, 1f, 0f);
        ps.Emit(1);
        // Two frames let the first-use work happen before measuring. The particle is still falling
        // then, so its first hit comes inside the measured stretch.
        Frames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(60);
        // Read before the assertions, which may allocate themselves.
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(counters, c => Assert.Equal(1, c.Hits));
        Assert.Equal(0, made);
    }
}
