using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Menus;

/// <summary>The level page's buttons under a drag: they follow it and spring back to their places when let go.</summary>
public class ScreenStripTests : LevelPageTest
{
    [Theory]
    // sideways drag in reference pixels, time scale, the page after it
    [InlineData(-200f, 1f, 3)]
    [InlineData(200f, 1f, 1)]
    [InlineData(-200f, 0f, 3)] // a frozen game: the strip still comes back
    [InlineData(-40f, 1f, 2)]  // short of a swipe: the same page, back in place
    public void The_level_page_follows_a_drag_and_springs_back_when_let_go(float dx, float timeScale, int page)
    {
        OpenPage(30);
        Time.TimeScale = timeScale;
        var button = SlotOf(27);
        var place = Centre(button);
        var to = place + new Vector2(Px(dx), 0f);

        In.SetPointer(0, place, true);
        Frames(1);
        for (int i = 1; i <= 4; i++)
        {
            In.SetPointer(0, Vector2.Lerp(place, to, i / 4f), true);
            Frames(1);
        }
        // held: the buttons are under the pointer
        Assert.Equal(to.X, Centre(button).X, 1);
        In.SetPointer(0, to, false);
        Frames(1);
        Assert.Equal(page, Grid.count);
        Frames(60);
        Assert.Equal(place.X, Centre(button).X, 1);
        Assert.Empty(Loading.Loads);
    }
}
