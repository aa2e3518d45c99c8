using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The upgrade screen: the upgrade bars of one weapon at a time, opened on the weapon the weapon screen shows
/// (<see cref="GameManager.weapon_upgrade_no"/> when no weapon screen is there to ask).
/// </summary>
public class weapons_upgrade : Component
{
    public int current_weapon;
    public GameObject?[] guns = Array.Empty<GameObject?>();
    public GameObject? weapons_selection_panel;

    protected override void OnEnable()
    {
        var screen = weapons_selection_panel != null ? weapons_selection_panel.GetComponent<weapon_selection>() : null;
        int n = screen != null ? screen.current_weapon : GameManager.weapon_upgrade_no;
        if (n < 1 || n >= guns.Length)
        {
            Log.Warn($"Upgrade screen opened on weapon {n}, which it has no bars for; weapon 1 shown.");
            n = 1;
        }
        GameManager.weapon_upgrade_no = n;
        activate_weapon(n);
        show_total_coins();
    }

    public void activate_weapon(int num)
    {
        for (int i = 0; i < guns.Length; i++) guns[i]?.SetActive(i == num);
        current_weapon = num;
    }

    public void disable_all()
    {
        for (int i = 1; i < guns.Length; i++) guns[i]?.SetActive(false);
    }

    public void show_total_coins() => show_values.RefreshAll();

    /// <summary>Back to the weapon screen, with its browsing controls.</summary>
    public void back_pressed()
    {
        GameObject.FindWithTag(Tags.CustomBanner)?.SendMessage(MessageNames.ScreenChange);
        if (PlayerPrefs.GetInt("my_custom_level_fail_tut_purchase", 0) == 1)
            GameObject.FindWithTag(Tags.ForcedFailedTut)?.SendMessage(MessageNames.SwitchNext);
        disable_all();
        GameObject.SetActive(false);
        weapons_selection_panel?.SetActive(true);
        var screen = weapons_selection_panel != null ? weapons_selection_panel.GetComponent<weapon_selection>() : null;
        if (screen != null)
        {
            screen.weapon_button?.SetActive(true);
            screen.RefreshShown();
        }
        GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.Click);
    }
}
