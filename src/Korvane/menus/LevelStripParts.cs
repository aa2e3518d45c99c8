using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Builds a level strip on a menu canvas: a scroll view holding one open and one locked button per level, the lock
/// state (<see cref="level_selection_locking"/>) and either the one-shot glide to the head of the strip
/// (<see cref="LevelSelectionScroll"/>) or the scroll to a centre line with soft ends (<see cref="levelSelection_Scroll"/>).
/// The strip is built hidden; whoever shows it starts its scroll.
/// </summary>
public sealed class LevelStripParts
{
    public const float Pitch = 136f;
    const float ButtonSize = 112f;

    public GameObject Root { get; private init; } = null!;
    public UiScrollView View { get; private init; } = null!;
    public level_selection_locking Locking { get; private init; } = null!;
    /// <summary>Where the strip brings the current level: the head of the strip (glide) or the centre line.</summary>
    public RectTransform Marker { get; private init; } = null!;
    /// <summary>Set when built as the glide.</summary>
    public LevelSelectionScroll? Glide { get; private init; }
    /// <summary>Set when built as the scroll with soft ends.</summary>
    public levelSelection_Scroll? Scroll { get; private init; }

    static readonly Color ButtonBack = MenuStyle.ButtonBack;
    static readonly Color LockedBack = new(0.22f, 0.23f, 0.25f, 0.95f);
    static readonly Color LockedMark = new(0.55f, 0.57f, 0.6f, 1f);
    static readonly Color Gold = MenuStyle.Gold;

    /// <summary>A strip of <paramref name="levels"/> buttons at (x, y), <paramref name="length"/> long along its axis.</summary>
    public static LevelStripParts Build(Transform parent, main_menu_1 menu, int levels, bool glide,
        bool vertical = false, float x = 120f, float y = 280f, float length = 1040f)
    {
        if (levels < 1)
        {
            Log.Warn($"Level strip: {levels} levels refused; using 1.");
            levels = 1;
        }
        float across = ButtonSize + 24f;
        float contentLength = levels * Pitch + 12f;
        var view = vertical
            ? UiBuilder.ScrollView("LevelStrip", parent, x, y, across, length, across, contentLength, horizontal: false, vertical: true)
            : UiBuilder.ScrollView("LevelStrip", parent, x, y, length, across, contentLength, across, horizontal: true, vertical: false);
        var root = view.GameObject;
        root.SetActive(false);
        view.GetComponent<UiImage>()!.Color = new Color(0.03f, 0.05f, 0.07f, 0.55f);

        var open = new GameObject?[levels + 1];
        var locked = new GameObject?[levels + 1];
        var buttons = new UiButton?[levels];
        var content = view.Content!.Transform;
        for (int level = 1; level <= levels; level++)
        {
            float along = 12f + (level - 1) * Pitch;
            float bx = vertical ? 12f : along, by = vertical ? along : 12f;
            int l = level;
            var o = Plate(content, "Level " + level, bx, by, ButtonBack);
            Number(o.Transform, level, Color.White);
            var handler = o.GameObject.AddComponent<LevelUnlockedHandler>();
            handler.MyLevel = level;
            var ob = o.GameObject.AddComponent<UiButton>();
            ob.TargetGraphic = o;
            ob.OnClick.AddListener(() => menu.LevelButtonPressed(open[l]));
            var k = Plate(content, "Locked " + level, bx, by, LockedBack);
            Number(k.Transform, level, LockedMark);
            var kb = k.GameObject.AddComponent<UiButton>();
            kb.TargetGraphic = k;
            kb.OnClick.AddListener(menu.LockButtonPressed);
            open[level] = o.GameObject;
            locked[level] = k.GameObject;
            buttons[level - 1] = ob;
        }

        var locking = root.AddComponent<level_selection_locking>();
        locking.unlocked_levels = open;
        locking.locked_levels = locked;

        RectTransform mark;
        LevelSelectionScroll? g = null;
        levelSelection_Scroll? s = null;
        if (glide)
        {
            // the current level is brought to where the first button starts: the head of the strip
            var head = UiBuilder.Rect("Com1", view.Transform, 12f, 12f, ButtonSize, ButtonSize);
            mark = head;
            g = root.AddComponent<LevelSelectionScroll>();
            g.Scroll_Type = vertical ? LevelSelectionScroll.selectType.VERTICAL : LevelSelectionScroll.selectType.HORIZONTAL;
            g.Com1 = head.GameObject;
            g.panel = view;
            view.OnBeginDrag.AddListener(_ => g.StartDrag());
        }
        else
        {
            // the centre marker: a thin gold line across the middle of the view, over the buttons
            var line = vertical
                ? UiBuilder.Image("Centre", view.Transform, 0f, length * 0.5f - 2f, across, 4f, Gold)
                : UiBuilder.Image("Centre", view.Transform, length * 0.5f - 2f, 0f, 4f, across, Gold);
            line.RaycastTarget = false;
            mark = line.RectTransform;
            // a drag may carry the strip past its ends; the strip eases it back
            view.Clamped = false;
            s = root.AddComponent<levelSelection_Scroll>();
            s.Scroll_Type = vertical ? levelSelection_Scroll.selectType.VERTICAL : levelSelection_Scroll.selectType.HORIZONTAL;
            s.mid_coll = mark;
            s.center = mark;
            s.unlocked = open;
            s.bttn = buttons;
            s.panel = view;
            view.OnBeginDrag.AddListener(_ => s.StartDrag());
            view.OnEndDrag.AddListener(_ => s.EndDrag());
        }
        return new LevelStripParts { Root = root, View = view, Locking = locking, Marker = mark, Glide = g, Scroll = s };
    }

    static UiImage Plate(Transform parent, string name, float x, float y, Color color)
        => UiBuilder.Image(name, parent, x, y, ButtonSize, ButtonSize, color);

    static void Number(Transform parent, int level, Color color)
    {
        var t = UiBuilder.Label("Number", parent, level.ToString(System.Globalization.CultureInfo.InvariantCulture), 34f, color);
        t.RaycastTarget = false;
    }
}
