using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.Hud;

namespace Korvane.Tests.Menus.Weapons;

/// <summary>The real main menu scene with its weapon screen, driven by presses on the buttons' rectangles.</summary>
public abstract class WeaponScreenTest : HudTest
{
    protected main_menu_1 Menu => main_menu_1.instance!;
    protected weapon_selection Sel => Menu.Weapon_Selection!.GetComponent<weapon_selection>()!;

    protected main_menu_1 OpenMenu()
    {
        PlayerPrefs.SetInt("language_selected", 1);
        GameScenes.RegisterAll(W.Scenes);
        W.Scenes.LoadScene(MainMenuScene.Name);
        Frames(2);
        Assert.NotNull(main_menu_1.instance);
        return Menu;
    }

    /// <summary>The menu, then its Weapons button.</summary>
    protected weapon_selection OpenWeapons(int coins = 0)
    {
        PlayerPrefs.SetInt("total_coins", coins);
        var menu = OpenMenu();
        PressIn(menu.main_menu_panel, "LoadoutButton");
        Assert.True(menu.Weapon_Selection!.ActiveInHierarchy);
        return Sel;
    }

    /// <summary>Presses inside the weapon screen.</summary>
    protected void Tap(string name) => PressIn(Menu.Weapon_Selection, name);

    /// <summary>The information panel shown now, and its weapon.</summary>
    protected int ShownPanel()
    {
        int shown = -1;
        for (int i = 1; i < Sel.guns.Length; i++)
        {
            if (!Sel.guns[i]!.ActiveSelf) continue;
            Assert.Equal(-1, shown); // one panel at a time
            shown = i;
        }
        return shown;
    }

    protected int ShownModel()
    {
        int shown = -1;
        for (int i = 1; i < Sel.guns_model.Length; i++)
            if (Sel.guns_model[i]!.ActiveSelf) shown = i;
        return shown;
    }

    protected static int Equipped => PlayerPrefs.GetInt("weapon_sel_1");

    protected static bool Owns(int weapon) => PlayerPrefs.GetInt("weapons_unlocked_" + weapon) == 1;

    protected GameObject NotEnough => Menu.nec_panel!;

    /// <summary>The upgrade bar of one stat of weapon <paramref name="w"/>.</summary>
    protected inventory Bar(int w, string stat)
    {
        foreach (var bar in Sel.upgrade_guns[w]!.GetComponentsInChildren<inventory>(includeInactive: true))
            if (bar.inventory_name == stat) return bar;
        throw new InvalidOperationException("no bar " + stat);
    }

    protected static string Text(GameObject go, string child) => go.Transform.FindDeep(child)!.GetComponent<UiText>()!.Text;
}
