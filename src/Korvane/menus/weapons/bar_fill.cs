using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>A read-only stat bar: the stored level of one stat of one weapon, filled <see cref="inventory.FillPerLevel"/> a level.</summary>
public class bar_fill : Component
{
    public string inventory_name = "damage";
    public int weapon_number = 1;
    public int initial_value = 1;
    public int final_value = 3;
    public UiImage? bar_image;
    public string weapon_name = "";

    protected override void Awake()
    {
        weapon_name = WeaponInventoryProperties.UpgradeKey(weapon_number, inventory_name);
        if (!PlayerPrefs.HasKey(weapon_name)) PlayerPrefs.SetInt(weapon_name, initial_value);
    }

    // it only shows the level: the shared record's levels are the weapon screen's to set
    protected override void OnEnable()
    {
        if (bar_image != null) bar_image.FillAmount = Math.Min(PlayerPrefs.GetInt(weapon_name, initial_value), final_value) * inventory.FillPerLevel;
    }
}
