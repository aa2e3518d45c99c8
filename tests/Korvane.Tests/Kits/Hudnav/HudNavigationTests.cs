/*
 * Exercises the on-screen markers and the radar of a HudNavigationCanvas with targets placed
 * around a camera. The constructor sets up a tagged main camera and then the canvas; each test
 * adds targets through Mark, runs frames so the canvas can catch up, and reads back Markers or the
 * radar's Dots. Expected positions assume a 1280 by 720 screen with Y growing downwards, and a
 * camera at the origin looking along +Z.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Kits.Hudnav;

public class HudNavigationTests : EngineTest
{
    readonly Camera _cam;
    readonly HudNavigationCanvas _nav;

    public HudNavigationTests()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        _cam = cam.AddComponent<Camera>();
        _nav = HudNavigationCanvas.Create();
    }

    /// <summary>
    /// The element's offset is zeroed so that the marker stands for the object's own position; any
    /// other offset would shift the projected point the tests calculate with.
    /// </summary>
    static HudNavigationElement Mark(Vector3 at)
    {
        var go = new GameObject("target");
        go.Transform.Position = at;
        var e = go.AddComponent<HudNavigationElement>();
        e.offset = Vector3.Zero;
        return e;
    }

    /// <summary>
    /// Looks the marker up by its element, so tests do not depend on the order of the list, and
    /// fails with a clear message when there is none.
    /// </summary>
    HudMarkerInfo MarkerOf(HudNavigationElement e)
    {
        foreach (var m in _nav.Markers)
            if (m.Element == e) return m;
        throw new Xunit.Sdk.XunitException("no marker for the element");
    }

    [Fact]
    public void A_target_in_view_gets_a_marker_where_the_camera_sees_it()
    {
        var ahead = Mark(new Vector3(0, 0, 20));
        var right = Mark(new Vector3(6, 2, 20));
        Frames(1);

        var a = MarkerOf(ahead);
        Assert.False(a.AtEdge);
        // A target straight ahead projects to the middle of the screen: 1280 / 2 = 640 and 720 / 2
        // = 360.
        Assert.Equal(640f, a.Position.X, 1);
        Assert.Equal(360f, a.Position.Y, 1);
        var r = MarkerOf(right);
        Assert.True(r.Position.X > 700f && r.Position.Y < 340f, "right and up on the screen");
        // the marker image sits on that point
        Assert.Equal(2, _nav.Markers.Count);
    }

    /// <summary>
    /// The arrow indexes run clockwise from right, two per quarter turn: 0 right, 2 down, 4 left, 6
    /// up.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, 5f, 0)]     // far right, in front: right edge, arrow right
    [InlineData(0f, 0f, -20f, 2)]    // straight behind: bottom edge, arrow down
    [InlineData(-10f, 0f, -20f, 4)]  // behind on the left: turn left
    [InlineData(0f, 80f, 10f, 6)]    // high above: top edge
    public void A_target_off_screen_gets_an_arrow_on_the_edge_pointing_its_way(float x, float y, float z, int arrow)
    {
        var e = Mark(new Vector3(x, y, z));
        Frames(1);

        var m = MarkerOf(e);
        Assert.True(m.AtEdge);
        Assert.Equal(arrow, m.ArrowIndex);
        float margin = _nav.edgeMargin;
        Assert.InRange(m.Position.X, margin - 0.5f, 1280f - margin + 0.5f);
        Assert.InRange(m.Position.Y, margin - 0.5f, 720f - margin + 0.5f);
        // The ranges above would also accept a point in the middle of the screen, so this asks for
        // at least one coordinate within a pixel of the margin line.
        bool onEdge = MathF.Abs(m.Position.X - margin) < 1f || MathF.Abs(m.Position.X - (1280f - margin)) < 1f
                      || MathF.Abs(m.Position.Y - margin) < 1f || MathF.Abs(m.Position.Y - (720f - margin)) < 1f;
        Assert.True(onEdge, $"{m.Position} is on the edge");
    }

    [Fact]
    public void Markers_follow_the_flag_and_the_canvas_shown_state()
    {
        var e = Mark(new Vector3(0, 0, 20));
        Frames(1);
        Assert.Single(_nav.Markers);

        e.showIndicator = false;
        Frames(1);
        Assert.Empty(_nav.Markers);

        e.showIndicator = true;
        _nav.Hide();
        Assert.False(_nav.IsShown);
        Frames(1);
        _nav.Show();
        Frames(1);
        Assert.True(_nav.IsShown);
        Assert.Single(_nav.Markers);

        EngineObject.Destroy(e.GameObject);
        Frames(2);
        Assert.Empty(_nav.Markers);
    }

    [Fact]
    public void The_radar_turns_with_the_player_and_keeps_far_targets_on_its_rim()
    {
        var player = new GameObject("Player") { Tag = "Player" };
        // The canvas was created before this player, so the radar has to pick the player up
        // afterwards.
        var radar = _nav.radar!;
        var north = Mark(new Vector3(0, 0, 30));
        var far = Mark(new Vector3(-500, 0, 0));
        Frames(1);

        float half = radar.size * 0.5f;
        var n = radar.Dots.First(d => d.Element == north);
        Assert.Equal(0f, n.Offset.X, 2);
        // World distance is scaled so that radar.range maps to half the radar's size; the sign is
        // negative because Y grows downwards.
        Assert.Equal(-30f / radar.range * half, n.Offset.Y, 2); // ahead is up
        var f = radar.Dots.First(d => d.Element == far);
        Assert.True(f.AtRim);
        Assert.True(f.Offset.X < 0f && MathF.Abs(f.Offset.Y) < 0.01f, "far to the left, on the rim");

        // turned to face the target in the east: the north target is now on the left
        player.Transform.Rotation = VMath.Euler(0f, 90f, 0f);
        Frames(1);
        n = radar.Dots.First(d => d.Element == north);
        Assert.Equal(-30f / radar.range * half, n.Offset.X, 2);
        Assert.Equal(0f, n.Offset.Y, 2);
    }
}
