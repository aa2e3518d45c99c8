using StbImageSharp;

namespace Korvane.Engine.UI;

/// <summary>
/// Pixels kept in memory: RGBA, 8 bits a channel, rows top to bottom. Downloaded pictures and generated images
/// live here. The host uploads a texture once and again only when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2DData
{
    /// <summary>Larger sides are refused; a picture that big is a fault, not an asset.</summary>
    public const int MaxSide = 8192;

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

    /// <summary>Decodes a PNG or JPEG. A corrupt or empty picture gives null and a warning.</summary>
    public static Texture2DData? FromEncoded(byte[]? encoded, string name)
    {
        if (encoded is null || encoded.Length == 0)
        {
            Log.Warn($"Picture '{name}' is empty.");
            return null;
        }
        try
        {
            var img = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
            if (img?.Data is null || img.Width < 1 || img.Height < 1)
            {
                Log.Warn($"Picture '{name}' did not decode.");
                return null;
            }
            if (img.Width > MaxSide || img.Height > MaxSide)
            {
                Log.Warn($"Picture '{name}' is {img.Width} x {img.Height}, larger than {MaxSide}; ignored.");
                return null;
            }
            return new Texture2DData(img.Width, img.Height, img.Data, name);
        }
        catch (Exception ex)
        {
            Log.Warn($"Picture '{name}' did not decode: {ex.Message}");
            return null;
        }
    }
}
