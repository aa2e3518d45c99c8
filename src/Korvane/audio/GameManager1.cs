using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The run's audio state, mirrored from the store for quick checks, and the one flag the result panels hand to
/// the main menu. A component only so a scene can refresh the mute flags when it starts.
/// </summary>
public class GameManager1 : Component
{
    public static bool isMusicMute;
    public static bool isSoundMute;
    public static float music_volume;
    public static float sound_volume;
    /// <summary>The main menu should open the weapon selection (set by "next" on a result panel).</summary>
    public static bool make_weapon_selection;

    /// <summary>Back to a fresh run (tests).</summary>
    public static void ResetClassState()
    {
        isMusicMute = false;
        isSoundMute = false;
        music_volume = 0f;
        sound_volume = 0f;
        make_weapon_selection = false;
    }

    protected override void Awake()
    {
        isMusicMute = PlayerPrefs.GetString("Music", "no") == "yes";
        isSoundMute = PlayerPrefs.GetString("Sound", "no") == "yes";
    }
}
