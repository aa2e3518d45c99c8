/*
 * Loads the real level scene over the run's ads object and follows the house banner through the
 * start panel, the start of the match and the closing of a level-start interstitial.
 */
using Korvane.Engine;
using Korvane.Tests.Hud;

namespace Korvane.Tests.Ads.House;

/// <summary>The house adverts in the level scene, as a player meets them from the start panel on.</summary>
public class HouseLevelTests : HudTest
{
    /// <summary>
    /// Looked up at each use, since the banner exists only once the level has loaded.
    /// </summary>
    GameObject Strip => GameObject.FindObjectOfType<custom_banner_timer>()!.banner_obj!;

    [Fact]
    public void The_start_panels_banner_stays_up_when_the_match_starts()
    {
        AdsObjectParts.Build();
        Frames(1);
        Load(mode: 0, level: 1);
        Assert.True(Strip.ActiveSelf);
        Press("StartButton");
        Frames(2);
        Assert.True(Strip.ActiveSelf);
    }

    [Fact]
    public void The_level_start_house_interstitial_closes_back_to_the_start_panels_banner()
    {
        AdsObjectParts.Build();
        Frames(1);
        Load(mode: 0, level: 3);
        var inst = GameObject.FindObjectOfType<Custom_Interstitial>()!;
        Assert.True(inst.IsInGame);
        // Loading the level may already have put the interstitial up; asking again is only for
        // when it has not.
        if (!Custom_Interstitial.custom_ins_started) AdManager.show_custom_inst();
        Assert.True(inst.inst_bg!.GameObject.ActiveSelf);
        Assert.False(Strip.ActiveSelf);
        // Waits at most six seconds for the countdown, which covers the close button until it
        // ends.
        for (int i = 0; i < 6 * 60 && inst.TimerImageObj!.ActiveSelf; i++) W.Frame(1f / 60f);
        Press(HouseAdsParts.CloseButtonName);
        Assert.False(inst.inst_bg.GameObject.ActiveSelf);
        Frames(1);
        Assert.True(Strip.ActiveSelf);
    }
}
