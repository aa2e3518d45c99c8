using Korvane.Engine;

namespace Korvane;

/// <summary>
/// What the upgrades of one weapon buy: the slot it occupies in the player's weapon switcher and, per upgrade level,
/// the ammunition carried, the damage of a hit and the rounds in a clip. Levels count from 1; entry 0 of each list is
/// kept so that a stored level indexes its list directly.
/// </summary>
public class WeaponInventoryProperties
{
    public int WeaponNumber;
    public int[] AmmoList = Array.Empty<int>();
    public int[] DamageList = Array.Empty<int>();
    public int[] ClipSize = Array.Empty<int>();

    public WeaponInventoryProperties() { }

    public WeaponInventoryProperties(int weaponNumber, int[] ammo, int[] damage, int[] clipSize)
    {
        WeaponNumber = weaponNumber;
        AmmoList = ammo ?? Array.Empty<int>();
        DamageList = damage ?? Array.Empty<int>();
        ClipSize = clipSize ?? Array.Empty<int>();
    }

    /// <summary>The preference key of one upgrade stat ("clipsize", "damage", "stability") of weapon <paramref name="n"/>.</summary>
    public static string UpgradeKey(int n, string stat)
    {
        int k = Array.IndexOf(Stats, stat);
        return k >= 0 && (uint)n < (uint)PlayerWeapons.SlotCount ? UpgradeKeys[n * Stats.Length + k] : MakeUpgradeKey(n, stat);
    }

    // read for every weapon at every respawn: the keys of the switcher's slots are made once
    static readonly string[] Stats = { "clipsize", "damage", "stability" };
    static readonly string[] UpgradeKeys = MakeUpgradeKeys();

    static string[] MakeUpgradeKeys()
    {
        var keys = new string[PlayerWeapons.SlotCount * Stats.Length];
        for (int n = 0; n < PlayerWeapons.SlotCount; n++)
            for (int k = 0; k < Stats.Length; k++) keys[n * Stats.Length + k] = MakeUpgradeKey(n, Stats[k]);
        return keys;
    }

    static string MakeUpgradeKey(int n, string stat) => "weapon_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + stat;

    /// <summary>The stored level of one stat of this weapon (1 when the upgrade screen never wrote it).</summary>
    public int StoredLevel(string stat) => PlayerPrefs.GetInt(UpgradeKey(WeaponNumber, stat), 1);

    /// <summary>
    /// The entry of <paramref name="list"/> for <paramref name="level"/>. A level past the end takes the last entry and a
    /// level below 1 the first real one, so a short table set up in the scene never throws in the middle of a match.
    /// </summary>
    public static int At(int[] list, int level, int fallback)
    {
        if (list is null || list.Length == 0) return fallback;
        if (level < 1) level = 1;
        if (level >= list.Length)
        {
            Log.Warn($"Weapon upgrade level {level} is past the table ({list.Length - 1} levels); using the top level.");
            level = list.Length - 1;
        }
        return level < 1 ? list[0] : list[level];
    }
}
