using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// A thrown hand grenade: a small body that bounces about and goes off when its fuse runs out, through the scene's
/// weapon effects (flash, debris, sound, and damage within its radius). The thrower keeps a few in a pool and
/// reuses them: going off only puts the object away.
/// </summary>
public class Grenade : Component
{
    public float damage = 150f;
    public float radius = 7f;
    public float fuse = 3f;

    Rigidbody? _body;
    SphereCollider? _collider;
    AudioSource? _audio;
    Transform? _attacker;
    Transform? _ignoring;
    float _explodeAt = float.MaxValue;
    float _lastBounce = -100f;
    bool _live;
    readonly List<ColliderComponent> _ownerColliders = new();

    /// <summary>Seconds left until it goes off; negative when it is not live.</summary>
    public float FuseLeft => _live ? _explodeAt - Time.GameTime : -1f;

    /// <summary>What a thrower's grenade pool makes.</summary>
    public static readonly Template Template = new("Grenade", () => Create().GameObject);

    /// <summary>A grenade object, put away until it is thrown.</summary>
    public static Grenade Create()
    {
        // ignore-raycast keeps it out of the player's own shots and the crosshair
        var go = new GameObject("Grenade") { Layer = 2 };
        go.SetActive(false);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = WeaponModels.ThrownGrenade();
        mr.SharedMaterial = new Material("Grenade", Color.White);
        // the body before its collider: a grenade thrown again wakes its collider onto the kept body and shape
        var rb = go.AddComponent<Rigidbody>();
        var col = go.AddComponent<SphereCollider>();
        col.Radius = 0.05f;
        rb.Mass = 0.4f;
        rb.Drag = 0.05f;
        rb.AngularDrag = 0.5f;
        rb.ContinuousCollision = true;
        var audio = go.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.SpatialBlend = 1f;
        var g = go.AddComponent<Grenade>();
        g._body = rb;
        g._collider = col;
        g._audio = audio;
        return g;
    }

    /// <summary>Throws it from <paramref name="position"/> with <paramref name="velocity"/>; it goes off after <paramref name="fuseSeconds"/>.</summary>
    public void Launch(Vector3 position, Vector3 velocity, float fuseSeconds, Transform attacker)
    {
        _attacker = attacker;
        fuse = fuseSeconds;
        Transform.Position = position;
        Transform.Rotation = Quaternion.Identity;
        GameObject.SetActive(true);
        IgnoreThrower(attacker);
        if (_body != null)
        {
            _body.Velocity = velocity;
            _body.AngularVelocity = new Vector3(Rand.Range(-8f, 8f), Rand.Range(-8f, 8f), Rand.Range(-8f, 8f));
        }
        _explodeAt = Time.GameTime + MathF.Max(0f, fuseSeconds);
        _live = true;
    }

    void IgnoreThrower(Transform attacker)
    {
        if (_collider == null || ReferenceEquals(_ignoring, attacker)) return;
        _ignoring = attacker;
        attacker.GameObject.GetComponentsInChildren(_ownerColliders, true);
        for (int i = 0; i < _ownerColliders.Count; i++) Physics.IgnoreCollision(_collider, _ownerColliders[i]);
        _ownerColliders.Clear();
    }

    protected override void Update()
    {
        if (_live && Time.GameTime >= _explodeAt) Explode();
    }

    /// <summary>Goes off now where it is.</summary>
    public void Explode()
    {
        if (!_live) return;
        _live = false;
        var pos = Transform.Position;
        var attacker = _attacker != null ? _attacker : Transform;
        if (!ObjectPool.ReturnToPool(GameObject)) GameObject.SetActive(false);
        WeaponEffects.Find().ExplosionEffect(pos, damage, radius, attacker);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        float now = Time.GameTime;
        if (_audio == null || now - _lastBounce < 0.12f || collision.RelativeVelocity.LengthSquared() < 4f) return;
        _lastBounce = now;
        _audio.PlayOneShot(WeaponSounds.Bounce(), Mathf.Clamp01(collision.RelativeVelocity.Length() / 12f));
    }
}
