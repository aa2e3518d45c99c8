using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Navigation;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// The vehicle kit's AI car. With the engine running and <see cref="move"/> set it drives a physics body over the
/// navigation mesh: with <see cref="attack"/> towards the player and then in circles around it, otherwise along its
/// patrol points. The route comes from the navigation mesh (which leaves buildings out); short feeler rays steer it
/// around what stands in the way. Hitting the player hurts: a little on the capsule, more on the lean collider.
/// </summary>
public class AiCarController : Component, IPooled
{
    public const int PlayerLayer = 11;
    public const int LeanLayer = 20;

    public bool attack;
    public bool move;
    public bool EngineRunning { get; protected set; }

    /// <summary>The car's physics body (on the car's own object when unset).</summary>
    public Rigidbody? body;

    /// <summary>What the car hunts; the object tagged "Player" when unset.</summary>
    public Transform? target;

    /// <summary>Driven in turn when moving without attacking.</summary>
    public List<Transform> patrolPoints = new();

    public float maxSpeed = 11f;
    public float acceleration = 7f;
    public float braking = 14f;

    /// <summary>Degrees per second the car turns at full speed.</summary>
    public float turnRate = 75f;

    /// <summary>Distance from the player at which the car starts circling it.</summary>
    public float circleRadius = 16f;

    public float repathInterval = 0.5f;
    public float cornerReach = 3f;

    /// <summary>Length of the feeler rays ahead of the bumper.</summary>
    public float feelerLength = 7f;

    /// <summary>Default, vehicles, props and buildings: what the feelers steer around.</summary>
    public int obstacleMask = (1 << 0) | (1 << 9) | (1 << 13);

    public float playerDamageMin = 0.1f, playerDamageMax = 0.3f;
    public float leanDamageMin = 2f, leanDamageMax = 4f;

    /// <summary>Least seconds between two hits on the player while the contact lasts.</summary>
    public float contactDamageInterval = 0.5f;

    /// <summary>A car slower than this (m/s) does not hurt on contact.</summary>
    public float harmfulSpeed = 1f;

    public AudioClip? engineSound;

    readonly NavPath _path = new();
    int _corner;
    float _nextRepath;
    Vector3 _pathGoal;
    float _speed;
    float _circleAngle;
    int _patrolIndex;
    float _nextContactDamage;
    AudioSource? _engineAudio;
    bool _warnedNoMesh;

    /// <summary>Current forward speed the car drives at (m/s).</summary>
    public float Speed => _speed;

    /// <summary>The point the car steers at this step.</summary>
    public Vector3 SteeringPoint { get; private set; }

    /// <summary>The engine sound a car gets when its template sets none.</summary>
    public static AudioClip DefaultEngineSound => VehicleSounds.CarEngine;

    protected override void Awake()
    {
        if (body == null) body = GetComponent<Rigidbody>();
        if (body == null) Log.Warn($"AiCarController on '{Name}' has no rigidbody; it cannot drive.");
        else body.Constraints |= BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ;
        _engineAudio = GetComponent<AudioSource>();
        if (_engineAudio == null)
        {
            _engineAudio = GameObject.AddComponent<AudioSource>();
            _engineAudio.PlayOnAwake = false;
            _engineAudio.SpatialBlend = 1f;
            _engineAudio.MaxDistance = 60f;
            _engineAudio.RolloffMode = AudioRolloffMode.Linear;
            _engineAudio.DopplerLevel = 0f;
        }
        _engineAudio.Loop = true;
        _engineAudio.Clip = engineSound ?? DefaultEngineSound;
        _circleAngle = Rand.Range(0f, 360f);
    }

    void IPooled.OnTakenFromPool() => _circleAngle = Rand.Range(0f, 360f);

    // a reused car starts as a made one: engine off, standing, no route, no target of its own
    void IPooled.OnReturnedToPool()
    {
        StopEngine();
        attack = false;
        move = false;
        target = null;
        _path.Clear();
        _corner = 0;
        _nextRepath = 0f;
        _pathGoal = default;
        _speed = 0f;
        _patrolIndex = 0;
        _nextContactDamage = 0f;
        SteeringPoint = default;
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = false;
        }
    }

    public void StartEngine()
    {
        if (EngineRunning) return;
        EngineRunning = true;
        if (_engineAudio != null && _engineAudio.IsActiveAndEnabled) _engineAudio.Play();
        _nextRepath = 0f;
    }

    public void StopEngine()
    {
        if (!EngineRunning) return;
        EngineRunning = false;
        _engineAudio?.Stop();
    }

    /// <summary>A kinematic car is held where it is; the level releases it to the simulation at the start.</summary>
    public void SetKinematic(bool kinematic)
    {
        if (body != null) body.IsKinematic = kinematic;
    }

    protected override void OnDisable() => _engineAudio?.Stop();

    protected override void FixedUpdate()
    {
        if (body == null || body.IsKinematic) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var pos = body.Position;
        var fwd = Flat(Transform.Forward);
        if (fwd.LengthSquared() < 1e-6f) fwd = VMath.Forward;
        fwd = Vector3.Normalize(fwd);

        var goal = pos;
        bool driving = EngineRunning && move && ChooseGoal(pos, out goal);
        float wantSpeed = 0f;
        float yawRate = 0f;
        if (driving)
        {
            var steer = NextPoint(pos, goal);
            SteeringPoint = steer;
            var to = Flat(steer - pos);
            float dist = to.Length();
            var want = dist > 1e-3f ? to / dist : fwd;
            float blocked = Avoid(pos, fwd, ref want);
            float angle = VMath.SignedAngle(fwd, want, VMath.Up);
            // sharp turns and obstacles ahead slow the car; far from the goal it goes flat out
            float turnFactor = 1f - Mathf.Clamp01((MathF.Abs(angle) - 30f) / 120f) * 0.7f;
            wantSpeed = maxSpeed * turnFactor * (1f - blocked * 0.8f);
            float grip = Mathf.Clamp01(MathF.Abs(_speed) / 3f + 0.25f);
            yawRate = Math.Clamp(angle * 2f, -turnRate, turnRate) * grip;
        }
        float rate = wantSpeed > _speed ? acceleration : braking;
        _speed = Mathf.MoveTowards(_speed, wantSpeed, rate * dt);

        var v = body.Velocity;
        var planar = fwd * _speed;
        body.Velocity = new Vector3(planar.X, v.Y, planar.Z);
        body.AngularVelocity = new Vector3(0f, yawRate * Mathf.Deg2Rad, 0f);
        if (_engineAudio != null) _engineAudio.Pitch = 0.8f + 0.6f * Mathf.Clamp01(MathF.Abs(_speed) / MathF.Max(maxSpeed, 0.1f));
    }

    bool ChooseGoal(Vector3 pos, out Vector3 goal)
    {
        if (attack)
        {
            if (target == null) target = GameObject.FindWithTag(Tags.Player)?.Transform;
            if (target != null && target.GameObject.ActiveInHierarchy)
            {
                var p = target.Position;
                var off = Flat(pos - p);
                float d = off.Length();
                if (d > circleRadius * 1.5f)
                {
                    goal = p;
                    return true;
                }
                // close in: drive a circle round the player, a little ahead of where the car is on it
                float here = MathF.Atan2(off.X, off.Z) * Mathf.Rad2Deg;
                _circleAngle = here + 40f;
                float a = _circleAngle * Mathf.Deg2Rad;
                goal = p + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * circleRadius;
                return true;
            }
        }
        for (int tries = 0; tries < patrolPoints.Count; tries++)
        {
            var pt = patrolPoints[_patrolIndex % patrolPoints.Count];
            if (pt == null) { _patrolIndex++; continue; }
            if (Flat(pt.Position - pos).LengthSquared() < cornerReach * cornerReach)
            {
                _patrolIndex++;
                continue;
            }
            goal = pt.Position;
            return true;
        }
        goal = pos;
        return false;
    }

    /// <summary>The next corner of the route to <paramref name="goal"/>; the goal itself when there is no mesh.</summary>
    Vector3 NextPoint(Vector3 pos, Vector3 goal)
    {
        float now = Time.GameTime;
        if (now >= _nextRepath || Vector3.DistanceSquared(goal, _pathGoal) > 16f)
        {
            _nextRepath = now + repathInterval;
            _pathGoal = goal;
            var mesh = NavMeshBuilder.Current;
            if (mesh == null)
            {
                if (!_warnedNoMesh) Log.Info($"AiCarController '{Name}': no navigation mesh; steering straight at its goal.");
                _warnedNoMesh = true;
                _path.Clear();
            }
            else if (!mesh.CalculatePath(pos, goal, _path)) _path.Clear();
            _corner = 1;
        }
        if (_path.CornerCount < 2) return goal;
        while (_corner < _path.CornerCount - 1 && Flat(_path[_corner] - pos).LengthSquared() < cornerReach * cornerReach) _corner++;
        return _path[Math.Min(_corner, _path.CornerCount - 1)];
    }

    /// <summary>
    /// Three feelers ahead (straight and 30° either side): turns the wanted direction away from the nearer side that
    /// is blocked. Returns how blocked the way straight ahead is, 0 (clear) to 1 (touching).
    /// </summary>
    float Avoid(Vector3 pos, Vector3 fwd, ref Vector3 want)
    {
        var origin = pos + VMath.Up * 0.6f + fwd * 2.2f;
        var left = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(VMath.Up, -30f * Mathf.Deg2Rad));
        var right = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(VMath.Up, 30f * Mathf.Deg2Rad));
        float c = Feel(origin, fwd), l = Feel(origin, left), r = Feel(origin, right);
        if (c >= 1f && l >= 1f && r >= 1f) return 0f;
        var side = Vector3.Cross(VMath.Up, fwd); // to the right
        // push towards the freer side; the nearer the block, the harder the push
        float push = (l - r) * 1.5f;
        if (c < 1f && MathF.Abs(push) < 0.2f) push = l >= r ? -1f : 1f;
        want = Vector3.Normalize(want + (-side) * push * (1f - MathF.Min(c, 1f) + 0.3f));
        return 1f - c;
    }

    /// <summary>Free fraction of a feeler (1: nothing within its length).</summary>
    float Feel(Vector3 origin, Vector3 dir)
    {
        if (!Physics.Raycast(origin, dir, out var hit, feelerLength, obstacleMask, QueryTriggers.Ignore)) return 1f;
        if (hit.Transform == Transform || hit.Transform.IsChildOf(Transform)) return 1f;
        return hit.Distance / feelerLength;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    protected override void OnCollisionEnter(Collision collision) => Contact(collision, true);

    protected override void OnCollisionStay(Collision collision) => Contact(collision, false);

    void Contact(Collision collision, bool first)
    {
        if (!EngineRunning || body == null) return;
        if (MathF.Abs(_speed) < harmfulSpeed && collision.RelativeVelocity.LengthSquared() < harmfulSpeed * harmfulSpeed) return;
        float now = Time.GameTime;
        if (!first && now < _nextContactDamage) return;
        if (DamageOnContact(collision.GameObject, out _)) _nextContactDamage = now + contactDamageInterval;
    }

    /// <summary>
    /// The damage of running into <paramref name="other"/>: the lean relay takes 2 to 4, the player character 0.1 to
    /// 0.3; anything else is not hurt. Returns whether the player was hurt, and by how much.
    /// </summary>
    public bool DamageOnContact(GameObject other, out float amount)
    {
        amount = 0f;
        int layer = other.Layer;
        if (layer == LeanLayer)
        {
            var relay = other.GetComponent<LeanColliderRelay>();
            if (relay != null)
            {
                amount = Rand.Range(leanDamageMin, leanDamageMax);
                relay.ApplyDamage(amount, null, false);
                return true;
            }
        }
        var pc = other.GetComponent<PlayerCharacter>() ?? (layer == PlayerLayer || layer == LeanLayer ? other.GetComponentInParent<PlayerCharacter>() : null);
        if (pc == null) return false;
        amount = Rand.Range(playerDamageMin, playerDamageMax);
        pc.ApplyDamage(amount, null, false);
        return true;
    }
}
