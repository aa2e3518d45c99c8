using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// The match's soldiers, one pool per soldier template, and their fallen bodies, one pool per body template: a killed
/// soldier goes back to its pool at once while a body of the bodies' pool lies in its place for its time, so the next
/// spawn of that template can reuse it. Filled while the level loads, so respawns and deaths build nothing.
/// </summary>
public sealed class SoldierPools
{
    readonly Dictionary<Template, ObjectPool> _pools = new();
    readonly Dictionary<Template, ObjectPool> _bodies = new();

    /// <summary>The player's capsule, which passes through soldiers: the pairs are made as the pools fill.</summary>
    public Collider? PlayerCapsule { get; set; }

    /// <summary>The pool over <paramref name="template"/> (made the first time it is asked for).</summary>
    public ObjectPool For(Template template)
    {
        if (!_pools.TryGetValue(template, out var pool))
        {
            // switched off while idle: a parked soldier must not think, be seen, be shot or be counted
            pool = new ObjectPool(template, PoolParking.Deactivate);
            _pools[template] = pool;
        }
        return pool;
    }

    /// <summary>The pool of fallen bodies over <paramref name="bodyTemplate"/> (made the first time it is asked for).</summary>
    public ObjectPool BodiesFor(Template bodyTemplate)
    {
        if (!_bodies.TryGetValue(bodyTemplate, out var pool))
        {
            // a body has no colliders, and it is taken once per death: switching it off is cheap
            pool = new ObjectPool(bodyTemplate, PoolParking.Deactivate);
            _bodies[bodyTemplate] = pool;
        }
        return pool;
    }

    /// <summary>
    /// Makes soldiers of <paramref name="template"/> until its pool holds <paramref name="count"/>, and bodies for them
    /// until theirs holds <paramref name="bodies"/> (as many as may lie at once).
    /// </summary>
    public void Prewarm(Template? template, int count, int bodies)
    {
        if (template is null) return;
        var pool = For(template);
        if (count > 0) pool.Prewarm(count);
        for (int i = 0; i < pool.Members.Count; i++)
        {
            LendBodies(pool.Members[i]);
            if (PlayerCapsule != null) pool.Members[i].GetComponent<AI>()?.KeepOff(PlayerCapsule);
        }
        if (bodies <= 0 || pool.Count == 0) return;
        var bodyPool = pool.Members[0].GetComponent<NpcDamageReceiver>()?.bodyPool;
        if (bodyPool is null) return;
        bodyPool.Prewarm(bodies);
        for (int i = 0; i < bodyPool.Members.Count; i++) PrepareBody(bodyPool.Members[i]);
    }

    readonly List<ParticleSystem> _effects = new();

    // a body's blood, fire and cries are first played at its first death: their buffers are made now instead
    void PrepareBody(GameObject body)
    {
        body.GetComponentsInChildren(_effects, includeInactive: true);
        for (int i = 0; i < _effects.Count; i++) _effects[i].Reserve();
        _effects.Clear();
        body.GetComponent<EnemyDeath>()?.Prepare();
    }

    /// <summary>Soldiers made so far in every pool (in play or idle).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var pool in _pools.Values) n += pool.Count;
            return n;
        }
    }

    /// <summary>A soldier of <paramref name="template"/> standing at <paramref name="position"/> facing <paramref name="rotation"/>.</summary>
    public GameObject Take(Template template, Vector3 position, Quaternion rotation)
    {
        var go = For(template).Take(position, rotation);
        LendBodies(go);
        return go;
    }

    // a soldier made after the prewarm (a pool run dry) gets its bodies' pool as it is handed out
    void LendBodies(GameObject soldier)
    {
        var receiver = soldier.GetComponent<NpcDamageReceiver>();
        if (receiver == null || receiver.bodyPool is not null || receiver.bodyTemplate is null) return;
        receiver.bodyPool = BodiesFor(receiver.bodyTemplate);
    }
}
