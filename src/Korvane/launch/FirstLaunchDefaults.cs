using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The values a fresh install starts with, in one table. The launch scene writes them before anything else runs;
/// a start straight in a level (the desktop program's level flags, the bot, the soak) writes them too, through
/// <see cref="WriteForStartInLevel"/>, so progress and purchases behave there as after a real launch. Each key is
/// written only when the store does not have it, so nothing the player earned is ever overwritten; the first
/// weapon is marked owned on every start.
/// </summary>
public static class FirstLaunchDefaults
{
    public const int ReleaseCoins = 10;
    public const int TestingCoins = 999999;
    /// <summary>Testing coins when the launch is told not to hand out the large amount.</summary>
    public const int TestingCoinsSmall = 20;
    /// <summary>Characters of each star string (character 0 unused, 1 to 30 counted, the rest spare).</summary>
    public const int StarCharacters = 61;

    public const string LevelsUnlockedKey = "levels_unlocked";
    public const string FirstWeaponKey = "weapons_unlocked_1";

    /// <summary>What the launch decides at creation from the build flag: the country check and the starting coins.</summary>
    public readonly record struct Testing(bool IgnoreCountry, int StartingCoins)
    {
        /// <summary>
        /// Testing mode follows the build: on in a development build (the country is ignored, 999999 coins, or 20
        /// with <paramref name="doNotIncreaseCoins"/>), off in a player's build (10 coins).
        /// </summary>
        public static Testing ForBuild(bool development, bool doNotIncreaseCoins) => development
            ? new Testing(true, doNotIncreaseCoins ? TestingCoinsSmall : TestingCoins)
            : new Testing(false, ReleaseCoins);

        /// <summary>This run's testing mode.</summary>
        public static Testing Current(bool doNotIncreaseCoins = false) => ForBuild(BuildFlags.IsDevelopment, doNotIncreaseCoins);
    }

    enum Kind { Int, Float, Text }

    readonly record struct Entry(string Key, Kind Kind, int Int = 0, float Float = 0f, string Text = "");

    static Entry I(string key, int v) => new(key, Kind.Int, Int: v);
    static Entry F(string key, float v) => new(key, Kind.Float, Float: v);
    static Entry S(string key, string v) => new(key, Kind.Text, Text: v);

    const string SoundValue = "sound_value";
    const string MusicValue = "music_value";
    const float StartVolume = 0.5f;

    /// <summary>The fixed part of the table, in the order the launch writes it.</summary>
    static readonly Entry[] Fixed =
    {
        I("level_no_1_fail_count", 1), I("level_no_2_fail_count", 1), I("level_no_3_fail_count", 1),
        I("level_no_4_fail_count", 1), I("level_no_5_fail_count", 1),
        S("stars_value1", new string('0', StarCharacters)),
        S("stars_value2", new string('0', StarCharacters)),
        S("stars_value3", new string('0', StarCharacters)),
        I("tutorial", 0),
        I("Admob_ad_count", 1), I("Zorvid_ad_count", 1), I("Home_ad_count", 1), I("Reward_ad_count", 1),
        I("level_start_count", 1),
        I("consent", -1),
        S("which_country", ""),
        F("fake_loading_time_factor", 6f),
        F("level_end_total_fps", 60f),
        I("air_strike_count", 2),
        I("medic_pack_count", 3),
        F(SoundValue, StartVolume),
        F(MusicValue, StartVolume),
        I("grenade_count", 2),
        I("tut", 0),
        I("rate_us_pressed", 0),
        F("sen_value", 0.5f),
    };

    /// <summary>
    /// Writes every first-launch value the store lacks: the table, <paramref name="startingCoins"/> as
    /// "total_coins", "yes_no_rate_us" (1 when the direct rating prompt is allowed, else −1); and the first weapon
    /// as owned whatever the store held. A start volume written here is also the run's volume.
    /// </summary>
    public static void Write(int startingCoins, bool canShowDirectRateUs)
    {
        PlayerPrefs.SetInt(FirstWeaponKey, 1);
        foreach (var e in Fixed) WriteIfAbsent(e);
        WriteIfAbsent(I("total_coins", startingCoins));
        WriteIfAbsent(I("yes_no_rate_us", canShowDirectRateUs ? 1 : -1));
    }

    /// <summary>
    /// What a start straight in a level needs in place of the launch and the menu: this build's first-launch
    /// values, and the first level open, as the menu creates it when the key is missing. The menu's language flag
    /// is left alone, so the first visit to the menu still asks for a language.
    /// </summary>
    public static void WriteForStartInLevel()
    {
        Write(Testing.Current().StartingCoins, canShowDirectRateUs: false);
        if (!PlayerPrefs.HasKey(LevelsUnlockedKey)) PlayerPrefs.SetInt(LevelsUnlockedKey, 1);
    }

    static void WriteIfAbsent(in Entry e)
    {
        if (PlayerPrefs.HasKey(e.Key)) return;
        switch (e.Kind)
        {
            case Kind.Int: PlayerPrefs.SetInt(e.Key, e.Int); break;
            case Kind.Float: PlayerPrefs.SetFloat(e.Key, e.Float); break;
            default: PlayerPrefs.SetString(e.Key, e.Text); break;
        }
        if (e.Key == SoundValue) GameManager1.SetSoundVolume(e.Float);
        else if (e.Key == MusicValue) GameManager1.SetMusicVolume(e.Float);
    }
}
