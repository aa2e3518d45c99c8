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
    /// Sets the ad server from a flag or the environment. Only an absolute http or https address is taken; anything
    /// else is refused with the reason, leaving no server.
    /// </summary>
    public static bool TrySetAdServer(string? address, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(address))
        {
            AdServer = null;
            return true;
        }
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo))
        {
            AdServer = null;
            error = $"'{address}' is not an http:// or https:// address";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            AdServer = null;
            error = $"'{address}': plain http is allowed only to this machine (127.0.0.1, localhost); use https";
            return false;
        }
        string text = uri.GetLeftPart(UriPartial.Path);
        if (!text.EndsWith('/')) text += "/";
        AdServer = new Uri(text);
        return true;
    }

    /// <summary>The address of <paramref name="file"/> on the ad server, or null when there is no server.</summary>
    public static Uri? AdServerFile(string file) => AdServer is null ? null : new Uri(AdServer, file);

    public static void ResetClassState()
    {
        ForceOffline = false;
        AdsDisabled = false;
        AdServer = null;
    }
}
