using Korvane.Engine;
using Korvane.Engine.Services;

namespace Korvane;

/// <summary>House-advert pictures over the engine's picture fetch; the completion runs on the main thread.</summary>
public static class HousePictures
{
    /// <summary>Fetches a JPEG of any size within the client's bound.</summary>
    public static void Fetch(string url, Action<PictureResult> done) => HttpService.Of(World.Current).GetPicture(url, done);

    /// <summary>Fetches the icon atlas: any other size than 512 × 512 is refused before decoding.</summary>
    public static void FetchAtlas(string url, Action<PictureResult> done) =>
        HttpService.Of(World.Current).GetPicture(url, HouseIconAtlas.Side, HouseIconAtlas.Side, done);
}
