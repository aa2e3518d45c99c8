using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Engine.UI;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Ads;

/// <summary>
/// Adverts in the real level scene on the local test network, as a player started straight into a level meets
/// them: the level-start interstitial over the frozen start panel, skipped with a click.
/// </summary>
public class LevelAdvertTests : EngineTest
{
    const float SkipAfter = 0.5f;

    UiEventSystem Ui => UiEventSystem.Of(W);
    LocalAdNetwork Network => LocalAdNetwork.Of(W);

    /// <summary>A direct start in a level: the ads object made at start-up, its network up with adverts loaded, then the level.</summary>
    void StartLevel(int level)
    {
        Connectivity.Of(W).Source = new FixedConnectivity();
        var settings = Network.Settings;
        settings.InitializeSeconds = 0.1f;
        settings.LoadSeconds = 0.1f;
        settings.SkipAfterSeconds = SkipAfter;
        settings.InterstitialSeconds = 30f;
        FirstLaunchDefaults.WriteForStartInLevel();
        GameScenes.RegisterAll(W.Scenes);
        var ads = AdsObjectParts.BuildForDirectStart()!;
        int frames = ads.WaitForFirstAdverts(W);
        Assert.InRange(frames, 1, 60); // about the network's start and one load, not the whole allowance
        Assert.True(ads.Adapter.InterstitialBool, "the interstitial loaded before the level");

        GameManager.level_no = level;
        W.Scenes.LoadScene(LevelScene.Name);
        Frames(3);
    }

    GameObject? Find(string name) => GameObject.Find(name);

    bool AdvertUp => Find("Test Advert") is { ActiveInHierarchy: true };

    [Fact]
    public void Level_two_shows_a_test_advert_over_the_frozen_start_panel_and_skip_brings_the_panel_back()
    {
        StartLevel(2);
        Assert.True(AdvertUp);
        Assert.Equal(LocalAdOverlayParts.Title, Find("Test Advert")!.Transform.Find("Title")!.GetComponent<UiText>()!.Text);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Find("StartButton") is { ActiveInHierarchy: true }); // waiting beneath

        // the advert owns the screen: a press on the start button lands on the advert
        ExpectFault("landed on");
        Assert.False(Ui.Click(Find("StartButton")));
        Assert.Equal(0f, Time.TimeScale);

        Frames((int)(SkipAfter * 60f) + 5); // real time runs while the game is frozen
        var skip = Find("Skip");
        Assert.True(skip is { ActiveInHierarchy: true });
        Assert.True(Ui.Click(skip));
        Frames(2);

        Assert.False(AdvertUp);
        Assert.True(Ui.Click(Find("StartButton")));
        Frames(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(Find("StartButton"));
        Assert.Equal(1, PlayerPrefs.GetInt("level_start_count")); // level 1 was never started: a jump ahead is not counted
    }

    [Fact]
    public void Level_one_shows_none_and_counts_its_start_and_its_loss()
    {
        StartLevel(1);
        Frames(30);
        Assert.False(AdvertUp);
        Assert.False(Network.IsShowing);
        Assert.True(Ui.Click(Find("StartButton")));
        Frames(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(2, PlayerPrefs.GetInt("level_start_count")); // the first start of level 1

        // a lost level one: its defeat panel counts the loss
        EngineObject.FindObjectOfType<PlayerCharacter>()!.ApplyDamage(10000f, null, false);
        W.RunSeconds(4f);
        Assert.True(Find("level_fail_panel") is { ActiveInHierarchy: true });
        Assert.Equal(2, PlayerPrefs.GetInt("level_no_1_fail_count"));
    }
}
