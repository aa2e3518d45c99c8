/*
 * Builds the on-screen objects of a test advert and a test banner, then changes their text, fill
 * and visibility on request. Build wires the buttons to the network it is given and leaves both
 * canvases inactive. For an advert the order is Open, then Refresh with the elapsed time as it
 * runs, then Close; no clock is kept here. Open decides whether the Close button shows, and
 * Refresh relies on that to tell a rewarded video from an interstitial. The banner has its own
 * canvas, so showing, moving or hiding it leaves the advert untouched.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Engine.Services;

/// <summary>
/// What the local test network draws: a full-screen advert canvas over everything (an opaque backdrop that takes
/// every click, "test advert", the kind and the placement, the seconds left and a progress bar, Skip for an
/// interstitial once allowed, Close for a rewarded video) and a banner strip on a canvas of its own. Built once per
/// world on first use, kept across scene loads, shown and hidden.
/// </summary>
public sealed class LocalAdOverlayParts
{
    /// <summary>Above every canvas the game makes.</summary>
    public const int AdvertSortOrder = 32000;
    /// <summary>
    /// Lower than AdvertSortOrder, so a full-screen advert covers a banner that is still shown.
    /// </summary>
    public const int BannerSortOrder = 31990;

    public const string Title = "test advert";
    public const float BannerWidth = 728f, BannerHeight = 90f;

    /// <summary>
    /// The part properties have private initialisers that only Build fills, so an instance must
    /// come from Build for them to be non-null.
    /// </summary>
    public GameObject Root { get; private init; } = null!;
    public Canvas AdvertCanvas { get; private init; } = null!;
    public UiText TitleText { get; private init; } = null!;
    public UiText KindText { get; private init; } = null!;
    public UiText PlacementText { get; private init; } = null!;
    public UiText CountdownText { get; private init; } = null!;
    public UiImage ProgressFill { get; private init; } = null!;
    /// <summary>The advert itself: a click on it is reported as a click on the advert.</summary>
    public UiButton AdvertBody { get; private init; } = null!;
    /// <summary>Ends an interstitial unwatched; shown once skipping is allowed.</summary>
    public UiButton SkipButton { get; private init; } = null!;
    /// <summary>Ends a rewarded video unwatched: no reward.</summary>
    public UiButton CloseButton { get; private init; } = null!;
    public Canvas BannerCanvas { get; private init; } = null!;
    public RectTransform BannerStrip { get; private init; } = null!;
    public UiText BannerText { get; private init; } = null!;

    /// <summary>
    /// The whole second last written to CountdownText; -1 matches no clamped value, so the first
    /// Refresh after Open writes the text.
    /// </summary>
    int _shownSeconds = -1;
    /// <summary>
    /// Countdown strings for 0 to 600, shared by every instance and filled on first use. The top
    /// index equals the 600-second cap in LocalAdNetworkSettings.Seconds; raise both together, or
    /// longer adverts will stay at "600" until they drop below it.
    /// </summary>
    static readonly string[] SecondsTexts = new string[601];

    /// <summary>True while the full-screen advert is up.</summary>
    public bool IsOpen => AdvertCanvas.GameObject.ActiveSelf;

    public bool IsBannerShown => BannerCanvas.GameObject.ActiveSelf;

    internal static LocalAdOverlayParts Build(LocalAdNetwork network)
    {
        var root = new GameObject("Local Ad Network");

        var advert = UiBuilder.Canvas("Test Advert", AdvertSortOrder);
        advert.Transform.SetParent(root.Transform, false);
        var backdrop = UiBuilder.Stretched("Backdrop", advert.Transform).GameObject.AddComponent<UiImage>();
        backdrop.Color = new Color(0.06f, 0.07f, 0.1f, 1f); // a video hides the game

        var title = UiBuilder.Text("Title", advert.Transform, 0f, 60f, 1280f, 80f, Title, 56f, Color.White);
        var kind = UiBuilder.Text("Kind", advert.Transform, 0f, 150f, 1280f, 44f, "", 32f, new Color(1f, 0.85f, 0.3f));
        var placement = UiBuilder.Text("Placement", advert.Transform, 0f, 196f, 1280f, 36f, "", 26f, new Color(0.75f, 0.78f, 0.85f));

        var body = UiBuilder.Button("Advert", advert.Transform, 340f, 260f, 600f, 250f, "your advert here", 30f);
        body.TargetGraphic!.Color = new Color(0.2f, 0.32f, 0.5f);
        body.GetComponentInChildren<UiText>()!.Color = Color.White;
        body.OnClick.AddListener(network.AdvertClicked);

        var countdown = UiBuilder.Text("Countdown", advert.Transform, 0f, 540f, 1280f, 60f, "", 44f, Color.White);
        var bar = UiBuilder.Image("Progress", advert.Transform, 240f, 620f, 800f, 18f, new Color(0.25f, 0.27f, 0.32f));
        bar.RaycastTarget = false;
        var fill = UiBuilder.Stretched("Fill", bar.Transform).GameObject.AddComponent<UiImage>();
        fill.Color = new Color(1f, 0.85f, 0.3f);
        // Filled with a left origin lets Refresh move the bar through FillAmount alone: 0.5 covers
        // the left 400 of its 800 units.
        fill.Type = UiImageType.Filled;
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillOrigin = UiFillOrigin.Left;
        fill.RaycastTarget = false;

        // Skip and Close share one corner and one handler, which is not told which was pressed.
        // Open and Refresh keep them from showing together.
        var skip = CornerButton("Skip", advert.Transform);
        skip.OnClick.AddListener(network.SkipPressed);
        var close = CornerButton("Close", advert.Transform);
        close.OnClick.AddListener(network.SkipPressed);
        advert.GameObject.SetActive(false);

        var banner = UiBuilder.Canvas("Test Banner", BannerSortOrder);
        banner.Transform.SetParent(root.Transform, false);
        var stripImage = UiBuilder.Image("Banner", banner.Transform, 0f, 0f, BannerWidth, BannerHeight, new Color(0.12f, 0.14f, 0.2f, 0.95f));
        stripImage.RaycastTarget = false; // the game keeps the clicks around it
        var bannerText = UiBuilder.Label("Label", stripImage.Transform, "", 24f, Color.White);
        banner.GameObject.SetActive(false);

        var parts = new LocalAdOverlayParts
        {
            Root = root,
            AdvertCanvas = advert,
            TitleText = title,
            KindText = kind,
            PlacementText = placement,
            CountdownText = countdown,
            ProgressFill = fill,
            AdvertBody = body,
            SkipButton = skip,
            CloseButton = close,
            BannerCanvas = banner,
            BannerStrip = stripImage.RectTransform,
            BannerText = bannerText,
        };
        // Gives the strip the network's current position before any ShowBanner call.
        parts.PlaceBanner(network.BannerPosition);
        EngineObject.DontDestroyOnLoad(root); // after the children are in, so all of it moves
        return parts;
    }

    static UiButton CornerButton(string label, Transform parent)
    {
        var b = UiBuilder.Button(label, parent, 0f, 0f, 160f, 56f, label, 28f);
        // Replaces the zero position passed above. Y runs downwards, so (1, 0) is the top right
        // corner and (-24, 24) moves the button 24 units in from both edges.
        b.RectTransform.SetAnchored(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(160f, 56f));
        b.GameObject.SetActive(false);
        return b;
    }

    /// <summary>
    /// Any kind other than Rewarded is shown as an interstitial. The progress fill and countdown
    /// text keep their previous values until the next Refresh.
    /// </summary>
    internal void Open(string placementId, AdPlacementKind kind)
    {
        KindText.Text = kind == AdPlacementKind.Rewarded ? "rewarded video" : "interstitial";
        PlacementText.Text = placementId;
        SkipButton.GameObject.SetActive(false);
        CloseButton.GameObject.SetActive(kind == AdPlacementKind.Rewarded);
        _shownSeconds = -1;
        AdvertCanvas.GameObject.SetActive(true);
    }

    internal void Refresh(float elapsed, float duration, bool skipAvailable)
    {
        // A zero duration, which the settings' clamp allows, counts as complete and avoids
        // dividing by zero.
        ProgressFill.FillAmount = duration > 0f ? elapsed / duration : 1f;
        // Rounds up, so 6 seconds with 3.2 elapsed shows 3, and 0 appears only once the time is
        // used up. The clamp also keeps an overrun from giving a negative index.
        int left = Math.Clamp((int)MathF.Ceiling(duration - elapsed), 0, SecondsTexts.Length - 1);
        // Text is set only when the whole second changes, not on every call.
        if (left != _shownSeconds)
        {
            _shownSeconds = left;
            CountdownText.Text = SecondsTexts[left] ??= left.ToString(CultureInfo.InvariantCulture);
        }
        // An active Close button marks a rewarded video, which never gets Skip. Once shown, Skip
        // stays until the next Open, even if skipAvailable turns false.
        if (!CloseButton.GameObject.ActiveSelf && skipAvailable && !SkipButton.GameObject.ActiveSelf)
            SkipButton.GameObject.SetActive(true);
    }

    internal void Close() => AdvertCanvas.GameObject.SetActive(false);

    /// <summary>
    /// Sets text and place before activating, so the strip does not appear with old ones. Calling
    /// it while the banner is up relabels and moves it.
    /// </summary>
    internal void ShowBanner(string placementId, AdBannerPosition position)
    {
        BannerText.Text = Title + " - banner - " + placementId;
        PlaceBanner(position);
        BannerCanvas.GameObject.SetActive(true);
    }

    internal void HideBanner() => BannerCanvas.GameObject.SetActive(false);

    /// <summary>
    /// Turns the position into a 0..1 screen point, with y 0 at the top: TopRight gives (1, 0),
    /// Center (0.5, 0.5). A value named in neither switch lands at (0.5, 1), bottom centre. The
    /// zero offset adds no margin.
    /// </summary>
    internal void PlaceBanner(AdBannerPosition position)
    {
        float ax = position switch
        {
            AdBannerPosition.BottomLeft or AdBannerPosition.TopLeft => 0f,
            AdBannerPosition.BottomRight or AdBannerPosition.TopRight => 1f,
            _ => 0.5f,
        };
        float ay = position switch
        {
            AdBannerPosition.TopCenter or AdBannerPosition.TopLeft or AdBannerPosition.TopRight => 0f,
            AdBannerPosition.Center => 0.5f,
            _ => 1f,
        };
        var anchor = new Vector2(ax, ay);
        BannerStrip.SetAnchored(anchor, anchor, Vector2.Zero, new Vector2(BannerWidth, BannerHeight));
    }
}
