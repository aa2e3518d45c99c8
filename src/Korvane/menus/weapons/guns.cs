using System.Globalization;
using Korvane.Engine;

namespace Korvane;

/// <summary>The owned or locked look of one weapon's information panel: the lock layer and price, or the owned controls.</summary>
#pragma warning disable CS8981 // the name the weapon screen uses
public class guns : Component
#pragma warning restore CS8981
{
    public int this_weapon_no = 1;
    public GameObject? locked_obj, unlocked_obj;
    public int max_upgrade_limit = 5;
    public string weapon_string = "";

    protected override void Awake()
    {
        weapon_string = this_weapon_no.ToString(CultureInfo.InvariantCulture);
        set_player_prefs();
    }

    /// <summary>Writes the ownership key when missing: weapon 1 owned, every other locked.</summary>
    public void set_player_prefs()
    {
        string key = "weapons_unlocked_" + weapon_string;
        if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, this_weapon_no == 1 ? 1 : 0);
    }

    protected override void OnEnable() => activate_lock_unlock();

    public void activate_lock_unlock()
    {
        bool owned = PlayerPrefs.GetInt("weapons_unlocked_" + weapon_string) != 0;
        locked_obj?.SetActive(!owned);
        unlocked_obj?.SetActive(owned);
    }
}
