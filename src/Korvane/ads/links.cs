using Korvane.Engine;
using Korvane.Engine.Services;

namespace Korvane;

/// <summary>Which store a build is published in.</summary>
public enum game_for
{
    android = 0,
    amazon = 1,
}

#pragma warning disable CS8981 // the name is the one the screens use
/// <summary>
/// The store addresses the game links out to: its own page (rate us) and the publisher's pages (more games). The
/// addresses are deployment settings on the component; the class-wide fields are what the screens open.
/// </summary>
public class links : Component
#pragma warning restore CS8981
{
    public const string IosAppLinkPrefix = "itms-apps://itunes.apple.com/app/id";
    public const string DefaultMoreGames = "https://play.google.com/store/apps/developer?id=Korvane";
    public const string DefaultPrivacy = "https://korvane.example/privacy";

    public game_for plate_form = game_for.android;
    public string android_app_link = "https://play.google.com/store/apps/details?id=com.korvane.game";
    public string android_more_games = DefaultMoreGames;
    public string amazon_app_link = "amzn://apps/android?p=com.korvane.game";
    public string amazon_more_games = "amzn://apps/android?p=com.korvane.game&showAll=1";
    public string ios_rate_app = "1000000000";
    public string ios_more_app = "1000000000";
    public string privacy_page = DefaultPrivacy;

    public static string rate_us_link = "";
    public static string more_games_link = "";
    public static string more_games_link1 = DefaultMoreGames;
    /// <summary>The privacy page the menu opens.</summary>
    public static string privacy_link = DefaultPrivacy;

    /// <summary>Back to a fresh run (tests).</summary>
    public static void ResetClassState()
    {
        rate_us_link = "";
        more_games_link = "";
        more_games_link1 = DefaultMoreGames;
        privacy_link = DefaultPrivacy;
        IsIPhone = OperatingSystem.IsIOS;
    }

    /// <summary>Hands the address to the platform's opener; an empty or refused address only logs.</summary>
    public static bool Open(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Warn("No store address is set; nothing opened.");
            return false;
        }
        return UrlOpening.Open(url);
    }

    /// <summary>Is this an iPhone? (a host may say so; .NET knows it on its own there)</summary>
    public static Func<bool> IsIPhone = OperatingSystem.IsIOS;

    protected override void Awake() => Apply(setFallback: true);

    protected override void Start() => Apply(setFallback: false);

    void Apply(bool setFallback)
    {
        privacy_link = privacy_page;
        if (plate_form == game_for.amazon)
        {
            rate_us_link = amazon_app_link;
            more_games_link = amazon_more_games;
        }
        if (plate_form == game_for.android)
        {
            rate_us_link = android_app_link;
            more_games_link = android_more_games;
            if (setFallback) more_games_link1 = android_more_games;
        }
        if (IsIPhone())
        {
            rate_us_link = IosAppLinkPrefix + ios_rate_app;
            more_games_link = IosAppLinkPrefix + ios_more_app;
            more_games_link1 = IosAppLinkPrefix + ios_more_app;
        }
    }
}
