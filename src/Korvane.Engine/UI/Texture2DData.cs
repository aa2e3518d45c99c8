using Korvane.Engine.Services;
using StbImageSharp;

namespace Korvane.Engine.UI;

/// <summary>
/// Pixels kept in memory: RGBA, 8 bits a channel, rows top to bottom. Downloaded pictures and generated images
/// live here. The host uploads a texture once and again only when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2DData
{
    /// <summary>Larger sides are refused (64 MiB of pixels at most); a picture that big is a fault, not an asset.</summary>
    public const int MaxSide = 4096;

    public Texture2DData(int width, int height, byte[]? rgba = null, string name = "texture")
    {
        Name = string.IsNullOrEmpty(name) ? "texture" : name;
        SetPixels(width, height, rgba ?? Array.Empty<byte>());
    }

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Width * Height * 4 bytes. Edit in place and call <see cref="MarkChanged"/>.</summary>
    public byte[] Pixels { get; private set; } = Array.Empty<byte>();

    /// <summary>Bumped whenever the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces size and pixels. A bad size or a buffer of the wrong length is logged and replaced by
    /// clear pixels of a sound size, so the host never reads past the end.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
        {
            Log.Warn($"Texture '{Name}': size {width} x {height} refused; using 1 x 1.");
            width = height = 1;
            rgba = Array.Empty<byte>();
        }
        int need = width * height * 4;
        if (rgba.Length != need)
        {
            if (rgba.Length != 0)
                Log.Warn($"Texture '{Name}': {rgba.Length} bytes of pixels for {width} x {height} (needs {need}); cleared.");
            rgba = new byte[need];
        }
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
    }

    public void SetPixels(byte[] rgba) => SetPixels(Width, Height, rgba);

    /// <summary>Tells the host the pixels were edited in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Decodes a PNG or JPEG. A corrupt, empty or oversized picture gives null and a warning.</summary>
    public static Texture2DData? FromEncoded(byte[]? encoded, string name)
    {
        if (TryDecode(encoded, name, 0, 0, out var texture, out string why) == PictureError.None) return texture;
        Log.Warn($"Picture '{name}': {why}.");
        return null;
    }

    /// <summary>
    /// Reads the size from the header first and refuses a bad or oversized one before decoding, so a small file
    /// that claims a huge picture never allocates its pixels. A <paramref name="width"/> x <paramref name="height"/>
    /// other than 0 x 0 is the only size taken. Never throws; safe on any thread.
    /// </summary>
    internal static PictureError TryDecode(byte[]? encoded, string name, int width, int height, out Texture2DData? texture, out string why)
    {
        texture = null;
        if (encoded is null || encoded.Length == 0)
        {
            why = "empty";
            return PictureError.BadHeader;
        }
        try
        {
            ImageInfo? info;
            using (var header = new MemoryStream(encoded, writable: false))
                info = ImageInfo.FromStream(header);
            if (info is not ImageInfo i || i.Width < 1 || i.Height < 1)
            {
                why = "no readable picture header";
                return PictureError.BadHeader;
            }
            if (i.Width > MaxSide || i.Height > MaxSide)
            {
                why = $"the header says {i.Width} x {i.Height}, larger than {MaxSide} x {MaxSide}; not decoded";
                return PictureError.TooBig;
            }
            if ((width > 0 || height > 0) && (i.Width != width || i.Height != height))
            {
                why = $"{i.Width} x {i.Height}, not the {width} x {height} wanted";
                return PictureError.WrongSize;
            }
            var img = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
            if (img?.Data is null || img.Width != i.Width || img.Height != i.Height || img.Data.Length != img.Width * img.Height * 4)
            {
                why = "did not decode";
                return PictureError.NotDecoded;
            }
            texture = new Texture2DData(img.Width, img.Height, img.Data, name);
            why = "";
            return PictureError.None;
        }
        catch (Exception ex)
        {
            why = "did not decode: " + ex.Message;
            return PictureError.NotDecoded;
        }
    }
}
