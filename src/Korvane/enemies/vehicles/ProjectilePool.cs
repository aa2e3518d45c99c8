using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Keeps the shots of one template for reuse. A shot that is done is parked far below the map with its moving
/// parts switched off instead of being destroyed: switching whole objects off and on would rebuild their trigger
/// colliders every time, and a machine gun fires many times a second.
/// </summary>
public sealed class ProjectilePool
{
    /// <summary>Where parked shots wait: far below any map, spaced so they never touch each other.</summary>
    public static readonly Vector3 ParkingPlace = new(0f, -5000f, 0f);

    readonly Template _template;
    readonly List<GameObject> _idle = new();
    readonly List<GameObject> _all = new();

    public ProjectilePool(Template template) => _template = template;

    public Template Template => _template;

    /// <summary>Every shot made so far (live or parked).</summary>
    public int Count => _all.Count;

    public int IdleCount => _idle.Count;

    /// <summary>A parked shot, or a new one when all are flying.</summary>
    public GameObject Take(Vector3 position, Quaternion rotation)
    {
        while (_idle.Count > 0)
        {
            var go = _idle[^1];
            _idle.RemoveAt(_idle.Count - 1);
            if (go == null) continue;
            go.Transform.SetPositionAndRotation(position, rotation);
            return go;
        }
        var made = EngineObject.Instantiate(_template, position, rotation);
        _all.Add(made);
        return made;
    }

    /// <summary>Parks <paramref name="go"/> until the next <see cref="Take"/>.</summary>
    public void Park(GameObject go)
    {
        if (go == null) return;
        for (int i = 0; i < _idle.Count; i++)
            if (ReferenceEquals(_idle[i], go)) return;
        int slot = _all.IndexOf(go);
        go.Transform.Position = ParkingPlace + new Vector3((slot < 0 ? 0 : slot) * 3f, 0f, 0f);
        _idle.Add(go);
    }

    /// <summary>Fills the pool up to <paramref name="count"/> parked shots (at load, so firing creates nothing).</summary>
    public void Prewarm(int count)
    {
        while (_all.Count < count)
        {
            var go = EngineObject.Instantiate(_template, ParkingPlace, Quaternion.Identity);
            _all.Add(go);
            foreach (var c in Parkables(go)) c.Enabled = false;
            Park(go);
        }
    }

    /// <summary>Removes every shot of the pool, flying or parked (its gun is gone).</summary>
    public void DestroyAll()
    {
        for (int i = 0; i < _all.Count; i++)
            if (_all[i] != null) EngineObject.Destroy(_all[i]);
        _all.Clear();
        _idle.Clear();
    }

    static IEnumerable<Component> Parkables(GameObject go)
    {
        var m = go.GetComponent<enemy_bullet_mover>();
        if (m != null) yield return m;
        var r = go.GetComponent<RocketProjectile>();
        if (r != null) yield return r;
    }
}
