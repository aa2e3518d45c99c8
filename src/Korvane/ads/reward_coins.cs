using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The free-coins panel a rewarded-video button sits on: it takes the place of the menu panel that was open and
/// goes back to it when closed.
/// </summary>
public class reward_coins : Component
{
    public GameObject? main_menu_panel, setting_menu_panel, level_selection_panel, character_Selection;
    public GameObject? prev_panel;
    public GameObject? ads_obj;

    protected override void OnEnable()
    {
        ads_obj = GameObject.FindWithTag(Tags.AdsObj);
        Replace(main_menu_panel);
        Replace(setting_menu_panel);
        Replace(level_selection_panel);
        Replace(character_Selection);
    }

    void Replace(GameObject? panel)
    {
        if (panel == null || !panel.ActiveInHierarchy) return;
        prev_panel = panel;
        panel.SetActive(false);
    }

    public void set_prev_panel(GameObject? obj) => prev_panel = obj;

    public void ok_pressed()
    {
        GameObject.SetActive(false);
        prev_panel?.SetActive(true);
        GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.Click);
    }
}
