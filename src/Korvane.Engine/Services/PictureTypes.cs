using Korvane.Engine.UI;

namespace Korvane.Engine.Services;

/// <summary>Why a picture did not arrive; <see cref="None"/> when it did.</summary>
public enum PictureError
{
    None = 0,
    /// <summary>The fetch itself failed: see <see cref="PictureResult.FetchError"/>.</summary>
    Fetch = 1,
    /// <summary>The bytes do not start like a JPEG.</summary>
    NotJpeg = 2,
    /// <summary>The header could not be read, or gives no sound size.</summary>
    BadHeader = 3,
    /// <summary>The header's size is over the bound: refused before decoding.</summary>
    TooBig = 4,
    /// <summary>Decoded, but not the size the caller asked for.</summary>
    WrongSize = 5,
    /// <summary>The header was fine but the picture did not decode.</summary>
    NotDecoded = 6,
}

/// <summary>
/// What a picture request ended with: a decoded texture, or an error flag with a message. Never both, never an
/// empty texture called a success.
/// </summary>
public sealed class PictureResult
{
    public required string Url { get; init; }
    public PictureError Error { get; init; }
    public bool IsError => Error != PictureError.None;
    /// <summary>The fetch's own error when <see cref="Error"/> is <see cref="PictureError.Fetch"/>.</summary>
    public HttpError FetchError { get; init; }
    /// <summary>The last HTTP status seen, 0 when none came.</summary>
    public int StatusCode { get; init; }
    /// <summary>The picture; null whenever <see cref="IsError"/>.</summary>
    public Texture2DData? Texture { get; init; }
    public string Message { get; init; } = "";

    public override string ToString() => IsError
        ? $"{Url}: {Error}{(Error == PictureError.Fetch ? "/" + FetchError : "")} ({Message})"
        : $"{Url}: {Texture!.Width} x {Texture.Height}";
}
