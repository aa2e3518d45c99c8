/*
 * Converts a pointer position to a value and a value to the anchors of the fill and handle. A
 * press or drag runs through SetFromPointer, NormalizedValue and Value into Set, the one place
 * that writes _value; it clamps, rounds if asked, updates the anchors and then notifies. Changing
 * a limit or the rounding sends the current value through Set again, so these setters can raise
 * OnValueChanged too. Hover and press tinting come from UiSelectable.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging on the slider's
/// rectangle. The fill rectangle's anchors stretch from the start to the value and the handle's anchors sit at the
/// value, along the slider's direction; their other axis is left as laid out.
/// </summary>
public sealed class UiSlider : UiSelectable, IInitializePotentialDragHandler, IDragHandler
{
    float _min, _max = 1f, _value;
    bool _whole;
    RectTransform? _fill, _handle;
    SliderDirection _direction;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// Limits are applied one at a time, so order shows. From 0..1 with value 0, setting the
    /// minimum to 5 gives value 1 (limits 1 and 5), then the maximum to 10 gives 5, with an event
    /// for each change.
    /// </summary>
    public float MinValue
    {
        get => _min;
        set
        {
            if (!float.IsFinite(value)) { Log.Warn($"Slider '{Name}': minimum {value} refused."); return; }
            _min = value;
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            if (!float.IsFinite(value)) { Log.Warn($"Slider '{Name}': maximum {value} refused."); return; }
            _max = value;
            Set(_value, true);
        }
    }

    /// <summary>Values snap to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _whole;
        set
        {
            _whole = value;
            Set(_value, true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 between minimum and maximum.</summary>
    public float NormalizedValue
    {
        get => Mathf.InverseLerp(_min, _max, _value);
        // For limits 10 and 20, 0.25 gives 12.5, which Set rounds to 13 when WholeNumbers is on.
        set => Value = Mathf.LerpUnclamped(_min, _max, Mathf.Clamp01(value));
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public RectTransform? FillRect
    {
        get => _fill;
        set
        {
            _fill = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => _handle;
        set
        {
            _handle = value;
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float value, bool notify)
    {
        // NaN has no place in an ordering, so clamping cannot handle it; an infinite value is let
        // through and clamped to a limit.
        if (float.IsNaN(value))
        {
            Log.Warn($"Slider '{Name}': value NaN refused; kept {_value}.");
            return;
        }
        // The limits may be crossed, so they are ordered here: a minimum of 10 and a maximum of 0
        // clamp to 0..10.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = Mathf.Clamp(value, lo, hi);
        if (_whole) value = MathF.Round(value, MidpointRounding.AwayFromZero);
        if (value == _value)
        {
            // An unchanged value can still need new anchors: 5 sits at 0.5 of 0..10, but at 0.25
            // once the maximum is 20.
            UpdateVisuals();
            return;
        }
        _value = value;
        UpdateVisuals();
        // Last, so a listener that reads the slider finds the new value and anchors in place.
        if (notify) OnValueChanged.Invoke(value);
    }

    protected internal override void Awake()
    {
        base.Awake();
        // Places the fill and handle for the starting value, which may not have gone through Set.
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // The value jumps to the pressed point without waiting for a drag.
        if (Interactable) SetFromPointer(e.Position);
    }

    /// <summary>
    /// With the threshold off, small movements already count as dragging.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        // Checked on each event, so a slider switched off in mid-drag stops following the pointer.
        if (Interactable && IsActiveAndEnabled) SetFromPointer(e.Position);
    }

    void SetFromPointer(Vector2 p)
    {
        var r = RectTransform.ScreenRect;
        bool horizontal = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float len = horizontal ? r.Width : r.Height;
        // Avoids dividing by a zero or NaN length; the value is then left alone.
        if (!(len > 0f)) return;
        float t = horizontal ? (p.X - r.X) / len : (p.Y - r.Y) / len;
        // With the left edge at 100 and width 200, a pointer at 150 gives 0.25, or 0.75 for
        // RightToLeft. Y grows downward, so BottomToTop is the flipped vertical case.
        if (_direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop) t = 1f - t;
        // The setter clamps to 0..1, so dragging past an end holds the value there.
        NormalizedValue = t;
    }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool horizontal = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = _direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        // For n = 0.25 the fill spans 0..0.25 with the handle at 0.25; reversed, it spans 0.75..1
        // with the handle at 0.75.
        float a0 = reversed ? 1f - n : 0f, a1 = reversed ? 1f : n, h = reversed ? 1f - n : n;
        if (_fill is not null && !_fill._destroyed)
        {
            var min = _fill.AnchorMin;
            var max = _fill.AnchorMax;
            if (horizontal) { min.X = a0; max.X = a1; }
            else { min.Y = a0; max.Y = a1; }
            _fill.AnchorMin = min;
            _fill.AnchorMax = max;
        }
        if (_handle is not null && !_handle._destroyed)
        {
            var min = _handle.AnchorMin;
            var max = _handle.AnchorMax;
            if (horizontal) min.X = max.X = h;
            else min.Y = max.Y = h;
            _handle.AnchorMin = min;
            _handle.AnchorMax = max;
        }
    }

    protected internal override void OnCloned(Component original)
    {
        // Must stay: it drops the cached transform that SetFromPointer measures against.
        base.OnCloned(original);
        OnValueChanged = OnValueChanged.Copy();
    }
}
