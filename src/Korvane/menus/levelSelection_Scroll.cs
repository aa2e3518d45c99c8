using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A level strip that, each time it is enabled, scrolls from its start towards its end until the current level's
/// button meets the centre marker, then only eases the strip back when a drag leaves it past its first or last
/// button. Sits on the strip's scroll view (unclamped, so a drag may overshoot and be eased back). The other strip,
/// <see cref="LevelSelectionScroll"/>, glides once to the current level.
/// </summary>
public class levelSelection_Scroll : Component
{
    public enum selectType { HORIZONTAL = 0, VERTICAL = 1 }

    public selectType Scroll_Type = selectType.HORIZONTAL;
    /// <summary>The centre marker of the view.</summary>
    public RectTransform? mid_coll;
    /// <summary>Level buttons by level number.</summary>
    public GameObject?[] unlocked = Array.Empty<GameObject?>();
    /// <summary>The scroll view whose content is the strip.</summary>
    public UiScrollView? panel;
    /// <summary>The strip's buttons; the first and the last bound the strip.</summary>
    public UiButton?[] bttn = Array.Empty<UiButton?>();
    public RectTransform? center;
    public bool dragging;
    public int unlocked_level_number;
    public float speed = 0.2f;
    public bool start;

    // the current level has met the centre; the button's marker no longer counts (the collider the first version removed)
    bool _arrived;

    protected override void OnEnable()
    {
        speed = 0.2f;
        // the strip's start: its first button on the centre marker
        if (panel != null)
        {
            panel.Offset = Vector2.Zero;
            float first = bttn.Length > 0 ? OffsetFor(bttn[0]) : 0f;
            panel.Offset = Scroll_Type == selectType.VERTICAL ? new Vector2(0f, first) : new Vector2(first, 0f);
        }
        start = true;
        _arrived = false;
        unlocked_level_number = level_selection_locking.EntryFor(PlayerPrefs.GetInt("levels_unlocked"), unlocked.Length);
    }

    protected override void Update()
    {
        if (panel == null || bttn.Length == 0) return;
        var current = unlocked_level_number > 0 ? unlocked[unlocked_level_number]?.GetComponent<RectTransform>() : null;
        if (!_arrived && current != null && mid_coll != null
            && Physics2D.Distance(ToRect(current.ScreenRect), ToRect(mid_coll.ScreenRect)).Distance < 0.2f)
        {
            start = false;
            speed = 10f;
            _arrived = true;
        }
        if (start) LerpToBttn(OffsetFor(bttn[^1]));
        if (dragging) return;
        float now = Along(panel.Offset);
        float first = OffsetFor(bttn[0]), last = OffsetFor(bttn[^1]);
        if (now < first) LerpToBttn(first);
        else if (now > last) LerpToBttn(last);
    }

    /// <summary>Eases the strip along its axis towards an offset, a little each frame (a fixed step while paused).</summary>
    public void LerpToBttn(float position)
    {
        if (panel == null) return;
        float t = Time.TimeScale < 0.1f ? 0.2f : Mathf.Clamp01(Time.DeltaTime * speed);
        var o = panel.Offset;
        if (Scroll_Type == selectType.VERTICAL) o.Y += (position - o.Y) * t;
        else o.X += (position - o.X) * t;
        panel.Offset = o;
    }

    public void StartDrag() => dragging = true;

    public void EndDrag() => dragging = false;

    float Along(Vector2 v) => Scroll_Type == selectType.VERTICAL ? v.Y : v.X;

    /// <summary>The strip's offset that puts a button's centre on the centre marker.</summary>
    float OffsetFor(UiButton? button)
    {
        if (panel == null || button == null || mid_coll == null) return 0f;
        var b = button.GetComponent<RectTransform>()!;
        var scale = b.ScreenScale;
        var gap = b.ScreenRect.Center - mid_coll.ScreenRect.Center;
        float s = Scroll_Type == selectType.VERTICAL ? scale.Y : scale.X;
        return s > 0f ? Along(panel.Offset) + Along(gap) / s : 0f;
    }

    static Rect2D ToRect(UiRect r) => new(new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height));
}
