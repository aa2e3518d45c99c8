using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The match's enemy vehicles (armoured car, SUV, helicopter), one pool per template: a destroyed vehicle goes back
/// at once and the next one of its kind is the same object starting over. Filled while the level loads.
/// </summary>
public sealed class VehiclePools
{
    readonly Dictionary<Template, ObjectPool> _pools = new();

    /// <summary>The pool over <paramref name="template"/> (made the first time it is asked for).</summary>
    public ObjectPool For(Template template)
    {
        if (!_pools.TryGetValue(template, out var pool))
        {
            // switched off while idle: vehicles are taken a few times a match, and a parked one must not be seen,
            // hit, counted by the tag checks or heard
            pool = new ObjectPool(template, PoolParking.Deactivate);
            _pools[template] = pool;
        }
        return pool;
    }

    /// <summary>Makes vehicles of <paramref name="template"/> until its pool holds <paramref name="count"/>.</summary>
    public void Prewarm(Template? template, int count)
    {
        if (template is null || count <= 0) return;
        For(template).Prewarm(count);
    }

    /// <summary>Vehicles made so far in every pool (in play or idle).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var pool in _pools.Values) n += pool.Count;
            return n;
        }
    }

    /// <summary>A vehicle of <paramref name="template"/> at <paramref name="position"/> facing <paramref name="rotation"/>.</summary>
    public GameObject Take(Template template, Vector3 position, Quaternion rotation) => For(template).Take(position, rotation);
}
