using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.Hud;

namespace Korvane.Tests.Menus.Settings;

/// <summary>The settings panel reached as a player reaches it: from the main menu, or from the pause menu of a level.</summary>
public abstract class SettingsTest : HudTest
{
    protected InputSystem In => InputSystem.Of(W);

    /// <summary>The main menu, its Settings button pressed.</summary>
    protected GameObject OpenFromMenu()
    {
        PlayerPrefs.SetInt("language_selected", 1);
        GameScenes.RegisterAll(W.Scenes);
        W.Scenes.LoadScene(MainMenuScene.Name);
        Frames(2);
        var menu = main_menu_1.instance!;
        PressIn(menu.main_menu_panel, "SettingsButton");
        Assert.True(menu.setting_menu_panel!.ActiveInHierarchy);
        return menu.setting_menu_panel;
    }

    /// <summary>Turns the mouse wheel over the key list until the row of <paramref name="action"/> shows whole.</summary>
    protected void ScrollTo(GameObject panel, string action)
    {
        var list = panel.Transform.FindDeep("KeyList")!.GetComponent<RectTransform>()!;
        var row = panel.Transform.FindDeep(action)!.GetComponent<RectTransform>()!;
        In.SetPointer(0, list.ScreenRect.Center, false);
        for (int i = 0; i < 40 && row.ScreenRect.Bottom > list.ScreenRect.Bottom; i++)
        {
            In.AddAxis(InputSystem.MouseScrollWheel, -0.1f);
            Frames(1);
        }
        Assert.True(row.ScreenRect.Bottom <= list.ScreenRect.Bottom, $"the row of {action} never came into view");
    }

    protected static UiText TextIn(GameObject panel, string path)
    {
        Transform? t = panel.Transform;
        foreach (var part in path.Split('/')) t = t?.FindDeep(part);
        Assert.True(t != null, $"no '{path}'");
        return t!.GetComponent<UiText>()!;
    }

    /// <summary>The label on a key button of the key list.</summary>
    protected static string KeyLabel(GameObject panel, string button) => TextIn(panel, button + "/Label").Text;

    protected static string Status(GameObject panel) => TextIn(panel, "KeysPage/Status").Text;
}
