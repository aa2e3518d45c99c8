using Korvane.Engine;
using Korvane.Engine.Services;

namespace Korvane;

/// <summary>
/// The ads object (tag "ads_obj"): the ad manager with the network adapter, the advert counter and the remote ad
/// setting, made once and kept for the whole run. The launch builds it; a level or menu started straight from the
/// command line (or by the bot or the soak) builds it the same way at start-up. With adverts switched off there is
/// none, and every caller skips its advert calls.
/// </summary>
public sealed class AdsObjectParts
{
    public const string ObjectName = "ads_obj";
    /// <summary>The game's id at the video-ad network (deployment data).</summary>
    public const string DefaultGameId = "korvane-desktop";

    public GameObject Root { get; private init; } = null!;
    public AdManager Manager { get; private init; } = null!;
    public VideoAdsAdapter Adapter { get; private init; } = null!;
    public Ads_Count_Analytics Counter { get; private init; } = null!;
    public read_date RemoteSetting { get; private init; } = null!;
    /// <summary>The house adverts' material (built in, then the ad server's).</summary>
    public Get_Data_From_Server HouseData { get; private init; } = null!;

    /// <summary>The run's ads object: the one already made, else a new one; null when adverts are off.</summary>
    public static AdsObjectParts? Build()
    {
        if (ServiceSettings.AdsDisabled)
        {
            Log.Info("Adverts are switched off for this run: no ads object.");
            return null;
        }
        var existing = Find();
        if (existing is not null) return existing;

        var root = new GameObject(ObjectName) { Tag = Tags.AdsObj };
        EngineObject.DontDestroyOnLoad(root);
        // the adapter and the counter come first: the manager takes them from its own object at creation
        var adapter = root.AddComponent<VideoAdsAdapter>();
        if (string.IsNullOrEmpty(adapter.GameId)) adapter.GameId = DefaultGameId;
        var counter = root.AddComponent<Ads_Count_Analytics>();
        var manager = root.AddComponent<AdManager>();
        var setting = root.AddComponent<read_date>();
        root.AddComponent<read_date_starter>();
        var house = root.AddComponent<Get_Data_From_Server>();
        return new AdsObjectParts { Root = root, Manager = manager, Adapter = adapter, Counter = counter, RemoteSetting = setting, HouseData = house };
    }

    /// <summary>
    /// A start straight in a level or a menu: no launch asks for consent or starts the network, so the ads object is
    /// built and the network started here (the stored consent, if any, is handed over first).
    /// </summary>
    public static AdsObjectParts? BuildForDirectStart()
    {
        bool had = Find() is not null;
        var parts = Build();
        if (parts is null || had) return parts;
        if (AdConsent.Stored is bool answer) AdConsent.Send(answer);
        parts.Manager.InitializeAds();
        return parts;
    }

    /// <summary>
    /// The launch's seconds that a direct start skips: runs <paramref name="world"/> (no scene yet) until the network
    /// has its first interstitial and rewarded video, so the first level's start-up advert is ready, or until
    /// <paramref name="maxSeconds"/> have passed or the machine is offline. The frames it ran.
    /// </summary>
    public int WaitForFirstAdverts(World world, float maxSeconds = 5f)
    {
        const float step = 1f / 60f;
        int frames = 0;
        int limit = (int)MathF.Ceiling(Math.Max(0f, maxSeconds) / step);
        while (frames < limit && Connectivity.Of(world).IsOnline && !(Adapter.InterstitialBool && Adapter.RewardVideoBool))
        {
            world.Frame(step);
            frames++;
        }
        return frames;
    }

    /// <summary>The ads object already made this run, or null.</summary>
    public static AdsObjectParts? Find()
    {
        var root = GameObject.FindWithTag(Tags.AdsObj);
        if (root == null) return null;
        var manager = root.GetComponent<AdManager>();
        var adapter = root.GetComponent<VideoAdsAdapter>();
        var counter = root.GetComponent<Ads_Count_Analytics>();
        var setting = root.GetComponent<read_date>();
        var house = root.GetComponent<Get_Data_From_Server>();
        if (manager is null || adapter is null || counter is null || setting is null || house is null) return null;
        return new AdsObjectParts { Root = root, Manager = manager, Adapter = adapter, Counter = counter, RemoteSetting = setting, HouseData = house };
    }
}
