namespace Korvane.Engine.Rendering;

/// <summary>
/// Runs every enabled <see cref="ParticleSystem"/> once per frame after Update (so effects started this frame move
/// at once) and lists them for the host to draw.
/// </summary>
public sealed class ParticleSystemSimulation : EngineSystem
{
    readonly List<ParticleSystem?> _systems = new();
    readonly List<Component> _scratch = new();
    int _holes;
    bool _running;
    int _made; // particle systems in the world, on or off: the most that can be enabled at once

    public static ParticleSystemSimulation Of(World world) => world.GetOrAddSystem<ParticleSystemSimulation>();

    /// <summary>Enabled systems; entries may be null while a frame runs (compacted after).</summary>
    public IReadOnlyList<ParticleSystem?> Systems => _systems;

    internal void Register(ParticleSystem ps)
    {
        if (ps._registryIndex >= 0) return;
        ps._registryIndex = _systems.Count;
        _systems.Add(ps);
    }

    internal void Unregister(ParticleSystem ps)
    {
        int i = ps._registryIndex;
        if (i < 0 || i >= _systems.Count || !ReferenceEquals(_systems[i], ps)) return;
        ps._registryIndex = -1;
        _systems[i] = null;
        _holes++;
        if (!_running) Compact();
    }

    protected internal override void PostUpdate()
    {
        float scaled = World.Time.DeltaTime, unscaled = World.Time.UnscaledDeltaTime;
        _running = true;
        try
        {
            int n = _systems.Count; // systems enabled during the loop start next frame
            for (int i = 0; i < n; i++)
            {
                var ps = _systems[i];
                if (ps is null || ps.IsDestroyed) continue;
                try { ps.Simulate(ps.UseUnscaledTime ? unscaled : scaled); }
                catch (Exception ex) { World.LogFailure(ps, "particle simulation", ex); }
            }
        }
        finally
        {
            _running = false;
            Compact();
        }
    }

    void Compact()
    {
        if (_holes == 0) return;
        int j = 0;
        for (int i = 0; i < _systems.Count; i++)
        {
            var ps = _systems[i];
            if (ps is null) continue;
            ps._registryIndex = j;
            _systems[j++] = ps;
        }
        _systems.RemoveRange(j, _systems.Count - j);
        _holes = 0;
    }

    /// <summary>Calls OnParticleCollision(<paramref name="other"/>) on the components of <paramref name="target"/> that handle it.</summary>
    internal void SendParticleCollision(GameObject target, GameObject other)
    {
        if (!target.ActiveInHierarchy) return;
        // the list is taken first: a handler may add or remove components
        target.GetComponents(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c.IsDestroyed || c._info is not { HasParticle: true }) continue;
            try { c.OnParticleCollision(other); }
            catch (Exception ex) { World.LogFailure(c, "OnParticleCollision", ex); }
        }
        _scratch.Clear();
    }

    protected internal override void OnAddedToWorld()
    {
        _made = World.CountComponents<ParticleSystem>();
        Room(_systems, _made);
        Room(_scratch, World.MostComponentsOnOneObject());
    }

    protected internal override void OnComponentAdded(Component c)
    {
        if (c is ParticleSystem) Room(_systems, ++_made);
        // a hit's target may be any object: room for the most components one holds (a wreck's first embers)
        Room(_scratch, c.GameObject._components.Count);
    }

    protected internal override void OnComponentDestroyed(Component c)
    {
        if (c is not ParticleSystem ps) return;
        Unregister(ps);
        _made--;
    }
}
