/*
 * Compares the cost of stepping one physics world through PhysicsWorld and directly through its
 * inner Jitter2 world, then measures ray casts against the settled scene. Even steps go through
 * the wrapper and odd ones go bare, with time and allocated bytes summed separately. Both kinds
 * share the world and its broad-phase filter, so the filter is swapped on every step and put back
 * afterwards. The later sleep and ray sections depend on that restored filter and on the state the
 * earlier steps left.
 */
using System.Numerics;
using Korvane.Engine.Physics;

namespace Korvane.Bench;

/// <summary>
/// A level-sized scene (a 20k-triangle terrain and 200 bodies) stepped through our wrapper and through bare
/// Jitter2 on the same world, turn about, so both see the same states; plus 1000 all-hits rays per frame.
/// </summary>
internal static class PhysicsBench
{
    public static void Run()
    {
        const int grid = 100;
        var verts = new Vector3[(grid + 1) * (grid + 1)];
        for (int z = 0; z <= grid; z++)
            for (int x = 0; x <= grid; x++)
                verts[z * (grid + 1) + x] = new Vector3(x * 2f - grid, MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f) * 1.5f, z * 2f - grid);
        // Two triangles of three indices per cell: 100 x 100 x 6 = 60,000 indices, or 20,000
        // triangles.
        var indices = new int[grid * grid * 6];
        int k = 0;
        for (int z = 0; z < grid; z++)
            for (int x = 0; x < grid; x++)
            {
                int a = z * (grid + 1) + x;
                // Both triangles are wound so that the cross product of their edges points up
                // (+Y); keep that order if the grid changes.
                indices[k++] = a; indices[k++] = a + grid + 1; indices[k++] = a + 1;
                indices[k++] = a + 1; indices[k++] = a + grid + 1; indices[k++] = a + grid + 2;
            }

        using var pw = new PhysicsWorld();
        pw.WarmUp();
        pw.CreateBody(BodyType.Static).AddMesh(verts, indices);
        for (int i = 0; i < 200; i++)
        {
            // Ten rows of 20, each row 1.5 m higher than the one before. Body 25 is column 5 of
            // row 1, so it starts at (-20, 5.5, -16).
            var b = pw.CreateBody(BodyType.Dynamic, new Vector3((i % 20) * 4f - 40f, 4f + (i / 20) * 1.5f, (i / 20) * 4f - 20f));
            if (i % 3 == 0) b.AddSphere(0.5f);
            else if (i % 3 == 1) b.AddBox(new Vector3(0.5f));
            else b.AddCapsule(0.4f, 1.8f);
        }
        var inner = pw.Inner;
        // Kept because the bare steps clear the filter on this same world.
        var filter = inner.BroadPhaseFilter;
        const float dt = 1f / 60f;

        // falling and landing (busy), then settled; each pair of steps: one ours, one bare. Our steps in the busy
        // window, once the bodies have met the ground and each other, also count what they allocate.
        const int busyFrom = 200, busyTo = 600;
        double ours = 0, bare = 0;
        long busyBytes = 0, busyContacts = 0, busyBareBytes = 0;
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < 1200; i++)
        {
            bool busy = i >= busyFrom && i < busyTo;
            sw.Restart();
            if ((i & 1) == 0)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                inner.BroadPhaseFilter = filter;
                pw.Step(dt);
                // The time is read before the busy counters are touched, so that bookkeeping stays
                // out of the figure.
                ours += sw.Elapsed.TotalMilliseconds;
                if (busy)
                {
                    busyBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                    busyContacts += pw.ContactEvents.Length;
                }
            }
            else
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                inner.BroadPhaseFilter = null;
                inner.Step(dt, false);
                bare += sw.Elapsed.TotalMilliseconds;
                if (busy) busyBareBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
        }
        // The last step, 1199, is odd and leaves the filter null, so it has to be restored before
        // pw is stepped or queried again.
        inner.BroadPhaseFilter = filter;
        // 1200 alternating steps give each side 600; by the same split the 400-step busy window
        // gives each side 200.
        Figures.Print("physics_step_ms", ours / 600, "0.000");
        Figures.Print("jitter_step_ms", bare / 600, "0.000");
        Figures.Print("physics_step_ratio", ours / bare, "0.00");
        int busySteps = (busyTo - busyFrom) / 2;
        Figures.Print("physics_step_alloc_bytes_busy", busyBytes / (double)busySteps, "0");
        Figures.Print("jitter_step_alloc_bytes_busy", busyBareBytes / (double)busySteps, "0"); // Jitter2's own share
        Figures.Print("physics_busy_contact_events_per_step", busyContacts / (double)busySteps, "0");
        // steady state: once the pile has gone to sleep
        for (int i = 0; i < 1500; i++) pw.Step(dt);
        Figures.Print("physics_step_alloc_bytes", Figures.AllocPerIteration(300, () => pw.Step(dt)), "0");

        var hits = new List<RayHit>(64);
        var rnd = new Random(1);
        var origins = new Vector3[1000];
        var dirs = new Vector3[1000];
        for (int i = 0; i < 1000; i++)
        {
            origins[i] = new Vector3(rnd.NextSingle() * 160f - 80f, 2f, rnd.NextSingle() * 160f - 80f);
            // The fixed -0.1 tilts each ray downwards and keeps the vector from being zero, which
            // Normalize could not turn into a direction.
            dirs[i] = Vector3.Normalize(new Vector3(rnd.NextSingle() - 0.5f, -0.1f, rnd.NextSingle() - 0.5f));
        }
        void Rays()
        {
            // One hit list serves all the rays, so the allocation figure is not charged with a new
            // list per cast.
            for (int i = 0; i < 1000; i++) pw.RayCastAll(origins[i], dirs[i], 100f, -1, hits);
        }
        Figures.Print("raycast_all_1k_ms", Figures.BestMs(5, 10, Rays), "0.000");
        Figures.Print("raycast_all_1k_alloc_bytes", Figures.AllocPerIteration(10, Rays), "0");
    }
}
