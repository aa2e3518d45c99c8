using Korvane.AdServer;
using Korvane.Engine.Services;

namespace Korvane.Bench;

/// <summary>
/// What a downloaded picture costs on the worker that decodes it: the ad server's atlas and a wide picture, and the
/// refusal of a small file whose header claims 60000 x 60000 (read from the header, so it allocates next to nothing).
/// </summary>
internal static class PictureBench
{
    public static void Run()
    {
        byte[] atlas = AdServerPictures.Atlas, wide = AdServerPictures.Picture("inst/", 1), huge = AdServerPictures.HugeHeaderJpeg;
        Figures.Print("pictures_atlas_512_decode_ms", Figures.BestMs(3, 20, () => JpegPicture.Decode("atlas", atlas, 512, 512)), "0.00");
        Figures.Print("pictures_960x540_decode_ms", Figures.BestMs(3, 20, () => JpegPicture.Decode("wide", wide)), "0.00");
        Figures.Print("pictures_huge_header_refusal_us", Figures.BestMs(3, 2000, () => JpegPicture.Decode("huge", huge)) * 1000, "0.0");
        Figures.Print("pictures_huge_header_refusal_alloc_bytes", Figures.AllocPerIteration(200, () => JpegPicture.Decode("huge", huge)), "0");
        Figures.Print("pictures_atlas_decode_alloc_bytes", Figures.AllocPerIteration(20, () => JpegPicture.Decode("atlas", atlas, 512, 512)), "0");
    }
}
