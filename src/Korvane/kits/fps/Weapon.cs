using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// One player weapon on its slot object below the weapon switcher: fire rate, clip, carried ammunition and timed
/// reload, shots cast from the view along a spread that grows when moving and shrinks when scoped or crouched,
/// damage by hit location, recoil into the look, muzzle flash, sound, tracer and impact. A grenade weapon throws
/// <see cref="Grenade"/>s instead of casting rays. The switcher draws and lowers it and hands it the view and the player.
/// </summary>
public class Weapon : Component
{
    const int MaxShotsPerFrame = 4;

    // ---- what it is ----
    public WeaponKind kind = WeaponKind.AssaultRifle;
    public string weaponName = "";
    /// <summary>Slot in the switcher's weapon order (set by the switcher).</summary>
    public int slot;

    // ---- firing ----
    /// <summary>Keeps firing while the trigger is held; otherwise one shot per pull.</summary>
    public bool automatic = true;
    /// <summary>Seconds between shots (0.1 = 600 rounds a minute).</summary>
    public float fireRate = 0.1f;
    /// <summary>Rays per shot (shotgun pellets); the damage is per ray.</summary>
    public int pellets = 1;
    public float damage = 25f;
    public float range = 400f;
    /// <summary>Push given to loose bodies hit.</summary>
    public float hitForce = 4f;

    // ---- accuracy (degrees of cone half-angle) ----
    public float spread = 1.2f;
    public float movingSpreadFactor = 2.2f;
    public float crouchSpreadFactor = 0.6f;
    public float zoomSpreadFactor = 0.35f;
    /// <summary>Spread added per shot of a burst, and how fast it fades (degrees per second).</summary>
    public float spreadPerShot = 0.25f;
    public float maxBloom = 2f;
    public float bloomRecovery = 5f;

    // ---- recoil (degrees fed into the look) ----
    public float recoilUp = 0.9f;
    public float recoilSide = 0.35f;
    /// <summary>Scale from the stability upgrade.</summary>
    public float recoilScale = 1f;

    // ---- ammunition ----
    /// <summary>Rounds carried besides the clip.</summary>
    public int ammo = 90;
    /// <summary>Rounds carried at a fresh start (from the upgrade table).</summary>
    public int maxAmmo = 90;
    public int bulletsPerClip = 30;
    /// <summary>Rounds in the clip.</summary>
    public int bulletsLeft = 30;
    public float reloadTime = 2f;
    public bool reloading;

    // ---- timing read by the camera and the soldiers ----
    /// <summary>Seconds from being drawn until it can fire.</summary>
    public float readyTime = 0.5f;
    /// <summary>Seconds to lower it when switching away.</summary>
    public float lowerTime = 0.25f;
    /// <summary>Melee swing delay; these weapons have no melee, so 0.</summary>
    public float meleeSwingDelay;
    /// <summary>When the trigger was last let go (or the grenade left the hand).</summary>
    public float releaseTime = -100f;
    /// <summary>When the current (or last) run of shots began.</summary>
    public float shootStartTime = -100f;
    public float lastShotTime = -100f;
    /// <summary>Shots that soldiers do not hear.</summary>
    public bool silentShots;
    public bool isGrenade;

    // ---- scope ----
    public bool hasScope;
    /// <summary>Scoping returns a third-person view to first person (a scope is looked through).</summary>
    public bool scopeForcesFirstPerson;
    /// <summary>Field of view while scoped or aiming; set from <see cref="zoomFovByStability"/> when there is one.</summary>
    public float zoomFov = 50f;
    /// <summary>Field of view per stability level (entry 0 unused).</summary>
    public float[] zoomFovByStability = Array.Empty<float>();
    /// <summary>Aiming or scoped now (set by the switcher).</summary>
    public bool zoomed;

    // ---- grenade ----
    public float throwSpeed = 17f;
    public float fuseTime = 3f;
    public float explosionRadius = 7f;

    // ---- parts ----
    public GameObject? muzzleFlash;
    public float muzzleFlashTime = 0.05f;
    /// <summary>Where shots and tracers leave the gun.</summary>
    public Transform? muzzle;
    /// <summary>The visible gun, moved for drawing, lowering, reloading, aiming and kick.</summary>
    public Transform? model;
    /// <summary>Where the gun sits while aiming (its sights on the middle of the view); unused when <see cref="aimsDownSights"/> is off.</summary>
    public Vector3 aimPosition;
    public bool aimsDownSights;
    /// <summary>0 at the hip, 1 fully aimed.</summary>
    public float aimBlend;
    public float aimSpeed = 8f;
    public AudioSource? audioSource;
    public AudioClip? fireSound, reloadSound, emptySound, drawSound;

    // ---- set by the switcher ----
    /// <summary>The view the shots are cast from (the main camera).</summary>
    public Transform? aim;
    /// <summary>The player (the attacker soldiers see).</summary>
    public Transform? owner;
    public PlayerWeapons? switcher;

    float _nextFireTime = -100f;
    float _drawTime = -100f;
    float _lowerStart = -100f;
    bool _lowering;
    float _reloadEnd;
    float _flashOff;
    float _bloom;
    float _kick;
    float _lastEmptyClick = -100f;
    Vector3 _modelHome;
    Quaternion _modelHomeRot = Quaternion.Identity;
    bool _homeKnown;
    RecoilLink _recoil;
    WeaponEffects? _effects;
    ObjectPool? _grenades;

    /// <summary>Drawn for its ready time and not on its way down.</summary>
    public bool IsReady => !_lowering && Time.GameTime >= _drawTime + readyTime;

    /// <summary>Whether a trigger pull now could shoot (fire rate aside).</summary>
    public bool CanFire => IsActiveAndEnabled && !reloading && IsReady && bulletsLeft > 0 && Time.TimeScale > 0f
        && (switcher == null || !switcher.switching);

    /// <summary>Cone half-angle of the next shot in degrees, with stance, movement, aim and burst.</summary>
    public float CurrentSpread
    {
        get
        {
            float s = spread;
            if (switcher != null)
            {
                if (switcher.playerMoving) s *= movingSpreadFactor;
                if (switcher.playerCrouched) s *= crouchSpreadFactor;
            }
            if (zoomed) s *= zoomSpreadFactor;
            return s + _bloom;
        }
    }

    protected override void Awake() => RememberModelHome();

    void RememberModelHome()
    {
        if (_homeKnown || model == null) return;
        _modelHome = model.LocalPosition;
        _modelHomeRot = model.LocalRotation;
        _homeKnown = true;
    }

    protected override void OnDisable()
    {
        // a weapon put away drops its reload and its aim
        reloading = false;
        zoomed = false;
        aimBlend = 0f;
        _lowering = false;
        if (muzzleFlash != null) muzzleFlash.SetActive(false);
        if (model != null && hasScope) model.GameObject.SetActive(true);
    }

    // ---- upgrades and ammunition ----

    /// <summary>Takes the values of the stored upgrade levels from the weapon's row of the upgrade table.</summary>
    public virtual void ApplyUpgrades(WeaponInventoryProperties row, int clipLevel, int damageLevel, int stabilityLevel)
    {
        bulletsPerClip = Math.Max(1, WeaponInventoryProperties.At(row.ClipSize, clipLevel, bulletsPerClip));
        maxAmmo = Math.Max(0, WeaponInventoryProperties.At(row.AmmoList, clipLevel, maxAmmo));
        damage = WeaponInventoryProperties.At(row.DamageList, damageLevel, (int)damage);
        int stab = Math.Max(1, stabilityLevel);
        recoilScale = MathF.Max(0.4f, 1f - 0.15f * (stab - 1));
        if (zoomFovByStability.Length > 0)
            zoomFov = zoomFovByStability[Math.Clamp(stab, Math.Min(1, zoomFovByStability.Length - 1), zoomFovByStability.Length - 1)];
    }

    /// <summary>A full clip and all the carried ammunition again (a new life).</summary>
    public void Refill()
    {
        bulletsLeft = bulletsPerClip;
        ammo = maxAmmo;
        reloading = false;
        _bloom = 0f;
        _nextFireTime = -100f;
        shootStartTime = -100f;
        lastShotTime = -100f;
    }

    // ---- drawing and lowering (the switcher's routine) ----

    /// <summary>Brought up now; ready after <see cref="readyTime"/> (at once when <paramref name="immediate"/>).</summary>
    public void Draw(bool immediate)
    {
        RememberModelHome();
        _lowering = false;
        _drawTime = immediate ? Time.GameTime - readyTime : Time.GameTime;
        if (!immediate && drawSound != null && audioSource != null && audioSource.IsActiveAndEnabled) audioSource.PlayOneShot(drawSound, 0.6f);
        Animate();
    }

    /// <summary>On its way down: no more shots.</summary>
    public void Lower()
    {
        _lowering = true;
        _lowerStart = Time.GameTime;
        reloading = false;
        zoomed = false;
    }

    // ---- the trigger ----

    /// <summary>
    /// Pulls the trigger for this frame: shoots as many rounds as the fire rate allows since the last shot (one for
    /// a weapon that is not automatic), or starts a reload on an empty clip. True when a round left.
    /// </summary>
    public bool Fire()
    {
        if (!CanFire)
        {
            if (IsActiveAndEnabled && !reloading && IsReady && bulletsLeft <= 0 && Time.TimeScale > 0f && (switcher == null || !switcher.switching))
            {
                if (ammo > 0) StartReload();
                else DryClick();
            }
            return false;
        }
        float now = Time.GameTime;
        if (now < _nextFireTime) return false;
        // a pause longer than two shots starts a new run; within a run the rhythm holds however frames fall
        if (now - lastShotTime > fireRate * 2f + 0.05f)
        {
            shootStartTime = now;
            _nextFireTime = now;
        }
        int shots = 0;
        while (now >= _nextFireTime && bulletsLeft > 0 && shots < MaxShotsPerFrame)
        {
            _nextFireTime += MathF.Max(fireRate, 0.01f);
            bulletsLeft--;
            shots++;
            Discharge();
            if (!automatic) break;
        }
        lastShotTime = now;
        if (!automatic && _nextFireTime < now + fireRate) _nextFireTime = now + fireRate;
        AfterShots(shots);
        if (bulletsLeft <= 0 && ammo > 0) StartReload();
        return shots > 0;
    }

    /// <summary>The trigger let go.</summary>
    public void ReleaseTrigger() => releaseTime = Time.GameTime;

    void DryClick()
    {
        float now = Time.GameTime;
        if (now - _lastEmptyClick < 0.35f) return;
        _lastEmptyClick = now;
        if (emptySound != null && audioSource != null && audioSource.IsActiveAndEnabled) audioSource.PlayOneShot(emptySound, 0.7f);
    }

    /// <summary>Starts a reload when the clip is not full and there is ammunition; no shots until it ends.</summary>
    public bool StartReload()
    {
        if (reloading || bulletsLeft >= bulletsPerClip || ammo <= 0 || !IsActiveAndEnabled || _lowering) return false;
        reloading = true;
        zoomed = false;
        _reloadEnd = Time.GameTime + reloadTime;
        if (reloadSound != null && audioSource != null) audioSource.PlayOneShot(reloadSound, 0.8f);
        return true;
    }

    void FinishReload()
    {
        reloading = false;
        int take = Math.Min(bulletsPerClip - bulletsLeft, ammo);
        if (take <= 0) return;
        bulletsLeft += take;
        ammo -= take;
    }

    /// <summary>One round leaving: rays for a gun, a grenade for a thrower, fire for the flamethrower.</summary>
    protected virtual void Discharge()
    {
        if (isGrenade)
        {
            ThrowGrenade();
            return;
        }
        var view = aim ?? Transform;
        var origin = view.Position;
        var forward = view.Forward;
        var right = view.Right;
        var up = view.Up;
        float cone = CurrentSpread;
        var from = muzzle != null ? muzzle.Position : origin;
        var attacker = owner ?? Transform.Root;
        var fx = Effects();
        for (int p = 0; p < Math.Max(1, pellets); p++)
        {
            var dir = SpreadDirection(forward, right, up, cone);
            if (Physics.Raycast(origin, dir, out var hit, range, WeaponHits.PlayerShotMask))
            {
                var surface = WeaponHits.Bullet(hit.GameObject, damage, dir, hit.Point, attacker);
                var rb = hit.Rigidbody;
                if (rb != null && !rb.IsKinematic && hitForce > 0f) rb.AddForceAtPosition(dir * hitForce, hit.Point, ForceMode.Impulse);
                if (!hit.GameObject.CompareTag(Tags.NoHitMark)) fx.Impact(hit.Point, hit.Normal, surface);
                if (p == 0) fx.Tracer(from, hit.Point);
            }
            else if (p == 0) fx.Tracer(from, origin + dir * MathF.Min(range, 150f));
        }
        _bloom = MathF.Min(_bloom + spreadPerShot, maxBloom);
    }

    /// <summary>A direction within <paramref name="coneDegrees"/> of forward, denser towards the middle.</summary>
    static Vector3 SpreadDirection(Vector3 forward, Vector3 right, Vector3 up, float coneDegrees)
    {
        if (!(coneDegrees > 0f)) return forward;
        float a = MathF.Tan(coneDegrees * Mathf.Deg2Rad) * MathF.Sqrt(Rand.Range(0f, 1f));
        float phi = Rand.Range(0f, MathF.Tau);
        return Vector3.Normalize(forward + right * (MathF.Cos(phi) * a) + up * (MathF.Sin(phi) * a));
    }

    void AfterShots(int shots)
    {
        if (shots <= 0) return;
        if (muzzleFlash != null && !isGrenade)
        {
            muzzleFlash.SetActive(true);
            muzzleFlash.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Rand.Range(0f, MathF.Tau));
            _flashOff = Time.GameTime + muzzleFlashTime;
        }
        // a round that ended its shooter's life or the match has put the gun away with its source: no report then
        if (fireSound != null && audioSource != null && audioSource.IsActiveAndEnabled)
            for (int i = 0; i < shots; i++) audioSource.PlayOneShot(fireSound, 1f);
        if (!isGrenade)
        {
            float k = recoilScale * (zoomed ? 0.6f : 1f) * shots;
            _recoil.Add(this, recoilUp * k, recoilSide * Rand.Range(-1f, 1f) * k);
            _kick = MathF.Min(_kick + 0.5f * shots, 1f);
        }
    }

    /// <summary>Grenades a thrower keeps ready: one a second for a three-second fuse, and one to spare.</summary>
    public const int GrenadesReady = 4;

    /// <summary>
    /// Makes now what the first shot, reload, dry click or throw of a match would make: the sounds handed to the
    /// mixer, the damage message's boxes, a thrower's grenades. The switcher calls it at the start of every life. (The shared shot effects are
    /// made by the weapon builder while loading; making them here instead would draw their particles' random
    /// streams at another moment and change the match's shared random sequence.)
    /// </summary>
    public void Prepare()
    {
        var mixer = AudioSystem.Of(World.Current);
        mixer.Preload(fireSound);
        mixer.Preload(reloadSound);
        mixer.Preload(emptySound);
        mixer.Preload(drawSound);
        WeaponHits.Prepare();
        if (isGrenade) Grenades().Prewarm(GrenadesReady);
        PrepareKind();
    }

    /// <summary>What a kind of weapon makes ready of its own (called by <see cref="Prepare"/>).</summary>
    protected virtual void PrepareKind() { }

    // thrown ones are switched off until thrown again, keeping their body and shape for the next throw
    ObjectPool Grenades() => _grenades ??= new ObjectPool(Grenade.Template, PoolParking.Deactivate);

    WeaponEffects Effects()
    {
        if (_effects == null) _effects = WeaponEffects.Find();
        return _effects;
    }

    // ---- grenades ----

    /// <summary>
    /// Throws one grenade of this weapon's stock while another weapon is in hand (the off-hand throw); at most one
    /// per fire-rate interval. False when none is left.
    /// </summary>
    public bool ThrowOffhand()
    {
        if (!isGrenade || Time.TimeScale <= 0f) return false;
        float now = Time.GameTime;
        if (now < _nextFireTime) return false;
        if (bulletsLeft > 0) bulletsLeft--;
        else if (ammo > 0) ammo--;
        else return false;
        _nextFireTime = now + MathF.Max(fireRate, 0.01f);
        ThrowGrenade();
        if (fireSound != null && switcher != null && switcher.CurrentWeaponComponent is { audioSource: { } src }) src.PlayOneShot(fireSound, 1f);
        return true;
    }

    void ThrowGrenade()
    {
        var view = aim ?? Transform;
        var dir = Vector3.Normalize(view.Forward + view.Up * 0.18f);
        var start = view.Position + view.Forward * 0.6f + view.Right * 0.15f - view.Up * 0.1f;
        var g = Grenades().Take(start, Quaternion.Identity).GetComponent<Grenade>()!;
        var carried = owner != null ? owner.GetComponent<Rigidbody>() : null;
        var inherit = carried != null ? carried.Velocity : Vector3.Zero;
        g.damage = damage;
        g.radius = explosionRadius;
        g.Launch(start, dir * throwSpeed + inherit, fuseTime, owner ?? Transform.Root);
        releaseTime = Time.GameTime;
    }

    // ---- every frame ----

    protected override void Update()
    {
        float now = Time.GameTime;
        if (reloading && now >= _reloadEnd) FinishReload();
        if (muzzleFlash != null && muzzleFlash.ActiveSelf && now >= _flashOff) muzzleFlash.SetActive(false);
        float dt = Time.DeltaTime;
        if (dt > 0f)
        {
            _bloom = MathF.Max(0f, _bloom - bloomRecovery * dt);
            _kick = MathF.Max(0f, _kick - 8f * dt);
            aimBlend = Mathf.MoveTowards(aimBlend, zoomed ? 1f : 0f, aimSpeed * dt);
        }
        Animate();
    }

    /// <summary>Places the model: down while drawing and lowering, dipped while reloading, kicked back by shots.</summary>
    void Animate()
    {
        if (model == null) return;
        RememberModelHome();
        float now = Time.GameTime;
        float up;
        if (_lowering) up = 1f - Mathf.Clamp01((now - _lowerStart) / MathF.Max(lowerTime, 0.01f));
        else up = Mathf.Clamp01((now - _drawTime) / MathF.Max(readyTime, 0.01f));
        up = Mathf.SmoothStep(0f, 1f, up);
        float down = 1f - up;
        float reload = 0f;
        if (reloading)
        {
            float k = 1f - Mathf.Clamp01((_reloadEnd - now) / MathF.Max(reloadTime, 0.01f));
            reload = MathF.Sin(k * MathF.PI);
        }
        float aimed = aimsDownSights ? Mathf.SmoothStep(0f, 1f, aimBlend) : 0f;
        var home = Vector3.Lerp(_modelHome, aimPosition, aimed);
        var homeRot = Quaternion.Slerp(_modelHomeRot, Quaternion.Identity, aimed);
        float kick = _kick * (1f - 0.6f * aimed);
        var pos = home + new Vector3(0f, -0.28f * down - 0.07f * reload, -0.04f * kick);
        var rot = homeRot * VMath.Euler(35f * down + 20f * reload - 4f * kick, 0f, 25f * reload);
        model.LocalPosition = pos;
        model.LocalRotation = rot;
        // a grenade shows only while one is in hand; a scope is looked through, not at
        if (isGrenade) model.GameObject.SetActive(!reloading && bulletsLeft > 0);
        else if (hasScope) model.GameObject.SetActive(aimBlend < 0.9f);
    }

    /// <summary>Recoil goes to the look controller above the view (found once); a player without one has none.</summary>
    struct RecoilLink
    {
        LookController? _look;
        bool _searched;

        public void Add(Weapon w, float vertical, float horizontal)
        {
            if (!_searched || (_look is not null && _look == null))
            {
                _searched = true;
                _look = Look(w.aim) ?? Look(w.owner) ?? Look(w.Transform);
            }
            _look?.AddRecoil(vertical, horizontal);
        }

        static LookController? Look(Transform? t)
        {
            for (; t != null; t = t.Parent)
            {
                var l = t.GameObject.GetComponent<LookController>();
                if (l != null) return l;
            }
            return null;
        }
    }
}
