using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The player's body: hit points (the stored armour is both the start and the maximum), lives, damage with its red
/// flash, healing, death (reported to the match manager) and the restart at respawn. It also holds the scope
/// state and the use action that gives orders to a friendly soldier under the crosshair.
/// </summary>
public class PlayerCharacter : Component
{
    /// <summary>Rays of the use action and the weapons skip these: ignore-raycast, the player's capsule and lean collider.</summary>
    public const int PlayerLayersMask = (1 << 2) | (1 << PlayerParts.CapsuleLayer) | (1 << PlayerParts.LeanLayer);

    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;
    public int MyLifes = 1;
    /// <summary>The stored "Game Type" (nothing writes it; kept as read).</summary>
    public int gameType;
    public GameObject? MyDeathReplyCam;
    public GameObject? StartingPointforDeathCam;
    public GameObject? CrossHair;
    public GameObject? weaponObj;
    public CameraControl? CameraControlComponent;

    public PlayerMover? mover;
    public KitInputState? input;
    public LookController? look;
    public PlayerWeapons? weaponSwitcher;

    public bool dead;
    /// <summary>The scope is up.</summary>
    public bool zoomed;
    /// <summary>The player asks for the scope (held, or toggled by the HUD button); the weapon decides whether it goes up.</summary>
    public bool scopeRequested;
    /// <summary>The player object was taken out of its root (carried by something else); the camera follows it more tightly.</summary>
    public bool detachedRoot;

    /// <summary>Full-screen image of the pain flash.</summary>
    public UiImage? painFlash;
    public float painFlashAlpha = 0.45f;
    public float painFlashTime = 0.6f;
    public float lastDamageTime = -10f;
    public Transform? lastAttacker;

    /// <summary>How far the use action reaches from the camera.</summary>
    public float useRange = 3.5f;

    public AudioSource? voice;
    public AudioClip? painSound, deathSound;
    public float painSoundInterval = 0.35f;

    float _flashStart = -10f;
    float _lastPainSound = -10f;
    bool _scopeToggled;
    LodoutHandler? _loadout;
    float _nextLoadoutSearch = float.NegativeInfinity;

    /// <summary>The weapon in hand (the switcher's; without a switcher, the active one below the weapon object).</summary>
    public Weapon? CurrentWeapon => weaponSwitcher != null ? weaponSwitcher.CurrentWeaponComponent
        : weaponObj != null ? weaponObj.GetComponentInChildren<Weapon>() : null;

    public bool IsAlive => !dead && hitPoints > 0f;

    protected override void Awake()
    {
        // one life a match: the key is written first and read back
        PlayerPrefs.SetInt("PlayerLives", 1);
        MyLifes = PlayerPrefs.GetInt("PlayerLives", 2);
        gameType = PlayerPrefs.GetInt("Game Type", 0);
        ReadArmour();
        hitPoints = maximumHitPoints;
    }

    protected override void Start()
    {
        mover ??= GetComponent<PlayerMover>();
        input ??= GetComponent<KitInputState>();
        if (CameraControlComponent == null) CameraControlComponent = Camera.Main?.GetComponent<CameraControl>();
        look ??= Transform.Root.GetComponentInChildren<LookController>();
        if (weaponObj == null && CameraControlComponent != null) weaponObj = CameraControlComponent.weaponObj;
        if (weaponSwitcher == null && weaponObj != null) weaponSwitcher = weaponObj.GetComponentInChildren<PlayerWeapons>(includeInactive: true);
        if (voice == null)
        {
            voice = GameObject.AddComponent<AudioSource>();
            voice.PlayOnAwake = false;
            voice.SpatialBlend = 0f;
        }
        painSound ??= KitSounds.Pain;
        deathSound ??= KitSounds.Death;
        var gm = FindObjectOfType<GameManager>();
        if (gm != null && gm.MyPlayer == null) gm.MyPlayer = this;
        SetFlash(0f);
    }

    void ReadArmour()
    {
        float armour = PlayerPrefs.GetFloat("PlayerArmour", 100f);
        if (!(armour > 0f) || float.IsInfinity(armour))
        {
            Log.Warn($"Stored armour {armour} is not a usable hit-point count; the player starts with 100.");
            armour = 100f;
        }
        maximumHitPoints = armour;
    }

    protected override void Update()
    {
        UpdateFlash();
        if (Time.DeltaTime <= 0f) return;
        if (input != null) input.Refresh();
        UpdateScope();
        if (IsAlive && input != null && input.usePress) UseAction();
    }

    void UpdateScope()
    {
        bool sprinting = mover != null && mover.sprintActive;
        if (input != null && input.scopeTogglePress) _scopeToggled = !_scopeToggled;
        if (!IsAlive || sprinting) _scopeToggled = false;
        scopeRequested = IsAlive && !sprinting && input != null && (input.scopeHold || _scopeToggled);
        // the weapon in hand has the last word (a reload or a weapon without a scope keeps it down)
        var w = CurrentWeapon;
        zoomed = w != null ? w.zoomed && IsAlive : scopeRequested;
    }

    // ---- damage, healing, death ----

    /// <summary>Takes <paramref name="damage"/> hit points; at zero the player dies. Ignored in team mode while the loadout panel protects the player.</summary>
    public void ApplyDamage(float damage, Transform? attacker = null, bool isMeleeAttack = false)
    {
        if (!IsAlive || !(damage > 0f)) return;
        if (GameManager.ModeNum != 0)
        {
            var loadout = Loadout();
            if (loadout != null && !loadout.PlayerCanGetDamage) return;
        }
        hitPoints -= damage;
        lastDamageTime = Time.GameTime;
        lastAttacker = attacker;
        PainFadeCall();
        if (hitPoints <= 0f)
        {
            hitPoints = 0f;
            Die();
            return;
        }
        if (voice != null && painSound != null && Time.GameTime >= _lastPainSound + painSoundInterval)
        {
            _lastPainSound = Time.GameTime;
            voice.PlayOneShot(painSound, isMeleeAttack ? 1f : 0.8f);
        }
    }

    // the loadout panel, once found; its object is switched off when it closes, so the reference is kept
    // (a search only sees active objects) and the scene is searched again at most twice a second
    LodoutHandler? Loadout()
    {
        if (_loadout != null) return _loadout;
        float now = Time.GameTime;
        if (now < _nextLoadoutSearch) return null;
        _nextLoadoutSearch = now + 0.5f;
        _loadout = FindObjectOfType<LodoutHandler>();
        return _loadout;
    }

    /// <summary>The red flash over the view when hurt.</summary>
    public void PainFadeCall()
    {
        _flashStart = Time.GameTime;
        SetFlash(painFlashAlpha);
    }

    /// <summary>Adds hit points, capped at the maximum unless <paramref name="overMaximum"/>.</summary>
    public void HealPlayer(float amount, bool overMaximum = false)
    {
        if (!IsAlive || !(amount > 0f) || float.IsNaN(amount)) return;
        hitPoints += amount;
        if (!overMaximum && hitPoints > maximumHitPoints) hitPoints = maximumHitPoints;
    }

    void Die()
    {
        dead = true;
        zoomed = scopeRequested = _scopeToggled = false;
        if (voice != null && deathSound != null) voice.PlayOneShot(deathSound, 1f);
        SetControls(false);
        if (CrossHair != null) CrossHair.SetActive(false);
        // the match manager decides: a lost match, or the replay and a respawn
        var gm = FindObjectOfType<GameManager>();
        if (gm == null) return;
        if (gm.MyPlayer == null) gm.MyPlayer = this;
        gm.CallGameFail();
    }

    /// <summary>Back to life at a respawn: full hit points, controls on, standing still.</summary>
    public virtual void CallStart()
    {
        ReadArmour();
        hitPoints = maximumHitPoints;
        dead = false;
        _scopeToggled = false;
        lastAttacker = null;
        _flashStart = -10f;
        SetFlash(0f);
        mover?.ResetState();
        SetControls(true);
        if (CrossHair != null) CrossHair.SetActive(true);
        if (CameraControlComponent != null) CameraControlComponent.movingTime = Time.GameTime;
        if (look != null) look.SetLook(look.yaw, 0f);
    }

    public virtual void SetLookEnabled(bool enabled)
    {
        if (look != null) look.Enabled = enabled;
    }

    /// <summary>Runs the weapon switcher's start-up again (full ammunition, the starting weapon drawn).</summary>
    public virtual void RestartWeapons()
    {
        if (weaponSwitcher == null && weaponObj != null) weaponSwitcher = weaponObj.GetComponentInChildren<PlayerWeapons>(includeInactive: true);
        weaponSwitcher?.RestartWeapons();
    }

    void SetControls(bool on)
    {
        if (input != null) input.inputEnabled = on;
        if (mover != null) mover.controlsEnabled = on;
        if (look != null) look.Enabled = on;
    }

    // ---- use ----

    /// <summary>Orders the friendly soldier under the crosshair to follow or to stay.</summary>
    public bool UseAction()
    {
        var cam = Camera.Main;
        var from = cam != null ? cam.Transform : look != null ? look.Transform : null;
        if (from == null) return false;
        if (!Physics.Raycast(from.Position, from.Forward, out var hit, useRange, ~PlayerLayersMask)) return false;
        var brain = hit.GameObject.GetComponentInParent<AI>();
        if (brain == null || brain.factionNum != 1 || !brain.followOnUse || !brain.Enabled) return false;
        brain.CommandNPC();
        return true;
    }

    // ---- pain flash ----

    void UpdateFlash()
    {
        if (painFlash == null || _flashStart < 0f) return;
        float t = (Time.GameTime - _flashStart) / MathF.Max(0.01f, painFlashTime);
        if (t >= 1f)
        {
            _flashStart = -10f;
            SetFlash(0f);
            return;
        }
        SetFlash(painFlashAlpha * (1f - t));
    }

    void SetFlash(float alpha)
    {
        if (painFlash == null) return;
        painFlash.Color = painFlash.Color.WithAlpha(alpha);
        painFlash.Enabled = alpha > 0.001f;
    }

    /// <summary>Current flash strength, 0 when none shows.</summary>
    public float PainFlashAlpha => painFlash != null && painFlash.Enabled ? painFlash.Color.A : 0f;
}
