using Korvane.Engine.UI;

namespace Korvane.Engine.Services;

/// <summary>
/// Turns downloaded bytes into a texture, refusing early: a JPEG by its first bytes, its size read from the header
/// and bounded before a single pixel is decoded. Pure and thread-safe, so it runs on a worker.
/// </summary>
public static class JpegPicture
{
    /// <summary>True when <paramref name="bytes"/> start with a JPEG's start-of-image marker.</summary>
    public static bool LooksLikeJpeg(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;

    /// <summary>
    /// Decodes <paramref name="bytes"/>; a <paramref name="width"/> x <paramref name="height"/> other than 0 x 0
    /// is the only size taken. Never throws.
    /// </summary>
    public static PictureResult Decode(string url, byte[]? bytes, int width = 0, int height = 0, int statusCode = 0)
    {
        if (bytes is null || !LooksLikeJpeg(bytes))
            return Fail(url, PictureError.NotJpeg, bytes is null || bytes.Length == 0 ? "no bytes" : "not a JPEG", statusCode);
        var error = Texture2DData.TryDecode(bytes, NameOf(url), width, height, out var texture, out string why);
        return error == PictureError.None
            ? new PictureResult { Url = url, StatusCode = statusCode, Texture = texture, Message = why }
            : Fail(url, error, why, statusCode);
    }

    static PictureResult Fail(string url, PictureError error, string message, int status)
        => new() { Url = url, Error = error, Message = message, StatusCode = status };

    /// <summary>The texture's name: the address's last segment ("3.jpg").</summary>
    static string NameOf(string url)
    {
        int q = url.IndexOfAny(['?', '#']);
        string path = q >= 0 ? url[..q] : url;
        int slash = path.LastIndexOf('/');
        string last = slash >= 0 ? path[(slash + 1)..] : path;
        return last.Length > 0 ? last : "picture";
    }
}
