using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// One priced upgrade bar: the stored level of one stat of one weapon, its bar, the price of the next level and the
/// button that buys it, one level at a time up to <see cref="final_value"/>. Prices are numbers
/// (<see cref="upgrade_prices"/>); the label only shows them, so a full bar or a missing price never charges.
/// </summary>
#pragma warning disable CS8981 // the name the weapon screen uses
public class inventory : Component
#pragma warning restore CS8981
{
    /// <summary>Bar fill per level.</summary>
    public const float FillPerLevel = 0.2f;
    public const string Finished = "UPGRADED";

    public string inventory_name = "damage";
    public int weapon_number = 1;
    public int initial_value = 1;
    public int final_value = 3;
    public UiText? upgrade_price_text;
    public GameObject? upgrade_btn;
    public GameObject? not_enough_coinobj;
    public UiImage? bar_image;
    /// <summary>Entry k: the price of reaching level k.</summary>
    public int[] upgrade_prices = Array.Empty<int>();
    public string weapon_name = "";
    public int next_invent_no;

    protected override void Awake()
    {
        weapon_name = WeaponInventoryProperties.UpgradeKey(weapon_number, inventory_name);
        set_player_prefs();
    }

    public void set_player_prefs()
    {
        if (!PlayerPrefs.HasKey(weapon_name)) PlayerPrefs.SetInt(weapon_name, initial_value);
    }

    protected override void OnEnable() => fill_bar();

    /// <summary>The stored level (never read past the top).</summary>
    public int Level => Math.Min(PlayerPrefs.GetInt(weapon_name, initial_value), final_value);

    int PriceOf(int level) => (uint)level < (uint)upgrade_prices.Length && upgrade_prices[level] >= 0 ? upgrade_prices[level] : -1;

    public void fill_bar()
    {
        int v = Level;
        if (bar_image != null) bar_image.FillAmount = v * FillPerLevel;
        if (v < final_value && PriceOf(v + 1) >= 0)
        {
            upgrade_btn?.SetActive(true);
            if (upgrade_price_text != null) upgrade_price_text.Text = PriceOf(v + 1).ToString(CultureInfo.InvariantCulture);
            next_invent_no = v + 1;
            return;
        }
        if (v < final_value) Log.Warn($"Upgrade bar '{weapon_name}' has no price for level {v + 1}; it cannot be bought.");
        upgrade_btn?.SetActive(false);
        if (upgrade_price_text != null) upgrade_price_text.Text = v < final_value ? "" : Finished;
        next_invent_no = v;
    }

    /// <summary>Buys the next level when the coins suffice; otherwise the not-enough-coins panel opens.</summary>
    public void upgrade_pressed()
    {
        int v = Level;
        int p = PriceOf(v + 1);
        if (v >= final_value || p < 0)
        {
            Log.Info($"'{weapon_name}' is at level {v}: nothing to buy, nothing charged.");
            fill_bar();
            return;
        }
        int c = PlayerPrefs.GetInt("total_coins", 0);
        if (c - p < 0)
        {
            if (not_enough_coinobj != null)
            {
                not_enough_coinobj.SetActive(true);
                not_enough_coinobj.SendMessage(MessageNames.SetPrevPanel, GameObject);
            }
        }
        else
        {
            PlayerPrefs.SetInt(weapon_name, v + 1);
            fill_bar();
            PlayerPrefs.SetInt("total_coins", c - p);
            show_total_coins();
            FollowEquipped(v + 1);
        }
        GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.PurchaseButton);
    }

    /// <summary>The shared record keeps the equipped weapon's levels: an upgrade of that weapon shows there at once.</summary>
    void FollowEquipped(int level)
    {
        var data = game_data.Instance;
        if (data.ist_weapon_no != weapon_number) return;
        switch (inventory_name)
        {
            case "damage": data.ist_damage = level; break;
            case "clipsize": data.ist_clip_size = level; break;
            case "stability": data.zoom = level; break;
        }
    }

    public void show_total_coins() => show_values.RefreshAll();
}
