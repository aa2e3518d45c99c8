using System.Numerics;

namespace Korvane.Engine.Navigation;

/// <summary>
/// How one agent walks a <see cref="NavMesh"/>: it holds a destination and a path to it, and each step accelerates
/// along the path's corners, turns its facing at a limited rate, stays on walkable cells and follows the ground height.
/// Paths are computed at once (never pending). A step allocates nothing.
/// </summary>
public sealed class NavAgentMotor
{
    NavMesh? _mesh;
    readonly NavPath _path = new();
    float[] _suffix = new float[64]; // remaining length from corner i to the end (room for a path's corners, as NavPath has)
    int _corner;
    bool _hasPath;
    bool _hasDestination;
    Vector3 _destination;
    Vector3 _position;
    Vector3 _planar;   // steering velocity on the ground plane
    Vector3 _velocity; // what the last step actually moved, per second
    Vector3 _desired;
    float _yaw;

    public NavAgentMotor(NavMesh? mesh = null) => _mesh = mesh;

    // ---- tuning ----

    /// <summary>Top speed in metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Metres per second squared, both speeding up and braking.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turn rate of the facing in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far short of the destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down ahead of the destination so the agent stops there rather than overshooting.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>While true the agent brakes to a halt and keeps its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether the owner should copy <see cref="Position"/> to its transform (the motor simulates either way).</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Whether the owner should copy <see cref="Rotation"/> to its transform.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>How far from walkable ground a placement (<see cref="Warp"/>) may be and still land on the mesh.</summary>
    public float PlacementDistance { get; set; } = 1.5f;

    // ---- state ----

    /// <summary>The mesh walked on. Changing it drops the path and re-places the agent on the new mesh.</summary>
    public NavMesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            bool hadDestination = _hasDestination;
            var destination = _destination;
            Warp(_position);
            if (hadDestination && IsOnNavMesh) SetDestination(destination);
        }
    }

    /// <summary>Where the agent is (on the mesh, at ground height once placed).</summary>
    public Vector3 Position => _position;

    /// <summary>The simulated position; setting it moves the agent there along the mesh, stopping at its edges.</summary>
    public Vector3 NextPosition
    {
        get => _position;
        set
        {
            if (_mesh is null || !IsOnNavMesh) { _position = value; return; }
            _position = MoveOnMesh(_mesh, _position, value);
        }
    }

    /// <summary>Facing about the vertical axis in degrees (0 looks along +Z, positive turns right).</summary>
    public float Yaw
    {
        get => _yaw;
        set => _yaw = float.IsFinite(value) ? Mathf.Repeat(value, 360f) : 0f;
    }

    public Quaternion Rotation => VMath.Euler(0f, _yaw, 0f);

    public Vector3 Velocity => _velocity;

    /// <summary>The velocity the agent steers towards this step.</summary>
    public Vector3 DesiredVelocity => _desired;

    public bool IsOnNavMesh { get; private set; }

    /// <summary>Paths are computed as soon as they are asked for.</summary>
    public bool PathPending => false;

    public bool HasPath => _hasPath;

    public NavPathStatus PathStatus => _hasPath ? _path.Status : NavPathStatus.Invalid;

    /// <summary>The corners being followed (empty without a path).</summary>
    public NavPath Path => _path;

    /// <summary>The destination last asked for (the agent's position when none was).</summary>
    public Vector3 Destination
    {
        get => _hasDestination ? _destination : _position;
        set => SetDestination(value);
    }

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => _hasPath ? _path[_corner] : _position;

    /// <summary>Distance left along the path; zero without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            return Vector3.Distance(_position, _path[_corner]) + _suffix[_corner];
        }
    }

    // ---- commands ----

    /// <summary>
    /// Puts the agent at the walkable point nearest <paramref name="position"/> (within <see cref="PlacementDistance"/>)
    /// and drops its path. False when there is no mesh or no walkable ground that close; the agent is then off the mesh.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        _planar = _velocity = _desired = Vector3.Zero;
        if (_mesh is not null && _mesh.SamplePosition(position, PlacementDistance, out var onMesh))
        {
            _position = onMesh;
            IsOnNavMesh = true;
            return true;
        }
        _position = position;
        IsOnNavMesh = false;
        return false;
    }

    /// <summary>
    /// Heads for <paramref name="target"/>. Returns false (and stands still) when the agent is off the mesh or no path
    /// leads there; a partial path (search budget spent) is followed.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        // the same destination again keeps the path (the mesh does not change under it)
        if (_hasPath && _hasDestination && target == _destination) return true;
        _destination = target;
        _hasDestination = true;
        if (_mesh is null || !IsOnNavMesh)
        {
            _hasPath = false;
            return false;
        }
        if (!_mesh.CalculatePath(_position, target, _path))
        {
            _hasPath = false;
            return false;
        }
        AdoptPath();
        return true;
    }

    /// <summary>Follows a path computed elsewhere (copied). False for an invalid or empty path.</summary>
    public bool SetPath(NavPath path)
    {
        if (path.Status == NavPathStatus.Invalid || path.CornerCount < 2 || !IsOnNavMesh) return false;
        _path.CopyFrom(path);
        _destination = path[path.CornerCount - 1];
        _hasDestination = true;
        AdoptPath();
        return true;
    }

    public void ResetPath()
    {
        _hasPath = false;
        _hasDestination = false;
        _path.Clear();
        _corner = 0;
    }

    void AdoptPath()
    {
        int n = _path.CornerCount;
        if (_suffix.Length < n) _suffix = new float[Math.Max(n, _suffix.Length * 2)];
        _suffix[n - 1] = 0f;
        for (int i = n - 2; i >= 0; i--) _suffix[i] = _suffix[i + 1] + Vector3.Distance(_path[i], _path[i + 1]);
        // corner 0 is where the agent stands
        _corner = 1;
        _hasPath = true;
    }

    /// <summary>Advances the agent by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        var mesh = _mesh;
        if (mesh is null || !IsOnNavMesh)
        {
            _planar = _velocity = _desired = Vector3.Zero;
            return;
        }

        Vector3 desired = Vector3.Zero;
        float maxMove = float.MaxValue; // never step past the final point
        if (_hasPath)
        {
            int last = _path.CornerCount - 1;
            float reach = MathF.Max(0.05f, Speed * dt);
            // Corners close enough count as passed, so the agent never circles one. Nearing a corner at speed, it
            // turns early for the next one once that is in walkable sight: braking into every corner looks robotic.
            float v = _planar.Length();
            // a long step (a fast agent, a sped-up game) may reach past the usual cap: it caps the look-ahead then
            float lookahead = Math.Clamp(0.5f * v * v / MathF.Max(Acceleration, 0.1f), reach, MathF.Max(reach, 1.5f));
            while (_corner < last)
            {
                float d = Planar(_path[_corner] - _position).Length();
                if (d > lookahead) break;
                if (d > reach && mesh.Raycast(_position, _path[_corner + 1], out _)) break;
                _corner++;
            }

            float remaining = RemainingDistance;
            Vector3 toCorner = Planar(_path[_corner] - _position);
            float cornerDist = toCorner.Length();
            if (_corner == last && cornerDist < 1e-3f) Arrive();
            else
            {
                if (_corner == last) maxMove = cornerDist;
                if (!IsStopped && remaining > StoppingDistance)
                {
                    float speed = MathF.Max(0f, Speed);
                    if (AutoBraking)
                        speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 1e-3f) * (remaining - StoppingDistance)));
                    desired = toCorner / cornerDist * speed;
                }
            }
        }
        _desired = desired;

        float accel = MathF.Max(0f, Acceleration);
        _planar = VMath.MoveTowards(_planar, desired, accel * dt);
        Vector3 move = _planar * dt;
        float moveLen = move.Length();
        if (moveLen > maxMove)
        {
            move *= maxMove / moveLen;
            moveLen = maxMove;
        }

        var old = _position;
        if (moveLen > 0f)
        {
            var next = MoveOnMesh(mesh, _position, _position + move);
            _position = next;
            // a wall took some of the move: so does the velocity
            if (moveLen > 1e-6f)
            {
                float made = Planar(next - old).Length();
                if (made < moveLen * 0.999f) _planar *= made / moveLen;
            }
        }
        _velocity = (_position - old) / dt;
        if (_hasPath && maxMove < float.MaxValue && moveLen >= maxMove && Planar(_path[_corner] - _position).Length() < 1e-3f) Arrive();

        // face where the agent means to go, or where it drifts while braking
        Vector3 face = desired.LengthSquared() > 1e-6f ? desired : _planar;
        if (face.LengthSquared() > 1e-6f)
        {
            float target = MathF.Atan2(face.X, face.Z) * Mathf.Rad2Deg;
            Yaw = Mathf.MoveTowardsAngle(_yaw, target, MathF.Max(0f, AngularSpeed) * dt);
        }
    }

    // the end of the path was reached: done, and nothing left to coast on
    void Arrive()
    {
        _hasPath = false;
        _planar = Vector3.Zero;
    }

    /// <summary>Moves towards <paramref name="to"/> over walkable cells, sliding along an edge in the way, at ground height.</summary>
    static Vector3 MoveOnMesh(NavMesh mesh, Vector3 from, Vector3 to)
    {
        Vector3 end = to;
        if (mesh.Raycast(from, to, out var hit))
        {
            end = hit.Position;
            // slide: keep whichever single-axis part of the rest of the move is still walkable
            var slideX = new Vector3(to.X, end.Y, end.Z);
            var slideZ = new Vector3(end.X, end.Y, to.Z);
            bool okX = !mesh.Raycast(end, slideX, out _);
            bool okZ = !mesh.Raycast(end, slideZ, out _);
            float gainX = MathF.Abs(to.X - end.X), gainZ = MathF.Abs(to.Z - end.Z);
            if (okX && (!okZ || gainX >= gainZ)) end = slideX;
            else if (okZ) end = slideZ;
        }
        if (mesh.TryGetHeight(end.X, end.Z, out float y)) end.Y = y;
        return end;
    }

    static Vector3 Planar(Vector3 v) => new(v.X, 0f, v.Z);
}
