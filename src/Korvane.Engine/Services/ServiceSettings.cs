namespace Korvane.Engine.Services;

/// <summary>
/// What the host decided about the outside services for this run: whether the machine counts as offline, the ad
/// server's address, and whether adverts are off altogether. The host fills it once, before the first scene; the
/// services and the game's advert code read it. A player's build without an ad server address sends nothing.
/// </summary>
public static class ServiceSettings
{
    public const string AdServerEnvironmentVariable = "KORVANE_AD_SERVER";

    /// <summary>True forces "not reachable" whatever the machine's interfaces say (<c>--offline</c>).</summary>
    public static bool ForceOffline { get; set; }

    /// <summary>True turns every advert off (<c>--no-ads</c>): nothing is loaded, shown or fetched for adverts.</summary>
    public static bool AdsDisabled { get; set; }

    /// <summary>The ad server's base address (ends with '/'), or null when there is none: then nothing is fetched.</summary>
    public static Uri? AdServer { get; private set; }

    /// <summary>
    /// Reads an ad server address: only an absolute https address, or plain http to this machine, is taken (with no
    /// credentials in it); <paramref name="error"/> says why another is refused. Empty means no server.
    /// </summary>
    public static bool TryParseAdServer(string? address, out Uri? server, out string error)
    {
        server = null;
        error = "";
        if (string.IsNullOrWhiteSpace(address)) return true;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo))
        {
            error = $"'{address}' is not an http:// or https:// address";
            return false;
        }
        if (LimitedHttpClient.Check(uri) == HttpError.InsecureRefused)
        {
            error = $"'{address}': plain http is allowed only to this machine (127.0.0.1, localhost); use https";
            return false;
        }
        string text = uri.GetLeftPart(UriPartial.Path);
        if (!text.EndsWith('/')) text += "/";
        server = new Uri(text);
        return true;
    }

    /// <summary>Sets the ad server; a refused address leaves none and says why.</summary>
    public static bool TrySetAdServer(string? address, out string error)
    {
        bool ok = TryParseAdServer(address, out var server, out error);
        AdServer = ok ? server : null;
        return ok;
    }

    /// <summary>
    /// The host's one call before the first scene: <c>--offline</c>, <c>--no-ads</c> and the ad server from
    /// <c>--ad-server</c>, else from <see cref="AdServerEnvironmentVariable"/> (the value given).
    /// </summary>
    public static void Decide(bool offline, bool noAds, string? adServerFlag, string? adServerEnvironment)
    {
        ForceOffline = offline;
        AdsDisabled = noAds;
        string? address = !string.IsNullOrWhiteSpace(adServerFlag) ? adServerFlag : adServerEnvironment;
        if (!TrySetAdServer(address, out var error)) Log.Warn($"Ad server refused: {error}. Nothing is fetched from an ad server this run.");
        else if (AdServer is not null) Log.Info($"Ad server: {AdServer}.");
        if (offline) Log.Info("Offline for this run: the network counts as not reachable.");
        if (noAds) Log.Info("Adverts are off for this run.");
    }

    /// <summary>The same, reading the variable from this process's environment.</summary>
    public static void Decide(bool offline, bool noAds, string? adServerFlag)
        => Decide(offline, noAds, adServerFlag, Environment.GetEnvironmentVariable(AdServerEnvironmentVariable));

    /// <summary>The address of <paramref name="file"/> on the ad server, or null when there is no server.</summary>
    public static Uri? AdServerFile(string file) => AdServer is null ? null : new Uri(AdServer, file);

    public static void ResetClassState()
    {
        ForceOffline = false;
        AdsDisabled = false;
        AdServer = null;
    }
}
