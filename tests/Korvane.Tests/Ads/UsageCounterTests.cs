/*
 * Checks the counters kept in PlayerPrefs for adverts, lost levels and started levels. The
 * constructor writes the first-launch values, from which each counter starts at 1. The helpers set
 * GameManager.level_no, add the counting component and run a frame, in that order, because the
 * component reads the level when it starts.
 */
using Korvane.Engine;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Ads;

/// <summary>The counters kept on the device: adverts by source, losses of the first five levels, levels started in order.</summary>
public class UsageCounterTests : EngineTest
{
    public UsageCounterTests() => FirstLaunchDefaults.WriteForStartInLevel();

    [Theory]
    [InlineData("admob", "Admob_ad_count")]
    [InlineData("zorvid", "Zorvid_ad_count")]
    [InlineData("home", "Home_ad_count")]
    [InlineData("reward", "Reward_ad_count")]
    [InlineData("Reward", null)]
    [InlineData("house", null)]
    [InlineData("", null)]
    public void Each_source_token_moves_its_own_counter(string token, string? key)
    {
        string[] keys = { "Admob_ad_count", "Zorvid_ad_count", "Home_ad_count", "Reward_ad_count" };
        var counter = new GameObject("ads").AddComponent<Ads_Count_Analytics>();
        counter.Push_Ad_Data(token);
        counter.Push_Ad_Data(token);
        // Two pushes take a matching counter from 1 to 3, while the other counters stay at 1.
        // Tokens are matched by case, so "Reward" moves nothing.
        foreach (var k in keys) Assert.Equal(k == key ? 3 : 1, PlayerPrefs.GetInt(k));
    }

    void Fail(int level)
    {
        GameManager.level_no = level;
        new GameObject("level_fail_panel").AddComponent<Level_Fail_Analytics>();
        Frames(1);
    }

    [Fact]
    public void Losses_are_counted_for_levels_one_to_five_only()
    {
        Fail(3);
        Fail(3);
        Fail(5);
        Fail(6);
        Fail(0);
        Fail(-2);
        // Two losses on top of the initial 1 give 3. Level 1 stays at 1, which shows that levels 0
        // and -2 are not counted as level 1.
        Assert.Equal(3, PlayerPrefs.GetInt("level_no_3_fail_count"));
        Assert.Equal(2, PlayerPrefs.GetInt("level_no_5_fail_count"));
        Assert.Equal(1, PlayerPrefs.GetInt("level_no_1_fail_count"));
        Assert.False(PlayerPrefs.HasKey("level_no_6_fail_count"));
        Assert.False(PlayerPrefs.HasKey("level_no_0_fail_count"));
        Assert.False(PlayerPrefs.HasKey("level_no_-2_fail_count"));
    }

    int Start(params int[] levels)
    {
        foreach (int level in levels)
        {
            GameManager.level_no = level;
            new GameObject("level").AddComponent<level_Start_analytics>();
            Frames(1);
        }
        return PlayerPrefs.GetInt("level_start_count");
    }

    [Fact]
    public void Levels_started_in_order_move_the_start_counter()
    {
        // The counter moves only when the level equals it: from 1, level 1 makes it 2, the repeat
        // is ignored, and level 2 makes it 3. Level 4 is then too far ahead, and level 3 makes it
        // 4.
        Assert.Equal(3, Start(1, 1, 2));
        Assert.Equal(3, Start(4, 2, 1)); // a jump ahead and replays change nothing
        Assert.Equal(4, Start(3));
    }

    [Fact]
    public void A_level_started_as_zero_counts_as_level_one()
    {
        Assert.Equal(2, Start(0));
        Assert.Equal(1, GameManager.level_no);
    }
}
