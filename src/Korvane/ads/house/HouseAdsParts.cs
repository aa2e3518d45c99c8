using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Lays out the house displays on a canvas of their own above a scene's panels: the full-screen interstitial with
/// its countdown ring over the close button, and the house banner strip at the bottom.
/// </summary>
public sealed class HouseAdsParts
{
    public const int SortOrder = 40;
    public const string CloseButtonName = "HouseInterstitialClose";

    public Custom_Interstitial Interstitial { get; private init; } = null!;
    public timer_counter Countdown { get; private init; } = null!;
    public custom_banner_timer Banner { get; private init; } = null!;

    /// <summary>Builds both displays; <paramref name="countdownSeconds"/> is the wait before the close button works.</summary>
    public static HouseAdsParts Build(float countdownSeconds = 5f)
    {
        var canvas = UiBuilder.Canvas("HouseAdsCanvas", SortOrder);
        var t = canvas.Transform;

        // the banner first: the interstitial hides it when it comes up
        var bannerHolder = UiBuilder.Rect("HouseBanner", t, 0f, 0f, 1280f, 720f).GameObject;
        bannerHolder.SetActive(false);
        var strip = UiBuilder.Image("HouseBannerStrip", bannerHolder.Transform, 390f, 640f, 500f, 76f, new Color(0.08f, 0.09f, 0.12f, 0.92f));
        var stripButton = strip.GameObject.AddComponent<UiButton>();
        var icon = UiBuilder.Image("HouseBannerIcon", strip.Transform, 6f, 6f, 64f, 64f, Color.White);
        var name = UiBuilder.Text("HouseBannerName", strip.Transform, 84f, 8f, 330f, 60f, "", 26f, Color.White);
        UiBuilder.Text("HouseBannerAd", strip.Transform, 424f, 8f, 70f, 60f, "Ad", 20f, new Color(1f, 0.8f, 0.3f));
        var banner = bannerHolder.AddComponent<custom_banner_timer>();
        banner.banner_obj = strip.GameObject;
        banner.icon = icon;
        banner.game_name = name;
        stripButton.OnClick.AddListener(banner.open_link);

        var root = UiBuilder.Rect("HouseInterstitial", t, 0f, 0f, 1280f, 720f).GameObject;
        root.SetActive(false);
        var bgRect = UiBuilder.Rect("HouseInterstitialPicture", root.Transform, 0f, 0f, 1280f, 720f);
        var picture = bgRect.GameObject.AddComponent<UiRawImage>();
        var tap = bgRect.GameObject.AddComponent<UiButton>();
        var close = UiBuilder.Button(CloseButtonName, bgRect.Transform, 1190f, 20f, 70f, 70f, "X", 34f);
        var privacy = UiBuilder.Button("HouseInterstitialPrivacy", bgRect.Transform, 20f, 660f, 140f, 44f, "Privacy", 20f);
        // the ring covers the close button until it hides itself
        var ring = UiBuilder.Image("HouseInterstitialCountdown", bgRect.Transform, 1190f, 20f, 70f, 70f, new Color(1f, 0.75f, 0.2f));
        ring.Type = UiImageType.Filled;
        ring.FillMethod = UiFillMethod.Radial360;
        var digits = UiBuilder.Text("HouseInterstitialSeconds", ring.Transform, 0f, 0f, 70f, 70f, "", 30f, Color.Black);
        ring.GameObject.SetActive(false);
        var timer = ring.GameObject.AddComponent<timer_counter>();
        timer.total_time = countdownSeconds;
        timer.counter_text = digits;

        var inst = root.AddComponent<Custom_Interstitial>();
        inst.inst_bg = picture;
        inst.TimerImageObj = ring.GameObject;
        tap.OnClick.AddListener(inst.open_game);
        close.OnClick.AddListener(inst.UI_Close_btn);
        privacy.OnClick.AddListener(inst.open_privacy);

        root.SetActive(true);
        bannerHolder.SetActive(true);
        return new HouseAdsParts { Interstitial = inst, Countdown = timer, Banner = banner };
    }
}
