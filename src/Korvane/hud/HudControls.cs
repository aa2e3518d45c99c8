using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The touch controls of the match canvas, fed into the player's input state so they and the keys drive one path.
/// The player is looked up when the match starts; a press before it exists is ignored.
/// </summary>
public class HudControls : Component
{
    public KitInputState? input;
    public PlayerWeapons? weapons;

    protected override void Start() => Resolve();

    void Resolve()
    {
        if (input == null) input = FindObjectOfType<KitInputState>();
        if (weapons == null) weapons = FindObjectOfType<PlayerWeapons>();
    }

    public void SetFire(bool held)
    {
        Resolve();
        input?.SetVirtualFire(held);
    }

    public void SetMove(Vector2 stick)
    {
        Resolve();
        input?.SetVirtualMove(stick);
    }

    public void Jump() { Resolve(); input?.PressJump(); }
    public void Crouch() { Resolve(); input?.PressCrouch(); }
    public void Zoom() { Resolve(); input?.PressScope(); }
    public void SwitchWeapon() { Resolve(); weapons?.NextWeapon(); }

    // a hidden canvas lets go of everything it was holding
    protected override void OnDisable()
    {
        input?.SetVirtualFire(false);
        input?.SetVirtualMove(Vector2.Zero);
    }
}

/// <summary>A control that reports being held down and let go (the fire button).</summary>
public class HudHoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public UiEvent<bool> Held { get; } = new();
    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        IsHeld = true;
        Held.Invoke(true);
    }

    public void OnPointerUp(PointerEventData e) => Release();

    protected override void OnDisable() => Release();

    void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        Held.Invoke(false);
    }

}

/// <summary>The on-screen stick: a drag inside its area moves the knob and sets the move input (-1..1).</summary>
public class HudJoystick : Component, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? knob;
    public HudControls? controls;
    /// <summary>Travel of the knob at full deflection, in reference pixels.</summary>
    public float radius = 80f;
    public Vector2 Value { get; private set; }

    public void OnPointerDown(PointerEventData e) => Follow(e.Position);
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;
    public void OnDrag(PointerEventData e) => Follow(e.Position);
    public void OnPointerUp(PointerEventData e) => Set(Vector2.Zero);

    protected override void OnDisable() => Set(Vector2.Zero);

    void Follow(Vector2 screen)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.ScreenRect;
        float scale = MathF.Abs(rt.ScreenScale.X);
        if (!(scale > 0f) || !(radius > 0f)) return;
        var d = (screen - r.Center) / (radius * scale);
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        Set(d);
    }

    void Set(Vector2 v)
    {
        Value = v;
        if (knob != null) knob.AnchoredPosition = v * radius;
        controls?.SetMove(new Vector2(v.X, -v.Y)); // screen Y runs down, forward is up
    }
}

/// <summary>The player's health as a filled bar and a number; rewrites the number only when it changes.</summary>
public class HudHealthBar : Component
{
    public UiImage? fill;
    public UiText? label;
    PlayerCharacter? _player;
    int _shown = -1;

    protected override void Update()
    {
        if (_player == null) _player = FindObjectOfType<PlayerCharacter>();
        if (_player == null) return;
        float max = _player.maximumHitPoints > 0f ? _player.maximumHitPoints : 100f;
        float hp = MathF.Max(0f, _player.hitPoints);
        if (fill != null) fill.FillAmount = hp / max;
        int whole = (int)MathF.Ceiling(hp);
        if (whole == _shown || label == null) return;
        _shown = whole;
        label.Text = InGameGUI.IntText(whole);
    }
}
