using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A level strip that glides once, each time it is enabled, to bring the current level's button to a reference
/// point, then leaves the strip to the player's drags; switched off, the strip goes back where it was. Sits on the
/// strip's scroll view, whose offset is the strip's position. The other strip, <see cref="levelSelection_Scroll"/>,
/// keeps scrolling until the current level reaches the centre and then holds the strip between its ends.
/// </summary>
public class LevelSelectionScroll : Component
{
    public enum selectType { HORIZONTAL = 0, VERTICAL = 1 }

    public selectType Scroll_Type = selectType.HORIZONTAL;
    /// <summary>Frames the glide takes.</summary>
    public float frames = 20f;
    /// <summary>Where the current level's button is brought.</summary>
    public GameObject? Com1;
    /// <summary>The scroll view whose content is the strip.</summary>
    public UiScrollView? panel;
    /// <summary>The strip's offset before the glide; put back when disabled.</summary>
    public Vector2 OriginalPos_PanelObj;
    public GameObject?[] Levels_Unlocked = Array.Empty<GameObject?>();
    public int UnLocked_Level;
    public bool start;
    public float distance;
    public Vector2 InitalPos, DestPos;
    public float time_Fac = 0.1f;

    bool _saved;

    protected override void OnEnable()
    {
        _saved = false;
        StartCoroutine(StartScrolling());
    }

    public IEnumerator StartScrolling()
    {
        yield return null;
        if (panel == null) yield break;
        time_Fac = 1f / Frames;
        OriginalPos_PanelObj = panel.Offset;
        _saved = true;
        var locking = GameObject.GetComponentInParent<level_selection_locking>();
        Levels_Unlocked = locking?.unlocked_levels ?? Array.Empty<GameObject?>();
        UnLocked_Level = PlayerPrefs.GetInt("levels_unlocked");
        if (UnLocked_Level > mission_sel_locking.levels_in_mission) UnLocked_Level = 1;
        UnLocked_Level = level_selection_locking.EntryFor(UnLocked_Level, Levels_Unlocked.Length);
        if (UnLocked_Level == 0 || Levels_Unlocked[UnLocked_Level] == null) yield break;
        distance = DistanceX(Com1, Levels_Unlocked[UnLocked_Level]);
        InitalPos = panel.Offset;
        DestPos = Scroll_Type == selectType.VERTICAL ? InitalPos + new Vector2(0f, distance) : InitalPos + new Vector2(distance, 0f);
        start = true;
    }

    float Frames => frames >= 1f ? frames : 1f;

    protected override void Update()
    {
        if (!start || panel == null) return;
        if (time_Fac > 1f)
        {
            start = false;
            return;
        }
        panel.Offset = Vector2.Lerp(InitalPos, DestPos, Mathf.Clamp01(time_Fac));
        time_Fac += 1f / Frames;
    }

    /// <summary>How far apart two objects are along the strip's axis, in the strip's reference pixels.</summary>
    public float DistanceX(GameObject? A, GameObject? B)
    {
        var a = A?.GetComponent<RectTransform>();
        var b = B?.GetComponent<RectTransform>();
        if (a == null || b == null) return 0f;
        var scale = b.ScreenScale;
        var gap = b.ScreenRect.Center - a.ScreenRect.Center;
        return Scroll_Type == selectType.VERTICAL
            ? (scale.Y > 0f ? MathF.Abs(gap.Y) / scale.Y : 0f)
            : (scale.X > 0f ? MathF.Abs(gap.X) / scale.X : 0f);
    }

    /// <summary>The player took the strip: the glide ends where it is.</summary>
    public void StartDrag() => start = false;

    protected override void OnDisable()
    {
        StopAllCoroutines();
        start = false;
        if (_saved && panel != null) panel.Offset = OriginalPos_PanelObj;
    }
}
