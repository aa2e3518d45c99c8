using Korvane.Engine;

namespace Korvane;

/// <summary>
/// On the level-failed panel: counts how often each of the first five levels was lost ("level_no_N_fail_count").
/// </summary>
public class Level_Fail_Analytics : Component
{
    public const int CountedLevels = 5;

    public static string KeyFor(int level) => "level_no_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_fail_count";

    protected override void Start()
    {
        int n = GameManager.level_no;
        // levels are numbered from 1: a level 0 or below has no counter and must not grow a stray key
        if (n < 1 || n > CountedLevels) return;
        string key = KeyFor(n);
        PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key) + 1);
    }
}
