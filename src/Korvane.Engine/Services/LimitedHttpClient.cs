/*
 * Turns one address into one HttpResult through a fixed series of gates. FetchAsync checks the
 * address with Check, then loops: send, follow a redirect after checking its target the same way,
 * or leave the loop with a status, size, length or text verdict. ReadCapped reads the body in
 * chunks and gives up past the cap, and the catch blocks at the end turn exceptions into HttpError
 * values. The HttpClient and the limits are set once in the constructor and each fetch keeps its
 * progress in locals, so overlapping fetches share only the connection pool.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace Korvane.Engine.Services;

/// <summary>
/// Fetches over HTTP with limits: https anywhere, plain http only to this machine; a connect timeout and one for
/// the whole request; redirects followed here, at most a few, each hop checked like the first; a size cap per
/// kind checked on the declared length and again while reading, so a lying length still fails; text as strict
/// UTF-8. Every failure comes back as an error flag on the result, never as an exception.
/// </summary>
public sealed class LimitedHttpClient : IDisposable
{
    /// <summary>
    /// Built on the first read of Shared, and only once even when several workers ask together.
    /// </summary>
    static readonly Lazy<LimitedHttpClient> _shared = new(() => new LimitedHttpClient(HttpLimits.Default), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>One client for the process with the default limits (connections are reused).</summary>
    public static LimitedHttpClient Shared => _shared.Value;

    /// <summary>
    /// Throws DecoderFallbackException on a bad byte, where Encoding.UTF8 would quietly put U+FFFD
    /// in its place; FetchAsync relies on the throw to report NotText.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly HttpClient _client;

    public HttpLimits Limits { get; }

    /// <summary>
    /// Null limits mean HttpLimits.Default. The connect timeout is handed to the handler here,
    /// while the other limits are read during each fetch.
    /// </summary>
    public LimitedHttpClient(HttpLimits limits)
    {
        Limits = limits ?? HttpLimits.Default;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false, // each hop is checked here
            ConnectTimeout = Limits.ConnectTimeout,
            AutomaticDecompression = DecompressionMethods.None, // the caps count what arrives
            MaxResponseHeadersLength = 64, // KiB
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            UseCookies = false,
        };
        // HttpClient's own timeout is off because the token in FetchAsync keeps the time; that
        // token also covers reading the body, which HttpClient's timeout does not once only the
        // headers are awaited.
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Korvane", "1.0"));
    }

    /// <summary>Whether <paramref name="uri"/> may be fetched: https, or http to a loopback address.</summary>
    public static HttpError Check(Uri? uri)
    {
        // IsAbsoluteUri must be tested before Host, since Host throws on a relative Uri.
        if (uri is null || !uri.IsAbsoluteUri || string.IsNullOrEmpty(uri.Host)) return HttpError.InvalidAddress;
        if (!string.IsNullOrEmpty(uri.UserInfo)) return HttpError.InvalidAddress; // no credentials in addresses
        if (uri.Scheme == Uri.UriSchemeHttps) return HttpError.None;
        // For example, http to localhost gives None, http to another host gives InsecureRefused,
        // and ftp falls through to InvalidAddress.
        if (uri.Scheme == Uri.UriSchemeHttp) return IsLoopback(uri) ? HttpError.None : HttpError.InsecureRefused;
        return HttpError.InvalidAddress;
    }

    static bool IsLoopback(Uri uri)
    {
        // A literal address is parsed, so all of 127.x.x.x and IPv6 ::1 count as this machine. A
        // name is never resolved: apart from localhost, a name that points to a loopback address
        // is still refused.
        if (uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6)
            return IPAddress.TryParse(uri.IdnHost.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
        return string.Equals(uri.IdnHost, "localhost", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Fetches <paramref name="url"/>; the task never faults.</summary>
    public async Task<HttpResult> FetchAsync(string url, HttpContentKind kind, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return Fail(url, HttpError.InvalidAddress, "not an absolute address");
        var check = Check(uri);
        if (check != HttpError.None) return Fail(url, check, Explain(check, uri));

        // Cancels on the caller's token or on the timer, whichever comes first. It starts once,
        // before the loop, so hops share the time: with 15 s, a redirect that answers after 10 s
        // leaves 5 s for the next hop and its body.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Limits.RequestTimeout);
        var token = timeout.Token;
        // Kept outside the try so that a failure caught below can still report the last status and
        // the redirects followed.
        int status = 0, redirects = 0;
        try
        {
            while (true)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                // Returns once the headers are in; the default would buffer the whole body before
                // the cap could be applied.
                using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                if (IsRedirect(response.StatusCode))
                {
                    // Counted before the comparison: with a maximum of 3, the fourth redirect
                    // makes 4 and fails, and the result reports the 3 that were followed.
                    if (++redirects > Limits.MaxRedirects)
                        return Fail(url, HttpError.TooManyRedirects, $"more than {Limits.MaxRedirects} redirects", status, redirects - 1);
                    var location = response.Headers.Location;
                    if (location is null) return Fail(url, HttpError.TooManyRedirects, "a redirect without a location", status, redirects);
                    // A relative location is resolved against the hop that sent it, not against
                    // the first address.
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    // Without this check an https address could lead on to plain http on another
                    // machine.
                    var hop = Check(next);
                    if (hop != HttpError.None) return Fail(url, hop, "redirected: " + Explain(hop, next), status, redirects);
                    uri = next;
                    continue;
                }
                if (status < 200 || status > 299) return Fail(url, HttpError.HttpStatus, $"status {status}", status, redirects);

                long cap = Limits.CapFor(kind);
                long? declared = response.Content.Headers.ContentLength;
                // A missing length compares as false here, so such a body is limited by ReadCapped
                // alone.
                if (declared > cap) return Fail(url, HttpError.TooLarge, $"{declared} bytes declared, at most {cap} taken", status, redirects);

                var body = await ReadCapped(response.Content, cap, token).ConfigureAwait(false);
                if (body is null) return Fail(url, HttpError.TooLarge, $"more than {cap} bytes sent", status, redirects);
                // A body that ends early without an exception is caught here; with no declared
                // length there is nothing to compare.
                if (declared is long d && d != body.Length)
                    return Fail(url, HttpError.Broken, $"{body.Length} bytes arrived of {d} declared", status, redirects);

                if (kind == HttpContentKind.Image)
                    return new HttpResult { Url = url, FinalUrl = uri.ToString(), StatusCode = status, Bytes = body, Redirects = redirects };
                string text;
                try
                {
                    text = StrictUtf8.GetString(body);
                }
                catch (DecoderFallbackException)
                {
                    return Fail(url, HttpError.NotText, "the body is not UTF-8 text", status, redirects);
                }
                // GetString keeps a leading byte order mark as a character, which would trip a
                // JSON parser.
                if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
                return new HttpResult { Url = url, FinalUrl = uri.ToString(), StatusCode = status, Text = text, Redirects = redirects };
            }
        }
        catch (OperationCanceledException)
        {
            // The caller's token and the timer raise the same exception, so the caller's token
            // decides which error is reported; if both fired, Cancelled wins.
            if (cancel.IsCancellationRequested) return Fail(url, HttpError.Cancelled, "cancelled", status, redirects);
            return Fail(url, HttpError.Timeout, $"no full answer within {Limits.RequestTimeout.TotalSeconds:0.###} s", status, redirects);
        }
        catch (HttpRequestException e) when (e.InnerException is SocketException || e.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError)
        {
            // Must stand before the wider catch below, which would also take these exceptions and
            // call them Broken.
            return Fail(url, HttpError.ConnectFailed, e.Message, status, redirects);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or SocketException or InvalidOperationException or ObjectDisposedException)
        {
            return Fail(url, HttpError.Broken, e.Message, status, redirects);
        }
    }

    /// <summary>The body, or null once it passes <paramref name="cap"/>.</summary>
    static async Task<byte[]?> ReadCapped(HttpContent content, long cap, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            // Tested before the write, so the buffer never holds more than the cap. With a cap of
            // 16384, exactly 16384 bytes pass and one more gives null.
            if (buffer.Length + n > cap) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Other 3xx codes, 304 among them, are not followed and end as HttpStatus failures.
    /// </summary>
    static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    static string Explain(HttpError e, Uri uri) => e == HttpError.InsecureRefused
        ? $"plain http to '{uri.Host}' refused: only https leaves this machine"
        : $"'{uri}' is not an http or https address";

    /// <summary>
    /// Leaves Text and Bytes null and FinalUrl empty, so a failed result carries no partial body.
    /// </summary>
    static HttpResult Fail(string url, HttpError error, string message, int status = 0, int redirects = 0)
        => new() { Url = url, Error = error, Message = message, StatusCode = status, Redirects = redirects };

    /// <summary>
    /// Closes the handler and its pooled connections too. Disposing Shared would break later
    /// fetches for the whole process, as the Lazy does not build another.
    /// </summary>
    public void Dispose() => _client.Dispose();
}
