using System.Runtime.CompilerServices;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A curved touch slider for the scope's zoom: a finger that went down on it and drags down the screen sets a value
/// from 0 to below 100, which fills an arc gauge (155° of a circle) and turns its knob along it; the value goes to
/// the object tagged "gun" with "fov_radial_slider_value", and the player is told to stop and resume walking with
/// the dragging finger ("do_not_move", "now_move"). Dragging up gives a negative value: it is still sent, and the
/// gauge stays where it was. A touch widget: the desktop HUD has none.
/// </summary>
public class radial_slider_zoom : Component, IPointerDownHandler
{
    /// <summary>Share of a full circle the arc spans.</summary>
    public const float ArcShare = 155f / 360f;

    public UiImage? _bar;
    public RectTransform? button;
    public float _value;
    /// <summary>How far from the gauge's centre the knob rides, in reference pixels (0: it only turns).</summary>
    public float knobRadius;

    bool can_save_value;
    int slider_finger_id = -1;
    float start_pos_val;
    float final_change;
    bool touch_start;
    GameObject? player_obj;

    // the messages take boxed values; one box each, refilled in place, so dragging allocates nothing
    readonly object _fingerBox = 0;
    readonly object _valueBox = 0f;

    protected override void Start() => player_obj = GameObject.FindWithTag(Tags.Player);

    public void OnPointerDown(PointerEventData e) => can_save_value = true;

    protected override void LateUpdate()
    {
        if (!can_save_value) return;
        int n = Input.TouchCount;
        if (n == 0)
        {
            Release();
            return;
        }
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase == TouchPhase.Began && slider_finger_id == -1)
            {
                slider_finger_id = t.FingerId;
                Unsafe.Unbox<int>(_fingerBox) = t.FingerId;
                player_obj?.SendMessage(MessageNames.DoNotMove, _fingerBox);
                if (!touch_start)
                {
                    start_pos_val = t.Position.Y;
                    touch_start = true;
                }
            }
            if (t.FingerId != slider_finger_id) continue;
            if (t.Phase == TouchPhase.Moved)
            {
                final_change = t.Position.Y - start_pos_val;
                _value = ValueFor(start_pos_val, t.Position.Y, Screen.Height);
                value_change(_value);
                Unsafe.Unbox<float>(_valueBox) = _value;
                GameObject.FindWithTag(Tags.Gun)?.SendMessage(MessageNames.FovRadialSliderValue, _valueBox);
            }
            else if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Release();
                return;
            }
        }
    }

    /// <summary>
    /// The value for a finger at screen y <paramref name="y"/> (pixels, down the screen) that first touched at
    /// <paramref name="startY"/>: 100 × the way dragged down over the room there was below the first touch, so the
    /// screen's bottom edge is 100 and dragging up is negative. A first touch at the very bottom leaves one pixel of room.
    /// </summary>
    public static float ValueFor(float startY, float y, float screenHeight)
    {
        float room = MathF.Max(1f, screenHeight - startY);
        return 100f * (y - startY) / room;
    }

    void Release()
    {
        slider_finger_id = -1;
        can_save_value = false;
        player_obj?.SendMessage(MessageNames.NowMove);
    }

    /// <summary>Shows a value on the gauge and the knob; 100 and above, below 0 and not-a-number leave them as they are.</summary>
    public void value_change(float v)
    {
        if (!(v >= 0f && v < 100f)) return;
        float f = v / 100f * ArcShare;
        if (_bar != null) _bar.FillAmount = f;
        if (button == null) return;
        float angle = -360f * f;
        button.Transform.LocalRotation = VMath.Euler(0f, 0f, angle);
        // the UI draws rectangles upright, so the knob is also carried round the arc's rim
        if (knobRadius > 0f)
        {
            float a = angle * Mathf.Deg2Rad;
            button.AnchoredPosition = new System.Numerics.Vector2(-MathF.Sin(a), -MathF.Cos(a)) * knobRadius;
        }
    }

    /// <summary>Offered to the scene; it does nothing.</summary>
    public void not_move_at_this_id(int id) { }

    /// <summary>The finger that drags the slider, −1 for none.</summary>
    public int FingerId => slider_finger_id;
    /// <summary>The last drag's distance down the screen from the first touch, in pixels.</summary>
    public float LastChange => final_change;
}
