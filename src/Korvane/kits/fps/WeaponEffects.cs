using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Impacts, tracers and explosions, on the scene object named "WeaponEffects". Every effect is drawn from a few
/// world-space particle systems (shared emitters: a shot emits into them, nothing is taken or returned) and a pool of
/// flash objects filled once, so a shot or a blast creates nothing.
/// <see cref="ExplosionEffect(Vector3)"/> is the look and sound of a blast (the game calls it for air strikes);
/// the overload with damage is a grenade going off.
/// </summary>
public class WeaponEffects : Component
{
    public const string ObjectName = "WeaponEffects";
    const int FlashCount = 4;

    public float flashDuration = 0.3f;
    public float flashMaxSize = 4.5f;
    /// <summary>Blasts closer than this to the main camera shake it.</summary>
    public float shakeDistance = 25f;
    public float explosionVolume = 1f;

    ParticleSystem? _tracers, _sparks, _dust, _blood, _fire, _smoke, _debris;
    // a blast's flash ball: the longest-shown one is taken again when all are in use
    ObjectPool? _flashes;
    bool _built;

    readonly List<ColliderComponent> _overlap = new(32);
    readonly List<NpcDamageReceiver> _receivers = new(16);
    readonly List<float> _receiverDistance = new(16);
    readonly List<Vector3> _receiverPoint = new(16);
    readonly List<GameObject> _damaged = new(16);
    readonly List<Rigidbody> _pushed = new(16);

    /// <summary>The scene's effects, made (with its object) when the scene has none.</summary>
    public static WeaponEffects Find()
    {
        var go = GameObject.Find(ObjectName);
        var fx = go?.GetComponent<WeaponEffects>() ?? FindObjectOfType<WeaponEffects>();
        if (fx != null) return fx;
        go ??= new GameObject(ObjectName);
        return go.AddComponent<WeaponEffects>();
    }

    protected override void Awake() => Build();

    void Build()
    {
        if (_built) return;
        _built = true;
        _tracers = MakeSystem("Tracers", 256, ParticleBlendMode.Additive, new Vector4(1f, 0.9f, 0.55f, 1f), new Vector4(1f, 0.75f, 0.35f, 0.5f));
        _tracers.RenderMode = ParticleRenderMode.Stretched;
        _tracers.LengthScale = 0.012f;
        _sparks = MakeSystem("Sparks", 256, ParticleBlendMode.Additive, new Vector4(1f, 0.85f, 0.4f, 1f), new Vector4(1f, 0.35f, 0.05f, 0f));
        _sparks.RenderMode = ParticleRenderMode.Stretched;
        _sparks.LengthScale = 0.03f;
        _sparks.GravityModifier = 1f;
        _dust = MakeSystem("Dust", 256, ParticleBlendMode.Alpha, new Vector4(0.55f, 0.5f, 0.42f, 0.8f), new Vector4(0.5f, 0.47f, 0.4f, 0f));
        _dust.GravityModifier = 0.15f;
        _dust.Drag = 3f;
        _dust.SizeAtEnd = 3f;
        _blood = MakeSystem("Blood", 256, ParticleBlendMode.Alpha, new Vector4(0.55f, 0.03f, 0.03f, 1f), new Vector4(0.35f, 0.02f, 0.02f, 0f));
        _blood.GravityModifier = 1f;
        _blood.Drag = 1f;
        _blood.SizeAtEnd = 2f;
        _fire = MakeSystem("Fireball", 256, ParticleBlendMode.Additive, new Vector4(1f, 0.75f, 0.3f, 1f), new Vector4(0.6f, 0.12f, 0.02f, 0f));
        _fire.Drag = 4f;
        _fire.SizeAtEnd = 2.5f;
        _smoke = MakeSystem("Smoke", 256, ParticleBlendMode.Alpha, new Vector4(0.18f, 0.17f, 0.16f, 0.85f), new Vector4(0.35f, 0.34f, 0.33f, 0f));
        _smoke.GravityModifier = -0.04f;
        _smoke.Drag = 1.5f;
        _smoke.SizeAtEnd = 3f;
        _debris = MakeSystem("Debris", 256, ParticleBlendMode.Alpha, new Vector4(0.25f, 0.2f, 0.15f, 1f), new Vector4(0.25f, 0.2f, 0.15f, 1f));
        _debris.GravityModifier = 1f;
        _debris.Collides = true;
        _debris.KillOnCollision = false;
        _debris.SendCollisionMessages = false;

        _flashes = MakeFlashes();
        _flashes.Prewarm(FlashCount);
        // a blast's damage goes out by message: its boxes are made with the effects
        WeaponHits.Prepare();
    }

    // apart from Build: the template's captured locals would otherwise cost every call of Build an allocation
    ObjectPool MakeFlashes()
    {
        var flashMesh = MeshBuilder.Sphere(0.5f, 10, 6, Color.White);
        var flashMaterial = new Material("ExplosionFlash", new Color(1f, 0.7f, 0.3f, 0.85f)) { Unlit = true, Transparent = true };
        var flash = new Template("ExplosionFlash", () =>
        {
            var f = new GameObject("ExplosionFlash") { Layer = 2 };
            var mr = f.AddComponent<MeshRenderer>();
            mr.Mesh = flashMesh;
            mr.SharedMaterial = flashMaterial;
            var light = f.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.6f, 0.25f);
            light.Range = 14f;
            light.Intensity = 3f;
            f.AddComponent<ExplosionFlash>().effects = this;
            return f;
        });
        return new ObjectPool(flash, PoolParking.Deactivate, FlashCount, Transform);
    }

    ParticleSystem MakeSystem(string name, int max, ParticleBlendMode blend, Vector4 start, Vector4 end)
    {
        var go = new GameObject(name) { Layer = 2 };
        go.Transform.SetParent(Transform, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.MaxParticles = max;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.BlendMode = blend;
        ps.StartColor = start;
        ps.EndColor = end;
        ps.Collides = false;
        return ps;
    }

    // ---- shots ----

    /// <summary>A tracer from the muzzle towards where the shot landed.</summary>
    public void Tracer(Vector3 from, Vector3 to, float speed = 320f)
    {
        Build();
        var d = to - from;
        float len = d.Length();
        if (len < 2f || _tracers == null) return;
        var dir = d / len;
        // start a little ahead of the muzzle so the streak does not cover the gun
        _tracers.Emit(from + dir * 1.5f, dir * speed, 0.04f, (len - 1.5f) / speed, Vector4.One);
    }

    /// <summary>The mark of a hit: dust off the world, sparks off metal, blood off a body.</summary>
    public void Impact(Vector3 point, Vector3 normal, HitSurface surface)
    {
        Build();
        switch (surface)
        {
            case HitSurface.Flesh:
                Burst(_blood, point, normal, 6, 0.5f, 2.5f, 0.6f, 0.06f, 0.12f, 0.35f, 0.6f);
                break;
            case HitSurface.Metal:
                Burst(_sparks, point, normal, 8, 3f, 8f, 0.8f, 0.02f, 0.04f, 0.15f, 0.35f);
                break;
            default:
                Burst(_dust, point, normal, 5, 0.5f, 2f, 0.5f, 0.08f, 0.16f, 0.4f, 0.8f);
                Burst(_sparks, point, normal, 2, 2f, 5f, 0.6f, 0.015f, 0.03f, 0.08f, 0.15f);
                break;
        }
    }

    /// <summary>
    /// <paramref name="count"/> particles from <paramref name="point"/>, thrown around <paramref name="normal"/>
    /// (<paramref name="scatter"/> 0 = straight along it, 1 = the whole half-space).
    /// </summary>
    static void Burst(ParticleSystem? ps, Vector3 point, Vector3 normal, int count, float speedMin, float speedMax, float scatter,
        float sizeMin, float sizeMax, float lifeMin, float lifeMax)
    {
        if (ps == null) return;
        var n = VMath.SafeNormalize(normal);
        if (n == Vector3.Zero) n = VMath.Up;
        for (int i = 0; i < count; i++)
        {
            var r = new Vector3(Rand.Range(-1f, 1f), Rand.Range(-1f, 1f), Rand.Range(-1f, 1f));
            var dir = VMath.SafeNormalize(n + r * scatter);
            if (Vector3.Dot(dir, n) < 0f) dir = -dir;
            ps.Emit(point + n * 0.02f, dir * Rand.Range(speedMin, speedMax), Rand.Range(sizeMin, sizeMax), Rand.Range(lifeMin, lifeMax), Vector4.One);
        }
    }

    // ---- explosions ----

    /// <summary>The flash, fire, smoke, debris and sound of a blast at <paramref name="position"/>; hurts nobody.</summary>
    public virtual void ExplosionEffect(Vector3 position)
    {
        Build();
        Burst(_fire, position, VMath.Up, 22, 2f, 9f, 1.4f, 0.6f, 1.2f, 0.35f, 0.7f);
        Burst(_smoke, position + VMath.Up * 0.5f, VMath.Up, 14, 0.5f, 3f, 1.2f, 1.2f, 2f, 1.8f, 3.2f);
        Burst(_debris, position + VMath.Up * 0.1f, VMath.Up, 26, 4f, 12f, 0.9f, 0.06f, 0.16f, 2f, 3.5f);
        Burst(_sparks, position, VMath.Up, 18, 6f, 16f, 1.2f, 0.03f, 0.06f, 0.3f, 0.7f);
        _flashes?.Take(position + VMath.Up * 0.5f);
        AudioSource.PlayClipAtPoint(WeaponSounds.Explosion(), position, explosionVolume);
    }

    /// <summary>
    /// A blast that hurts: the effect, then damage to every soldier, vehicle and damageable object within
    /// <paramref name="radius"/> that no cover shields, full at the centre and a quarter at the edge, and a push
    /// for loose bodies. Soldiers are hurt as by the player.
    /// </summary>
    public void ExplosionEffect(Vector3 position, float damage, float radius, Transform attacker)
    {
        ExplosionEffect(position);
        ShakeCamera(position);
        if (!(radius > 0f) || !(damage > 0f)) return;

        Physics.OverlapSphere(position, radius, _overlap, WeaponHits.DamageableMask);
        _receivers.Clear();
        _receiverDistance.Clear();
        _receiverPoint.Clear();
        _damaged.Clear();
        _pushed.Clear();
        var eye = position + VMath.Up * 0.3f;
        for (int i = 0; i < _overlap.Count; i++)
        {
            var c = _overlap[i];
            if (c == null) continue;
            var b = c.Bounds;
            var closest = b.ClosestPoint(position);
            float d = Vector3.Distance(closest, position);
            if (d > radius) continue;
            var go = c.GameObject;
            var receiver = go.GetComponentInParent<NpcDamageReceiver>();
            if (receiver != null)
            {
                if (Shielded(eye, b.Center, go)) continue;
                int k = _receivers.IndexOf(receiver);
                if (k < 0)
                {
                    _receivers.Add(receiver);
                    _receiverDistance.Add(d);
                    _receiverPoint.Add(closest);
                }
                else if (d < _receiverDistance[k])
                {
                    _receiverDistance[k] = d;
                    _receiverPoint[k] = closest;
                }
                continue;
            }
            var rb = c.AttachedRigidbody;
            if (rb != null && !rb.IsKinematic && !_pushed.Contains(rb))
            {
                _pushed.Add(rb);
                rb.AddExplosionForce(damage * 4f, position, radius, 1f, ForceMode.Impulse);
            }
            var target = WeaponHits.FindVehicle(go) ?? go;
            if (_damaged.Contains(target)) continue;
            if (Shielded(eye, b.Center, go)) continue;
            _damaged.Add(target);
            WeaponHits.SendDamage(target, Falloff(damage, d, radius));
        }
        for (int i = 0; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            if (r == null) continue;
            var dir = VMath.SafeNormalize(_receiverPoint[i] - position);
            WeaponHits.Area(r, Falloff(damage, _receiverDistance[i], radius), dir, _receiverPoint[i], attacker);
        }
        _overlap.Clear();
    }

    static float Falloff(float damage, float distance, float radius) => damage * (1f - 0.75f * Mathf.Clamp01(distance / radius));

    /// <summary>Cover between the blast and the target takes the blow (the target's own colliders do not count).</summary>
    static bool Shielded(Vector3 from, Vector3 to, GameObject target)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 0.05f) return false;
        if (!Physics.Raycast(from, d / len, out var hit, len, WeaponHits.CoverMask)) return false;
        var root = target.Transform.Root;
        return !hit.Transform.IsChildOf(root) && hit.Transform != root;
    }

    void ShakeCamera(Vector3 position)
    {
        var cam = GameObject.FindWithTag(Tags.MainCamera);
        var shake = cam?.GetComponent<ViewShake>();
        if (cam == null || shake == null) return;
        if (Vector3.DistanceSquared(cam.Transform.Position, position) <= shakeDistance * shakeDistance) shake.Enabled = true;
    }

    /// <summary>Live particles of the impact and explosion systems (tests and the benchmark look at this).</summary>
    public int LiveParticles
    {
        get
        {
            int n = 0;
            if (_tracers != null) n += _tracers.ParticleCount;
            if (_sparks != null) n += _sparks.ParticleCount;
            if (_dust != null) n += _dust.ParticleCount;
            if (_blood != null) n += _blood.ParticleCount;
            if (_fire != null) n += _fire.ParticleCount;
            if (_smoke != null) n += _smoke.ParticleCount;
            if (_debris != null) n += _debris.ParticleCount;
            return n;
        }
    }
}
