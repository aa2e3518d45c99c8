using Korvane.Engine;

namespace Korvane.Tests.Menus;

/// <summary>The level page against a scene or a stored table it cannot use as it stands.</summary>
public class LevelPageGuardTests : LevelPageTest
{
    [Fact]
    public void A_stored_page_naming_a_missing_panel_falls_back_to_panel_1()
    {
        PlayerPrefs.SetInt("RandomPanels1", 1);
        PlayerPrefs.SetInt("RandomPanels2", 9);  // past the panels
        PlayerPrefs.SetInt("RandomPanels3", -2);
        ExpectFault("page 2 names background panel 9");
        ExpectFault("page 3 names background panel -2");
        OpenPage(30);

        Assert.Equal(new[] { 1 }, ShownPanels());
        Assert.Equal(new[] { 27, 28, 29, 30 }, OpenLevels());
        Press(Page.NextButton.GameObject);
        Assert.Equal(new[] { 1 }, ShownPanels());
        // a page the old table never reached (read as 0) too
        ExpectFault("page 4 names background panel 0");
        Press(Page.NextButton.GameObject);
        Assert.Equal(new[] { 1 }, ShownPanels());
    }

    [Fact]
    public void One_background_panel_builds_a_table_of_that_panel_instead_of_drawing_for_ever()
    {
        ExpectFault("has one background panel");
        OpenPage(1, beforeOpening: p => p.Grid.panels = new[] { null, p.Grid.panels[1] });

        for (int k = 1; k <= 19; k++) Assert.Equal(1, PlayerPrefs.GetInt("RandomPanels" + k));
        Press(Page.NextButton.GameObject);
        Assert.Equal(new[] { 1 }, ShownPanels());
    }

    [Fact]
    public void A_page_without_buttons_or_panels_shows_nothing_and_turns_nothing()
    {
        ExpectFault("has no level buttons");
        OpenPage(5, beforeOpening: p => p.Grid.unlocked_levels = new GameObject?[1]);
        Press(Page.NextButton.GameObject);
        Assert.Equal(0, Grid.count);

        ExpectFault("has no background panels");
        var grid = Grid;
        grid.GameObject.SetActive(false);
        grid.unlocked_levels = Page.Grid.locked_levels; // any set of the right length will do for the count
        grid.panels = new GameObject?[1];
        grid.GameObject.SetActive(true);
        Assert.False(PlayerPrefs.HasKey("RandomPanels1"));
        Assert.Equal(1, grid.count);
    }
}
