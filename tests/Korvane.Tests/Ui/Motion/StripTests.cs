using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Ui.Motion;

/// <summary>The springy strips under a player's drag, and the press highlight.</summary>
public class StripTests : EngineTest
{
    InputSystem In => InputSystem.Of(W);

    void Mouse(Vector2 p, bool down, int frames = 1)
    {
        In.SetPointer(0, p, down);
        Frames(frames);
    }

    /// <summary>Five buttons, 100 long at a pitch of 120 from 10 in, in a view 300 long; the first one rests at the view's start.</summary>
    ScrollRectSnap_CS Strip(bool upright, out UiScrollView view)
    {
        var canvas = UiBuilder.Canvas("canvas").Transform;
        view = upright
            ? UiBuilder.ScrollView("strip", canvas, 100f, 100f, 120f, 300f, 120f, 610f, horizontal: false, vertical: true)
            : UiBuilder.ScrollView("strip", canvas, 100f, 100f, 300f, 120f, 610f, 120f, horizontal: true, vertical: false);
        view.Clamped = false;
        var buttons = new UiButton?[5];
        for (int i = 0; i < 5; i++)
        {
            float along = 10f + i * 120f;
            buttons[i] = upright
                ? UiBuilder.Button("b" + i, view.Content!.Transform, 10f, along, 100f, 100f)
                : UiBuilder.Button("b" + i, view.Content!.Transform, along, 10f, 100f, 100f);
        }
        var rest = upright ? UiBuilder.Rect("rest", view.Transform, 10f, 10f, 100f, 100f) : UiBuilder.Rect("rest", view.Transform, 10f, 10f, 100f, 100f);
        ScrollRectSnap_CS snap = upright ? view.GameObject.AddComponent<ScrollRectSnap_vertical>() : view.GameObject.AddComponent<ScrollRectSnap_CS>();
        snap.bttn = buttons;
        snap.center = rest;
        var s = snap;
        view.OnBeginDrag.AddListener(_ => s.StartDrag());
        view.OnEndDrag.AddListener(_ => s.EndDrag());
        Frames(1);
        return snap;
    }

    static float Along(UiScrollView v, bool upright) => upright ? v.Offset.Y : v.Offset.X;

    [Theory]
    // upright, time scale, fraction of the way pulled in a frame of 1/60 s
    [InlineData(false, 1f, 1f / 6f)]
    [InlineData(false, 0f, 0.2f)]    // paused: a fixed fifth
    [InlineData(true, 1f, 0.25f)]
    [InlineData(true, 0f, 0.25f)]    // paused: on real time all the same
    public void A_strip_follows_a_drag_past_its_ends_and_springs_back_on_release(bool upright, float timeScale, float pull)
    {
        var snap = Strip(upright, out var view);
        Time.TimeScale = timeScale;
        var start = view.RectTransform.ScreenRect.Center;
        var axis = upright ? Vector2.UnitY : Vector2.UnitX;

        // pulled 200 past the first button: the strip stays under the pointer while held
        Mouse(start, true);
        Mouse(start + axis * 100f, true);
        Mouse(start + axis * 200f, true, 10);
        Assert.True(snap.dragging);
        Assert.Equal(-200f, Along(view, upright), 1);
        Mouse(start + axis * 200f, false);
        Assert.False(snap.dragging);
        float a = Along(view, upright);
        Frames(1);
        float b = Along(view, upright);
        Assert.Equal(a * (1f - pull), b, 2);
        Frames(120);
        Assert.Equal(0f, Along(view, upright), 3);

        // and past the last: back until the last button rests where the first did (4 x 120)
        Mouse(start, true);
        Mouse(start - axis * 100f, true);
        Mouse(start - axis * 700f, true, 3);
        Assert.Equal(700f, Along(view, upright), 1);
        Mouse(start - axis * 700f, false, 120);
        Assert.Equal(480f, Along(view, upright), 3);

        // inside its ends a strip stays where it is let go
        Mouse(start, true);
        Mouse(start + axis * 100f, true);
        Mouse(start + axis * 250f, true, 3);
        Mouse(start + axis * 250f, false, 60);
        Assert.Equal(230f, Along(view, upright), 1);
    }

    [Fact]
    public void A_press_lights_the_highlight_until_release_and_the_button_still_takes_the_click()
    {
        var canvas = UiBuilder.Canvas("canvas").Transform;
        var b = UiBuilder.Button("Play", canvas, 100f, 100f, 200f, 60f);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        var glow = buttonAlpha.Add(b).GetComponent<UiImage>()!;
        Frames(1);
        Assert.Equal(0f, glow.Color.A);
        var c = b.GetComponent<RectTransform>()!.ScreenRect.Center;
        Mouse(c, true, 3);
        Assert.Equal(1f, glow.Color.A);
        Mouse(c, false);
        Assert.Equal(0f, glow.Color.A);
        Assert.Equal(1, clicks);
    }
}
