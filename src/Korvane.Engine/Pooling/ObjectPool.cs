using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Reusable objects of one template, for whatever is made many times while playing (shots, effects, thrown
/// things). <see cref="Take(Vector3, Quaternion)"/> hands out an idle object placed where asked (or makes one);
/// <see cref="Return"/> (or <see cref="ReturnToPool"/> from the object's own code) puts it away as the pool's
/// <see cref="PoolParking"/> says. Components implementing <see cref="IPooled"/> are told on both. With a
/// <see cref="Limit"/>, a pool that has made that many takes back the longest-used object instead of making more.
/// Fill it with <see cref="Prewarm"/> while loading so taking creates nothing in the match.
/// </summary>
public sealed class ObjectPool
{
    /// <summary>Where parked objects wait: far below any map.</summary>
    public static readonly Vector3 ParkingPlace = new(0f, -5000f, 0f);
    /// <summary>Room between two parked objects, so they never touch each other.</summary>
    public const float ParkingSpacing = 3f;

    readonly Template _template;
    readonly Transform? _parent;
    readonly List<GameObject> _all = new();
    readonly List<GameObject> _idle = new();
    readonly List<GameObject> _live = new(); // in the order they were taken
    readonly List<Component> _scratch = new();

    /// <param name="template">What the pool makes.</param>
    /// <param name="parking">How it puts objects away.</param>
    /// <param name="limit">Most objects it makes (0: as many as asked for).</param>
    /// <param name="parent">Where new objects are put in the hierarchy (none: the scene's root).</param>
    public ObjectPool(Template template, PoolParking parking, int limit = 0, Transform? parent = null)
    {
        _template = template;
        Parking = parking;
        Limit = Math.Max(0, limit);
        _parent = parent;
    }

    public Template Template => _template;
    public PoolParking Parking { get; }
    public int Limit { get; }

    /// <summary>Every object made so far (in use or idle).</summary>
    public int Count => _all.Count;

    public int IdleCount => _idle.Count;

    /// <summary>Objects handed out and not yet returned.</summary>
    public int LiveCount => _live.Count;

    /// <summary>Every object made so far, in the order they were made.</summary>
    public IReadOnlyList<GameObject> Members => _all;

    /// <summary>An idle object (the last returned first) at <paramref name="position"/>, keeping its rotation.</summary>
    public GameObject Take(Vector3 position) => Take(position, null);

    /// <summary>An idle object (the last returned first) at <paramref name="position"/> facing <paramref name="rotation"/>.</summary>
    public GameObject Take(Vector3 position, Quaternion rotation) => Take(position, (Quaternion?)rotation);

    GameObject Take(Vector3 position, Quaternion? rotation)
    {
        if (_idle.Count == 0 && Limit > 0 && _all.Count >= Limit)
        {
            while (_live.Count > 0 && _live[0] == null) _live.RemoveAt(0); // destroyed by someone else
            if (_live.Count > 0) Return(_live[0]);
        }
        while (_idle.Count > 0)
        {
            var go = _idle[^1];
            _idle.RemoveAt(_idle.Count - 1);
            if (go == null) continue; // destroyed by someone else
            if (rotation.HasValue) go.Transform.SetPositionAndRotation(position, rotation.Value);
            else go.Transform.Position = position;
            if (!go.ActiveSelf) go.SetActive(true);
            return HandOut(go);
        }
        var made = EngineObject.Instantiate(_template, position, rotation ?? Quaternion.Identity, _parent);
        Join(made, false);
        if (!made.ActiveSelf) made.SetActive(true);
        return HandOut(made);
    }

    GameObject HandOut(GameObject go)
    {
        var m = go.GetComponent<PoolMember>()!;
        m._idle = false;
        _live.Add(go);
        for (int i = 0; i < m._parts.Length; i++) m._parts[i].OnTakenFromPool();
        return go;
    }

    void Join(GameObject go, bool prewarmed)
    {
        var m = go.AddComponent<PoolMember>();
        m._pool = this;
        m._slot = _all.Count;
        go.GetComponentsInChildren(_scratch, true);
        int n = 0;
        for (int i = 0; i < _scratch.Count; i++) if (_scratch[i] is IPooled) n++;
        m._parts = n == 0 ? Array.Empty<IPooled>() : new IPooled[n];
        n = 0;
        for (int i = 0; i < _scratch.Count; i++) if (_scratch[i] is IPooled p) m._parts[n++] = p;
        if (prewarmed)
            for (int i = 0; i < _scratch.Count; i++) _scratch[i].OnPrewarmed();
        _scratch.Clear();
        _all.Add(go);
        // every object made can be idle or in use at once: room for that now, so a return never grows a list
        if (_idle.Capacity < _all.Capacity) _idle.Capacity = _all.Capacity;
        if (_live.Capacity < _all.Capacity) _live.Capacity = _all.Capacity;
    }

    /// <summary>Puts <paramref name="go"/> away until the next take; false when it is not one of this pool's.</summary>
    public bool Return(GameObject go)
    {
        if (go == null) return false;
        var m = go.GetComponent<PoolMember>();
        if (m == null || !ReferenceEquals(m._pool, this)) return false;
        if (m._idle) return true;
        m._idle = true;
        _live.Remove(go);
        _idle.Add(go);
        for (int i = 0; i < m._parts.Length; i++) m._parts[i].OnReturnedToPool();
        if (Parking == PoolParking.Deactivate) go.SetActive(false);
        else go.Transform.Position = ParkingPlace + new Vector3(m._slot * ParkingSpacing, 0f, 0f);
        return true;
    }

    /// <summary>Puts every object handed out back (those already idle stay as they are).</summary>
    public void ReturnAll()
    {
        for (int i = 0; i < _all.Count; i++) Return(_all[i]);
    }

    /// <summary>
    /// Sends <paramref name="go"/> back to the pool that made it; false when no pool did (the caller then destroys
    /// or hides it as it would have without a pool).
    /// </summary>
    public static bool ReturnToPool(GameObject go)
    {
        if (go == null) return false;
        var m = go.GetComponent<PoolMember>();
        return m != null && m._pool != null && m._pool.Return(go);
    }

    /// <summary>Makes idle objects until the pool holds <paramref name="count"/> (at load, so taking creates nothing).</summary>
    public void Prewarm(int count)
    {
        if (Limit > 0) count = Math.Min(count, Limit);
        // room for all of them in use at once, so the first busy moment grows no list
        if (_live.Capacity < count) _live.Capacity = count;
        if (_idle.Capacity < count) _idle.Capacity = count;
        if (_all.Capacity < count) _all.Capacity = count;
        while (_all.Count < count)
        {
            var go = EngineObject.Instantiate(_template, ParkingPlace, Quaternion.Identity, _parent);
            Join(go, true);
            Return(go);
        }
    }

    /// <summary>Removes every object of the pool, in use or idle (its owner is gone).</summary>
    public void DestroyAll()
    {
        for (int i = 0; i < _all.Count; i++)
            if (_all[i] != null) EngineObject.Destroy(_all[i]);
        _all.Clear();
        _idle.Clear();
        _live.Clear();
    }
}
