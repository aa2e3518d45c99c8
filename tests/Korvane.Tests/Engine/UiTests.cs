using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Tests.Engine;

/// <summary>Writes down the pointer events its object receives.</summary>
public class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public readonly List<string> Events = new();

    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
}

public class UiTests : EngineTest
{
    UiEventSystem Ui => UiEventSystem.Of(W);
    InputSystem In => InputSystem.Of(W);

    // a player's mouse: the state is written between frames and the frame routes it
    void Mouse(Vector2 p, bool down, int frames = 1)
    {
        In.SetPointer(0, p, down);
        Frames(frames);
    }

    static (UiButton button, List<string> clicks) CountingButton(string name, Transform parent, float x, float y, float w, float h)
    {
        var b = UiBuilder.Button(name, parent, x, y, w, h);
        var clicks = new List<string>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return (b, clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_on_overlapping_buttons_reaches_only_the_top_one(bool separateCanvases)
    {
        // "low" is created first; it is below by sibling order, or by sort order on its own canvas
        var lowCanvas = UiBuilder.Canvas("low canvas", sortOrder: separateCanvases ? 5 : 0);
        var highCanvas = separateCanvases ? UiBuilder.Canvas("high canvas", sortOrder: 0) : lowCanvas;
        if (separateCanvases) highCanvas.SortOrder = 10;
        var (low, lowClicks) = CountingButton("low", lowCanvas.Transform, 100, 100, 200, 100);
        var (high, highClicks) = CountingButton("high", highCanvas.Transform, 150, 120, 200, 100);

        Assert.NotNull(Ui.ClickAt(new Vector2(260, 170)));
        Assert.Empty(lowClicks);
        Assert.Equal(new[] { "high" }, highClicks);

        // where only the lower one is, it gets the click
        Ui.ClickAt(new Vector2(110, 110));
        Assert.Equal(new[] { "low" }, lowClicks);

        // bring the lower one to the top: now it wins the overlap, through real frames too
        if (separateCanvases) lowCanvas.SortOrder = 20;
        else low.Transform.SetAsLastSibling();
        Mouse(new Vector2(260, 170), true);
        Mouse(new Vector2(260, 170), false);
        Assert.Equal(new[] { "low", "low" }, lowClicks);
        Assert.Single(highClicks);

        // the helper clicks a covered button as a player would: the top one takes it
        Assert.False(Ui.Click(high.GameObject));
        Assert.Equal(3, lowClicks.Count);
        Assert.Contains(Logged, m => m.Contains("landed on 'low'"));
    }

    [Fact]
    public void A_hidden_panel_or_canvas_takes_no_pointer_and_draws_nothing()
    {
        var back = UiBuilder.Canvas("back");
        var (under, underClicks) = CountingButton("under", back.Transform, 0, 0, 400, 400);
        var front = UiBuilder.Canvas("front", sortOrder: 1);
        var panel = UiBuilder.Image("panel", front.Transform, 0, 0, 400, 400, Color.Gray);
        var (onPanel, panelClicks) = CountingButton("on panel", panel.Transform, 50, 50, 100, 100);
        var p = new Vector2(100, 100);

        Ui.ClickAt(p);
        Assert.Single(panelClicks);
        Assert.True(Ui.IsPointerOverUi(0));

        panel.GameObject.SetActive(false);
        Assert.True(Ui.Click(under.GameObject));
        Assert.False(Ui.Click(onPanel.GameObject));
        Assert.Single(panelClicks);
        Assert.Single(underClicks);
        var list = Ui.BuildDrawList();
        for (int i = 0; i < list.Count; i++) Assert.NotSame(panel, list[i].Source);

        // the panel back, but its whole canvas switched off
        panel.GameObject.SetActive(true);
        front.Enabled = false;
        Ui.ClickAt(p);
        Assert.Equal(2, underClicks.Count);
        back.GameObject.SetActive(false);
        Assert.Equal(0, Ui.BuildDrawList().Count);
        Assert.False(Ui.IsPointerOverUi(0));
        Assert.Null(Ui.ClickAt(p));
    }

    [Fact]
    public void Listeners_can_be_removed_cleared_and_removed_while_firing()
    {
        var canvas = UiBuilder.Canvas();
        var b = UiBuilder.Button("b", canvas.Transform, 0, 0, 100, 100);
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action c = () => calls.Add("c");
        Action? once = null;
        once = () => { calls.Add("once"); b.OnClick.RemoveListener(once); };
        b.OnClick.AddListener(a);
        b.OnClick.AddListener(once);
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(c);

        Assert.True(Ui.Click(b.GameObject));
        Assert.Equal(new[] { "a", "once", "c" }, calls);
        ExpectFault("boom");

        calls.Clear();
        Assert.True(b.OnClick.RemoveListener(a));
        Assert.False(b.OnClick.RemoveListener(a));
        Ui.Click(b.GameObject);
        Assert.Equal(new[] { "c" }, calls);

        calls.Clear();
        b.OnClick.RemoveAllListeners();
        Ui.Click(b.GameObject);
        Assert.Empty(calls);
        Assert.Equal(0, b.OnClick.ListenerCount);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_lays_out_fill_and_handle_and_reports_changes()
    {
        var canvas = UiBuilder.Canvas();
        var s = UiBuilder.Slider("volume", canvas.Transform, 100, 100, 400, 40);
        s.MaxValue = 10;
        s.WholeNumbers = true;
        var changes = new List<float>();
        s.OnValueChanged.AddListener(changes.Add);
        float y = 120;

        Mouse(new Vector2(100 + 400 * 0.21f, y), true); // the press alone moves the value
        Assert.Equal(2f, s.Value);
        Mouse(new Vector2(100 + 400 * 0.23f, y), true); // a tiny move follows at once (no drag threshold) but rounds the same
        Mouse(new Vector2(100 + 400 * 0.74f, y), true);
        Assert.Equal(7f, s.Value);
        Mouse(new Vector2(900, y), true); // past the end clamps
        Mouse(new Vector2(900, y), false);
        Assert.Equal(10f, s.Value);
        Assert.Equal(new[] { 2f, 7f, 10f }, changes);

        s.WholeNumbers = false;
        s.NormalizedValue = 0.25f;
        Assert.Equal(2.5f, s.Value);
        Assert.Equal(0.25f, s.FillRect!.AnchorMax.X, 4);
        Assert.Equal(0.25f, s.HandleRect!.AnchorMin.X, 4);
        var fill = s.FillRect.ScreenRect;
        Assert.Equal(100f, fill.X, 3);
        Assert.Equal(100f, fill.Width, 3);
        Assert.Equal(200f, s.HandleRect.ScreenRect.Center.X, 3);

        s.SetValueWithoutNotify(1f);
        s.Value = float.NaN;
        Assert.Equal(1f, s.Value);
        Assert.Equal(new[] { 2f, 7f, 10f, 2.5f }, changes);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_a_group_keeps_exactly_one_on()
    {
        var canvas = UiBuilder.Canvas();
        var a = UiBuilder.Toggle("a", canvas.Transform, 0, 0, 200, 40, "A");
        var b = UiBuilder.Toggle("b", canvas.Transform, 0, 50, 200, 40, "B");
        var seen = new List<string>();
        a.OnValueChanged.AddListener(v => seen.Add("a" + v));
        b.OnValueChanged.AddListener(v => seen.Add("b" + v));

        Assert.False(a.Checkmark!.Enabled);
        Assert.True(Ui.Click(a.GameObject));
        Assert.True(a.IsOn);
        Assert.True(a.Checkmark.Enabled);
        Ui.Click(a.GameObject);
        Assert.False(a.IsOn);
        Assert.False(a.Checkmark.Enabled);

        var group = canvas.GameObject.AddComponent<UiToggleGroup>();
        a.Group = group;
        b.Group = group;
        Ui.Click(a.GameObject);
        Ui.Click(b.GameObject);
        Assert.False(a.IsOn);
        Assert.True(b.IsOn);
        Ui.Click(b.GameObject); // the last one on stays on
        Assert.True(b.IsOn);
        Assert.Same(b, group.ActiveToggle);
        Assert.Equal(new[] { "aTrue", "aFalse", "aTrue", "aFalse", "bTrue" }, seen);

        b.Interactable = false;
        group.AllowSwitchOff = true;
        Ui.Click(b.GameObject);
        Assert.True(b.IsOn);
        Assert.Equal(SelectionState.Disabled, b.State);
    }

    [Fact]
    public void A_cloned_menu_gets_its_own_listeners_and_toggle_group()
    {
        var canvas = UiBuilder.Canvas();
        var menu = UiBuilder.Rect("menu", canvas.Transform, 0, 0, 400, 200);
        var group = menu.GameObject.AddComponent<UiToggleGroup>();
        var a = UiBuilder.Toggle("a", menu.Transform, 0, 0, 200, 40, isOn: true);
        var b = UiBuilder.Toggle("b", menu.Transform, 0, 50, 200, 40);
        a.Group = group;
        b.Group = group;
        var (ok, clicks) = CountingButton("ok", menu.Transform, 0, 100, 200, 40);

        var copy = EngineObject.Instantiate(menu.GameObject, canvas.Transform);
        copy.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(600, 0);
        var copyOk = copy.Transform.Find("ok")!.GameObject.GetComponent<UiButton>()!;
        var copyB = copy.Transform.Find("b")!.GameObject.GetComponent<UiToggle>()!;
        var copyGroup = copy.GetComponent<UiToggleGroup>()!;

        Assert.Same(copyGroup, copyB.Group);
        Assert.Equal(2, copyGroup.Toggles.Count);
        Assert.Equal(2, group.Toggles.Count);
        Assert.True(Ui.Click(copyB.GameObject));
        Assert.True(copyB.IsOn);
        Assert.True(a.IsOn); // the original group is untouched
        Assert.False(b.IsOn);

        copyOk.OnClick.RemoveAllListeners();
        Assert.True(Ui.Click(ok.GameObject));
        Assert.True(Ui.Click(copyOk.GameObject));
        Assert.Equal(new[] { "ok" }, clicks);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    public void Canvas_scales_rects_from_the_reference_resolution(int w, int h, float scale)
    {
        Screen.SetSize(w, h);
        var canvas = UiBuilder.Canvas();
        var panel = UiBuilder.Rect("panel", canvas.Transform, 100, 50, 200, 100);
        var corner = UiBuilder.Rect("corner", canvas.Transform, 0, 0, 0, 0);
        corner.SetAnchored(Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 50));
        var child = UiBuilder.Stretched("child", panel.Transform);
        child.Stretch(10, 10, 10, 10);

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        AssertRect(new UiRect(100 * scale, 50 * scale, 200 * scale, 100 * scale), panel.ScreenRect);
        AssertRect(new UiRect(110 * scale, 60 * scale, 180 * scale, 80 * scale), child.ScreenRect);
        AssertRect(new UiRect(w - 110 * scale, h - 60 * scale, 100 * scale, 50 * scale), corner.ScreenRect);

        // cached rects follow a parent moving and the window resizing
        panel.AnchoredPosition = new Vector2(0, 0);
        Assert.Equal(10 * scale, child.ScreenRect.X, 3);
        Screen.SetSize(w * 2, h * 2);
        Assert.Equal(20 * scale, child.ScreenRect.X, 3);
        Assert.Equal(w * 2 - 220 * scale, corner.ScreenRect.X, 2);
    }

    [Fact]
    public void A_window_of_one_pixel_or_an_odd_shape_gives_finite_layout()
    {
        Screen.SetSize(1, 1);
        var canvas = UiBuilder.Canvas();
        var b = UiBuilder.Button("b", canvas.Transform, 100, 100, 200, 80, "Play");
        var full = UiBuilder.Stretched("full", canvas.Transform);
        Assert.True(canvas.ScaleFactor > 0f && float.IsFinite(canvas.ScaleFactor));
        AssertRect(new UiRect(0, 0, 1, 1), full.ScreenRect);
        var list = Ui.BuildDrawList();
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i].Rect;
            Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Width) && float.IsFinite(r.Height), r.ToString());
            Assert.True(float.IsFinite(list[i].FontSize));
        }
        Ui.ClickAt(new Vector2(0.5f, 0.5f));

        // a wide window with the default match blends width and height geometrically
        Screen.SetSize(2560, 720);
        Assert.Equal(MathF.Sqrt(2f), canvas.ScaleFactor, 4);
        canvas.MatchWidthOrHeight = 1f;
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        AssertRect(new UiRect(0, 0, 2560, 720), full.ScreenRect);
    }

    [Fact]
    public void Filled_images_arrive_cut_for_bars_and_whole_with_a_polygon_for_rings()
    {
        var canvas = UiBuilder.Canvas();
        var tex = new Texture2DData(64, 32);
        var img = UiBuilder.Image("bar", canvas.Transform, 100, 100, 200, 50, Color.Red);
        img.Sprite = new Sprite(tex);
        img.Type = UiImageType.Filled;
        img.FillAmount = 0.25f;

        img.FillMethod = UiFillMethod.Horizontal;
        var c = Single();
        Assert.Equal(UiDrawKind.Image, c.Kind);
        AssertRect(new UiRect(100, 100, 50, 50), c.Rect);
        AssertRect(new UiRect(0, 0, 16, 32), c.SourceRect);
        Assert.Same(tex, c.Texture);

        img.FillOrigin = UiFillOrigin.Right;
        c = Single();
        AssertRect(new UiRect(250, 100, 50, 50), c.Rect);
        AssertRect(new UiRect(48, 0, 16, 32), c.SourceRect);

        img.FillMethod = UiFillMethod.Vertical;
        img.FillOrigin = UiFillOrigin.Bottom;
        c = Single();
        AssertRect(new UiRect(100, 137.5f, 200, 12.5f), c.Rect);
        AssertRect(new UiRect(0, 24, 64, 8), c.SourceRect);

        img.FillMethod = UiFillMethod.Radial360;
        img.FillOrigin = UiFillOrigin.Top;
        c = Single();
        AssertRect(new UiRect(100, 100, 200, 50), c.Rect);
        Assert.Equal(0.25f, c.FillAmount);
        Span<Vector2> pts = stackalloc Vector2[UiFill.MaxRadialPoints];
        int n = UiFill.RadialPolygon(c.Rect, c.FillAmount, c.FillOrigin, c.FillClockwise, pts);
        // centre, top middle, top-right corner, right middle
        Assert.Equal(4, n);
        AssertPoint(new Vector2(200, 125), pts[0]);
        AssertPoint(new Vector2(200, 100), pts[1]);
        AssertPoint(new Vector2(300, 100), pts[2]);
        AssertPoint(new Vector2(300, 125), pts[3]);
        Assert.Equal(7, UiFill.RadialPolygon(c.Rect, 0.99f, UiFillOrigin.Top, false, pts));
        Assert.Equal(0, UiFill.RadialPolygon(c.Rect, 0f, UiFillOrigin.Top, true, pts));

        img.FillAmount = 0f;
        Assert.Equal(0, Ui.BuildDrawList().Count);

        // a plain image without a sprite is a rectangle of colour; native size and aspect come from the sprite
        img.Type = UiImageType.Simple;
        img.Sprite = null;
        Assert.Equal(UiDrawKind.RectFill, Single().Kind);
        img.Sprite = new Sprite(tex);
        img.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), img.RectTransform.Size);
        img.RectTransform.SizeDelta = new Vector2(100, 100);
        img.PreserveAspect = true;
        AssertRect(new UiRect(100, 125, 100, 50), Single().Rect);

        UiDrawCommand Single()
        {
            var list = Ui.BuildDrawList();
            Assert.Equal(1, list.Count);
            return list[0];
        }
    }

    [Fact]
    public void Buttons_respond_and_fade_while_the_game_is_frozen()
    {
        var canvas = UiBuilder.Canvas();
        var (b, clicks) = CountingButton("resume", canvas.Transform, 0, 0, 200, 100);
        var gfx = b.TargetGraphic!;
        W.Time.TimeScale = 0f;
        var p = new Vector2(100, 50);

        Mouse(p, true, frames: 20); // a third of a second of real time, none of game time
        Assert.Equal(0f, W.Time.GameTime);
        Assert.Equal(SelectionState.Pressed, b.State);
        Assert.Equal(b.Colors.Pressed, gfx.StateTint);
        Mouse(p, false);
        Assert.Equal(new[] { "resume" }, clicks);
        Assert.Equal(SelectionState.Highlighted, b.State);

        // a press that leaves the button before release is no click
        Mouse(p, true);
        Mouse(new Vector2(600, 400), true);
        Mouse(new Vector2(600, 400), false);
        Assert.Single(clicks);
        Assert.Equal(SelectionState.Normal, b.State);
    }

    [Fact]
    public void Events_bubble_to_the_first_handler_and_a_drag_of_the_parent_cancels_the_click()
    {
        var canvas = UiBuilder.Canvas();
        var list = UiBuilder.Image("list", canvas.Transform, 0, 0, 400, 400, Color.Gray);
        var rec = list.GameObject.AddComponent<PointerRecorder>();
        var (b, clicks) = CountingButton("item", list.Transform, 50, 50, 300, 100);
        // an icon on the button that takes the pointer itself
        var icon = UiBuilder.Image("icon", b.Transform, 10, 10, 40, 40, Color.Blue);

        Ui.ClickAt(new Vector2(70, 70)); // on the icon: the button above it handles the click
        Assert.Single(clicks);
        Assert.DoesNotContain("click", rec.Events);

        rec.Events.Clear();
        Mouse(new Vector2(200, 100), true);
        Mouse(new Vector2(202, 100), true); // under the drag threshold
        Mouse(new Vector2(200, 130), true); // beyond it: the list drags, the button lets go
        Assert.Equal(new[] { "begin", "drag" }, rec.Events);
        Assert.False(b.IsPressed);
        Mouse(new Vector2(200, 100), true);
        Mouse(new Vector2(200, 100), false);
        Assert.Single(clicks);
        Assert.Equal(new[] { "begin", "drag", "drag", "end" }, rec.Events);
        Assert.True(icon.RaycastTarget);
    }

    [Fact]
    public void Hover_and_pointer_over_ui_follow_mouse_and_fingers()
    {
        var canvas = UiBuilder.Canvas();
        var (b, _) = CountingButton("b", canvas.Transform, 0, 0, 200, 100);
        var rec = b.GameObject.AddComponent<PointerRecorder>();
        var off = new Vector2(500, 500);

        Mouse(new Vector2(50, 50), false);
        Assert.Equal(new[] { "enter" }, rec.Events);
        Assert.True(Ui.IsPointerOverUi(0));
        Assert.Equal(SelectionState.Highlighted, b.State);
        Mouse(off, false);
        Assert.Equal(new[] { "enter", "exit" }, rec.Events);
        Assert.False(Ui.IsPointerOverUi(0));

        // a finger that pressed the button still belongs to the UI when it slides off; a lifted one hovers nothing
        In.SetPointer(3, new Vector2(50, 50), true);
        Frames(1);
        In.SetPointer(3, off, true);
        Frames(1);
        Assert.True(Ui.IsPointerOverUi(3));
        In.SetPointer(3, off, false);
        Frames(2);
        Assert.False(Ui.IsPointerOverUi(3));
        // the recorder drags too, so the slide is its own drag and keeps the press; released off the button, no click
        Assert.Equal(new[] { "enter", "exit", "enter", "down", "exit", "begin", "drag", "up", "end" }, rec.Events);
    }

    [Fact]
    public void Draw_list_runs_in_canvas_then_hierarchy_order_with_scaled_aligned_text()
    {
        Screen.SetSize(1920, 1080);
        var top = UiBuilder.Canvas("top", sortOrder: 1);
        var topImg = UiBuilder.Image("top img", top.Transform, 0, 0, 10, 10, Color.White);
        var bottom = UiBuilder.Canvas("bottom", sortOrder: 0);
        var panel = UiBuilder.Image("panel", bottom.Transform, 0, 0, 400, 200, Color.Gray);
        var text = UiBuilder.Label("title", panel.Transform, "Hello", fontSize: 20);
        text.Color = new Color(1, 1, 1, 0.5f);
        var tint = UiBuilder.Image("faded", panel.Transform, 0, 0, 10, 10, Color.White);
        tint.StateTint = new Color(0.5f, 0.5f, 0.5f, 0f); // invisible: skipped

        var list = Ui.BuildDrawList();
        Assert.Equal(3, list.Count);
        Assert.Same(panel, list[0].Source);
        Assert.Same(text, list[1].Source);
        Assert.Same(topImg, list[2].Source);

        var t = list[1];
        Assert.Equal(UiDrawKind.Text, t.Kind);
        Assert.Equal("Hello", t.Text);
        Assert.Equal(30f, t.FontSize, 4); // 20 reference pixels at 1.5
        // headless measure: 5 characters of 15 px, one line of 36 px, centred in 600 x 300
        AssertRect(new UiRect((600 - 75) / 2f, (300 - 36) / 2f, 75, 36), t.Rect);
        Assert.Equal(0.5f, t.Color.A, 4);

        // wrapping breaks at spaces to the rectangle's width, and long words are cut
        text.Wrap = true;
        text.Text = "aa bb cc ddddddddddddddddddddddd";
        text.RectTransform.Stretch(0, 0, 400 - 60, 0); // 60 reference = 90 window pixels: 6 characters of 15 px
        text.AlignX = TextAlignX.Left;
        text.AlignY = TextAlignY.Top;
        Ui.BuildDrawList();
        Assert.Equal(new[] { "aa bb", "cc", "dddddd", "dddddd", "dddddd", "ddddd" }, text.Lines);
        list = Ui.BuildDrawList();
        Assert.Equal(36f, list[2].Rect.Y - list[1].Rect.Y, 3);

        // a measurer from the host replaces the headless one
        Ui.TextMeasurer = new FixedWidthMeasurer();
        Ui.BuildDrawList();
        Assert.Equal(new[] { "aa bb cc", "dddddddd", "dddddddd", "ddddddd" }, text.Lines);

        // a button's label too long for it is drawn smaller on one line; a short one keeps its size
        Ui.TextMeasurer = new HeadlessTextMeasurer();
        var button = UiBuilder.Button("b", bottom.Transform, 0, 0, 100, 40, "Paramètres avancés", 20f);
        var label = button.Transform.Find("Label")!.GetComponent<UiText>()!;
        var cmd = LabelCommand(label);
        Assert.True(cmd.Rect.Width <= 150f && cmd.FontSize is > 15f and < 30f, $"{cmd.Rect.Width} at {cmd.FontSize}");
        label.Text = "Play";
        Assert.Equal(30f, LabelCommand(label).FontSize, 3);
    }

    UiDrawCommand LabelCommand(UiText label)
    {
        var list = Ui.BuildDrawList();
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Source, label)) return list[i];
        throw new InvalidOperationException("label not drawn");
    }

    sealed class FixedWidthMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> line, float fontSize) => line.Length * 11f;
        public float LineHeight(float fontSize) => fontSize;
    }

    [Fact]
    public void Bad_picture_data_and_paths_are_logged_and_fall_back()
    {
        var t = new Texture2DData(4, 4, new byte[7], "short");
        Assert.Equal(64, t.Pixels.Length);
        var huge = new Texture2DData(0, 100000);
        Assert.Equal((1, 1), (huge.Width, huge.Height));
        Assert.Null(Texture2DData.FromEncoded(new byte[] { 1, 2, 3, 4, 5 }, "garbage"));
        Assert.Null(new Sprite("../../etc/passwd", default).TexturePath);
        Assert.Equal("ui/icons/star.png", new Sprite("ui\\icons\\star.png", new UiRect(0, 0, 8, 8)).TexturePath);
        var cut = new Sprite(t, new UiRect(2, 2, 10, 10));
        AssertRect(new UiRect(2, 2, 2, 2), cut.SourceRect);
        Assert.True(Logged.Count >= 5);

        // a raw image hands the host its texture and version, so an edit uploads again
        var canvas = UiBuilder.Canvas();
        var raw = UiBuilder.Rect("raw", canvas.Transform, 0, 0, 32, 32).GameObject.AddComponent<UiRawImage>();
        raw.Texture = t;
        int v = Ui.BuildDrawList()[0].TextureVersion;
        t.Pixels[0] = 255;
        t.MarkChanged();
        var cmd = Ui.BuildDrawList()[0];
        Assert.Equal(UiDrawKind.RawImage, cmd.Kind);
        Assert.Equal(v + 1, cmd.TextureVersion);
    }

    /// <summary>A vertical list of 200 x 900 in a 200 x 300 viewport at (100, 100), with a button every 100 pixels.</summary>
    (UiScrollView view, List<string> clicks, List<string> drags) ScrollList(bool horizontal = false, bool vertical = true)
    {
        var canvas = UiBuilder.Canvas();
        var view = UiBuilder.ScrollView("levels", canvas.Transform, 100, 100, 200, 300, horizontal ? 900 : 200, horizontal ? 300 : 900,
            horizontal, vertical);
        var clicks = new List<string>();
        for (int i = 0; i < 9; i++)
        {
            float x = horizontal ? i * 100 + 10 : 10, y = horizontal ? 10 : i * 100 + 10;
            string name = "item " + i;
            UiBuilder.Button(name, view.Content!.Transform, x, y, 80, 80).OnClick.AddListener(() => clicks.Add(name));
        }
        var drags = new List<string>();
        view.OnBeginDrag.AddListener(e => drags.Add("begin"));
        view.OnEndDrag.AddListener(e => drags.Add($"end {e.Position.Y - e.PressPosition.Y:0}"));
        Frames(1);
        return (view, clicks, drags);
    }

    [Fact]
    public void A_scroll_view_follows_a_drag_within_its_range_and_a_drag_cancels_the_click_under_it()
    {
        var (view, clicks, drags) = ScrollList();
        var first = GameObject.Find("item 0")!.GetComponent<RectTransform>()!;

        // press on the first item and drag the list up by 150 pixels
        Mouse(new Vector2(150, 150), true);
        Mouse(new Vector2(150, 120), true);
        Mouse(new Vector2(150, 0), true);
        Assert.Equal(new[] { "begin" }, drags);
        Assert.True(view.IsDragging);
        AssertPoint(new Vector2(0, 150), view.Offset);
        AssertRect(new UiRect(110, -40, 80, 80), first.ScreenRect);
        Mouse(new Vector2(150, 0), false);
        Assert.Equal(new[] { "begin", "end -150" }, drags);
        Assert.Empty(clicks);

        // far past the end: the list stops with its last item at the bottom of the viewport
        Mouse(new Vector2(150, 390), true);
        Mouse(new Vector2(150, 360), true);
        Mouse(new Vector2(150, -2000), true);
        Mouse(new Vector2(150, -2000), false);
        AssertPoint(new Vector2(0, 600), view.Offset);
        Assert.Equal(1f, view.NormalizedPosition.Y);
        // and past the start
        Mouse(new Vector2(150, 110), true);
        Mouse(new Vector2(150, 140), true);
        Mouse(new Vector2(150, 3000), true);
        Mouse(new Vector2(150, 3000), false);
        AssertPoint(Vector2.Zero, view.Offset);

        // a press that hardly moves is still a click on the item
        Mouse(new Vector2(150, 250), true);
        Mouse(new Vector2(151, 252), true);
        Mouse(new Vector2(151, 252), false);
        Assert.Equal(new[] { "item 1" }, clicks);
        Assert.Equal(6, drags.Count); // three drags, each begun and ended once
    }

    [Fact]
    public void A_scroll_view_clips_its_content_for_drawing_and_for_the_pointer()
    {
        var (view, clicks, _) = ScrollList();
        view.Offset = new Vector2(0, 250); // item 2 now straddles the top edge, item 0 lies above the viewport
        Frames(1);

        // the upper part of item 2 lies above the viewport: a press there reaches nothing
        Assert.Null(Ui.ClickAt(new Vector2(150, 60)));
        // where item 2 still shows, it takes the click
        Assert.NotNull(Ui.ClickAt(new Vector2(150, 105)));
        Assert.Equal(new[] { "item 2" }, clicks);

        var list = Ui.BuildDrawList();
        bool sawItem = false;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Source?.GameObject.Name is not string n || !n.StartsWith("item")) continue;
            sawItem = true;
            Assert.True(c.HasClip, n);
            AssertRect(new UiRect(100, 100, 200, 300), c.ClipRect);
            Assert.NotEqual("item 0", n); // wholly outside: not drawn at all
        }
        Assert.True(sawItem);

        // a list that gets shorter pulls the view back to its new end
        view.Content!.SizeDelta = new Vector2(200, 400);
        Frames(1);
        AssertPoint(new Vector2(0, 100), view.Offset);
    }

    [Theory]
    [InlineData(false, -0.1f, 0f, 60f)]   // a notch down scrolls a vertical list down
    [InlineData(false, -0.3f, 0f, 180f)]
    [InlineData(false, 0.1f, 0f, 0f)]     // up at the top stays at the top
    [InlineData(true, -0.2f, 120f, 0f)]   // a horizontal strip takes the wheel sideways
    public void The_mouse_wheel_scrolls_the_view_under_the_mouse(bool horizontal, float wheel, float x, float y)
    {
        var (view, _, _) = ScrollList(horizontal, vertical: !horizontal);
        Mouse(new Vector2(150, 200), false);
        In.AddAxis(InputSystem.MouseScrollWheel, wheel);
        Frames(1);
        AssertPoint(new Vector2(x, y), view.Offset);

        // the same wheel with the mouse outside the viewport moves nothing
        Mouse(new Vector2(600, 200), false);
        In.AddAxis(InputSystem.MouseScrollWheel, -0.1f);
        Frames(1);
        AssertPoint(new Vector2(x, y), view.Offset);
    }

    [Fact]
    public void A_scroll_view_switched_off_mid_drag_still_ends_the_drag()
    {
        var (view, _, drags) = ScrollList();
        Mouse(new Vector2(150, 300), true);
        Mouse(new Vector2(150, 250), true);
        Mouse(new Vector2(150, 200), true);
        view.GameObject.SetActive(false);
        Assert.Equal(2, drags.Count);
        Assert.False(view.IsDragging);
        Mouse(new Vector2(150, 200), false);
        Assert.Equal(2, drags.Count);
    }

    static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.True(Near(expected.X, actual.X) && Near(expected.Y, actual.Y) && Near(expected.Width, actual.Width) && Near(expected.Height, actual.Height),
            $"expected {expected}, got {actual}");
    }

    static void AssertPoint(Vector2 expected, Vector2 actual) =>
        Assert.True(Near(expected.X, actual.X) && Near(expected.Y, actual.Y), $"expected {expected}, got {actual}");

    static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-3f * MathF.Max(1f, MathF.Abs(a));
}
