using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>A fetched house-advert picture: a texture, or an error text and no texture.</summary>
public sealed class HousePictureResult
{
    public Texture2DData? Texture { get; init; }
    public string Error { get; init; } = "";
    public bool IsError => Texture is null;
}

/// <summary>
/// House-advert pictures over the engine's HTTP client: JPEG only, its size read from the header and bounded before
/// anything is decoded, the decoding off the frame; the completion runs on the main thread, exactly once.
/// </summary>
public static class HousePictures
{
    public const int MaxSide = 2048;

    public static void Fetch(string url, Action<HousePictureResult> done)
    {
        var world = World.Current;
        HttpService.Of(world).Get(url, HttpContentKind.Image, r =>
        {
            if (r.IsError || r.Bytes is null)
            {
                done(new HousePictureResult { Error = r.ToString() });
                return;
            }
            var bytes = r.Bytes;
            if (!Header(bytes, out var why))
            {
                done(new HousePictureResult { Error = url + ": " + why });
                return;
            }
            var queue = MainThreadQueue.Of(world);
            Task.Run(() =>
            {
                HousePictureResult result;
                try
                {
                    var img = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
                    result = img?.Data is { Length: > 0 } && img.Width > 0 && img.Height > 0 && img.Data.Length == img.Width * img.Height * 4
                        ? new HousePictureResult { Texture = new Texture2DData(img.Width, img.Height, img.Data, url) }
                        : new HousePictureResult { Error = url + ": did not decode" };
                }
                catch (Exception e)
                {
                    result = new HousePictureResult { Error = url + ": did not decode (" + e.GetType().Name + ")" };
                }
                queue.Post(() => done(result));
            });
        });
    }

    /// <summary>A JPEG whose header gives a size within bounds.</summary>
    public static bool Header(byte[] bytes, out string why)
    {
        why = "";
        if (bytes.Length < 4 || bytes[0] != 0xFF || bytes[1] != 0xD8 || bytes[2] != 0xFF)
        {
            why = "not a JPEG";
            return false;
        }
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var info = StbImageSharp.ImageInfo.FromStream(stream);
            if (info is null)
            {
                why = "no readable picture header";
                return false;
            }
            if (info.Value.Width < 1 || info.Value.Height < 1 || info.Value.Width > MaxSide || info.Value.Height > MaxSide)
            {
                why = $"picture is {info.Value.Width} x {info.Value.Height}, beyond {MaxSide} x {MaxSide}";
                return false;
            }
        }
        catch (Exception e)
        {
            why = "unreadable picture header (" + e.GetType().Name + ")";
            return false;
        }
        return true;
    }
}
