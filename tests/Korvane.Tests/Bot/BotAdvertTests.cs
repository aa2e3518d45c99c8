/*
 * Plays local adverts with an autoplay bot in the scene and checks how each one ended from the
 * listener's states, the bot's counters or the coin balance. The network has to be initialized and
 * a placement loaded, with frames run after each, before Show is called. The tests then step
 * frames until a condition holds or a time budget runs out, and assert on the state left behind.
 * Settings shorten the adverts, so the budgets depend on those numbers.
 */
using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Tests.Ads;
using Korvane.Tests.Hud;

namespace Korvane.Tests.Bot;

/// <summary>The bot meets the local network's full-screen adverts and gets past them through their own buttons.</summary>
public class BotAdvertTests : HudTest
{
    sealed class Ends : IAdShowListener
    {
        public readonly List<AdShowCompletionState> States = new();
        public void OnShowFailure(string placementId, AdShowError error, string message) { }
        public void OnShowStart(string placementId) { }
        public void OnShowClick(string placementId) { }
        public void OnShowComplete(string placementId, AdShowCompletionState state) => States.Add(state);
    }

    /// <summary>
    /// Twelve frames are 0.2 s at the 60 frames a second RunUntil counts with, twice the 0.1 s set
    /// for initializing and for loading, so the network is ready on return.
    /// </summary>
    LocalAdNetwork Network()
    {
        Connectivity.Of(W).Source = new FixedConnectivity();
        var net = LocalAdNetwork.Of(W);
        net.Settings.InitializeSeconds = net.Settings.LoadSeconds = 0.1f;
        net.Settings.SkipAfterSeconds = 2f;
        net.Settings.InterstitialSeconds = 20f;
        net.Settings.RewardedSeconds = 5f;
        net.Initialize("test", true, null);
        Frames(12);
        return net;
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds runs none. Running out
    /// of time is silent, so callers must assert afterwards; 1.5 s allows at most 90 frames.
    /// </summary>
    void RunUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60f && !done(); i++) Frames(1);
    }

    [Fact]
    public void An_interstitial_over_the_start_panel_is_skipped_once_skip_shows_then_the_match_starts()
    {
        GameManager.level_no = 2;
        GameScenes.RegisterAll(W.Scenes);
        W.Scenes.LoadScene(LevelScene.Name);
        Frames(2);
        var net = Network();
        net.Load("Interstitial_Android", null);
        Frames(12);
        var ends = new Ends();
        net.Show("Interstitial_Android", ends);
        var bot = AutoplayBot.Create(3);

        RunUntil(() => !net.IsShowing, 1.5f);
        Assert.True(net.IsShowing, "the advert went before Skip was there to press");
        Assert.False(bot.InMatch);

        // Together the two waits last at most 11.5 s, well under the advert's 20 s, so a match
        // that starts in time cannot have waited for the advert's natural end.
        RunUntil(() => bot.InMatch, 10f);
        Assert.True(bot.InMatch, "the bot never started the match after the advert: " + string.Join("\n", Logged));
        Assert.Equal(new[] { AdShowCompletionState.Skipped }, ends.States);
        Assert.Equal(1, bot.Adverts.Skipped);
    }

    [Fact]
    public void A_rewarded_video_is_waited_out_to_its_end()
    {
        var net = Network();
        net.Load("Rewarded_Android", null);
        Frames(12);
        var ends = new Ends();
        net.Show("Rewarded_Android", ends);
        var bot = AutoplayBot.Create(3);

        RunUntil(() => ends.States.Count > 0, 10f);
        Assert.Equal(new[] { AdShowCompletionState.Completed }, ends.States);
        // The listener may hear of the end before the bot has had its turn, so two more frames
        // pass before its counters are read.
        Frames(2);
        Assert.Equal(1, bot.Adverts.WaitedOut);
        Assert.Equal(0, bot.Adverts.Skipped);
    }

}

/// <summary>The bot on a won match's result screen with adverts on.</summary>
public class BotRewardTests : RewardTest
{
    [Fact]
    public void After_a_won_match_the_bot_watches_the_double_coins_video_and_gets_the_reward_twice()
    {
        StartAds();
        GameManager.ModeNum = 0;
        GameManager.level_no = 1;
        GameScenes.RegisterAll(W.Scenes);
        W.Scenes.LoadScene(LevelScene.Name);
        // Taken before the match, so the final balance must include the win's own reward and the
        // video's: from 100 coins, a reward of 50 must give 200.
        int before = Coins;
        var bot = AutoplayBot.Create(1, BotAfterMatch.Restart);
        RunUntil(() => bot.Result is not null, 120f);
        Assert.True(bot.Result is { Outcome: "won" }, "the bot did not win level 1: " + bot.Result?.Outcome);
        var gui = EngineObject.FindObjectOfType<InGameGUI>()!;
        int reward = gui.total_coins;

        RunUntil(() => bot.Adverts.WaitedOut > 0, 15f);
        Assert.Equal(1, bot.Adverts.WaitedOut);
        Assert.Equal(before + 2 * reward, Coins);
    }
}
