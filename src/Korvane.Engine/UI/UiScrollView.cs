using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// A viewport whose content follows a drag and, on the desktop, the mouse wheel while the mouse is over it. Put it
/// beside a <see cref="UiRectMask"/> (what <see cref="UiBuilder.ScrollView"/> builds) so the content is clipped to the
/// viewport for drawing and for the pointer, and give the viewport a raycast-target graphic so a drag on its empty
/// parts lands on it too. A drag that begins on a button inside takes the press from the button, as any drag does.
/// <para>
/// The view owns the content's position: the content's anchors and pivot are put at the top-left corner of the
/// viewport, and <see cref="Offset"/> is how far it is scrolled, in reference pixels, right and down. With
/// <see cref="Clamped"/> the offset stays between 0 and how far the content overhangs the viewport; without it the
/// content follows the pointer freely and a listener (a springy strip) brings it back on <see cref="OnEndDrag"/>.
/// </para>
/// </summary>
public sealed class UiScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Wheel axis units per notch, as the host reports them.</summary>
    const float WheelPerNotch = 0.1f;

    RectTransform? _content;
    Vector2 _offset, _dragStartOffset, _dragStartPointer;
    int _dragPointer = -1;
    PointerEventData? _dragEvent;
    float _wheelStep = 60f;

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Keep the content inside its scroll range (on by default).</summary>
    public bool Clamped { get; set; } = true;

    /// <summary>Reference pixels scrolled per wheel notch.</summary>
    public float WheelStep
    {
        get => _wheelStep;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warn($"Scroll view '{Name}': wheel step {value} refused; kept {_wheelStep}.");
                return;
            }
            _wheelStep = value;
        }
    }

    /// <summary>Fired when a drag of the content begins (after the event system's drag threshold).</summary>
    public UiEvent<PointerEventData> OnBeginDrag { get; private set; } = new();
    /// <summary>Fired when that drag ends (the pointer let go, or the view was switched off mid-drag).</summary>
    public UiEvent<PointerEventData> OnEndDrag { get; private set; } = new();
    /// <summary>Fired with the new <see cref="Offset"/> whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    public bool IsDragging => _dragPointer >= 0;

    RectTransform? _rect;

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The element that scrolls, normally a child of the viewport.</summary>
    public RectTransform? Content
    {
        get => _content;
        set
        {
            _content = value;
            if (value is null) return;
            value.AnchorMin = Vector2.Zero;
            value.AnchorMax = Vector2.Zero;
            value.Pivot = Vector2.Zero;
            Place(_offset, notify: false);
        }
    }

    /// <summary>How far the content is scrolled, in reference pixels (X to the right, Y down).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Warn($"Scroll view '{Name}': offset {value} refused; kept {_offset}.");
                return;
            }
            Place(value, notify: true);
        }
    }

    /// <summary>The farthest the content can scroll on each axis: how far it overhangs the viewport, or 0.</summary>
    public Vector2 MaxOffset
    {
        get
        {
            if (_content is null) return Vector2.Zero;
            var view = RectTransform.Size;
            var size = _content.Size;
            return new Vector2(MathF.Max(0f, size.X - view.X), MathF.Max(0f, size.Y - view.Y));
        }
    }

    /// <summary>The offset as 0..1 of <see cref="MaxOffset"/> per axis (0 where nothing can scroll).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var max = MaxOffset;
            return new Vector2(max.X > 0f ? _offset.X / max.X : 0f, max.Y > 0f ? _offset.Y / max.Y : 0f);
        }
        set => Offset = new Vector2(Mathf.Clamp01(value.X), Mathf.Clamp01(value.Y)) * MaxOffset;
    }

    protected internal override void Awake() => _ = RectTransform;

    void Place(Vector2 offset, bool notify)
    {
        if (_content is null)
        {
            _offset = offset;
            return;
        }
        if (!Horizontal) offset.X = _offset.X;
        if (!Vertical) offset.Y = _offset.Y;
        if (Clamped) offset = Vector2.Clamp(offset, Vector2.Zero, MaxOffset);
        bool moved = offset != _offset;
        _offset = offset;
        _content.AnchoredPosition = -offset;
        if (moved && notify) OnValueChanged.Invoke(offset);
    }

    /// <summary>Window pixels to this content's reference pixels.</summary>
    Vector2 ToReference(Vector2 windowDelta)
    {
        var scale = (_content ?? RectTransform).ScreenScale;
        return new Vector2(scale.X > 0f ? windowDelta.X / scale.X : 0f, scale.Y > 0f ? windowDelta.Y / scale.Y : 0f);
    }

    void IInitializePotentialDragHandler.OnInitializePotentialDrag(PointerEventData e) { }

    void IBeginDragHandler.OnBeginDrag(PointerEventData e)
    {
        if (_dragPointer >= 0 || _content is null) return;
        _dragPointer = e.PointerId;
        _dragStartOffset = _offset;
        // from the press, not from where the threshold was crossed: the content stays under the finger
        _dragStartPointer = e.PressPosition;
        _dragEvent = e;
        OnBeginDrag.Invoke(e);
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (e.PointerId != _dragPointer) return;
        // from the start of the drag, so rounding does not add up however the frames fall
        Place(_dragStartOffset - ToReference(e.Position - _dragStartPointer), notify: true);
    }

    void IEndDragHandler.OnEndDrag(PointerEventData e)
    {
        if (e.PointerId != _dragPointer) return;
        _dragPointer = -1;
        _dragEvent = null;
        OnEndDrag.Invoke(e);
    }

    protected internal override void Update()
    {
        if (_content is null) return;
        // content that shrank (a shorter list filled in) pulls the view back inside its range
        if (Clamped && _dragPointer < 0)
        {
            var max = MaxOffset;
            if (_offset.X > max.X || _offset.Y > max.Y) Place(Vector2.Min(_offset, max), notify: true);
        }
        if (_wheelStep <= 0f) return;
        var input = World.Current.GetSystem<InputSystem>();
        if (input is null) return;
        float wheel = input.GetAxisRaw(InputSystem.MouseScrollWheel);
        if (wheel == 0f || !MouseIsOver(input.PointerPosition(0))) return;
        // a notch up shows what lies above (or to the left); vertical views take the wheel first
        float step = -wheel / WheelPerNotch * _wheelStep;
        var offset = _offset;
        if (Vertical) offset.Y += step;
        else if (Horizontal) offset.X += step;
        Place(offset, notify: true);
    }

    bool MouseIsOver(Vector2 mouse)
    {
        var ui = World.Current.GetSystem<UiEventSystem>();
        var hit = ui?.Raycast(mouse);
        return hit is not null && hit.Transform.IsChildOf(Transform);
    }

    protected internal override void OnDisable()
    {
        if (_dragPointer < 0) return;
        var e = _dragEvent ?? new PointerEventData();
        _dragPointer = -1;
        _dragEvent = null;
        // a drag cut short still ends, so a listener waiting for it (a strip that settles) is not left hanging
        OnEndDrag.Invoke(e);
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnBeginDrag = OnBeginDrag.Copy();
        OnEndDrag = OnEndDrag.Copy();
        OnValueChanged = OnValueChanged.Copy();
        _rect = null;
        _dragPointer = -1;
        _dragEvent = null;
    }
}
