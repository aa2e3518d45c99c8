using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// What the player asks for this frame, read once from the named axes and buttons and shared by the mover, the
/// look, the weapons and the camera. HUD buttons feed the same state through the Press/Hold calls, so touch
/// controls and the keyboard drive one path. A pointer that works the UI never turns the view.
/// </summary>
public class KitInputState : Component
{
    // movement and look
    public float moveX, moveY;
    public float lookX, lookY;

    // buttons: held this frame / went down this frame
    public bool fireHold, firePress;
    public bool scopeHold, scopePress;
    /// <summary>A tap on the HUD zoom button: the scope toggles instead of being held.</summary>
    public bool scopeTogglePress;
    public bool jumpHold, jumpPress;
    public bool crouchHold, crouchPress;
    public bool sprintHold;
    public bool reloadPress;
    public bool usePress;
    public bool leanLeftHold, leanRightHold;
    public bool toggleCameraHold, toggleCameraPress;
    /// <summary>Off-hand grenade throw ("Fire2").</summary>
    public bool grenadeHold;
    /// <summary>Melee strike; bound only when the key map has a "Melee" action.</summary>
    public bool meleePress;
    public bool nextWeaponPress, prevWeaponPress;
    /// <summary>Weapon slot 1..9 whose key went down this frame, 0 for none.</summary>
    public int weaponSlotPress;

    /// <summary>Off while dead or frozen by the match: every value reads as released.</summary>
    public bool inputEnabled = true;

    /// <summary>Look units per pixel of a finger dragging the view.</summary>
    public float touchLookScale = 0.1f;

    /// <summary>
    /// Look units per unit of the mouse axes (which the host fills at 0.1 per pixel). At the first launch's look speed
    /// of 0.75 this turns 0.1 × 0.6 × 0.75 = 0.045 degrees per pixel: a full turn is 8000 counts, 25 cm of a
    /// desktop mouse at 800 dpi, where shooters usually start.
    /// </summary>
    public float mouseLookScale = 0.6f;

    /// <summary>Look units per unit of the right stick's share of the mouse axes (the gamepad look setting).</summary>
    public float gamepadLookScale = 1f;

    /// <summary>Capture the mouse while this player is in play, release it in menus and on pause.</summary>
    public bool manageCursor = true;

    int _sampledFrame = -1;
    Vector2 _virtualMove;
    bool _virtualFire, _virtualScope, _virtualSprint;
    bool _queuedJump, _queuedCrouch, _queuedReload, _queuedUse, _queuedToggleView, _queuedScope;
    bool _prevVirtualFire, _prevVirtualScope;

    static readonly string[] WeaponButtons =
        { "Weapon1", "Weapon2", "Weapon3", "Weapon4", "Weapon5", "Weapon6", "Weapon7", "Weapon8", "Weapon9" };

    protected override void OnEnable()
    {
        if (manageCursor) Input.Cursor.InPlay = true;
    }

    protected override void OnDisable()
    {
        if (!manageCursor) return;
        Input.Cursor.InPlay = false;
        Screen.CursorLocked = false;
    }

    protected override void Update() => Refresh();

    /// <summary>Samples the devices once per frame; readers call it first so the order of components does not matter.</summary>
    public void Refresh()
    {
        int frame = Time.FrameCount;
        if (frame == _sampledFrame) return;
        _sampledFrame = frame;

        if (manageCursor) Screen.CursorLocked = Input.Cursor.Captured;

        if (!inputEnabled)
        {
            Clear();
            return;
        }

        var map = Input.KeyMap;
        moveX = Input.GetAxis("Horizontal");
        moveY = Input.GetAxis("Vertical");
        if (MathF.Abs(_virtualMove.X) > MathF.Abs(moveX)) moveX = _virtualMove.X;
        if (MathF.Abs(_virtualMove.Y) > MathF.Abs(moveY)) moveY = _virtualMove.Y;

        SampleLook();

        fireHold = Input.GetButton("Fire1") || _virtualFire;
        firePress = Input.GetButtonDown("Fire1") || (_virtualFire && !_prevVirtualFire);
        scopeHold = Input.GetButton("Scope") || _virtualScope;
        scopePress = Input.GetButtonDown("Scope") || (_virtualScope && !_prevVirtualScope);
        scopeTogglePress = _queuedScope;
        jumpHold = Input.GetButton("Jump");
        jumpPress = Input.GetButtonDown("Jump") || _queuedJump;
        crouchHold = Input.GetButton("Crouch");
        crouchPress = Input.GetButtonDown("Crouch") || _queuedCrouch;
        sprintHold = Input.GetButton("Sprint") || _virtualSprint;
        reloadPress = Input.GetButtonDown("Reload") || _queuedReload;
        usePress = Input.GetButtonDown("Use") || _queuedUse;
        leanLeftHold = Input.GetButton("Lean Left");
        leanRightHold = Input.GetButton("Lean Right");
        toggleCameraHold = Input.GetButton("Toggle View");
        toggleCameraPress = Input.GetButtonDown("Toggle View") || _queuedToggleView;
        grenadeHold = Input.GetButton("Fire2");
        meleePress = map.Has("Melee") && Input.GetButtonDown("Melee");
        nextWeaponPress = Input.GetButtonDown("Next Weapon");
        prevWeaponPress = Input.GetButtonDown("Prev Weapon");
        weaponSlotPress = 0;
        for (int i = 0; i < WeaponButtons.Length; i++)
        {
            if (!Input.GetButtonDown(WeaponButtons[i])) continue;
            weaponSlotPress = i + 1;
            break;
        }

        _prevVirtualFire = _virtualFire;
        _prevVirtualScope = _virtualScope;
        _queuedJump = _queuedCrouch = _queuedReload = _queuedUse = _queuedToggleView = _queuedScope = false;
    }

    void SampleLook()
    {
        var ui = UiEventSystem.Current;
        lookX = lookY = 0f;
        // the mouse: captured it always looks; free, it looks only while dragging outside the UI
        if (Screen.CursorLocked || (Input.GetMouseButton(0) && !ui.IsPointerOverUi(0)))
        {
            var m = Input.MouseLookDelta;
            lookX = m.X * mouseLookScale;
            lookY = m.Y * mouseLookScale;
        }
        // the right stick looks whether or not the mouse is captured
        var stick = Input.StickLookDelta;
        lookX += stick.X * gamepadLookScale;
        lookY += stick.Y * gamepadLookScale;
        // fingers (1..9) dragging on the open screen turn the view; a finger that began on a control does not
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.FingerId == 0 || t.Phase != TouchPhase.Moved) continue;
            if (ui.IsPointerOverUi(t.FingerId)) continue;
            lookX += t.DeltaPosition.X * touchLookScale;
            lookY -= t.DeltaPosition.Y * touchLookScale; // screen Y runs down, look Y up
        }
    }

    void Clear()
    {
        moveX = moveY = lookX = lookY = 0f;
        fireHold = firePress = scopeHold = scopePress = scopeTogglePress = jumpHold = jumpPress = false;
        crouchHold = crouchPress = sprintHold = reloadPress = usePress = false;
        leanLeftHold = leanRightHold = toggleCameraHold = toggleCameraPress = false;
        grenadeHold = meleePress = nextWeaponPress = prevWeaponPress = false;
        weaponSlotPress = 0;
        _queuedJump = _queuedCrouch = _queuedReload = _queuedUse = _queuedToggleView = _queuedScope = false;
    }

    // ---- HUD controls (touch buttons and the joystick) ----

    /// <summary>The on-screen stick, -1..1 per axis; zero when released.</summary>
    public void SetVirtualMove(Vector2 stick) => _virtualMove = Vector2.Clamp(stick, -Vector2.One, Vector2.One);

    public void SetVirtualFire(bool held) => _virtualFire = held;
    public void SetVirtualScope(bool held) => _virtualScope = held;
    public void SetVirtualSprint(bool held) => _virtualSprint = held;
    public void PressJump() => _queuedJump = true;
    public void PressCrouch() => _queuedCrouch = true;
    public void PressReload() => _queuedReload = true;
    public void PressUse() => _queuedUse = true;
    public void PressToggleView() => _queuedToggleView = true;
    /// <summary>A tap on the HUD zoom button: toggles the scope.</summary>
    public void PressScope() => _queuedScope = true;
}
