namespace Korvane.Engine;

/// <summary>
/// Put by a pool on every object it makes: which pool to return to, where the object parks, and the
/// <see cref="IPooled"/> parts to tell. Lets a component send its own object back without knowing the pool.
/// </summary>
public sealed class PoolMember : Component
{
    internal ObjectPool? _pool;
    internal int _slot;
    internal bool _idle;
    internal IPooled[] _parts = Array.Empty<IPooled>();

    /// <summary>The pool this object belongs to.</summary>
    public ObjectPool? Pool => _pool;

    /// <summary>Put away in its pool (not handed out).</summary>
    public bool Idle => _idle;
}
