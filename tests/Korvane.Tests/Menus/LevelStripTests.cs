using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Menus;

/// <summary>The two level strips: the one-shot glide to the current level, and the scroll to the centre with soft ends.</summary>
public class LevelStripTests : LevelPageTest
{
    LevelStripParts Strip = null!;

    void OpenStrip(int progress, int levels, bool glide, bool vertical = false)
    {
        var canvas = SetUpMenu(progress);
        Strip = LevelStripParts.Build(canvas, Menu, levels, glide, vertical);
        Strip.Root.SetActive(true);
        Frames(1);
    }

    float Along(Vector2 v, bool vertical) => vertical ? v.Y : v.X;

    /// <summary>How far the level's button centre lies from the strip's marker, along the strip, in reference pixels.</summary>
    float GapToMarker(int level, bool vertical = false)
    {
        var b = Strip.Locking.unlocked_levels[level]!.GetComponent<RectTransform>()!;
        var gap = b.ScreenRect.Center - Strip.Marker.ScreenRect.Center;
        return Along(gap, vertical) / Along(b.ScreenScale, vertical);
    }

    [Theory]
    [InlineData(5, 20, false, 544f, 5)]     // four buttons of 136 along
    [InlineData(5, 20, true, 544f, 5)]
    [InlineData(1, 20, false, 0f, 1)]
    [InlineData(600, 20, false, 0f, 1)]     // past the mission: back to level 1
    [InlineData(30, 20, false, 2584f, 20)]  // past the strip's last button: towards the last, as far as the strip goes
    public void The_glide_brings_the_current_level_to_the_head_of_the_strip_in_its_frames(
        int progress, int levels, bool vertical, float aim, int shown)
    {
        if (progress == 30) ExpectFault("level 30 is past its 20 buttons");
        OpenStrip(progress, levels, glide: true, vertical);
        float max = Along(Strip.View.MaxOffset, vertical);
        Frames(10);
        float halfway = Along(Strip.View.Offset, vertical);
        Assert.InRange(halfway, MathF.Min(aim * 0.3f, max), MathF.Min(aim * 0.7f, max) + 0.01f);
        Frames(15);
        // twenty frames of 1/20 each: the last placement is at 0.95 of the way, the twentieth step ends it
        Assert.Equal(MathF.Min(aim * 0.95f, max), Along(Strip.View.Offset, vertical), 1f);
        Assert.False(Strip.Glide!.start);
        if (aim < max) Assert.Equal(aim * 0.05f, GapToMarker(shown, vertical), 1f);

        // the levels reached are open, the rest locked; the glided-to button starts its level
        int reached = Math.Min(progress, levels);
        for (int level = 1; level <= levels; level++)
        {
            Assert.Equal(level <= reached, Strip.Locking.unlocked_levels[level]!.ActiveSelf);
            Assert.Equal(level > reached, Strip.Locking.locked_levels[level]!.ActiveSelf);
        }
        Press(Strip.Locking.unlocked_levels[shown]!);
        Assert.Equal(new[] { "1" }, Loading.Loads);
        Assert.Equal(shown, GameManager.level_no);
    }

    [Fact]
    public void A_drag_ends_the_glide_where_it_is_and_switching_off_puts_the_strip_back()
    {
        OpenStrip(12, 20, glide: true);
        Frames(6);
        float taken = Strip.View.Offset.X;
        Assert.InRange(taken, 1f, 1495f);
        var from = Strip.View.RectTransform.ScreenRect.Center;
        Drag(from, from + new Vector2(-100f, 0f));
        Assert.False(Strip.Glide!.start);
        float dragged = Strip.View.Offset.X;
        Frames(20);
        Assert.Equal(dragged, Strip.View.Offset.X); // no glide resumes
        Assert.Empty(Loading.Loads);                // the drag began on a button and started nothing

        Strip.Root.SetActive(false);
        Assert.Equal(Vector2.Zero, Strip.View.Offset);
    }

    [Theory]
    [InlineData(8, false)]
    [InlineData(8, true)]
    [InlineData(1, false)]
    public void The_soft_strip_scrolls_until_the_current_level_meets_the_centre_and_eases_back_from_past_its_ends(int progress, bool vertical)
    {
        OpenStrip(progress, 20, glide: false, vertical);
        var scroll = Strip.Scroll!;
        for (int i = 0; i < 2000 && scroll.start; i++) Frames(1);
        Assert.False(scroll.start);
        Assert.InRange(MathF.Abs(GapToMarker(progress, vertical)), 0f, 60f); // the button is on the centre line
        Assert.Equal(10f, scroll.speed);
        float arrived = Along(Strip.View.Offset, vertical);
        Frames(60);
        Assert.Equal(arrived, Along(Strip.View.Offset, vertical), 0.5f); // inside its ends it stays

        // a drag far past the first button: let go, and the strip comes back with the first button on the centre
        var centre = Strip.View.RectTransform.ScreenRect.Center;
        var far = vertical ? new Vector2(0f, 1500f) : new Vector2(1500f, 0f);
        Drag(centre, centre + far);
        Frames(120);
        Assert.Equal(0f, GapToMarker(1, vertical), 1f);
        // and past the last
        Drag(centre, centre - far * 3f);
        Frames(120);
        Assert.Equal(0f, GapToMarker(20, vertical), 1f);
        Assert.Empty(Loading.Loads);
    }

    [Fact]
    public void The_soft_strip_takes_a_progress_past_its_buttons_as_its_last()
    {
        ExpectFault("level 40 is past its 20 buttons");
        OpenStrip(40, 20, glide: false);
        Assert.Equal(20, Strip.Scroll!.unlocked_level_number);
        for (int i = 0; i < 3000 && Strip.Scroll.start; i++) Frames(1);
        Assert.False(Strip.Scroll.start);
        Assert.InRange(MathF.Abs(GapToMarker(20)), 0f, 60f);
    }
}
