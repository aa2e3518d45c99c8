using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The equip, equipped and play buttons of one weapon, beside its <see cref="guns"/>: the equipped weapon shows
/// "equipped" and play, any other shows equip.
/// </summary>
public class equip_weapon_buttons : Component
{
    public GameObject? equip_btn_obj, equiped_btn_obj, play_button, store_tut_panel, gun;
    /// <summary>This weapon's number (from the <see cref="guns"/> beside it).</summary>
    public int my_weapon_no = -1;
    /// <summary>The equipped weapon as last read.</summary>
    public int weapon_no;

    protected override void Start() => activate_equip_btn();

    protected override void OnEnable() => activate_equip_btn();

    public void activate_equip_btn()
    {
        get_weapons_number();
        bool equipped = weapon_no == my_weapon_no;
        equiped_btn_obj?.SetActive(equipped);
        equip_btn_obj?.SetActive(!equipped);
        play_button?.SetActive(equipped);
    }

    public void get_weapons_number()
    {
        weapon_no = game_data.Instance.ist_weapon_no;
        var g = GetComponent<guns>();
        if (g != null) my_weapon_no = g.this_weapon_no;
    }

    /// <summary>The equip button: the screen equips the weapon it shows.</summary>
    public void btn_equip()
    {
        set_data_values();
        activate_equip_btn();
        GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.Click);
    }

    public void set_data_values()
    {
        var screen = FindObjectOfType<weapon_selection>();
        if (screen != null) screen.GameObject.SendMessage(MessageNames.SetGameDataValues);
        else Log.Warn("No weapon screen to equip with.");
    }
}
