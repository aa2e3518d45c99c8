using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// A soldier's fallen body: topples over where the soldier stood (away from the shot), or is thrown by a blast and
/// tumbles down to the ground. Holds the pieces death effects dress up: the body and weapon meshes (each body has
/// its own materials) and the blood and fire objects, inactive until something shows them.
/// </summary>
public class DeadBody : Component, IPooled
{
    public MeshRenderer? bodyRenderer;
    public MeshRenderer? weaponRenderer;
    public GameObject? blood;
    public GameObject? flame;

    public float fallTime = 0.45f;

    /// <summary>Half the body's thickness: how far it rests above the ground once lying.</summary>
    public float lyingLift = 0.15f;

    /// <summary>Layers a thrown body lands on: default, terrain, props and buildings.</summary>
    public int groundMask = (1 << 0) | (1 << 10) | (1 << 13);

    const float Gravity = 9.81f;

    float _yaw;
    float _pitch, _targetPitch;
    float _t;
    bool _falling, _thrown;
    Vector3 _velocity;
    float _spin;
    Vector3 _origin;

    GameObject? _owner;
    float _returnAt;

    public bool IsResting => !_falling && !_thrown;

    /// <summary>
    /// The body of a pooled soldier: after <paramref name="seconds"/> its soldier goes back to the pool, which folds
    /// the body away under it (a soldier made without a pool has its body destroyed instead).
    /// </summary>
    public void ReturnOwnerAfter(GameObject owner, float seconds)
    {
        _owner = owner;
        _returnAt = Time.GameTime + seconds;
    }

    /// <summary>A body of a pool of bodies: back to its pool after <paramref name="seconds"/>.</summary>
    public void ReturnAfter(float seconds)
    {
        _owner = null;
        _returnSelf = true;
        _returnAt = Time.GameTime + seconds;
    }

    bool _returnSelf;

    void IPooled.OnTakenFromPool() { }

    void IPooled.OnReturnedToPool()
    {
        _returnSelf = false;
        _owner = null;
        _falling = _thrown = false;
        WasThrown = false;
    }

    public bool WasThrown { get; private set; }

    /// <summary>Starts the fall. <paramref name="shotDirection"/> is where the killing hit travelled.</summary>
    public void Fall(Vector3 shotDirection, bool thrown)
    {
        var f = Transform.Forward;
        _yaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        var flat = new Vector3(shotDirection.X, 0f, shotDirection.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            float a = Rand.Range(0f, MathF.PI * 2f);
            flat = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        }
        flat = Vector3.Normalize(flat);
        // fall the way the shot pushed: forward when hit from behind, backward when hit from the front
        _targetPitch = Vector3.Dot(flat, new Vector3(f.X, 0f, f.Z)) >= 0f ? 90f : -90f;
        _origin = Transform.Position;
        _pitch = 0f;
        _t = 0f;
        WasThrown = thrown;
        if (thrown)
        {
            _thrown = true;
            _falling = false;
            _velocity = flat * Rand.Range(3f, 5f) + VMath.Up * Rand.Range(6f, 8f);
            _spin = _targetPitch * 4f;
        }
        else
        {
            _falling = true;
            _thrown = false;
        }
    }

    protected override void Update()
    {
        if (_returnSelf && Time.GameTime >= _returnAt)
        {
            _returnSelf = false;
            if (!ObjectPool.ReturnToPool(GameObject)) Destroy(GameObject);
            return;
        }
        if (_owner is not null && Time.GameTime >= _returnAt)
        {
            var owner = _owner;
            _owner = null;
            if (!ObjectPool.ReturnToPool(owner)) Destroy(GameObject);
            return;
        }
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (_falling)
        {
            _t += dt;
            float k = Mathf.Clamp01(_t / MathF.Max(fallTime, 0.01f));
            // accelerating topple, like a weight going over
            _pitch = _targetPitch * k * k;
            Pose(_origin + VMath.Up * (lyingLift * k));
            if (k >= 1f) _falling = false;
            return;
        }
        if (!_thrown) return;
        _velocity.Y -= Gravity * dt;
        var step = _velocity * dt;
        var pos = Transform.Position;
        _pitch += _spin * dt;
        if (_velocity.Y < 0f && Physics.Raycast(pos + VMath.Up * 0.5f, VMath.Down, out var hit, 0.5f - step.Y, groundMask, QueryTriggers.Ignore))
        {
            _thrown = false;
            _pitch = _targetPitch;
            Pose(hit.Point + VMath.Up * lyingLift);
            return;
        }
        Pose(pos + step);
        if (pos.Y < -500f) _thrown = false; // fell out of the world: stop working on it
    }

    void Pose(Vector3 position) => Transform.SetPositionAndRotation(position, VMath.Euler(_pitch, _yaw, 0f));
}
