using System.Globalization;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The shared weapon record, one for the run: the equipped weapon (kept in the store under "weapon_sel_1" and, for
/// the match's start, "MyWeapon") and the stat levels of that weapon as the weapon screen last set them.
/// </summary>
public class game_data : Component
{
    public const string SelectedKey = "weapon_sel_1";

    static game_data? _instance;

    /// <summary>The run's record (found in the scene or made once, see <see cref="SingleInstance"/>).</summary>
    public static game_data Instance
    {
        get => SingleInstance.Get(ref _instance);
        set => _instance = value;
    }

    /// <summary>Back to a fresh run (tests).</summary>
    public static void ResetClassState() => _instance = null;

    public int ist_clip_size = 1;
    public int ist_damage = 1;
    public int zoom = 1;

    /// <summary>The equipped weapon: reading creates "weapon_sel_1" = 1 when missing; writing stores both keys.</summary>
    public int ist_weapon_no
    {
        get
        {
            if (!PlayerPrefs.HasKey(SelectedKey)) PlayerPrefs.SetInt(SelectedKey, 1);
            return PlayerPrefs.GetInt(SelectedKey);
        }
        set
        {
            PlayerPrefs.SetInt(SelectedKey, value);
            PlayerPrefs.SetInt(PlayerWeapons.StartSlotKey, value);
        }
    }

    /// <summary>"weapons_unlocked_" + n: weapon 1 is owned unless the store says otherwise, any other only once bought.</summary>
    public static string OwnedKey(int weapon) =>
        (uint)weapon < (uint)OwnedKeys.Length ? OwnedKeys[weapon] : MakeOwnedKey(weapon);

    // the switcher asks at every respawn and loadout change: its slots' keys are made once
    static readonly string[] OwnedKeys = MakeOwnedKeys();

    static string[] MakeOwnedKeys()
    {
        var keys = new string[PlayerWeapons.SlotCount];
        for (int i = 0; i < keys.Length; i++) keys[i] = MakeOwnedKey(i);
        return keys;
    }

    static string MakeOwnedKey(int weapon) => "weapons_unlocked_" + weapon.ToString(CultureInfo.InvariantCulture);

    public static bool IsOwned(int weapon) => weapon >= 1 && PlayerPrefs.GetInt(OwnedKey(weapon), weapon == 1 ? 1 : 0) == 1;
}
