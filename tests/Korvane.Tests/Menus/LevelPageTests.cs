using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Menus;

/// <summary>The level page as a player meets it: the page it opens on, its buttons, page turns, and starting a level.</summary>
public class LevelPageTests : LevelPageTest
{
    public static TheoryData<int, int, int, int, int[], int[]> Pages => new()
    {
        // per page, progress -> pages, page shown, open levels, ringed level
        { 10, 1, 49, 1, new[] { 1 }, new[] { 1 } },
        { 10, 12, 49, 2, new[] { 11, 12 }, new[] { 12 } },
        { 10, 10, 49, 1, Enumerable.Range(1, 10).ToArray(), new[] { 10 } },
        { 26, 1, 19, 1, new[] { 1 }, new[] { 1 } },
        { 26, 27, 19, 2, new[] { 27 }, new[] { 27 } },
        // the last level of the mission has a button: the last page, all open
        { 26, 494, 19, 19, Enumerable.Range(469, 26).ToArray(), new[] { 494 } },
        // beyond the mission: page 1, everything open, no current level on it
        { 26, 495, 19, 1, Enumerable.Range(1, 26).ToArray(), Array.Empty<int>() },
        // no progress stored yet: all locked
        { 26, 0, 19, 1, Array.Empty<int>(), Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_page_opens_on_the_current_level_with_its_levels_open_and_the_current_one_ringed(
        int perPage, int progress, int pages, int page, int[] open, int[] ringed)
    {
        OpenPage(progress, perPage);

        Assert.Equal(pages, Grid.TotalPanels);
        Assert.Equal(page, Grid.count);
        Assert.Equal(open, OpenLevels());
        Assert.Equal(ringed, RingedLevels());
        // the open buttons show their own numbers
        foreach (int level in open)
            Assert.Equal(level.ToString(), SlotOf(level).GetComponent<LevelUnlockedHandler>()!.cleard_level!.Text);
        // one background, the one the stored table gives the page
        Assert.Equal(1, PlayerPrefs.GetInt("RandomPanels1"));
        Assert.Equal(new[] { PlayerPrefs.GetInt("RandomPanels" + page) }, ShownPanels());
    }

    [Fact]
    public void The_arrows_turn_the_pages_and_wrap_at_both_ends_over_the_stored_table()
    {
        OpenPage(1);
        // the table: page 1 on panel 1, never the same panel twice in a row
        for (int k = 2; k <= 19; k++)
        {
            int panel = PlayerPrefs.GetInt("RandomPanels" + k);
            Assert.InRange(panel, 1, LevelPageParts.BackgroundPanels);
            Assert.NotEqual(PlayerPrefs.GetInt("RandomPanels" + (k - 1)), panel);
        }

        Press(Page.PreviousButton.GameObject);
        Assert.Equal(19, Grid.count);
        Assert.Equal(Enumerable.Empty<int>(), OpenLevels());
        Assert.Equal(new[] { PlayerPrefs.GetInt("RandomPanels19") }, ShownPanels());
        Press(Page.NextButton.GameObject);
        Assert.Equal(1, Grid.count);
        Assert.Equal(new[] { 1 }, OpenLevels());
        Assert.Equal(new[] { 1 }, RingedLevels());
        Press(Page.NextButton.GameObject);
        Assert.Equal(2, Grid.count);
        Assert.Equal(new[] { PlayerPrefs.GetInt("RandomPanels2") }, ShownPanels());
        Assert.Equal(new[] { "Click", "Click", "Click" }, Camera.Cues.Skip(3)); // after the mission plates' three

        // a table stored once is kept when the page opens again
        int stored = PlayerPrefs.GetInt("RandomPanels7");
        Page.Root.SetActive(false);
        Page.Root.SetActive(true);
        Assert.Equal(stored, PlayerPrefs.GetInt("RandomPanels7"));
        Assert.Equal(1, Grid.count);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void A_turned_page_slides_in_from_the_side_it_comes_from_and_rests_in_place(bool next, float side)
    {
        OpenPage(30);
        Frames(30);
        Press(next ? Page.NextButton.GameObject : Page.PreviousButton.GameObject);
        var panel = Grid.panels[ShownPanels()[0]]!.GetComponent<RectTransform>()!;
        var rest = panel.GetComponent<LevelPageSlide>()!.restPosition;
        Assert.True((panel.AnchoredPosition.X - rest.X) * side > 10f, $"panel at {panel.AnchoredPosition}, rest {rest}");
        Frames(20);
        Assert.Equal(rest, panel.AnchoredPosition);
    }

    [Fact]
    public void An_open_level_starts_in_campaign_through_the_loading_screen_and_a_locked_one_only_sounds()
    {
        GameManager.ModeNum = 1; // team mode chosen before
        OpenPage(3);

        Press(Grid.locked_levels[4]!);
        Assert.Equal(new[] { "LockButton" }, Camera.Cues.Skip(3));
        Assert.Empty(Loading.Loads);
        Assert.Equal(1, GameManager.ModeNum);
        Assert.Equal(1, GameManager.level_no);
        Assert.True(Page.Root.ActiveSelf);

        Press(SlotOf(2));
        Assert.Equal(0, GameManager.ModeNum);
        Assert.Equal(2, GameManager.level_no);
        Assert.Equal(2, Menu.level_no);
        Assert.Equal(new[] { "1" }, Loading.Loads);
        Assert.True(Loading.GameObject.ActiveSelf);
        Assert.False(Page.Root.ActiveSelf);
        Assert.Equal(new[] { "LockButton", "LevelBtn" }, Camera.Cues.Skip(3));
    }

    public static TheoryData<float, float, int, bool> Drags => new()
    {
        // drag in reference pixels from the centre of level 27's button -> page, level started
        { 2f, 1f, 2, true },      // a click with a little jitter is still a click
        { 40f, 0f, 2, false },    // short of a swipe: no page, and no level either
        { -40f, 0f, 2, false },
        { -200f, 0f, 3, false },  // to the left: on
        { 200f, 0f, 1, false },   // to the right: back
        { 60f, 200f, 2, false },  // mostly down: no page
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Only_a_real_sideways_drag_turns_the_page(float dx, float dy, int page, bool started)
    {
        OpenPage(30);
        Assert.Equal(2, Grid.count);
        var from = Centre(SlotOf(27));

        Drag(from, from + new Vector2(Px(dx), Px(dy)));

        Assert.Equal(page, Grid.count);
        Assert.Equal(started ? new[] { "1" } : Array.Empty<string>(), Loading.Loads);
        Assert.Equal(started ? 27 : 1, GameManager.level_no);
    }

    [Theory]
    [InlineData(-0.1f, 3)]
    [InlineData(0.1f, 1)]
    public void The_mouse_wheel_turns_a_page_per_notch(float wheel, int page)
    {
        OpenPage(30);
        In.AddAxis(InputSystem.MouseScrollWheel, wheel);
        Frames(1);
        Assert.Equal(page, Grid.count);
        Frames(2); // the wheel was one notch: no more turns
        Assert.Equal(page, Grid.count);
    }

    [Theory]
    [InlineData(1, new[] { true, false, false })]
    [InlineData(493, new[] { true, false, false })]
    [InlineData(494, new[] { true, true, false })]
    [InlineData(988, new[] { true, true, true })]
    public void Mission_plates_open_a_mission_per_494_levels(int progress, bool[] open)
    {
        OpenPage(progress);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(open[i], Page.Missions.mission_unlocked[i]!.ActiveSelf);
            Assert.Equal(!open[i], Page.Missions.mission_locked[i]!.ActiveSelf);
        }
        Assert.Equal(new[] { "Click", "Click", "Click" }, Camera.Cues);
    }
}
