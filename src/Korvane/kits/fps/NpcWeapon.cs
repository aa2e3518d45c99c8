using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// A soldier's rifle. <see cref="Fire"/> shoots a short burst at the brain's last known aim point, each round
/// spread and cast as a ray: the player is hurt through the player character (capsule, layer 11) or the lean relay
/// (layer 20), another soldier through its hit zones. The spread is a person's: loose for the first burst after the
/// target comes into sight, tightening over <see cref="settleSeconds"/> of steady sight, wider at a player who
/// moves, crouches or lies prone, and scaled by the soldier's skill (<see cref="skillSpread"/>,
/// <see cref="skillDamage"/>; the brain sets them from the level). Every round shows the muzzle flash, plays the
/// shot and draws a tracer. Nothing is created per shot.
/// </summary>
public class NpcWeapon : Component, IPooled
{
    public const int PlayerLayer = 11;
    public const int LeanLayer = 20;

    /// <summary>World, soldiers, vehicles, terrain, player capsule, props and buildings, lean collider.</summary>
    public const int DefaultHitMask = (1 << 0) | (1 << 8) | (1 << 9) | (1 << 10) | (1 << PlayerLayer) | (1 << 13) | (1 << LeanLayer);

    public AI? brain;

    /// <summary>Where rounds leave the barrel (the brain's eye when unset).</summary>
    public Transform? muzzle;

    public GameObject? muzzleFlash;
    public float flashTime = 0.05f;

    public float damageMin = 2f;
    public float damageMax = 4f;
    public float range = 150f;

    /// <summary>Largest angle, in degrees, between the aim line and a round, once the aim has settled on a still, standing target.</summary>
    public float spread = 2.5f;

    /// <summary>Multiplies the spread and the damage: 1 is the rifle as designed; the brain sets them from the level.</summary>
    public float skillSpread = 1f;
    public float skillDamage = 1f;

    /// <summary>How much wider the spread is at the moment the target comes into sight.</summary>
    public float firstSightSpread = 3f;

    /// <summary>Seconds of steady sight until the spread has narrowed to its settled width.</summary>
    public float settleSeconds = 1.5f;

    /// <summary>Spread factors at a crouched or prone player: a smaller, lower shape is harder to hold on.</summary>
    public float crouchedSpread = 1.5f;
    public float proneSpread = 2f;

    /// <summary>Spread added per metre a second the player moves across the ground, up to <see cref="movingSpreadMax"/> times.</summary>
    public float movingSpreadPerSpeed = 0.2f;
    public float movingSpreadMax = 2.5f;

    public int burstCount = 3;
    public float burstInterval = 0.09f;
    public int hitMask = DefaultHitMask;

    public AudioClip? fireSound;
    public float fireVolume = 0.8f;

    public float tracerSpeed = 320f;
    public Vector4 tracerColor = new(1f, 0.85f, 0.45f, 0.9f);

    /// <summary>Rounds fired so far.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Whether the last round hit something, and where.</summary>
    public bool LastShotHit { get; private set; }
    public RaycastHit LastHit { get; private set; }

    public bool BurstRunning => _burstLeft > 0;

    readonly List<RaycastHit> _hits = new(16); // room for a shot through a crowd, so no round grows it
    AudioSource? _audio;
    ParticleSystem? _tracers;
    Transform? _owner;
    int _burstLeft;
    float _nextRound;
    float _sightSince = -1f;
    Transform? _sightTarget;
    float _flashOff;
    bool _flashOn;

    /// <summary>The soldiers' rifle report, when the template sets none.</summary>
    public static AudioClip DefaultShot => WeaponSounds.NpcRifleShot;

    protected override void Awake()
    {
        if (brain == null) brain = GetComponentInParent<AI>();
        _audio = GetComponent<AudioSource>();
        if (_audio == null)
        {
            _audio = GameObject.AddComponent<AudioSource>();
            _audio.PlayOnAwake = false;
            _audio.SpatialBlend = 1f;
            _audio.MaxDistance = 90f;
            _audio.RolloffMode = AudioRolloffMode.Linear;
            _audio.DopplerLevel = 0f;
        }
        fireSound ??= DefaultShot;
        Engine.Audio.AudioSystem.Of(World.Current).Preload(fireSound);
        muzzleFlash?.SetActive(false);
        Tracers(); // the shared streaks are made with the first soldier, not at the first shot of a match
    }

    /// <summary>Starts a burst: the first round now, the rest every <see cref="burstInterval"/>.</summary>
    public void Fire()
    {
        if (!IsActiveAndEnabled) return;
        _burstLeft = Math.Max(burstCount, 1);
        _nextRound = Time.GameTime;
        Round();
    }

    protected override void Update()
    {
        float now = Time.GameTime;
        if (_burstLeft > 0 && now >= _nextRound) Round();
        if (_flashOn && now >= _flashOff)
        {
            _flashOn = false;
            muzzleFlash?.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        _burstLeft = 0;
        _flashOn = false;
        muzzleFlash?.SetActive(false);
    }

    void IPooled.OnTakenFromPool() { }

    // a reused soldier's rifle is the one the template made: no rounds counted, nothing in its sights
    void IPooled.OnReturnedToPool()
    {
        _burstLeft = 0;
        _flashOn = false;
        muzzleFlash?.SetActive(false);
        ShotsFired = 0;
        LastShotHit = false;
        LastHit = default;
        _sightSince = -1f;
        _sightTarget = null;
    }

    void Round()
    {
        _burstLeft--;
        _nextRound += burstInterval;
        var origin = muzzle != null ? muzzle.Position : brain != null ? brain.EyePosition : Transform.Position;
        var aim = brain != null ? brain.lastVisibleTargetPosition : origin + Transform.Forward;
        var dir = aim - origin;
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Transform.Forward;
        dir = Scatter(dir, CurrentSpread());
        Shoot(origin, dir);
    }

    /// <summary>
    /// Tells the rifle whether its holder sees its target on this look. Sight that starts (or starts again) makes
    /// the next rounds loose; steady sight tightens them.
    /// </summary>
    public void TrackSight(Transform? target, bool visible)
    {
        if (!visible || target == null)
        {
            _sightSince = -1f;
            _sightTarget = null;
            return;
        }
        if (_sightSince >= 0f && ReferenceEquals(target, _sightTarget)) return;
        _sightSince = Time.GameTime;
        _sightTarget = target;
    }

    /// <summary>Seconds the target has been in sight without a break; 0 while it is not.</summary>
    public float SteadySightSeconds => _sightSince < 0f ? 0f : Time.GameTime - _sightSince;

    /// <summary>The spread, in degrees, a round fired now gets.</summary>
    public float CurrentSpread()
    {
        float s = spread * skillSpread;
        if (!(s > 0f)) return 0f;
        float settle = settleSeconds > 0f ? Math.Clamp(1f - SteadySightSeconds / settleSeconds, 0f, 1f) : 0f;
        s *= 1f + (firstSightSpread - 1f) * settle;
        var mover = brain != null && brain.TargetsPlayer ? brain.playerMover : null;
        if (mover != null)
        {
            if (mover.prone) s *= proneSpread;
            else if (mover.crouched) s *= crouchedSpread;
            s *= Math.Clamp(1f + movingSpreadPerSpeed * mover.horizontalSpeed, 1f, Math.Max(1f, movingSpreadMax));
        }
        return MathF.Min(s, 45f);
    }

    /// <summary>
    /// One round from <paramref name="origin"/> along <paramref name="dir"/> (unit); returns whether it hit. The
    /// muzzle sits ahead of the eye, outside the soldier's own capsule, so against a wall it can be on the far side:
    /// the stretch from the eye to <paramref name="origin"/> is checked first, and whatever is on it takes the round.
    /// </summary>
    public bool Shoot(Vector3 origin, Vector3 dir)
    {
        ShotsFired++;
        _owner ??= brain != null ? brain.Transform : Transform.Root;
        bool found = false;
        RaycastHit hit = default;
        if (brain != null)
        {
            var eye = brain.EyePosition;
            var toMuzzle = origin - eye;
            float d = toMuzzle.Length();
            if (d > 1e-4f && Nearest(eye, toMuzzle / d, d, out hit))
            {
                found = true;
                origin = eye;
            }
        }
        if (!found) found = Nearest(origin, dir, range, out hit);
        Vector3 end;
        if (found)
        {
            LastShotHit = true;
            LastHit = hit;
            end = hit.Point;
            Hurt(hit, dir);
        }
        else
        {
            LastShotHit = false;
            end = origin + dir * range;
        }
        Effects(origin, end);
        return found;
    }

    /// <summary>The nearest hit along the line that is not the shooter itself.</summary>
    bool Nearest(Vector3 from, Vector3 dir, float distance, out RaycastHit hit)
    {
        int n = Physics.RaycastAllSorted(from, dir, _hits, distance, hitMask, QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
        {
            if (IsOwn(_hits[i].Transform)) continue;
            hit = _hits[i];
            _hits.Clear();
            return true;
        }
        _hits.Clear();
        hit = default;
        return false;
    }

    bool IsOwn(Transform t) => _owner != null && (t == _owner || t.IsChildOf(_owner));

    void Hurt(in RaycastHit hit, Vector3 dir)
    {
        var go = hit.GameObject;
        float damage = Rand.Range(damageMin, damageMax) * skillDamage;
        int layer = go.Layer;
        if (layer == PlayerLayer || layer == LeanLayer)
        {
            HurtPlayer(go, layer, damage);
            return;
        }
        if (brain != null && brain.ignoreFriendlyFire)
        {
            var other = go.GetComponentInParent<AI>();
            if (other != null && other.factionNum == brain.factionNum) return;
        }
        NpcHitZone.HitObject(go, damage, dir, hit.Point, _owner, false, out _);
    }

    /// <summary>
    /// Damage to what the player is made of: the lean collider passes it on through its relay, the capsule to the
    /// player character. Objects with neither are left alone.
    /// </summary>
    public static bool HurtPlayer(GameObject hitObject, int layer, float damage)
    {
        if (layer == LeanLayer)
        {
            var relay = hitObject.GetComponent<LeanColliderRelay>();
            if (relay != null)
            {
                relay.ApplyDamage(damage, null, false);
                return true;
            }
        }
        var pc = hitObject.GetComponent<PlayerCharacter>() ?? hitObject.GetComponentInParent<PlayerCharacter>();
        if (pc == null) return false;
        pc.ApplyDamage(damage, null, false);
        return true;
    }

    void Effects(Vector3 origin, Vector3 end)
    {
        if (muzzleFlash != null)
        {
            if (!_flashOn) muzzleFlash.SetActive(true);
            _flashOn = true;
            _flashOff = Time.GameTime + flashTime;
        }
        if (_audio != null && fireSound != null && _audio.IsActiveAndEnabled) _audio.PlayOneShot(fireSound, fireVolume);
        var tracers = Tracers();
        if (tracers != null)
        {
            var d = end - origin;
            float len = d.Length();
            if (len > 0.5f)
            {
                var v = d / len * tracerSpeed;
                tracers.Emit(origin, v, 0.05f, MathF.Min(len / tracerSpeed, 0.5f), tracerColor);
            }
        }
    }

    ParticleSystem? Tracers()
    {
        if (_tracers != null) return _tracers;
        _tracers = SharedTracers();
        return _tracers;
    }

    /// <summary>One particle system for all soldiers' tracers: long thin streaks that fly to the hit point.</summary>
    static ParticleSystem SharedTracers()
    {
        const string name = "NPC Tracers";
        var found = GameObject.Find(name)?.GetComponent<ParticleSystem>();
        if (found != null) return found;
        var go = new GameObject(name) { Layer = 2 };
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.MaxParticles = 256;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.RenderMode = ParticleRenderMode.Stretched;
        ps.LengthScale = 0.025f;
        ps.BlendMode = ParticleBlendMode.Additive;
        return ps;
    }

    /// <summary>A direction within <paramref name="degrees"/> of <paramref name="dir"/>, evenly over the cone's disc.</summary>
    static Vector3 Scatter(Vector3 dir, float degrees)
    {
        if (!(degrees > 0f)) return dir;
        var side = MathF.Abs(dir.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(VMath.Up, dir)) : VMath.Right;
        var up = Vector3.Cross(dir, side);
        float a = Rand.Range(0f, MathF.PI * 2f);
        float r = MathF.Tan(degrees * Mathf.Deg2Rad) * MathF.Sqrt(Rand.Range(0f, 1f));
        return Vector3.Normalize(dir + (side * MathF.Cos(a) + up * MathF.Sin(a)) * r);
    }
}
