using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// What a vehicle leaves behind (a wreck, a falling hull): after <see cref="seconds"/> of game time it goes, back to
/// the pool that made it or destroyed when none did (0: it stays until something else removes it). A reused one has
/// its loose pieces put back where the template built them, at rest, so it blows apart again as a new one does.
/// </summary>
public class WreckLifetime : Component, IPooled
{
    public float seconds;

    float _goAt;
    bool _timing;
    bool _placesKept;
    Rigidbody[] _bodies = Array.Empty<Rigidbody>();
    Vector3[] _positions = Array.Empty<Vector3>();
    Quaternion[] _rotations = Array.Empty<Quaternion>();

    // its fire, smoke and sparks are ready before the first wreck of the match appears
    protected override void Awake()
    {
        var effects = new List<ParticleSystem>();
        GameObject.GetComponentsInChildren(effects, includeInactive: true);
        for (int i = 0; i < effects.Count; i++) effects[i].Reserve();
    }

    protected override void Start()
    {
        if (!_timing) Begin();
    }

    void Begin()
    {
        _timing = seconds > 0f;
        _goAt = Time.GameTime + seconds;
    }

    protected override void Update()
    {
        if (!_timing || Time.GameTime < _goAt) return;
        _timing = false;
        if (!ObjectPool.ReturnToPool(GameObject)) Destroy(GameObject);
    }

    // the pieces as the template left them: read before the first life moves any of them
    void KeepPlaces()
    {
        if (_placesKept) return;
        _placesKept = true;
        var found = new List<Rigidbody>();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        _bodies = found.ToArray();
        _positions = new Vector3[_bodies.Length];
        _rotations = new Quaternion[_bodies.Length];
        for (int i = 0; i < _bodies.Length; i++)
        {
            _positions[i] = _bodies[i].Transform.LocalPosition;
            _rotations[i] = _bodies[i].Transform.LocalRotation;
        }
    }

    void IPooled.OnTakenFromPool()
    {
        KeepPlaces();
        Begin();
    }

    void IPooled.OnReturnedToPool()
    {
        KeepPlaces();
        _timing = false;
        for (int i = 0; i < _bodies.Length; i++)
        {
            var b = _bodies[i];
            if (b == null) continue;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            if (b.Transform == Transform) continue; // the root stands where the next taker puts it
            b.Transform.LocalPosition = _positions[i];
            b.Transform.LocalRotation = _rotations[i];
        }
    }
}
