namespace Korvane.Engine.Services;

/// <summary>What is being fetched: each kind has its own size cap.</summary>
public enum HttpContentKind
{
    /// <summary>A small configuration file (JSON), read as UTF-8 text.</summary>
    Config = 0,
    /// <summary>A text file (a campaign list), read as UTF-8 text.</summary>
    Text = 1,
    /// <summary>A picture, kept as bytes.</summary>
    Image = 2,
}

/// <summary>Why a fetch failed; <see cref="None"/> when it did not.</summary>
public enum HttpError
{
    None = 0,
    /// <summary>Not an absolute http or https address.</summary>
    InvalidAddress = 1,
    /// <summary>Plain http to another machine: only https leaves this machine.</summary>
    InsecureRefused = 2,
    /// <summary>Could not connect (refused, no route, name not found, connect timeout).</summary>
    ConnectFailed = 3,
    /// <summary>The whole request took longer than allowed.</summary>
    Timeout = 4,
    /// <summary>More redirects than allowed, or a redirect without a usable address.</summary>
    TooManyRedirects = 5,
    /// <summary>The server answered with a status other than 2xx.</summary>
    HttpStatus = 6,
    /// <summary>Bigger than the kind's cap, by the header or while reading.</summary>
    TooLarge = 7,
    /// <summary>Text that is not valid UTF-8.</summary>
    NotText = 8,
    /// <summary>The connection broke while reading (a body shorter than its length, a reset).</summary>
    Broken = 9,
    /// <summary>No network: the machine is offline (or made to be).</summary>
    Offline = 10,
    Cancelled = 11,
}

/// <summary>How far a fetch may go: timeouts, redirects and a size cap per kind.</summary>
public sealed record HttpLimits
{
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>For everything: every redirect hop and the whole body.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);
    public int MaxRedirects { get; init; } = 3;
    public long MaxConfigBytes { get; init; } = 16 * 1024;
    public long MaxTextBytes { get; init; } = 64 * 1024;
    public long MaxImageBytes { get; init; } = 4 * 1024 * 1024;

    public static HttpLimits Default { get; } = new();

    public long CapFor(HttpContentKind kind) => kind switch
    {
        HttpContentKind.Config => MaxConfigBytes,
        HttpContentKind.Image => MaxImageBytes,
        _ => MaxTextBytes,
    };
}

/// <summary>What a fetch ended with. A failure is <see cref="IsError"/> with its kind and a message, never an exception.</summary>
public sealed class HttpResult
{
    public required string Url { get; init; }
    /// <summary>The address that answered, after redirects.</summary>
    public string FinalUrl { get; init; } = "";
    public HttpError Error { get; init; }
    public bool IsError => Error != HttpError.None;
    /// <summary>The last status seen, 0 when none came.</summary>
    public int StatusCode { get; init; }
    /// <summary>The body as text for text kinds; null for pictures and failures.</summary>
    public string? Text { get; init; }
    /// <summary>The body's bytes for pictures; null otherwise.</summary>
    public byte[]? Bytes { get; init; }
    public int Redirects { get; init; }
    public string Message { get; init; } = "";

    public override string ToString() => IsError ? $"{Url}: {Error} ({Message})" : $"{FinalUrl}: {StatusCode}";
}
