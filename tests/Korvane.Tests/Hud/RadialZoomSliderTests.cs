using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Hud;

/// <summary>Keeps what the zoom slider sends.</summary>
public class SliderMessages : Component
{
    public readonly List<float> Values = new();
    public readonly List<int> Stopped = new();
    public int Resumed;

    public void fov_radial_slider_value(float v) => Values.Add(v);
    public void do_not_move(int finger) => Stopped.Add(finger);
    public void now_move() => Resumed++;
}

/// <summary>The touch zoom slider dragged by a finger, on a 1280 x 720 screen.</summary>
public class RadialZoomSliderTests : EngineTest
{
    InputSystem In => InputSystem.Of(W);

    [Theory]
    [InlineData(0f, 0f, 0f)] // a first touch at the top edge
    [InlineData(0f, 360f, 50f)]
    [InlineData(360f, 540f, 50f)] // down: positive, the bottom edge is 100
    [InlineData(360f, 720f, 100f)]
    [InlineData(360f, 180f, -50f)] // up: negative
    [InlineData(720f, 720f, 0f)] // a first touch on the bottom edge: one pixel of room, no division by zero
    [InlineData(720f, 700f, -2000f)]
    public void The_value_runs_down_the_room_below_the_first_touch(float start, float y, float value)
        => Assert.Equal(value, radial_slider_zoom.ValueFor(start, y, 720f), 3);

    (RadialZoomSliderParts, SliderMessages gun, SliderMessages player) Build(float y)
    {
        var canvas = UiBuilder.Canvas("touch hud", 3);
        var parts = RadialZoomSliderParts.Build(canvas.Transform, 1000f, y, 200f);
        var gun = new GameObject("gun") { Tag = Tags.Gun }.AddComponent<SliderMessages>();
        var player = new GameObject("player") { Tag = Tags.Player }.AddComponent<SliderMessages>();
        Frames(1);
        return (parts, gun, player);
    }

    void Finger(Vector2 at, bool down)
    {
        In.SetPointer(3, at, down);
        Frames(1);
    }

    [Fact]
    public void Dragging_down_fills_the_arc_dragging_up_only_reports_and_letting_go_frees_the_player()
    {
        var (parts, gun, player) = Build(260f);
        Finger(new Vector2(1100f, 360f), true);
        Assert.Equal(new[] { 3 }, player.Stopped);

        Finger(new Vector2(1100f, 540f), true); // halfway down the room below the first touch
        Assert.Equal(50f, gun.Values[^1], 2);
        Assert.Equal(0.5f * 155f / 360f, parts.Bar.FillAmount, 4);
        Assert.Equal(360f - 0.5f * 155f, parts.Knob.Transform.LocalEulerAngles.Z, 1);

        Finger(new Vector2(1100f, 720f), true); // 100: sent, but the gauge keeps the last value it could show
        Assert.Equal(100f, gun.Values[^1], 2);
        Assert.Equal(0.5f * 155f / 360f, parts.Bar.FillAmount, 4);

        Finger(new Vector2(1100f, 180f), true); // above the first touch
        Assert.Equal(-50f, gun.Values[^1], 2);
        Assert.Equal(0.5f * 155f / 360f, parts.Bar.FillAmount, 4);

        Finger(new Vector2(1100f, 180f), false);
        Frames(1);
        Assert.Equal(1, player.Resumed);
        Assert.Equal(-1, parts.Slider.FingerId);

        // the next drag still measures from the slider's very first touch
        Finger(new Vector2(1100f, 300f), true);
        Finger(new Vector2(1100f, 450f), true);
        Assert.Equal(25f, gun.Values[^1], 2);
    }

    [Fact]
    public void A_first_touch_on_the_top_edge_gives_numbers()
    {
        var (parts, gun, _) = Build(0f);
        Finger(new Vector2(1100f, 0f), true);
        Finger(new Vector2(1100f, 72f), true);
        Finger(new Vector2(1100f, 0f), true);
        Assert.Equal(new[] { 10f, 0f }, gun.Values.Select(v => MathF.Round(v, 3)));
        Assert.All(gun.Values, v => Assert.True(float.IsFinite(v)));
        Assert.Equal(0f, parts.Bar.FillAmount);
    }

    [Fact]
    public void Touches_elsewhere_leave_it_alone()
    {
        var (parts, gun, player) = Build(260f);
        Finger(new Vector2(300f, 360f), true);
        Finger(new Vector2(300f, 600f), true);
        Finger(new Vector2(300f, 600f), false);
        Assert.Empty(gun.Values);
        Assert.Empty(player.Stopped);
        Assert.Equal(0f, parts.Bar.FillAmount);
    }
}
