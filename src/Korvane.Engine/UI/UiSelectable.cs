/*
 * Reduces the pointer flags and the interactable flag to one state and drives the target graphic's
 * StateTint to that state's colour. Handlers and setters change a field, then call ApplyState,
 * which writes the tint at once or records a fade for Update to advance. A _fade of 1 means no
 * fade is running; below 1, Update moves the tint from _fadeFrom to _fadeTo. Derived controls that
 * override a handler or lifecycle method need to call the base version, or the flags and tint go
 * stale.
 */
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Tints a control's target graphic takes in each state, and how long the change takes (real time).</summary>
public struct UiColorBlock
{
    public Color Normal, Highlighted, Pressed, Disabled;
    public float FadeDuration;

    public static UiColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        FadeDuration = 0.1f,
    };

    public readonly Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of the controls: tracks hover and press from the pointer and tints <see cref="TargetGraphic"/> to match.
/// Fades run on unscaled time, so menus respond while the game is frozen.
/// </summary>
public abstract class UiSelectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    bool _interactable = true;
    bool _hovered, _pressed;
    Graphic? _target;
    UiColorBlock _colors = UiColorBlock.Default;
    Color _fadeFrom, _fadeTo;
    float _fade = 1f;
    RectTransform? _rect;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            // Without this return, assigning the same value in mid-fade would restart the fade at
            // full length.
            if (_interactable == value) return;
            _interactable = value;
            ApplyState(false);
        }
    }

    /// <summary>Graphic tinted by the state (the graphic on this object unless set).</summary>
    public Graphic? TargetGraphic
    {
        get => _target;
        set
        {
            _target = value;
            // Instant, because a running fade holds a start colour read from the previous graphic.
            ApplyState(true);
        }
    }

    public UiColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            ApplyState(true);
        }
    }

    public bool IsHovered => _hovered;
    public bool IsPressed => _pressed;

    /// <summary>
    /// Disabled wins over the pointer flags. A press shows only while the pointer is over the
    /// control: sliding off gives Normal, sliding back with the press still held gives Pressed
    /// again.
    /// </summary>
    public SelectionState State =>
        !_interactable ? SelectionState.Disabled
        : _pressed && _hovered ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    public RectTransform RectTransform
    {
        get
        {
            // Looked up again once the cached one is destroyed; reading this can add a
            // RectTransform to the object.
            if (_rect is null || _rect._destroyed)
                _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    protected internal override void Awake()
    {
        _ = RectTransform;
        // Keeps a target that was assigned before Awake.
        _target ??= GameObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState(true);

    protected internal override void OnDisable()
    {
        // Cleared so the control does not come back showing a hover or press from before it was
        // disabled.
        _hovered = _pressed = false;
        ApplyState(true);
    }

    protected internal override void OnCloned(Component original) => _rect = null;

    protected internal override void Update()
    {
        if (_fade >= 1f) return;
        var g = _target;
        // Ends the fade when its graphic is gone, so later frames leave at the first check.
        if (g is null || g._destroyed) { _fade = 1f; return; }
        float d = _colors.FadeDuration;
        // Progress grows by the frame's share of the duration: 0.025 s of a 0.1 s fade adds 0.25.
        _fade = d > 0f ? MathF.Min(1f, _fade + Time.UnscaledDeltaTime / d) : 1f;
        // The last step writes _fadeTo itself, not a Lerp result, so the equality test in
        // ApplyState can match exactly.
        g.StateTint = _fade >= 1f ? _fadeTo : Color.Lerp(_fadeFrom, _fadeTo, _fade);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        _hovered = true;
        ApplyState(false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        _hovered = false;
        ApplyState(false);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        _pressed = true;
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        ApplyState(false);
    }

    void ApplyState(bool instant)
    {
        var g = _target;
        if (g is null || g._destroyed) return;
        var want = _colors.For(State);
        // The negated test also sends a NaN duration down the instant path. An inactive control is
        // set at once because a fade relies on Update.
        if (instant || !(_colors.FadeDuration > 0f) || !IsActiveAndEnabled)
        {
            g.StateTint = want;
            _fade = 1f;
            return;
        }
        // Skips only when settled on the wanted colour. In mid-fade it goes on, and the new fade
        // starts from the tint now showing, so the colour does not jump.
        if (_fade >= 1f && g.StateTint == want) return;
        _fadeFrom = g.StateTint;
        _fadeTo = want;
        _fade = 0f;
    }
}
