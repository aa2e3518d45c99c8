/*
 * Turns the ad server's command line into one object that says where to listen, what to serve and
 * which answers to break or delay. TryParse walks the arguments once, checks each value as it
 * meets it and stops at the first bad one with a message for the caller to print. Callers then
 * read the result through the properties, Fails and SlowSeconds. A repeated option replaces the
 * earlier value, while --fail and --bad add up.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Korvane.AdServer;

/// <summary>The groups of answers the error and slow options pick.</summary>
public enum AdRoute
{
    /// <summary>
    /// Values must stay at zero or above, because TryRoute uses -1 for an unknown name. A --slow
    /// without a name takes its routes from Enum.GetValues, so a new member is slowed too, but it
    /// needs its own name in TryRoute.
    /// </summary>
    Config = 0,
    Campaign = 1,
    Atlas = 2,
    Pictures = 3,
}

/// <summary>Broken answers the game's client must refuse.</summary>
[Flags]
public enum BadData
{
    /// <summary>
    /// The other members are single bits, so kinds combine: not-jpeg with long-text gives 1 | 8 =
    /// 9. TryParse also uses None to mark an unknown kind.
    /// </summary>
    None = 0,
    /// <summary>The atlas and the pictures come as PNGs.</summary>
    NotJpeg = 1,
    /// <summary>The atlas and the pictures are small JPEGs whose header claims 60000 x 60000.</summary>
    HugeHeader = 2,
    /// <summary>The atlas is a sound JPEG of 256 x 256.</summary>
    AtlasSize = 4,
    /// <summary>The campaign text is well-formed but far over the client's text cap.</summary>
    LongText = 8,
}

/// <summary>What the development ad server was asked to do.</summary>
public sealed partial class AdServerOptions
{
    public const string Usage =
        """
        usage: Korvane.AdServer [options]
          --port N              port on 127.0.0.1 to listen on, 0 picks a free one (default 8787)
          --priority N          the "Priority" value config.json hands out (default 2)
          --config-text TEXT    serve TEXT as config.json instead (to try answers the game must cope with)
          --game ID             the game's package id the campaign text and atlas are served under
                                (default com.korvane.game): /ID/compaign.html, /ID/ads.jpg
          --campaign-text TEXT  serve TEXT as the campaign text instead of the built-in list
          --fail NAME           answer NAME with status 500; NAME is config, campaign, atlas or pictures
                                (may be given again)
          --slow [NAME:]SECONDS answer NAME (or every route but /) only after SECONDS (may be given again)
          --bad KIND            answer bad data (may be given again): not-jpeg (atlas and pictures are PNGs),
                                huge-header (their header claims 60000 x 60000), atlas-size (a 256 x 256 atlas),
                                long-text (a campaign text far over the game's cap)
          --test-routes         also serve /test/... answers that break the client's limits (for tests)
          --help                this text
        The pictures are kids/, inst/, kids1/, inst1/ and debugTest/ + 1.jpg to 5.jpg.
        The first line printed is "listening on http://127.0.0.1:PORT/". Only 127.0.0.1 is bound.
        """;

    public int Port { get; private set; } = 8787;
    public int Priority { get; private set; } = 2;
    public string? ConfigText { get; private set; }
    public string Game { get; private set; } = AdServerRoutes.DefaultGame;
    public string? CampaignText { get; private set; }
    public BadData Bad { get; private set; }
    public bool TestRoutes { get; private set; }
    public bool Help { get; private set; }

    readonly HashSet<AdRoute> _failing = new();
    readonly Dictionary<AdRoute, double> _slow = new();

    public bool Fails(AdRoute route) => _failing.Contains(route);

    /// <summary>Seconds to wait before answering <paramref name="route"/>; 0 answers at once.</summary>
    public double SlowSeconds(AdRoute route) => _slow.TryGetValue(route, out double s) ? s : 0;

    /// <summary>
    /// At least two segments joined by dots, each starting with a lower-case letter:
    /// "com.korvane.game" matches, while "korvane", "com..game" and "com.9x" do not.
    /// </summary>
    [GeneratedRegex(@"^[a-z][a-z0-9_]*(\.[a-z][a-z0-9_]*)+$")]
    private static partial Regex PackageId();

    /// <summary>
    /// Names match exactly, in lower case. A null name, as when --fail is the last argument, falls
    /// to -1 and gives false like a misspelt one.
    /// </summary>
    static bool TryRoute(string? name, out AdRoute route)
    {
        route = name switch
        {
            "config" => AdRoute.Config,
            "campaign" => AdRoute.Campaign,
            "atlas" => AdRoute.Atlas,
            "pictures" => AdRoute.Pictures,
            _ => (AdRoute)(-1),
        };
        return route >= 0;
    }

    /// <summary>
    /// On false, options holds whatever was read before the bad argument, so only error is of use
    /// then.
    /// </summary>
    public static bool TryParse(string[] args, out AdServerOptions options, out string error)
    {
        options = new AdServerOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Null when the option is the last argument. A value is taken as it stands, even if it
            // looks like an option: --config-text --help serves the text "--help". Each case that
            // uses it advances i itself, or the loop would read the value again as an option.
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (a)
            {
                case "--port":
                    // NumberStyles.None takes digits only, so "-1", "+80" and " 80" fail, as do
                    // null and numbers too big for an int; that leaves just the upper bound to
                    // test.
                    if (!int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
                        return Fail(out error, "--port needs a number from 0 to 65535");
                    options.Port = port;
                    i++;
                    break;
                case "--priority":
                    if (!int.TryParse(next, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int p))
                        return Fail(out error, "--priority needs a whole number");
                    options.Priority = p;
                    i++;
                    break;
                case "--config-text":
                    if (next is null) return Fail(out error, "--config-text needs the text to serve");
                    options.ConfigText = next;
                    i++;
                    break;
                case "--campaign-text":
                    if (next is null) return Fail(out error, "--campaign-text needs the text to serve");
                    options.CampaignText = next;
                    i++;
                    break;
                case "--game":
                    // it becomes part of a path: only the dotted form, never a slash or a dot-dot
                    if (next is null || next.Length > 100 || !PackageId().IsMatch(next))
                        return Fail(out error, "--game needs a package id such as com.korvane.game");
                    options.Game = next;
                    i++;
                    break;
                case "--fail":
                    if (!TryRoute(next, out var failing)) return Fail(out error, "--fail needs what to fail: config, campaign, atlas or pictures");
                    options._failing.Add(failing);
                    i++;
                    break;
                case "--slow":
                    {
                        string value = next ?? "";
                        int colon = value.IndexOf(':');
                        // Without a colon the delay goes to all the routes. "atlas:2.5" splits at
                        // index 5 into Atlas and "2.5", and ":3" fails on its empty name.
                        var routes = Enum.GetValues<AdRoute>();
                        if (colon >= 0)
                        {
                            if (!TryRoute(value[..colon], out var one)) return Fail(out error, "--slow needs [config|campaign|atlas|pictures:]SECONDS");
                            routes = new[] { one };
                            value = value[(colon + 1)..];
                        }
                        // NaN can get through the parse but fails both comparisons, so the negated
                        // range refuses it too. A missing value arrives here as "" and does not
                        // parse.
                        if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds) || !(seconds is >= 0 and <= 600))
                            return Fail(out error, "--slow needs [config|campaign|atlas|pictures:]SECONDS, at most 600 seconds");
                        // The last --slow for a route wins: "2" then "atlas:5" leaves Atlas at 5,
                        // the reverse order leaves it at 2.
                        foreach (var r in routes) options._slow[r] = seconds;
                        i++;
                        break;
                    }
                case "--bad":
                    var bad = next switch
                    {
                        "not-jpeg" => BadData.NotJpeg,
                        "huge-header" => BadData.HugeHeader,
                        "atlas-size" => BadData.AtlasSize,
                        "long-text" => BadData.LongText,
                        _ => BadData.None,
                    };
                    if (bad == BadData.None) return Fail(out error, "--bad needs not-jpeg, huge-header, atlas-size or long-text");
                    options.Bad |= bad;
                    i++;
                    break;
                case "--test-routes":
                    options.TestRoutes = true;
                    break;
                case "--help":
                case "-h":
                    // Parsing goes on, so a bad argument after --help still makes the call fail.
                    options.Help = true;
                    break;
                default:
                    return Fail(out error, $"unknown option '{a}'");
            }
        }
        return true;
    }

    /// <summary>
    /// Returns false every time, so a case can set the message and leave TryParse in one statement.
    /// </summary>
    static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
