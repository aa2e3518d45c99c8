using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The match's soldiers, one pool per soldier template: a killed soldier goes back to its pool when its fallen body
/// goes, and the next spawn of that template reuses it. Filled while the level loads, so respawns build nothing.
/// </summary>
public sealed class SoldierPools
{
    readonly Dictionary<Template, ObjectPool> _pools = new();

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

    /// <summary>Makes soldiers of <paramref name="template"/> until its pool holds <paramref name="count"/>.</summary>
    public void Prewarm(Template? template, int count)
    {
        if (template is null || count <= 0) return;
        For(template).Prewarm(count);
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
    public GameObject Take(Template template, Vector3 position, Quaternion rotation) => For(template).Take(position, rotation);
}
