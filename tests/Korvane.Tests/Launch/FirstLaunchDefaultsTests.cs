/*
 * Checks which preference values FirstLaunchDefaults writes, which existing ones it leaves alone,
 * and how the build and the rating option change them. Tests of stored values call Write, save,
 * and open a second PrefsStore on the same directory, so they see what reached the disk and not
 * what is held in memory. Tests that depend on the build call BuildFlags.Decide first, because the
 * starting coins and the testing mode follow from that decision.
 */
using Korvane.Engine;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Launch;

/// <summary>The values of a fresh install, written into a real store file and read back from disk.</summary>
public class FirstLaunchDefaultsTests : EngineTest
{
    static readonly string Zeros61 = new('0', 61);

    /// <summary>Every first-launch key and what a fresh install holds (ints, floats and texts).</summary>
    public static TheoryData<string, object> FreshValues => new()
    {
        { "level_no_1_fail_count", 1 }, { "level_no_3_fail_count", 1 }, { "level_no_5_fail_count", 1 },
        { "stars_value1", Zeros61 }, { "stars_value2", Zeros61 }, { "stars_value3", Zeros61 },
        { "tutorial", 0 }, { "tut", 0 }, { "weapons_unlocked_1", 1 },
        { "Admob_ad_count", 1 }, { "Zorvid_ad_count", 1 }, { "Home_ad_count", 1 }, { "Reward_ad_count", 1 },
        { "level_start_count", 1 }, { "consent", -1 }, { "which_country", "" },
        { "fake_loading_time_factor", 6f }, { "level_end_total_fps", 60f }, { "total_coins", 10 },
        { "air_strike_count", 2 }, { "medic_pack_count", 3 }, { "yes_no_rate_us", -1 },
        { "sound_value", 0.5f }, { "music_value", 0.5f }, { "sen_value", 0.5f },
        { "grenade_count", 2 }, { "rate_us_pressed", 0 },
    };

    /// <summary>
    /// The type of the expected value picks the getter, so a key's type is part of the check: 60f
    /// must be stored as a float and 10 as an int. The fallbacks are values no test expects, so a
    /// failed read cannot pass as a match.
    /// </summary>
    static void AssertStored(PrefsStore store, string key, object expected)
    {
        Assert.True(store.HasKey(key), key);
        switch (expected)
        {
            case int i: Assert.Equal(i, store.GetInt(key, int.MinValue)); break;
            case float f: Assert.Equal(f, store.GetFloat(key, float.NaN)); break;
            default: Assert.Equal((string)expected, store.GetString(key, "missing")); break;
        }
    }

    [Theory]
    [MemberData(nameof(FreshValues))]
    public void A_fresh_install_gets_every_value(string key, object value)
    {
        // These arguments decide two rows of the table: total_coins is 10 from ReleaseCoins, and
        // yes_no_rate_us is -1 because the direct prompt is off.
        FirstLaunchDefaults.Write(FirstLaunchDefaults.ReleaseCoins, canShowDirectRateUs: false);
        PlayerPrefs.Save();
        AssertStored(new PrefsStore(PrefsDir), key, value);
    }

    [Fact]
    public void Keys_already_there_are_kept_except_the_first_weapon()
    {
        PlayerPrefs.SetInt("total_coins", 500);
        PlayerPrefs.SetFloat("sen_value", 1.7f);
        PlayerPrefs.SetString("stars_value2", "0123");
        // Zero is a real stored value: a player who has used up the strikes must not get two new
        // ones, so presence is decided by the key and not by its value.
        PlayerPrefs.SetInt("air_strike_count", 0);
        PlayerPrefs.SetInt("yes_no_rate_us", 0);
        PlayerPrefs.SetFloat("music_value", 0.2f);
        PlayerPrefs.SetInt("weapons_unlocked_1", 0);
        PlayerPrefs.Save();
        PlayerPrefs.Use(new PrefsStore(PrefsDir)); // a second launch reads the file

        // Both arguments differ from the fresh-install case and would give other coins and an
        // answer of 1, so finding 500 and 0 afterwards shows that existing keys win.
        FirstLaunchDefaults.Write(FirstLaunchDefaults.TestingCoins, canShowDirectRateUs: true);
        PlayerPrefs.Save();

        var disk = new PrefsStore(PrefsDir);
        AssertStored(disk, "total_coins", 500);
        AssertStored(disk, "sen_value", 1.7f);
        AssertStored(disk, "stars_value2", "0123");
        AssertStored(disk, "air_strike_count", 0);
        AssertStored(disk, "yes_no_rate_us", 0);
        AssertStored(disk, "music_value", 0.2f);
        AssertStored(disk, "weapons_unlocked_1", 1);
        // what was missing still arrives
        AssertStored(disk, "medic_pack_count", 3);
        AssertStored(disk, "stars_value1", Zeros61);
        // a volume the player set is not the run's to change
        Assert.Equal(0f, GameManager1.music_volume);
        Assert.Equal(0.5f, GameManager1.sound_volume);
    }

    [Fact]
    public void The_direct_rating_prompt_starts_the_answer_at_yes()
    {
        FirstLaunchDefaults.Write(FirstLaunchDefaults.ReleaseCoins, canShowDirectRateUs: true);
        Assert.Equal(1, PlayerPrefs.GetInt("yes_no_rate_us"));
    }

    /// <summary>
    /// Only a development build changes anything: it ignores the country and starts with 999999
    /// coins, or with 20 when coins are not to be increased. In a release build that option has no
    /// effect and the coins stay at 10.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 10)]
    [InlineData(false, true, false, 10)]
    [InlineData(true, false, true, 999999)]
    [InlineData(true, true, true, 20)]
    public void Testing_mode_follows_the_build(bool development, bool doNotIncreaseCoins, bool ignoreCountry, int coins)
    {
        // Must come before Current, which takes its answer from the build decided here.
        BuildFlags.Decide(development, null);
        var testing = FirstLaunchDefaults.Testing.Current(doNotIncreaseCoins);
        Assert.Equal(ignoreCountry, testing.IgnoreCountry);
        Assert.Equal(coins, testing.StartingCoins);
    }

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 999999)]
    public void A_start_in_a_level_writes_the_builds_values_and_opens_level_one(bool development, int coins)
    {
        BuildFlags.Decide(development, null);
        FirstLaunchDefaults.WriteForStartInLevel();
        Assert.Equal(coins, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(1, PlayerPrefs.GetInt("levels_unlocked"));
        Assert.Equal(2, PlayerPrefs.GetInt("air_strike_count"));
        // the menu still asks for a language on its first start
        Assert.False(PlayerPrefs.HasKey("language_selected"));

        // A second start in a level must keep progress: the 1 is only written while the key is
        // missing.
        PlayerPrefs.SetInt("levels_unlocked", 7);
        FirstLaunchDefaults.WriteForStartInLevel();
        Assert.Equal(7, PlayerPrefs.GetInt("levels_unlocked"));
    }
}
