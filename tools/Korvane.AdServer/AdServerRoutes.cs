using System.Globalization;

namespace Korvane.AdServer;

/// <summary>
/// The house-advert paths the server answers, as the game builds them: for a base address B and the game's
/// package id P, B + P + "/compaign.html", B + P + "/ads.jpg", and B + folder + n + ".jpg" for the five pictures of
/// each audience folder.
/// </summary>
public static class AdServerRoutes
{
    /// <summary>The package id served unless <c>--game</c> names another.</summary>
    public const string DefaultGame = "com.korvane.game";

    /// <summary>The audience folders (landscape kids, landscape mature, portrait kids, portrait mature, development).</summary>
    public static readonly string[] Folders = { "kids/", "inst/", "kids1/", "inst1/", "debugTest/" };

    /// <summary>Pictures per folder, numbered from 1.</summary>
    public const int PicturesPerFolder = 5;

    public static string CampaignText(string game) => "/" + game + "/compaign.html";

    public static string Atlas(string game) => "/" + game + "/ads.jpg";

    /// <summary>Picture <paramref name="n"/> (1 to 5) of <paramref name="folder"/> ("kids/").</summary>
    public static string Picture(string folder, int n) => "/" + folder + n.ToString(CultureInfo.InvariantCulture) + ".jpg";
}
