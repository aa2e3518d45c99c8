using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The level buttons of a level strip, by level number (entry 0 unused), found by the strip's
/// <see cref="LevelSelectionScroll"/> on this object or above. When enabled it shows each level's open or locked
/// button from the stored progress, as the level page does.
/// </summary>
public class level_selection_locking : Component
{
    public GameObject?[] unlocked_levels = Array.Empty<GameObject?>();
    public GameObject?[] locked_levels = Array.Empty<GameObject?>();

    protected override void OnEnable()
    {
        int unlocked = PlayerPrefs.GetInt("levels_unlocked");
        for (int level = 1; level < unlocked_levels.Length; level++)
        {
            bool open = level <= unlocked;
            unlocked_levels[level]?.SetActive(open);
            if (level < locked_levels.Length) locked_levels[level]?.SetActive(!open);
        }
    }

    /// <summary>
    /// The strip entry for a progress: a progress past the last entry is the last, one below 1 the first, so a strip
    /// shorter than the levels reached still has something to show.
    /// </summary>
    public static int EntryFor(int level, int entries)
    {
        if (entries < 2) return 0;
        if (level >= entries)
        {
            Log.Warn($"Level strip: level {level} is past its {entries - 1} buttons; using the last.");
            return entries - 1;
        }
        return level < 1 ? 1 : level;
    }
}
