using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// The player's weapon switcher on the weapon object: the weapons in slot order, the one in hand, switching
/// (lower the old one, raise the new one over its ready time), the upgrade table applied at start-up, the
/// trigger, reload and scope controls, and what the view needs to know about the weapon in hand.
/// The match starts on the slot stored under "MyWeapon" (<see cref="startSlotKey"/>); every switch stores the new
/// slot there unless <see cref="storeSlot"/> is off. With <see cref="requireOwnership"/> a slot the player has not
/// bought cannot be taken by any means: keys, cycling, weapon buttons or the stored start slot.
/// </summary>
public class PlayerWeapons : Component
{
    public const int SlotCount = 11;
    public const int GrenadeSlot = 9;
    public const int FlameThrowerSlot = 10;
    public const string StartSlotKey = "MyWeapon";

    static readonly string[] WeaponKeys = { "Weapon1", "Weapon2", "Weapon3", "Weapon4", "Weapon5", "Weapon6", "Weapon7", "Weapon8", "Weapon9" };

    /// <summary>The weapon objects by slot; empty slots are null.</summary>
    public GameObject?[] weaponOrder = new GameObject?[SlotCount];
    /// <summary>The upgrade table: per weapon number (= slot), the values per upgrade level.</summary>
    public List<WeaponInventoryProperties> WeaponInventory = new();

    /// <summary>The slot the match started on (from "MyWeapon").</summary>
    public int firstWeapon;
    /// <summary>The slot in hand (-1 before start-up).</summary>
    public int currentWeapon = -1;
    /// <summary>The slot held before the current one.</summary>
    public int previousWeapon;
    /// <summary>When the weapon in hand was drawn.</summary>
    public float lastSwitchTime = -100f;
    /// <summary>A switch is under way: no shots.</summary>
    public bool switching;

    /// <summary>Read the keyboard, mouse and pad buttons (off when something else drives the weapons).</summary>
    public bool readInput = true;
    /// <summary>Offer only the weapons the player owns ("weapons_unlocked_" + slot) to the keys and cycling.</summary>
    public bool requireOwnership;
    /// <summary>The key the start slot is read from (the firing range starts on the weapon brought to it).</summary>
    public string startSlotKey = StartSlotKey;
    /// <summary>Store every switch under "MyWeapon" (off where the weapon in hand must not carry over, the range).</summary>
    public bool storeSlot = true;

    /// <summary>The view shots are cast from; found at start-up (the main camera) when not set.</summary>
    public Transform? aimTransform;
    /// <summary>The player object; found at start-up when not set.</summary>
    public Transform? playerTransform;
    /// <summary>The player's controls, body and aim (found on the player object at start-up).</summary>
    public KitInputState? input;
    public PlayerCharacter? player;
    public PlayerMover? mover;
    /// <summary>Turns the scope into a field of view; it is told each weapon's zoom.</summary>
    public SightsController? sights;
    /// <summary>Without a sights controller the switcher zooms this camera itself.</summary>
    public Camera? viewCamera;
    /// <summary>Field of view without the scope (own zoom only).</summary>
    public float normalFov = 60f;
    public float zoomSpeed = 12f;

    /// <summary>Stance and motion the spread reads; moving is measured here, crouching is written by the mover.</summary>
    public bool playerMoving;
    public bool playerCrouched;

    int _switchSerial;
    bool _fireHeld, _fireButtonWasHeld, _zoomToggle, _normalFovKnown, _offhandWasHeld;
    Vector3 _lastPlayerPos;
    bool _lastPosKnown;

    /// <summary>The weapon in hand, or null.</summary>
    public Weapon? CurrentWeaponComponent => WeaponAt(currentWeapon);

    /// <summary>Aiming or scoped now.</summary>
    public bool Zoomed => CurrentWeaponComponent is { zoomed: true };

    public Weapon? WeaponAt(int slot)
    {
        if ((uint)slot >= (uint)weaponOrder.Length) return null;
        var go = weaponOrder[slot];
        return go == null ? null : go.GetComponent<Weapon>();
    }

    /// <summary>A weapon is set in <paramref name="slot"/>.</summary>
    public bool HasWeapon(int slot) => WeaponAt(slot) != null;

    /// <summary>The slot may be picked with the keys and by cycling.</summary>
    public bool Offered(int slot)
    {
        if (!HasWeapon(slot)) return false;
        if (!requireOwnership) return true;
        if (slot == FlameThrowerSlot) return false; // handed out by its own button
        if (slot == 0 || slot == GrenadeSlot) return true;
        return game_data.IsOwned(slot);
    }

    protected override void Start()
    {
        // the owned-weapon keys are read at every respawn and loadout change: their table is made now, while loading
        if (requireOwnership) _ = game_data.OwnedKey(0);
        StartUp();
    }

    /// <summary>The player character's restart at respawn.</summary>
    public void RestartWeapons() => StartUp();

    /// <summary>
    /// Start of a life (match start and every respawn): wires the weapons to the view and the player, applies the
    /// stored upgrade levels, fills the ammunition, puts every weapon away and raises the start slot from "MyWeapon".
    /// </summary>
    public void StartUp()
    {
        _switchSerial++;
        switching = false;
        _zoomToggle = false;
        _fireHeld = false;
        _lastPosKnown = false;
        Resolve();
        for (int s = 0; s < weaponOrder.Length; s++)
        {
            var w = WeaponAt(s);
            if (w == null) continue;
            w.slot = s;
            w.switcher = this;
            w.aim = aimTransform;
            w.owner = playerTransform;
            w.zoomed = false;
            w.Prepare();
        }
        ApplyUpgrades();
        for (int s = 0; s < weaponOrder.Length; s++)
        {
            var w = WeaponAt(s);
            if (w == null) continue;
            w.Refill();
            w.GameObject.SetActive(false);
        }
        RestoreFov();

        int start = PlayerPrefs.GetInt(startSlotKey, 0);
        if (HasWeapon(start) && !Offered(start))
        {
            // bought weapons only: a stored slot not owned (or not ours to hand out) starts on weapon 1
            int owned = Offered(1) ? 1 : FirstOfferedSlot();
            Log.Warn($"Stored start weapon slot {start} is not owned; starting with slot {owned}.");
            start = owned;
        }
        if (!HasWeapon(start))
        {
            int fallback = FirstWeaponSlot();
            if (fallback < 0)
            {
                Log.Warn("Weapon switcher has no weapons.");
                currentWeapon = -1;
                return;
            }
            Log.Warn($"Stored start weapon slot {start} is empty; starting with slot {fallback}.");
            start = fallback;
        }
        firstWeapon = start;
        currentWeapon = -1;
        previousWeapon = start;
        BeginSelect(start, false, true);
    }

    /// <summary>The upgrade levels stored for each weapon number, looked up in the table, set on the weapons.</summary>
    public void ApplyUpgrades()
    {
        for (int i = 0; i < WeaponInventory.Count; i++)
        {
            var row = WeaponInventory[i];
            if (row == null) continue;
            var w = WeaponAt(row.WeaponNumber);
            if (w == null)
            {
                Log.Warn($"Upgrade table names weapon slot {row.WeaponNumber}, which holds no weapon.");
                continue;
            }
            w.ApplyUpgrades(row, row.StoredLevel("clipsize"), row.StoredLevel("damage"), row.StoredLevel("stability"));
        }
    }

    void Resolve()
    {
        if (aimTransform == null)
        {
            // the camera the weapons hang under, else the scene's main camera
            var cam = GetComponentInParent<Camera>() ?? Camera.Main;
            aimTransform = cam != null ? cam.Transform : Transform;
        }
        if (playerTransform == null)
        {
            var pc = GetComponentInParent<PlayerCharacter>();
            if (pc != null) playerTransform = pc.Transform;
            else
            {
                var cc = aimTransform.GameObject.GetComponent<CameraControl>();
                var playerObj = cc != null && cc.playerObj != null ? cc.playerObj : GameObject.FindWithTag(Tags.Player);
                playerTransform = playerObj != null ? playerObj.Transform : Transform.Root;
            }
        }
        var pgo = playerTransform.GameObject;
        player ??= pgo.GetComponent<PlayerCharacter>();
        input ??= pgo.GetComponent<KitInputState>();
        mover ??= pgo.GetComponent<PlayerMover>();
        sights ??= pgo.GetComponent<SightsController>();
        if (viewCamera == null) viewCamera = aimTransform.GameObject.GetComponent<Camera>();
    }

    int FirstOfferedSlot()
    {
        for (int s = 0; s < weaponOrder.Length; s++)
            if (Offered(s)) return s;
        return FirstWeaponSlot();
    }

    int FirstWeaponSlot()
    {
        for (int s = 0; s < weaponOrder.Length; s++)
            if (HasWeapon(s)) return s;
        return -1;
    }

    // ---- switching ----

    /// <summary>
    /// Routine: puts the weapon in hand away (lowered over its lower time) and raises the one in
    /// <paramref name="slot"/> over its ready time; <paramref name="immediate"/> skips both waits,
    /// <paramref name="force"/> redraws a weapon already in hand. A later switch supersedes one under way.
    /// One body, kept and started again for every switch, so switching makes nothing.
    /// </summary>
    public IEnumerator SelectWeapon(int slot, bool immediate, bool force)
    {
        var body = _select ??= new SelectRoutine(this);
        body.Slot = slot;
        body.Immediate = immediate;
        body.Force = force;
        return body;
    }

    SelectRoutine? _select;

    // a copy switches its own weapons
    protected override void OnCloned(Component original) => _select = null;

    sealed class SelectRoutine : RoutineBody
    {
        readonly PlayerWeapons _w;
        readonly WaitForSeconds _wait = new(0f);
        public int Slot;
        public bool Immediate, Force;
        Weapon? _next;
        int _serial;

        public SelectRoutine(PlayerWeapons w) : base(nameof(SelectWeapon)) { _w = w; }

        public override bool MoveNext()
        {
            var w = _w;
            switch (State)
            {
                case 0:
                    var next = _next = w.WeaponAt(Slot);
                    if (next == null)
                    {
                        Log.Warn($"No weapon in slot {Slot}.");
                        return End();
                    }
                    var old = w.CurrentWeaponComponent;
                    if (!Force && Slot == w.currentWeapon && old != null && old.GameObject.ActiveSelf && !w.switching) return End();
                    _serial = ++w._switchSerial;
                    w.switching = true;
                    if (old != null && old.GameObject.ActiveSelf && Slot != w.currentWeapon)
                    {
                        old.Lower();
                        if (!Immediate && old.lowerTime > 0f)
                        {
                            _wait.Seconds = old.lowerTime;
                            Current = _wait;
                            State = 1;
                            return true;
                        }
                    }
                    goto case 2;
                case 1:
                    if (_serial != w._switchSerial) return End();
                    goto case 2;
                case 2:
                    var slot = Slot;
                    var weapon = _next!;
                    for (int s = 0; s < w.weaponOrder.Length; s++)
                    {
                        var go = w.weaponOrder[s];
                        if (go != null && s != slot && go.ActiveSelf) go.SetActive(false);
                    }
                    if (w.currentWeapon >= 0 && w.currentWeapon != slot) w.previousWeapon = w.currentWeapon;
                    w.currentWeapon = slot;
                    if (w.storeSlot) PlayerPrefs.SetInt(StartSlotKey, slot);
                    weapon.GameObject.SetActive(true);
                    weapon.Draw(Immediate);
                    w.lastSwitchTime = Time.GameTime;
                    if (!Immediate && weapon.readyTime > 0f)
                    {
                        _wait.Seconds = weapon.readyTime;
                        Current = _wait;
                        State = 3;
                        return true;
                    }
                    goto case 4;
                case 3:
                    if (_serial != w._switchSerial) return End();
                    goto case 4;
                case 4:
                    w.switching = false;
                    return End();
            }
            return false;
        }

        bool End()
        {
            State = 9;
            _next = null;
            Current = null;
            return false;
        }
    }

    /// <summary>
    /// Starts the switch routine; on a switcher that is put away (the player body inactive) the switch happens at
    /// once, since no routine can run there.
    /// </summary>
    void BeginSelect(int slot, bool immediate, bool force)
    {
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(SelectWeapon(slot, immediate, force));
            return;
        }
        var r = SelectWeapon(slot, true, force);
        r.Reset(); // from its first step, as a fresh start would
        while (r.MoveNext()) { }
    }

    /// <summary>A weapon button of the HUD (loadout n + 1): takes the weapon in slot <paramref name="pr"/>.</summary>
    public void WeaponButtonPressed(int pr)
    {
        if (!HasWeapon(pr))
        {
            Log.Warn($"Weapon button {pr} has no weapon slot.");
            return;
        }
        if (requireOwnership && !Offered(pr))
        {
            Log.Info($"Weapon slot {pr} is not owned; the weapon in hand stays.");
            return;
        }
        BeginSelect(pr, false, false);
    }

    /// <summary>The next offered weapon after the one in hand (the HUD's switch button, the wheel).</summary>
    public void NextWeapon() => Cycle(1);

    public void PrevWeapon() => Cycle(-1);

    void Cycle(int step)
    {
        int n = weaponOrder.Length;
        int from = currentWeapon < 0 ? 0 : currentWeapon;
        for (int i = 1; i <= n; i++)
        {
            int s = ((from + step * i) % n + n) % n;
            if (Offered(s))
            {
                if (s != currentWeapon) BeginSelect(s, false, false);
                return;
            }
        }
    }

    /// <summary>The <paramref name="index"/>-th offered weapon in slot order (number keys).</summary>
    public void SelectOffered(int index)
    {
        int k = 0;
        for (int s = 0; s < weaponOrder.Length; s++)
        {
            if (!Offered(s)) continue;
            if (k++ != index) continue;
            if (s != currentWeapon) BeginSelect(s, false, false);
            return;
        }
    }

    // ---- trigger, reload, scope ----

    /// <summary>One trigger pull of the weapon in hand, as auto-fire does it: never throws a grenade.</summary>
    public bool FireCurrentWeapon()
    {
        var w = CurrentWeaponComponent;
        return w != null && !w.isGrenade && w.Fire();
    }

    /// <summary>The on-screen fire button held or let go.</summary>
    public void SetFireHeld(bool held) => _fireHeld = held;

    public void ReloadButton() => CurrentWeaponComponent?.StartReload();

    /// <summary>The on-screen zoom button: scope up or down.</summary>
    public void ToggleZoom() => _zoomToggle = !_zoomToggle;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Time.TimeScale <= 0f || dt <= 0f) return;
        TrackMotion(dt);
        var w = CurrentWeaponComponent;

        bool fireHeld = _fireHeld, reload = false, next = false, prev = false, offhand = false, scope = _zoomToggle;
        int slotKey = 0;
        if (readInput && input != null)
        {
            input.Refresh();
            if (input.inputEnabled)
            {
                fireHeld |= input.fireHold;
                reload = input.reloadPress;
                next = input.nextWeaponPress;
                prev = input.prevWeaponPress;
                slotKey = input.weaponSlotPress;
                offhand = input.grenadeHold;
                scope |= player != null ? player.scopeRequested : input.scopeHold;
            }
            else fireHeld = false;
        }
        else if (readInput)
        {
            fireHeld |= Input.GetButton("Fire1");
            reload = Input.GetButtonDown("Reload");
            next = Input.GetButtonDown("Next Weapon");
            prev = Input.GetButtonDown("Prev Weapon");
            for (int i = 0; i < WeaponKeys.Length; i++)
                if (Input.GetButtonDown(WeaponKeys[i])) slotKey = i + 1;
            offhand = Input.GetButton("Fire2");
            scope |= Input.GetButton("Scope");
        }
        if (player != null && !player.IsAlive) fireHeld = offhand = scope = false;

        if (slotKey > 0) SelectOffered(slotKey - 1);
        if (next) NextWeapon();
        if (prev) PrevWeapon();
        if (reload) w?.StartReload();
        if (offhand && !_offhandWasHeld) ThrowOffhandGrenade();
        _offhandWasHeld = offhand;

        bool fireDown = fireHeld && !_fireButtonWasHeld;
        bool released = !fireHeld && _fireButtonWasHeld;
        _fireButtonWasHeld = fireHeld;

        if (w != null)
        {
            if (fireHeld && (w.automatic || fireDown)) w.Fire();
            if (released) w.ReleaseTrigger();
            UpdateZoom(w, scope, dt);
            // out of grenades: back to the gun held before
            if (w.isGrenade && w.bulletsLeft <= 0 && w.ammo <= 0 && !w.reloading && !switching
                && Time.GameTime > w.releaseTime + 0.5f && previousWeapon != currentWeapon && HasWeapon(previousWeapon))
                BeginSelect(previousWeapon, false, false);
        }
    }

    /// <summary>A grenade thrown from the other hand without putting the gun away (the "Fire2" control).</summary>
    public bool ThrowOffhandGrenade()
    {
        var g = WeaponAt(GrenadeSlot);
        var w = CurrentWeaponComponent;
        if (g == null || ReferenceEquals(g, w) || switching || (w != null && w.reloading)) return false;
        return g.ThrowOffhand();
    }

    void TrackMotion(float dt)
    {
        if (mover != null) playerCrouched = mover.crouched || mover.prone;
        if (playerTransform == null) return;
        var p = playerTransform.Position;
        if (_lastPosKnown)
        {
            var d = p - _lastPlayerPos;
            d.Y = 0f;
            playerMoving = d.LengthSquared() > 0.75f * 0.75f * dt * dt;
        }
        _lastPlayerPos = p;
        _lastPosKnown = true;
    }

    void UpdateZoom(Weapon w, bool wanted, float dt)
    {
        bool can = w.zoomFov > 0f && !w.isGrenade && !w.reloading && !switching && w.IsReady;
        w.zoomed = wanted && can;
        // a reload or a switch takes the scope down; the button has to be pressed again
        if (_zoomToggle && (w.reloading || switching)) _zoomToggle = false;
        if (sights != null)
        {
            if (w.zoomFov > 0f) sights.zoomFov = w.zoomFov;
            return;
        }
        if (viewCamera == null) return;
        if (!_normalFovKnown)
        {
            normalFov = viewCamera.FieldOfView;
            _normalFovKnown = true;
        }
        float target = w.zoomed ? w.zoomFov : normalFov;
        float fov = viewCamera.FieldOfView;
        if (MathF.Abs(fov - target) < 0.01f) return;
        float k = 1f - MathF.Exp(-zoomSpeed * dt);
        viewCamera.FieldOfView = MathF.Abs(fov - target) < 0.05f ? target : fov + (target - fov) * k;
    }

    void RestoreFov()
    {
        if (sights != null || viewCamera == null) return;
        if (!_normalFovKnown)
        {
            normalFov = viewCamera.FieldOfView;
            _normalFovKnown = true;
        }
        else viewCamera.FieldOfView = normalFov;
    }
}
