namespace Korvane.Engine.Services;

/// <summary>
/// Which addresses the game may hand to the platform: web pages and the app stores' own link schemes. Anything
/// else (files, scripts, other programs' schemes) is refused, so a bad setting can never run something.
/// </summary>
public static class UrlPolicy
{
    public const int MaxLength = 2048;

    static readonly string[] Schemes = { "http", "https", "market", "itms-apps", "itms", "amzn" };

    /// <summary>True when <paramref name="url"/> is an absolute address of an allowed scheme; <paramref name="reason"/> says why not.</summary>
    public static bool IsAllowed(string? url, out string reason)
    {
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return false; }
        if (url.Length > MaxLength) { reason = "address too long"; return false; }
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { reason = "address holds spaces or control characters"; return false; }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }
        bool known = false;
        foreach (var s in Schemes)
            if (string.Equals(uri.Scheme, s, StringComparison.OrdinalIgnoreCase)) { known = true; break; }
        if (!known) { reason = $"scheme '{uri.Scheme}' is not a web or store address"; return false; }
        if ((uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && string.IsNullOrEmpty(uri.Host))
        {
            reason = "web address without a host";
            return false;
        }
        reason = "";
        return true;
    }
}
