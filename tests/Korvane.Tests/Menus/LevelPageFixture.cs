using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Menus;

/// <summary>Hears the cues that menu buttons send to the main camera.</summary>
public class CueRecorder : Component
{
    public readonly List<string> Cues = new();
    public void Click() => Cues.Add("Click");
    public void LevelBtn() => Cues.Add("LevelBtn");
    public void LockButton() => Cues.Add("LockButton");
}

/// <summary>Stands in for the loading screen: remembers what it was asked to load.</summary>
public class LoadRecorder : Component
{
    public readonly List<string> Loads = new();
    public void start_loading(string scene) => Loads.Add(scene);
}

/// <summary>A menu canvas holding the level page as the builder lays it out, a camera that hears cues and a loading screen.</summary>
public abstract class LevelPageTest : EngineTest
{
    protected CueRecorder Camera = null!;
    protected LoadRecorder Loading = null!;
    protected main_menu_1 Menu = null!;
    protected LevelPageParts Page = null!;

    protected UiEventSystem Ui => UiEventSystem.Of(W);
    protected InputSystem In => InputSystem.Of(W);
    protected level_next_controller Grid => Page.Grid;

    /// <summary>The stored progress, a cue-recording camera, a canvas and a menu with a recording loading panel; returns the canvas.</summary>
    protected Transform SetUpMenu(int levelsUnlocked)
    {
        PlayerPrefs.SetInt("levels_unlocked", levelsUnlocked);
        Camera = new GameObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<CueRecorder>();
        var canvas = UiBuilder.Canvas("MenuCanvas");
        var loading = new GameObject("loading_panel");
        loading.SetActive(false);
        Loading = loading.AddComponent<LoadRecorder>();
        Menu = new GameObject("main_menu").AddComponent<main_menu_1>();
        Menu.loading_panel = loading;
        return canvas.Transform;
    }

    /// <summary>Builds the page with the stored progress and opens it.</summary>
    protected void OpenPage(int levelsUnlocked, int perPage = LevelPageParts.DefaultLevelsPerPage, Action<LevelPageParts>? beforeOpening = null)
    {
        var canvas = SetUpMenu(levelsUnlocked);
        Page = LevelPageParts.Build(canvas, Menu, perPage);
        beforeOpening?.Invoke(Page);
        Page.Root.SetActive(true);
        Frames(1);
    }

    /// <summary>Levels whose open button shows, in slot order.</summary>
    protected List<int> OpenLevels()
    {
        var levels = new List<int>();
        for (int s = 1; s < Grid.unlocked_levels.Length; s++)
        {
            var b = Grid.unlocked_levels[s]!;
            bool lockedShown = Grid.locked_levels[s]!.ActiveSelf;
            Assert.NotEqual(b.ActiveSelf, lockedShown); // each slot shows exactly one of its two buttons
            if (b.ActiveSelf) levels.Add(b.GetComponent<LevelUnlockedHandler>()!.MyLevel);
        }
        return levels;
    }

    /// <summary>Levels whose button wears the current-level ring.</summary>
    protected List<int> RingedLevels()
    {
        var levels = new List<int>();
        for (int s = 1; s < Grid.unlocked_levels.Length; s++)
        {
            var b = Grid.unlocked_levels[s]!;
            var h = b.GetComponent<LevelUnlockedHandler>()!;
            if (b.ActiveInHierarchy && h.RECENT!.ActiveInHierarchy) levels.Add(h.MyLevel);
        }
        return levels;
    }

    /// <summary>The background panels showing.</summary>
    protected List<int> ShownPanels()
    {
        var shown = new List<int>();
        for (int i = 0; i < Grid.panels.Length; i++)
            if (Grid.panels[i] is GameObject p && p.ActiveInHierarchy) shown.Add(i);
        return shown;
    }

    protected GameObject SlotOf(int level) => Grid.unlocked_levels[(level - 1) % Grid.LevelsInPanel + 1]!;

    protected void Press(GameObject target)
    {
        Assert.True(Ui.Click(target), $"'{target.Name}' did not take the click");
        Frames(1);
    }

    /// <summary>The mouse pressed at <paramref name="from"/>, moved in steps to <paramref name="to"/> and let go there.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        In.SetPointer(0, from, true);
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            In.SetPointer(0, Vector2.Lerp(from, to, i / (float)steps), true);
            Frames(1);
        }
        In.SetPointer(0, to, false);
        Frames(1);
    }

    protected static Vector2 Centre(GameObject go) => go.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>Window pixels for reference pixels on the menu canvas.</summary>
    protected float Px(float reference) => reference * Page.Root.GetComponent<RectTransform>()!.ScreenScale.X;
}
