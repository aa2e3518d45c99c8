using Korvane.AdServer;
using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Engine.UI;
using StbImageWriteSharp;

namespace Korvane.Tests.Engine;

/// <summary>Pictures over the HTTP client and the ad server's house-advert answers, against the real server.</summary>
public class ServicesPictureTests : EngineTest, IClassFixture<AdServerFixture>
{
    readonly AdServerFixture _server;

    public ServicesPictureTests(AdServerFixture server) => _server = server;

    const string Game = "com.korvane.game";

    /// <summary>Asks for a picture the way the game does and runs frames until it arrives.</summary>
    PictureResult Picture(string url, int width = 0, int height = 0, LimitedHttpClient? client = null)
    {
        var http = HttpService.Of(W);
        if (client is not null) http.Client = client;
        PictureResult? result = null;
        int calls = 0, thread = -1;
        http.GetPicture(url, width, height, r =>
        {
            result = r;
            calls++;
            thread = Environment.CurrentManagedThreadId;
        });
        Assert.Null(result); // never inside the call
        AdServerFixture.FramesUntil(W, () => result is not null);
        Frames(5);
        Assert.Equal(1, calls);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        return result!;
    }

    static (byte R, byte G, byte B) PixelAt(Texture2DData t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }

    static void AssertNear((byte R, byte G, byte B) expected, (byte R, byte G, byte B) actual, string what)
    {
        // JPEG moves colours a little, neighbouring icons differ by far more
        bool near = Math.Abs(expected.R - actual.R) <= 12 && Math.Abs(expected.G - actual.G) <= 12 && Math.Abs(expected.B - actual.B) <= 12;
        Assert.True(near, $"{what}: expected about {expected}, got {actual}");
    }

    [Fact]
    public void The_atlas_and_the_pictures_decode_to_their_sizes_with_each_icon_in_its_cell()
    {
        HttpResult? text = null;
        HttpService.Of(W).Get(_server.Url(Game + "/compaign.html"), HttpContentKind.Text, r => text = r);
        AdServerFixture.FramesUntil(W, () => text is not null);
        Assert.Equal(AdServerCampaign.Text, text?.Text);

        var atlas = Picture(_server.Url(Game + "/ads.jpg"), 512, 512);
        Assert.False(atlas.IsError, atlas.ToString());
        var t = atlas.Texture!;
        Assert.Equal((512, 512), (t.Width, t.Height));
        // slot 1 top left, rows left to right; pixel rows run top to bottom
        for (int k = 1; k <= 16; k++)
            AssertNear(AdServerPictures.IconColour(k), PixelAt(t, 128 * ((k - 1) % 4) + 64, 128 * ((k - 1) / 4) + 64), $"icon {k}");

        foreach (var (path, w, h) in new[] { ("inst/1.jpg", 960, 540), ("kids1/5.jpg", 540, 960), ("debugTest/3.jpg", 960, 540) })
        {
            var p = Picture(_server.Url(path));
            Assert.False(p.IsError, p.ToString());
            Assert.Equal((w, h), (p.Texture!.Width, p.Texture.Height));
            Assert.Equal(path[(path.IndexOf('/') + 1)..], p.Texture.Name);
        }
        // the big number's colour sits on the picture's own background: picture 3 is told from picture 1 at a glance
        var three = Picture(_server.Url("inst/3.jpg")).Texture!;
        AssertNear(AdServerPictures.PictureColour(3), PixelAt(three, 20, 520), "picture 3's background");
    }

    [Theory]
    [InlineData("not-jpeg", "ads.jpg", PictureError.NotJpeg)]
    [InlineData("not-jpeg", "kids/2.jpg", PictureError.NotJpeg)]
    [InlineData("huge-header", "ads.jpg", PictureError.TooBig)]
    [InlineData("huge-header", "inst1/4.jpg", PictureError.TooBig)]
    [InlineData("atlas-size", "ads.jpg", PictureError.WrongSize)]
    public async Task Each_bad_picture_is_an_error_flag_and_no_texture(string bad, string path, PictureError expected)
    {
        var (app, _, address) = await AdServerFixture.Start("--port", "0", "--bad", bad);
        try
        {
            string url = new Uri(address, path == "ads.jpg" ? Game + "/ads.jpg" : path).ToString();
            var r = Picture(url, path == "ads.jpg" ? 512 : 0, path == "ads.jpg" ? 512 : 0);
            Assert.True(expected == r.Error, r.ToString());
            Assert.Null(r.Texture);
            Assert.Equal(1, app.Requests("/" + (path == "ads.jpg" ? Game + "/ads.jpg" : path)));
        }
        finally
        {
            await app.DisposeAsync();
        }
    }

    [Fact]
    public async Task An_over_long_text_a_failing_route_and_a_slow_one_end_in_error_flags()
    {
        var (app, _, address) = await AdServerFixture.Start("--port", "0", "--bad", "long-text", "--fail", "atlas", "--slow", "pictures:30");
        try
        {
            HttpResult? text = null;
            HttpService.Of(W).Get(new Uri(address, Game + "/compaign.html").ToString(), HttpContentKind.Text, r => text = r);
            AdServerFixture.FramesUntil(W, () => text is not null);
            Assert.Equal(HttpError.TooLarge, text?.Error);
            Assert.Null(text!.Text);

            var atlas = Picture(new Uri(address, Game + "/ads.jpg").ToString(), 512, 512);
            Assert.Equal((PictureError.Fetch, HttpError.HttpStatus, 500), (atlas.Error, atlas.FetchError, atlas.StatusCode));
            Assert.Null(atlas.Texture);

            using var impatient = new LimitedHttpClient(new HttpLimits { RequestTimeout = TimeSpan.FromSeconds(0.3) });
            var slow = Picture(new Uri(address, "kids/1.jpg").ToString(), client: impatient);
            Assert.Equal((PictureError.Fetch, HttpError.Timeout), (slow.Error, slow.FetchError));
            Assert.Null(slow.Texture);
        }
        finally
        {
            await app.DisposeAsync();
        }
    }

    [Fact]
    public void A_missing_picture_or_an_offline_machine_is_an_error_flag()
    {
        var missing = Picture(_server.Url("kids/6.jpg"));
        Assert.Equal((PictureError.Fetch, HttpError.HttpStatus, 404), (missing.Error, missing.FetchError, missing.StatusCode));

        Connectivity.Of(W).Source = new FixedConnectivity(NetworkReachability.NotReachable);
        var offline = Picture(_server.Url("kids/1.jpg"));
        Assert.Equal((PictureError.Fetch, HttpError.Offline), (offline.Error, offline.FetchError));
        Assert.Null(offline.Texture);
    }

    [Fact]
    public async Task The_server_counts_every_request_by_path_and_serves_only_its_table()
    {
        const string own = "com.korvane.a, Game A,\n";
        var (app, _, address) = await AdServerFixture.Start("--port", "0", "--game", "com.korvane.other", "--campaign-text", own);
        try
        {
            using var client = new LimitedHttpClient(HttpLimits.Default);
            async Task<HttpResult> Get(string path, HttpContentKind kind = HttpContentKind.Image) => await client.FetchAsync(new Uri(address, path).ToString(), kind);

            var text = await Get("com.korvane.other/compaign.html", HttpContentKind.Text);
            Assert.False(text.IsError, text.ToString());
            Assert.Equal(own, text.Text);
            await Get("com.korvane.other/ads.jpg");
            await Get("kids/2.jpg");
            await Get("kids/2.jpg");
            await Get("inst/2.jpg");
            foreach (var path in new[] { Game + "/ads.jpg", "kids/0.jpg", "kids/6.jpg", "kids/02.jpg", "KIDS/1.jpg", "kids/1.png", "debugtest/1.jpg" })
                Assert.Equal(404, (await Get(path)).StatusCode);

            Assert.Equal(1, app.Requests("/com.korvane.other/compaign.html"));
            Assert.Equal(1, app.Requests("/com.korvane.other/ads.jpg"));
            Assert.Equal(2, app.Requests("/kids/2.jpg"));
            Assert.Equal(6, app.RequestsUnder("/kids/")); // the two good ones and the four refused
            Assert.Equal(1, app.Requests("/kids/6.jpg")); // refused, still counted
            Assert.Equal(12, app.TotalRequests);
            app.ResetCounts();
            Assert.Equal(0, app.TotalRequests);
        }
        finally
        {
            await app.DisposeAsync();
        }
    }

    [Fact]
    public void The_campaign_text_has_sixteen_pairs_and_five_ids_and_the_long_one_passes_the_cap()
    {
        var pieces = AdServerCampaign.Text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(37, pieces.Length);
        for (int k = 0; k < 16; k++)
        {
            Assert.Matches(@"^[a-z]+(\.[a-z0-9]+)+$", pieces[2 * k]);
            Assert.DoesNotMatch(@"^[a-z]+(\.[a-z0-9]+)+$", pieces[2 * k + 1]);
        }
        Assert.All(pieces[^5..], id => Assert.Contains(id, pieces[..32]));
        Assert.True(AdServerCampaign.LongText.Length > HttpLimits.Default.MaxTextBytes);
        Assert.True(AdServerCampaign.Text.Length < HttpLimits.Default.MaxTextBytes);
    }

    [Theory]
    [InlineData("--game", "../../etc")]
    [InlineData("--game", "com/korvane")]
    [InlineData("--fail", "everything")]
    [InlineData("--slow", "pictures:forever")]
    [InlineData("--slow", "elsewhere:3")]
    [InlineData("--slow", "-1")]
    [InlineData("--slow", "NaN")]
    [InlineData("--bad", "worse")]
    public void Bad_server_options_are_refused_with_the_flag_named(string flag, string value)
    {
        Assert.False(AdServerOptions.TryParse(new[] { flag, value }, out _, out string error));
        Assert.Contains(flag, error);
    }

    static byte[] Jpeg(int w, int h)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(new byte[w * h * 4], w, h, ColorComponents.RedGreenBlueAlpha, ms, 50);
        return ms.ToArray();
    }

    [Fact]
    public void Decoding_reads_the_header_first_and_bounds_it()
    {
        var cases = new (byte[] Bytes, int W, int H, PictureError Error)[]
        {
            (Jpeg(4096, 1), 0, 0, PictureError.None),
            (Jpeg(4097, 1), 0, 0, PictureError.TooBig),
            (Jpeg(1, 4097), 0, 0, PictureError.TooBig),
            (AdServerPictures.HugeHeaderJpeg, 0, 0, PictureError.TooBig), // claims 60000 x 60000 in a few hundred bytes
            (Jpeg(32, 16), 32, 16, PictureError.None),
            (Jpeg(32, 16), 16, 32, PictureError.WrongSize),
            (AdServerPictures.Png, 0, 0, PictureError.NotJpeg),
            (Jpeg(32, 16)[..40], 0, 0, PictureError.BadHeader), // a header cut short
            (new byte[] { 0xFF, 0xD8, 0xFF, 0, 1, 2 }, 0, 0, PictureError.BadHeader),
            (Array.Empty<byte>(), 0, 0, PictureError.NotJpeg),
        };
        foreach (var (bytes, w, h, error) in cases)
        {
            var r = JpegPicture.Decode("http://127.0.0.1/x.jpg", bytes, w, h);
            Assert.True(error == r.Error, r.ToString());
            Assert.Equal(error == PictureError.None, r.Texture is not null);
        }

        // the engine's own decoding refuses the absurd header the same way, before any pixels exist
        ExpectFault("60000 x 60000");
        Assert.Null(Texture2DData.FromEncoded(AdServerPictures.HugeHeaderJpeg, "huge"));
        Assert.Equal((4096, 1), (Texture2DData.FromEncoded(Jpeg(4096, 1), "wide")!.Width, 1));
    }
}
