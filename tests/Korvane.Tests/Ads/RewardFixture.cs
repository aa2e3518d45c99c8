using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Engine.UI;
using Korvane.Tests.Hud;

namespace Korvane.Tests.Ads;

/// <summary>
/// The run's ads object over the local test network with short adverts, on a machine that counts as online, and
/// offers made the way the screens make them. Adverts run on real time: the frames below pass it.
/// </summary>
public abstract class RewardTest : HudTest
{
    protected const float RewardedSeconds = 1f;
    protected LocalAdNetwork Net = null!;
    protected AdsObjectParts Ads = null!;
    protected readonly FixedConnectivity Reach = new();

    protected void StartAds()
    {
        Connectivity.Of(W).Source = Reach;
        Net = LocalAdNetwork.Of(W);
        Net.Settings.InitializeSeconds = Net.Settings.LoadSeconds = 0.05f;
        Net.Settings.RewardedSeconds = RewardedSeconds;
        Net.Settings.InterstitialSeconds = 1f;
        Net.Settings.SkipAfterSeconds = 0.3f;
        Ads = AdsObjectParts.Build()!;
        Ads.Manager.InitializeAds();
        RunUntil(() => Ads.Adapter.RewardVideoBool && Ads.Adapter.InterstitialBool, 2f);
        Assert.True(Ads.Adapter.RewardVideoBool, "no rewarded video loaded: " + string.Join("\n", Logged));
    }

    protected void RunUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60f && !done(); i++) Frames(1);
    }

    /// <summary>An offer on a canvas of its own, its kind set before it is switched on.</summary>
    protected reward_video_interface Offer(Action<reward_video_interface> kind)
    {
        var canvas = UiBuilder.Canvas("OfferCanvas", 10);
        var holder = UiBuilder.Stretched("Holder", canvas.Transform).GameObject;
        holder.SetActive(false);
        var offer = RewardVideoButton.Build(holder.Transform, "VideoButton", 500f, 300f, 280f, 64f, "Watch a video");
        kind(offer);
        holder.SetActive(true);
        Frames(1);
        return offer;
    }

    protected static bool Showing(reward_video_interface offer) => offer.GetComponent<UiImage>()!.Enabled;

    /// <summary>Presses the offer on its rectangle.</summary>
    protected void PressOffer(reward_video_interface offer)
    {
        Assert.True(Ui.Click(offer.GameObject), "the offer did not take the click");
        Frames(2);
    }

    /// <summary>Lets the advert on screen play to its end.</summary>
    protected void WatchToEnd()
    {
        Assert.True(Net.IsShowing, "no advert on screen");
        RunUntil(() => !Net.IsShowing, RewardedSeconds + 1f);
        Frames(2);
    }

    /// <summary>Ends the advert on screen early with its own Close (or Skip) button.</summary>
    protected void CloseEarly(bool skip = false)
    {
        Assert.True(Net.IsShowing, "no advert on screen");
        var button = skip ? Net.Overlay!.SkipButton : Net.Overlay!.CloseButton;
        if (skip) RunUntil(() => button.GameObject.ActiveInHierarchy, 1f);
        Assert.True(Ui.Click(button.GameObject), "the advert's button did not take the click");
        Frames(2);
        Assert.False(Net.IsShowing);
    }
}
