using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Builds the level page on a menu canvas, laid out for 1280 x 720: a title, the three mission plates, one of four
/// flat background panels per page (sliding in as the page turns), the page's level buttons in staggered rows (each slot an open button with its
/// number, open marker and current-level ring, and a locked button with a padlock), and the arrows. The page is
/// built hidden; the menu shows it (it is the menu's <c>level_selection_panel</c>).
/// </summary>
public sealed class LevelPageParts
{
    /// <summary>26 buttons a page: 494 levels make 19 whole pages, so every level has a button.</summary>
    public const int DefaultLevelsPerPage = 26;
    public const int BackgroundPanels = 4;

    public GameObject Root { get; private init; } = null!;
    public level_next_controller Grid { get; private init; } = null!;
    public mission_sel_locking Missions { get; private init; } = null!;
    public UiButton NextButton { get; private init; } = null!;
    public UiButton PreviousButton { get; private init; } = null!;

    static readonly Color Shade = new(0.03f, 0.05f, 0.07f, 0.6f);
    static readonly Color ButtonBack = MenuStyle.ButtonBack;
    static readonly Color LockedBack = new(0.22f, 0.23f, 0.25f, 0.95f);
    static readonly Color LockedMark = new(0.55f, 0.57f, 0.6f, 1f);
    static readonly Color OpenMark = new(0.45f, 0.85f, 0.55f, 1f);
    static readonly Color Gold = MenuStyle.Gold;
    static readonly Color Soft = new(1f, 1f, 1f, 0.8f);

    // flat sky and ground of each background panel: dusk, desert, forest, snow
    static readonly (Color Sky, Color Hill, Color Ground)[] PanelColours =
    {
        (new(0.26f, 0.3f, 0.46f, 0.92f), new(0.4f, 0.3f, 0.44f, 0.92f), new(0.16f, 0.17f, 0.24f, 0.92f)),
        (new(0.62f, 0.5f, 0.36f, 0.92f), new(0.76f, 0.58f, 0.34f, 0.92f), new(0.45f, 0.34f, 0.22f, 0.92f)),
        (new(0.36f, 0.52f, 0.48f, 0.92f), new(0.22f, 0.42f, 0.28f, 0.92f), new(0.14f, 0.26f, 0.18f, 0.92f)),
        (new(0.5f, 0.58f, 0.66f, 0.92f), new(0.7f, 0.76f, 0.82f, 0.92f), new(0.38f, 0.45f, 0.52f, 0.92f)),
    };

    const float PanelX = 120f, PanelY = 150f, PanelW = 1040f, PanelH = 480f;

    public static LevelPageParts Build(Transform canvas, main_menu_1 menu, int levelsPerPage = DefaultLevelsPerPage)
    {
        if (levelsPerPage < 1)
        {
            Log.Warn($"Level page: {levelsPerPage} buttons a page refused; using {DefaultLevelsPerPage}.");
            levelsPerPage = DefaultLevelsPerPage;
        }
        var rootImage = UiBuilder.Image("level_selection_panel", canvas, 0f, 0f, 1280f, 720f, Shade);
        rootImage.RectTransform.Stretch();
        var root = rootImage.GameObject;
        // built hidden: the grid reads the progress when the menu opens the page
        root.SetActive(false);

        var title = UiBuilder.Text("Title", root.Transform, 0f, 24f, 1280f, 60f, "Select level", 44f, Color.White);
        title.RaycastTarget = false;
        var missions = BuildMissions(root.Transform);

        var panels = new GameObject?[BackgroundPanels + 1];
        for (int i = 1; i <= BackgroundPanels; i++) panels[i] = BuildPanel(root.Transform, i);

        var open = new GameObject?[levelsPerPage + 1];
        var locked = new GameObject?[levelsPerPage + 1];
        // the page's buttons on a strip that follows a sideways drag and springs back when let go (the swipe that
        // turns the page is read from the same drag)
        var strip = UiBuilder.ScrollView("Levels", root.Transform, PanelX, PanelY, PanelW, PanelH, PanelW, PanelH, horizontal: true, vertical: false);
        var slots = strip.Content!;
        LayOut(levelsPerPage, (slot, x, y, w, h) =>
        {
            open[slot] = OpenButton(slots.Transform, slot, x, y, w, h, menu);
            locked[slot] = LockedButton(slots.Transform, slot, x, y, w, h, menu);
        });
        var first = open[1]!.GetComponent<UiButton>()!;
        ScreenMotion.Springy(strip, upright: false, RestMarker(strip.Transform, first), first, first);

        var grid = root.AddComponent<level_next_controller>();
        grid.panels = panels;
        grid.unlocked_levels = open;
        grid.locked_levels = locked;
        // one set of buttons a slot here: the other two sets stay empty, as long as the first
        grid.unlocked_levels1 = new GameObject?[open.Length];
        grid.unlocked_levels2 = new GameObject?[open.Length];
        grid.locked_levels1 = new GameObject?[open.Length];
        grid.locked_levels2 = new GameObject?[open.Length];

        var previous = Arrow(root.Transform, "PreviousButton", 30f, "<", grid.pre_btn_click);
        var next = Arrow(root.Transform, "NextButton", 1180f, ">", grid.next_btn_click);

        menu.level_selection_panel = root;
        return new LevelPageParts { Root = root, Grid = grid, Missions = missions, NextButton = next, PreviousButton = previous };
    }

    /// <summary>Rows of seven and six, the shorter ones set in by half a button, centred in the panel.</summary>
    static void LayOut(int count, Action<int, float, float, float, float> place)
    {
        int rows = 0;
        for (int left = count, r = 0; left > 0; r++, rows++) left -= r % 2 == 0 ? 7 : 6;
        float pitchY = MathF.Min(112f, (PanelH - 40f) / rows);
        const float pitchX = 136f, w = 112f;
        float h = pitchY * 0.76f;
        float top = (PanelH - pitchY * rows) * 0.5f + (pitchY - h) * 0.5f;
        int slot = 1;
        for (int r = 0; slot <= count; r++)
        {
            int inRow = Math.Min(r % 2 == 0 ? 7 : 6, count - slot + 1);
            float rowWidth = (inRow - 1) * pitchX + w;
            float left = (PanelW - rowWidth) * 0.5f;
            for (int c = 0; c < inRow; c++, slot++) place(slot, left + c * pitchX, top + r * pitchY, w, h);
        }
    }

    static GameObject BuildPanel(Transform parent, int index)
    {
        var (sky, hill, ground) = PanelColours[(index - 1) % PanelColours.Length];
        var panel = UiBuilder.Image("Panel " + index, parent, PanelX, PanelY, PanelW, PanelH, sky);
        panel.RaycastTarget = false;
        // a stepped skyline: a few flat hills over a flat ground, each page's own colours
        float[] hills = { 0.18f, 0.3f, 0.22f, 0.36f, 0.26f, 0.16f };
        float hillW = PanelW / hills.Length;
        for (int i = 0; i < hills.Length; i++)
        {
            float hh = PanelH * (hills[(i + index) % hills.Length] + 0.2f);
            Decor(panel.Transform, "Hill", i * hillW, PanelH - hh, hillW + 1f, hh, hill);
        }
        Decor(panel.Transform, "Ground", 0f, PanelH * 0.78f, PanelW, PanelH * 0.22f, ground);
        var animator = panel.GameObject.AddComponent<Animator>();
        animator.Controller = LevelPageSlide.Controller;
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var slide = panel.GameObject.AddComponent<LevelPageSlide>();
        slide.animator = animator;
        slide.rect = panel.RectTransform;
        slide.restPosition = panel.RectTransform.AnchoredPosition;
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    static GameObject OpenButton(Transform parent, int slot, float x, float y, float w, float h, main_menu_1 menu)
    {
        var img = UiBuilder.Image("Level " + slot, parent, x, y, w, h, ButtonBack);
        var go = img.GameObject;
        var open = Decor(img.Transform, "OPEN", 0f, 0f, w, 6f, OpenMark);
        var number = UiBuilder.Text("Number", img.Transform, 0f, 4f, w, h - 4f, slot.ToString(System.Globalization.CultureInfo.InvariantCulture), 34f, Color.White);
        number.RaycastTarget = false;

        // the current level's ring: four edges just outside the button
        var ring = UiBuilder.Rect("RECENT", img.Transform, -6f, -6f, w + 12f, h + 12f).GameObject;
        var edges = new[]
        {
            Decor(ring.Transform, "Top", 0f, 0f, w + 12f, 4f, Gold).GetComponent<UiImage>()!,
            Decor(ring.Transform, "Bottom", 0f, h + 8f, w + 12f, 4f, Gold).GetComponent<UiImage>()!,
            Decor(ring.Transform, "Left", 0f, 0f, 4f, h + 12f, Gold).GetComponent<UiImage>()!,
            Decor(ring.Transform, "Right", w + 8f, 0f, 4f, h + 12f, Gold).GetComponent<UiImage>()!,
        };
        ring.SetActive(false);

        var handler = go.AddComponent<LevelUnlockedHandler>();
        handler.OPEN = open;
        handler.RECENT = ring;
        handler.MyText = number;
        handler.cleard_level = number;
        handler.MyLevel = slot;

        var animator = go.AddComponent<Animator>();
        animator.Controller = LevelButtonPulse.Controller;
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Enabled = false;
        var pulse = go.AddComponent<LevelButtonPulse>();
        pulse.animator = animator;
        pulse.ring = ring;
        pulse.edges = edges;

        var button = go.AddComponent<UiButton>();
        button.TargetGraphic = img;
        button.OnClick.AddListener(() => menu.LevelButtonPressed(go));
        return go;
    }

    static GameObject LockedButton(Transform parent, int slot, float x, float y, float w, float h, main_menu_1 menu)
    {
        var img = UiBuilder.Image("Locked " + slot, parent, x, y, w, h, LockedBack);
        // a flat padlock: shackle over body
        float cx = w * 0.5f, cy = h * 0.5f;
        Decor(img.Transform, "Shackle", cx - 12f, cy - 20f, 24f, 18f, LockedMark);
        Decor(img.Transform, "ShackleHole", cx - 6f, cy - 14f, 12f, 12f, LockedBack);
        Decor(img.Transform, "Body", cx - 18f, cy - 4f, 36f, 26f, LockedMark);
        var button = img.GameObject.AddComponent<UiButton>();
        button.TargetGraphic = img;
        button.OnClick.AddListener(menu.LockButtonPressed);
        img.GameObject.SetActive(false);
        return img.GameObject;
    }

    static mission_sel_locking BuildMissions(Transform parent)
    {
        var row = UiBuilder.Rect("Missions", parent, 340f, 92f, 600f, 44f);
        var missions = row.GameObject.AddComponent<mission_sel_locking>();
        missions.mission_locked = new GameObject?[3];
        missions.mission_unlocked = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            string name = "Mission " + (i + 1);
            var openPlate = UiBuilder.Image(name, row.Transform, i * 204f, 0f, 192f, 44f, ButtonBack);
            openPlate.RaycastTarget = false;
            Translate.Label(UiBuilder.Text("Label", openPlate.Transform, 0f, 0f, 192f, 44f, name, 24f, Color.White), "Mission {0}", i + 1).RaycastTarget = false;
            var lockedPlate = UiBuilder.Image(name + " locked", row.Transform, i * 204f, 0f, 192f, 44f, LockedBack);
            lockedPlate.RaycastTarget = false;
            Translate.Label(UiBuilder.Text("Label", lockedPlate.Transform, 0f, 0f, 192f, 44f, name, 24f, LockedMark), "Mission {0}", i + 1).RaycastTarget = false;
            missions.mission_unlocked[i] = openPlate.GameObject;
            missions.mission_locked[i] = lockedPlate.GameObject;
        }
        return missions;
    }

    static UiButton Arrow(Transform parent, string name, float x, string glyph, Action onClick)
    {
        var img = UiBuilder.Image(name, parent, x, 340f, 70f, 110f, ButtonBack);
        UiBuilder.Text("Label", img.Transform, 0f, 0f, 70f, 110f, glyph, 56f, Color.White).RaycastTarget = false;
        var b = img.GameObject.AddComponent<UiButton>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>Where a strip's button rests: a rectangle in the view just where the button sits unscrolled.</summary>
    public static RectTransform RestMarker(Transform view, UiButton button)
    {
        var b = button.GetComponent<RectTransform>()!;
        var rest = UiBuilder.Rect("Rest", view, 0f, 0f, 0f, 0f);
        rest.AnchorMin = b.AnchorMin;
        rest.AnchorMax = b.AnchorMax;
        rest.Pivot = b.Pivot;
        rest.AnchoredPosition = b.AnchoredPosition;
        rest.SizeDelta = b.SizeDelta;
        return rest;
    }

    static GameObject Decor(Transform parent, string name, float x, float y, float w, float h, Color color)
    {
        var img = UiBuilder.Image(name, parent, x, y, w, h, color);
        img.RaycastTarget = false;
        return img.GameObject;
    }
}
