using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>RGBA, 0..1.</summary>
    public Vector4 Color;
    /// <summary>Billboard size in metres now (start size times the size-over-life curve).</summary>
    public float Size;
    public float StartSize;
    /// <summary>Billboard roll in degrees.</summary>
    public float Rotation;
    public float RotationSpeed;
    public float Age;
    public float Lifetime;
    /// <summary>Came to rest on something it hit; no longer moves or collides.</summary>
    public bool Resting;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>A value picked uniformly between two bounds for each new particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static MinMax Constant(float v) => new(v, v);

    public static implicit operator MinMax(float v) => new(v, v);
}

/// <summary>A number of particles emitted at once at a time into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount)
{
    public ParticleBurst(float time, int count) : this(time, count, count) { }
}

public enum ParticleShape
{
    /// <summary>From the object's origin, in a cone of <see cref="ParticleSystem.Angle"/> around its forward (180 = all ways).</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleSystem.Radius"/>, outwards.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.Radius"/> facing forward, spreading by <see cref="ParticleSystem.Angle"/>.</summary>
    Cone,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles stay where they were born when the emitter moves (smoke, blood).</summary>
    World,
    /// <summary>Particles move with the emitter (muzzle flashes on a swaying gun).</summary>
    Local,
}

public enum ParticleRenderMode { Billboard, Stretched }

public enum ParticleBlendMode { Alpha, Additive }

public enum ParticleStopAction { None, Disable, Destroy }

/// <summary>
/// The physics layer's segment query: true when the segment from <paramref name="from"/> to <paramref name="to"/>
/// hits something, with the hit point and the object hit (null for world geometry without an object).
/// </summary>
public delegate bool ParticleCollisionQuery(Vector3 from, Vector3 to, out Vector3 hit, out GameObject? other);

/// <summary>A particle hitting something this frame.</summary>
public readonly record struct ParticleCollisionEvent(Vector3 Point, Vector3 Velocity, GameObject? Other);

/// <summary>
/// Emits and moves simple particles for effects (muzzle flashes, smoke, fire, blood, debris, tracers). The host
/// draws <see cref="Particles"/> as billboards, mapping positions through <see cref="SimulationToWorld"/>.
/// Particles live in a fixed array of <see cref="MaxParticles"/>; the frame allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Gravity the modifier scales (m/s², world space).</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// Set by the physics layer: how particles that <see cref="Collides"/> test their motion. It must answer for
    /// <see cref="World.Current"/>. Without it, particles pass through everything.
    /// </summary>
    public static ParticleCollisionQuery? CollisionQuery { get; set; }

    const int MaxEventsPerFrame = 64;

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    int _maxParticles = 1000;
    bool _playing, _emitting;
    float _time;          // seconds into the current cycle
    float _emitDebt;      // fractional particles owed by the rate
    int _burstsDone;      // bursts of this cycle already fired (bursts kept sorted by time)
    uint _rng;
    ParticleBurst[] _bursts = Array.Empty<ParticleBurst>();
    ParticleCollisionEvent[] _events = Array.Empty<ParticleCollisionEvent>();
    int _eventCount;
    bool _finishedPending;
    internal int _registryIndex = -1;

    // ---- main ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public bool UseUnscaledTime { get; set; }
    public ParticleStopAction StopAction { get; set; }

    public MinMax StartLifetime { get; set; } = 5f;
    public MinMax StartSpeed { get; set; } = 5f;
    public MinMax StartSize { get; set; } = 1f;
    public MinMax StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second of billboard roll.</summary>
    public MinMax RotationSpeed { get; set; } = 0f;

    /// <summary>Colour at birth; particles fade to <see cref="EndColor"/> over their life (set both alike to keep it).</summary>
    public Vector4 StartColor { get; set; } = Vector4.One;
    public Vector4 EndColor { get; set; } = Vector4.One;

    /// <summary>Size multipliers at birth and at death, blended linearly.</summary>
    public float SizeAtStart { get; set; } = 1f;
    public float SizeAtEnd { get; set; } = 1f;

    public float GravityModifier { get; set; }

    /// <summary>Share of velocity lost per second (smoke slowing down), 0 = none.</summary>
    public float Drag { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            int v = Math.Clamp(value, 1, 100_000);
            if (v == _maxParticles) return;
            _maxParticles = v;
            if (_particles.Length > 0)
            {
                // load time only: the pool is resized when the cap changes
                Array.Resize(ref _particles, v);
                _count = Math.Min(_count, v);
            }
        }
    }

    // ---- emission ----

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts within each cycle (a copy; assign a new array to change them).</summary>
    public ParticleBurst[] Bursts
    {
        get => (ParticleBurst[])_bursts.Clone();
        set
        {
            _bursts = value is null ? Array.Empty<ParticleBurst>() : (ParticleBurst[])value.Clone();
            Array.Sort(_bursts, static (a, b) => a.Time.CompareTo(b.Time));
            _burstsDone = 0;
            while (_burstsDone < _bursts.Length && _bursts[_burstsDone].Time < _time) _burstsDone++;
        }
    }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Spread in degrees around the forward axis (Point and Cone).</summary>
    public float Angle { get; set; } = 25f;
    public float Radius { get; set; } = 1f;

    // ---- collision ----

    /// <summary>Test particle motion against the world through <see cref="CollisionQuery"/>.</summary>
    public bool Collides { get; set; }
    /// <summary>Particles that hit die (sparks, blood); otherwise they stop where they hit (debris).</summary>
    public bool KillOnCollision { get; set; } = true;
    /// <summary>Send OnParticleCollision to the object hit and to this object.</summary>
    public bool SendCollisionMessages { get; set; } = true;

    // ---- drawing hints for the host ----

    public ParticleRenderMode RenderMode { get; set; }
    /// <summary>Stretched particles are this many seconds of their velocity long.</summary>
    public float LengthScale { get; set; } = 0.05f;
    public ParticleBlendMode BlendMode { get; set; }

    /// <summary>State of this system's own random numbers; set it to seed them (0 = take a seed from <see cref="Rand"/> on first use).</summary>
    public uint RandomSeed
    {
        get => _rng;
        set => _rng = value;
    }

    // ---- state ----

    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    public int ParticleCount => _count;

    /// <summary>Playing: emitting, or a finished cycle whose particles still live. False after <see cref="Stop"/>.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _playing && _emitting;

    /// <summary>Anything left to draw or emit.</summary>
    public bool IsAlive => _count > 0 || IsEmitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>Particle hits of the last simulated frame.</summary>
    public ReadOnlySpan<ParticleCollisionEvent> CollisionEvents => new(_events, 0, _eventCount);

    /// <summary>Maps particle positions to world space: the object's matrix for local simulation, identity otherwise.</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    public void Play()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
        _burstsDone = 0;
        _finishedPending = false;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        bool was = _playing;
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
        if (was) _finishedPending = true;
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now from the shape, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    /// <summary>Emits one particle with given values (simulation space): tracers, blood at a hit point.</summary>
    public void Emit(Vector3 position, Vector3 velocity, float size, float lifetime, Vector4 color)
    {
        EnsurePool();
        if (_count >= _particles.Length || !(lifetime > 0f)) return;
        ref var p = ref _particles[_count++];
        p = default;
        p.Position = position;
        p.Velocity = velocity;
        p.StartSize = p.Size = MathF.Max(size, 0f) * SizeAtStart;
        p.Lifetime = lifetime;
        p.Color = color;
    }

    /// <summary>
    /// Makes the particle buffer (and, for a colliding system, its collision record) now, while loading, rather than at
    /// the first emission, for a system whose first play falls in the match (an effect on a pooled object shown for
    /// the first time).
    /// </summary>
    public void Reserve()
    {
        if (_particles.Length != _maxParticles) Array.Resize(ref _particles, _maxParticles);
        if (Collides && _events.Length == 0) _events = new ParticleCollisionEvent[MaxEventsPerFrame]; // and its first landing's record
    }

    void EnsurePool()
    {
        MakeBuffers();
        if (_rng == 0) _rng = (uint)Rand.Range(1, int.MaxValue);
    }

    // the particles, and for a colliding system its hits, so the first hit of a match makes nothing
    void MakeBuffers()
    {
        if (_particles.Length != _maxParticles) Array.Resize(ref _particles, _maxParticles);
        if (Collides && _events.Length == 0) _events = new ParticleCollisionEvent[MaxEventsPerFrame];
    }

    float Next01()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777215f);
    }

    float Sample(MinMax r) => r.Min + (r.Max - r.Min) * Next01();

    void Spawn()
    {
        float life = Sample(StartLifetime);
        if (!(life > 0f)) return;
        Vector3 localPos, localDir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                {
                    Vector3 v;
                    do v = new Vector3(Next01() * 2f - 1f, Next01() * 2f - 1f, Next01() * 2f - 1f);
                    while (v.LengthSquared() > 1f);
                    float len = v.Length();
                    localDir = len > 1e-4f ? v / len : VMath.Forward;
                    localPos = v * Radius;
                    break;
                }
            case ParticleShape.Cone:
                {
                    float a = Next01() * MathF.Tau, r = MathF.Sqrt(Next01()) * Radius;
                    localPos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                    localDir = ConeDirection();
                    break;
                }
            default:
                localPos = Vector3.Zero;
                localDir = ConeDirection();
                break;
        }
        float speed = Sample(StartSpeed);
        ref var p = ref _particles[_count++];
        p = default;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var t = Transform;
            p.Position = t.TransformPoint(localPos);
            p.Velocity = t.TransformDirection(localDir) * speed;
        }
        else
        {
            p.Position = localPos;
            p.Velocity = localDir * speed;
        }
        p.StartSize = MathF.Max(Sample(StartSize), 0f);
        p.Size = p.StartSize * SizeAtStart;
        p.Rotation = Sample(StartRotation);
        p.RotationSpeed = Sample(RotationSpeed);
        p.Lifetime = life;
        p.Color = StartColor;
    }

    Vector3 ConeDirection()
    {
        // uniform over the spherical cap within the angle
        float maxAngle = Math.Clamp(Angle, 0f, 180f) * Mathf.Deg2Rad;
        float cosT = 1f - Next01() * (1f - MathF.Cos(maxAngle));
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = Next01() * MathF.Tau;
        return new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT);
    }

    /// <summary>One step of emission and motion; called by <see cref="ParticleSystemSimulation"/> after Update.</summary>
    internal void Simulate(float dt)
    {
        _eventCount = 0;
        if (!(dt > 0f)) return;
        if (_count > 0) Move(dt);
        if (_playing && _emitting) EmitFor(dt);
        if (_finishedPending || (_playing && !_emitting))
        {
            if (_count == 0)
            {
                _playing = false;
                _finishedPending = false;
                RunStopAction();
            }
        }
    }

    void EmitFor(float dt)
    {
        EnsurePool();
        float duration = MathF.Max(Duration, 0.01f);
        float end = _time + dt;
        while (true)
        {
            float cycleEnd = MathF.Min(end, duration);
            while (_burstsDone < _bursts.Length && _bursts[_burstsDone].Time <= cycleEnd)
            {
                var b = _bursts[_burstsDone++];
                int n = b.MinCount + (int)(Next01() * (b.MaxCount - b.MinCount + 1 - 1e-4f));
                Emit(Math.Max(n, 0));
            }
            _emitDebt += MathF.Max(EmissionRate, 0f) * (cycleEnd - _time);
            int whole = (int)_emitDebt;
            if (whole > 0)
            {
                _emitDebt -= whole;
                Emit(whole);
            }
            _time = cycleEnd;
            if (end < duration) return;
            if (!Looping)
            {
                _time = duration;
                _emitting = false;
                return;
            }
            end -= duration;
            _time = 0f;
            _burstsDone = 0;
            if (end <= 0f) return;
        }
    }

    void Move(float dt)
    {
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        var t = Transform;
        Vector3 g = Gravity * GravityModifier;
        if (local && g != Vector3.Zero) g = t.InverseTransformDirection(g);
        float keep = MathF.Max(0f, 1f - Drag * dt);
        var query = Collides ? CollisionQuery : null;
        Matrix4x4 toWorld = local ? t.LocalToWorldMatrix : Matrix4x4.Identity;
        Vector4 c0 = StartColor, c1 = EndColor;
        float s0 = SizeAtStart, s1 = SizeAtEnd;

        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                Kill(ref i);
                continue;
            }
            float k = p.Age / p.Lifetime;
            p.Size = p.StartSize * (s0 + (s1 - s0) * k);
            p.Color = Vector4.Lerp(c0, c1, k);
            p.Rotation += p.RotationSpeed * dt;
            if (p.Resting) continue;
            p.Velocity = (p.Velocity + g * dt) * keep;
            Vector3 next = p.Position + p.Velocity * dt;
            if (query is not null)
            {
                Vector3 from = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                Vector3 to = local ? Vector3.Transform(next, toWorld) : next;
                if (from != to && query(from, to, out var hit, out var other))
                {
                    var vel = p.Velocity;
                    if (KillOnCollision) Kill(ref i);
                    else
                    {
                        p.Position = local && Matrix4x4.Invert(toWorld, out var inv) ? Vector3.Transform(hit, inv) : hit;
                        p.Velocity = Vector3.Zero;
                        p.Resting = true;
                    }
                    RecordHit(hit, vel, other);
                    continue;
                }
            }
            p.Position = next;
        }
        if (_eventCount > 0 && SendCollisionMessages) DeliverHits();
    }

    void Kill(ref int i)
    {
        // the last live particle fills the hole; the loop looks at this slot again
        _count--;
        if (i < _count) _particles[i] = _particles[_count];
        i--;
    }

    void RecordHit(Vector3 point, Vector3 velocity, GameObject? other)
    {
        if (_events.Length == 0) _events = new ParticleCollisionEvent[MaxEventsPerFrame];
        if (_eventCount < _events.Length) _events[_eventCount++] = new ParticleCollisionEvent(point, velocity, other);
    }

    void DeliverHits()
    {
        var sim = ParticleSystemSimulation.Of(World.Current);
        var self = GameObject;
        for (int i = 0; i < _eventCount; i++)
        {
            var other = _events[i].Other;
            if (other is null || other.IsDestroyed) continue;
            // one message per object and frame, however many particles hit it
            bool seen = false;
            for (int j = 0; j < i; j++)
                if (ReferenceEquals(_events[j].Other, other)) { seen = true; break; }
            if (seen) continue;
            sim.SendParticleCollision(other, self);
            if (IsDestroyed || self.IsDestroyed) return;
            sim.SendParticleCollision(self, other);
            if (IsDestroyed || self.IsDestroyed) return;
        }
    }

    void RunStopAction()
    {
        switch (StopAction)
        {
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: Destroy(GameObject); break;
        }
    }

    // an effect on a pooled object (a body's blood and fire, a blast's smoke) has its buffers from the prewarm, not
    // from its first showing in the match
    internal override void OnPrewarmed() => MakeBuffers();

    protected internal override void OnEnable()
    {
        ParticleSystemSimulation.Of(World.Current).Register(this);
        EnsurePool(); // the pool is made here, not on the first shot
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        _playing = _emitting = _finishedPending = false;
        _count = 0;
        World.Current.GetSystem<ParticleSystemSimulation>()?.Unregister(this);
    }

    protected internal override void OnCloned(Component original)
    {
        // a copy gets its own pool and random stream
        _particles = Array.Empty<Particle>();
        _events = Array.Empty<ParticleCollisionEvent>();
        _count = _eventCount = 0;
        _playing = _emitting = _finishedPending = false;
        _registryIndex = -1;
        _rng = 0;
    }

    internal static void ResetClassState() => CollisionQuery = null;
}
