/*
 * Compares the engine's dispatch with plain virtual calls, first for whole frames and then for
 * messages sent by name. For 1000 and 10000 objects, each holding three small components, the same
 * component instances are driven once by World.Frame and once by a list of Plain wrappers. Both
 * sides therefore do the same arithmetic on the same state, and the ratio shows what the engine
 * adds around it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>One headless engine frame against the same work done by a plain loop of virtual calls.</summary>
internal static class EngineBench
{
    // three kinds of small per-frame work, as game components do
    sealed class Spin : Component
    {
        float _angle;
        protected internal override void Update()
        {
            // At 60 frames a second this adds 1.5 degrees, so one subtraction is enough to wrap; a
            // step above 360 would need more.
            _angle += 90f * Time.DeltaTime;
            if (_angle > 360f) _angle -= 360f;
        }
        public void Direct(float dt)
        {
            _angle += 90f * dt;
            if (_angle > 360f) _angle -= 360f;
        }
    }

    sealed class Drift : Component
    {
        Vector3 _p, _v = new(1, 0, 0.5f);
        protected internal override void Update() => Step(Time.DeltaTime);
        public void Direct(float dt) => Step(dt);
        void Step(float dt)
        {
            // Negating the whole vector turns Z back along with X, so the point runs to and fro on
            // one line.
            _p += _v * dt;
            if (_p.X > 10f) _v = -_v;
            if (_p.X < -10f) _v = -_v;
        }
    }

    sealed class Counter : Component
    {
        int _n;
        public int Hits;
        /// <summary>
        /// Hits rises on calls 30, 60, 90 and so on. Being in LateUpdate, this makes the engine's
        /// frame cover a second stage.
        /// </summary>
        protected internal override void LateUpdate() { if (++_n % 30 == 0) Hits++; }
        public void Direct() { if (++_n % 30 == 0) Hits++; }
        void Ping() => Hits++;
        // a real call, as a message ends in one: inlined it would be a bare field increment
        [MethodImpl(MethodImplOptions.NoInlining)]
        public void PingDirect() => Hits++;
    }

    /// <summary>
    /// Tick is abstract and the list is typed as Plain, so the baseline pays for a virtual call per
    /// component before reaching Direct.
    /// </summary>
    abstract class Plain { public abstract void Tick(float dt); }
    sealed class PlainSpin : Plain { readonly Spin _c; public PlainSpin(Spin c) { _c = c; } public override void Tick(float dt) => _c.Direct(dt); }
    sealed class PlainDrift : Plain { readonly Drift _c; public PlainDrift(Drift c) { _c = c; } public override void Tick(float dt) => _c.Direct(dt); }
    sealed class PlainCounter : Plain { readonly Counter _c; public PlainCounter(Counter c) { _c = c; } public override void Tick(float dt) => _c.Direct(); }

    public static void Run()
    {
        foreach (int n in new[] { 1000, 10000 })
        {
            var world = new World();
            var plain = new List<Plain>(n * 3);
            for (int i = 0; i < n; i++)
            {
                var go = new GameObject("o" + i);
                plain.Add(new PlainSpin(go.AddComponent<Spin>()));
                plain.Add(new PlainDrift(go.AddComponent<Drift>()));
                plain.Add(new PlainCounter(go.AddComponent<Counter>()));
            }
            const float dt = 1f / 60f;
            world.RunFrames(30, dt);
            // Ten times the objects get a tenth of the iterations, so a round does two million
            // object updates at either size.
            int iters = n >= 10000 ? 200 : 2000;
            double engine = Figures.BestMs(5, iters, () => world.Frame(dt));
            double direct = Figures.BestMs(5, iters, () =>
            {
                for (int i = 0; i < plain.Count; i++) plain[i].Tick(dt);
            });
            string k = n >= 10000 ? "10k" : "1k";
            Figures.Print($"engine_frame_ms_{k}", engine, "0.0000");
            Figures.Print($"direct_loop_ms_{k}", direct, "0.0000");
            Figures.Print($"engine_frame_ratio_{k}", engine / direct, "0.00");
            if (n == 1000) Figures.Print("engine_frame_alloc_bytes", Figures.AllocPerIteration(500, () => world.Frame(dt)), "0");
        }

        // messages by name against direct calls
        {
            var world = new World();
            var go = new GameObject("m");
            var c = go.AddComponent<Counter>();
            const int calls = 200_000;
            // One message goes out before timing, which leaves any first-call cost outside the
            // figures.
            go.SendMessage("Ping");
            // The loop sits inside the body and BestMs runs it once per round, so the result is
            // milliseconds for all 200,000 calls, not for one.
            double msg = Figures.BestMs(5, 1, () => { for (int i = 0; i < calls; i++) go.SendMessage("Ping"); });
            double dir = Figures.BestMs(5, 1, () => { for (int i = 0; i < calls; i++) c.PingDirect(); });
            Figures.Print("message_calls_per_sec", calls / (msg / 1000.0), "0");
            Figures.Print("direct_calls_per_sec", calls / (dir / 1000.0), "0");
            Figures.Print("message_call_ratio", msg / Math.Max(dir, 1e-9), "0.0");
            GC.KeepAlive(world);
        }
    }
}
