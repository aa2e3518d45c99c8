using System.Numerics;

namespace Korvane.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's navigation mesh towards a destination. When enabled it places itself on the
/// nearest walkable ground (<see cref="IsOnNavMesh"/> says whether that worked); each frame, after Update, it moves
/// the transform along its path. Moving the transform from outside re-places the agent there.
/// </summary>
public sealed class NavMeshAgent : Component
{
    NavAgentMotor _motor = new();
    internal int _slot = -1;
    Vector3 _writtenPosition;
    Quaternion _writtenRotation;
    bool _placed;

    /// <summary>The motor doing the walking (tuning and state live there).</summary>
    public NavAgentMotor Motor => _motor;

    public float Speed { get => _motor.Speed; set => _motor.Speed = value; }
    public float Acceleration { get => _motor.Acceleration; set => _motor.Acceleration = value; }
    public float AngularSpeed { get => _motor.AngularSpeed; set => _motor.AngularSpeed = value; }
    public float StoppingDistance { get => _motor.StoppingDistance; set => _motor.StoppingDistance = value; }
    public bool AutoBraking { get => _motor.AutoBraking; set => _motor.AutoBraking = value; }
    public bool IsStopped { get => _motor.IsStopped; set => _motor.IsStopped = value; }
    public bool UpdatePosition { get => _motor.UpdatePosition; set => _motor.UpdatePosition = value; }
    public bool UpdateRotation { get => _motor.UpdateRotation; set => _motor.UpdateRotation = value; }

    /// <summary>Height of the object's origin above the ground it walks on.</summary>
    public float BaseOffset { get; set; }

    public bool HasPath => _motor.HasPath;
    public bool PathPending => false;
    public NavPathStatus PathStatus => _motor.PathStatus;
    public NavPath Path => _motor.Path;
    public float RemainingDistance => _motor.RemainingDistance;
    public Vector3 Velocity => _motor.Velocity;
    public Vector3 DesiredVelocity => _motor.DesiredVelocity;
    public Vector3 SteeringTarget => _motor.SteeringTarget;

    /// <summary>Where the agent is on the mesh (differs from the transform while <see cref="UpdatePosition"/> is off).</summary>
    public Vector3 NextPosition { get => _motor.NextPosition; set => _motor.NextPosition = value; }

    /// <summary>Enabled, on an active object, and standing on the mesh.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && _motor.IsOnNavMesh && _motor.Mesh is not null;

    public Vector3 Destination
    {
        get => _motor.Destination;
        set => SetDestination(value);
    }

    /// <summary>Computes a path to <paramref name="target"/> now. False (the agent stays) when off the mesh or unreachable.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled) return false;
        Sync(Nav.Mesh);
        return _motor.SetDestination(target);
    }

    /// <summary>Computes a path without following it.</summary>
    public bool CalculatePath(Vector3 target, NavPath path)
    {
        if (!IsActiveAndEnabled) { path.Clear(); return false; }
        Sync(Nav.Mesh);
        if (_motor.Mesh is null || !_motor.IsOnNavMesh) { path.Clear(); return false; }
        return _motor.Mesh.CalculatePath(_motor.Position, target, path);
    }

    public bool SetPath(NavPath path) => IsActiveAndEnabled && _motor.SetPath(path);

    public void ResetPath() => _motor.ResetPath();

    /// <summary>Moves the agent (and its transform) onto the mesh at <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        _motor.Mesh = Nav.Mesh;
        bool ok = _motor.Warp(position - Lift);
        _placed = true;
        Write();
        return ok;
    }

    protected internal override void OnEnable()
    {
        Nav.Register(this);
        _motor.Yaw = YawOf(Transform.Rotation);
        Place(Nav.Mesh);
    }

    protected internal override void OnDisable()
    {
        World.Current.GetSystem<NavigationSystem>()?.Unregister(this);
        _motor.ResetPath();
        _placed = false;
    }

    protected internal override void OnCloned(Component original)
    {
        // the copy must not share the original's motor
        var o = ((NavMeshAgent)original)._motor;
        _motor = new NavAgentMotor
        {
            Speed = o.Speed,
            Acceleration = o.Acceleration,
            AngularSpeed = o.AngularSpeed,
            StoppingDistance = o.StoppingDistance,
            AutoBraking = o.AutoBraking,
            IsStopped = o.IsStopped,
            UpdatePosition = o.UpdatePosition,
            UpdateRotation = o.UpdateRotation,
            PlacementDistance = o.PlacementDistance,
        };
        BaseOffset = ((NavMeshAgent)original).BaseOffset;
        _slot = -1;
        _placed = false;
    }

    static NavigationSystem Nav => World.Current.GetOrAddSystem<NavigationSystem>();

    void Place(NavMesh? mesh)
    {
        _motor.Mesh = mesh;
        _motor.Warp(Transform.Position - Lift);
        _placed = true;
        Write();
    }

    /// <summary>Picks up a new mesh or a transform moved by someone else before the motor uses its state.</summary>
    void Sync(NavMesh? mesh)
    {
        if (!_placed || !ReferenceEquals(mesh, _motor.Mesh))
        {
            bool had = _motor.HasPath;
            var dest = _motor.Destination;
            Place(mesh);
            if (had) _motor.SetDestination(dest);
            return;
        }
        var t = Transform;
        if (_motor.UpdatePosition && t.Position != _writtenPosition)
        {
            bool had = _motor.HasPath;
            var dest = _motor.Destination;
            _motor.Warp(t.Position - Lift);
            if (had) _motor.SetDestination(dest);
            Write();
        }
        if (_motor.UpdateRotation && t.Rotation != _writtenRotation) _motor.Yaw = YawOf(t.Rotation);
    }

    internal void Tick(NavMesh? mesh, float dt)
    {
        Sync(mesh);
        _motor.Step(dt);
        Write();
    }

    void Write()
    {
        var t = Transform;
        if (_motor.UpdatePosition && _motor.IsOnNavMesh)
        {
            t.Position = _motor.Position + Lift;
            _writtenPosition = t.Position;
        }
        else _writtenPosition = t.Position;
        if (_motor.UpdateRotation && _motor.IsOnNavMesh)
        {
            t.Rotation = _motor.Rotation;
        }
        _writtenRotation = t.Rotation;
    }

    Vector3 Lift => new(0f, BaseOffset, 0f);

    static float YawOf(Quaternion q)
    {
        var f = Vector3.Transform(VMath.Forward, q);
        return f.X * f.X + f.Z * f.Z > 1e-8f ? MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg : 0f;
    }
}
