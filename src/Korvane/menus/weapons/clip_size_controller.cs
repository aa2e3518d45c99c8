using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A read-only clip-size display: one marker per level reached, and, below the top level, the price of the next
/// one with a button that leads to the upgrade.
/// </summary>
public class clip_size_controller : Component
{
    public int weapon_number = 1;
    public int initial_value = 1;
    public int final_value = 3;
    public UiText? upgrade_price_text;
    public GameObject? upgrade_btn;
    /// <summary>One marker per level (entry 0 unused).</summary>
    public GameObject?[] blips = Array.Empty<GameObject?>();
    public int[] upgrade_prices = Array.Empty<int>();
    public string weapon_name = "";

    string Key => WeaponInventoryProperties.UpgradeKey(weapon_number, "clipsize");

    protected override void Awake()
    {
        weapon_name = weapon_number.ToString(CultureInfo.InvariantCulture);
        if (!PlayerPrefs.HasKey(Key)) PlayerPrefs.SetInt(Key, initial_value);
    }

    protected override void OnEnable()
    {
        int level = PlayerPrefs.GetInt(Key, initial_value);
        for (int k = 1; k < blips.Length; k++) blips[k]?.SetActive(level >= k);
        int next = level + 1;
        if (level < final_value && (uint)next < (uint)upgrade_prices.Length)
        {
            upgrade_btn?.SetActive(true);
            if (upgrade_price_text != null) upgrade_price_text.Text = upgrade_prices[next].ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            upgrade_btn?.SetActive(false);
            if (upgrade_price_text != null) upgrade_price_text.Text = "";
        }
    }
}
