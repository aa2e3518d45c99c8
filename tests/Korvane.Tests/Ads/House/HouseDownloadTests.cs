/*
 * Runs the house campaign download against a development ad server and compares what the server
 * was asked for with what the game kept. Run starts a server with the given failure options, has
 * StartWith create the downloading component against it, and passes frames until the download has
 * settled. Tests then read the server's request counts and the component's names, links and
 * pictures. The campaign is taken whole or not at all: a failed text or atlas leaves the built-in
 * material in place and no server picture is requested.
 */
using Korvane.AdServer;
using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Ads.House;

/// <summary>The house adverts' downloads against the real development ad server: what is asked for and what is kept.</summary>
public class HouseDownloadTests : EngineTest, IClassFixture<AdServerFixture>
{
    /// <summary>
    /// Shared by the class and used where requests are not counted; counting tests start a server
    /// of their own through Run, so their totals begin at zero.
    /// </summary>
    readonly AdServerFixture _server;

    public HouseDownloadTests(AdServerFixture server) => _server = server;

    /// <summary>
    /// The address is set before the component exists, and the object stays inactive until setUp
    /// has run, so the download starts with both in place. A refused address fails here with the
    /// reason given.
    /// </summary>
    Get_Data_From_Server StartWith(Uri server, Action<Get_Data_From_Server>? setUp = null)
    {
        Assert.True(ServiceSettings.TrySetAdServer(server.ToString(), out var error), error);
        var go = new GameObject("ads_obj");
        go.SetActive(false);
        var data = go.AddComponent<Get_Data_From_Server>();
        setUp?.Invoke(data);
        go.SetActive(true);
        Frames(1);
        return data;
    }

    static void Until(World w, Func<bool> done) => AdServerFixture.FramesUntil(w, done);

    /// <summary>
    /// Parses the built-in text afresh, so the expected name does not come from the component under
    /// test.
    /// </summary>
    string BuiltInName(int k) => HouseCampaign.Parse(BuiltInHouseAds.Text, out _)!.IconNames[k];

    /// <summary>A server of its own with <paramref name="args"/>, the game started against it, its campaign download run out.</summary>
    async Task<(AdServerApp App, Get_Data_From_Server Data)> Run(params string[] args)
    {
        // Port 0 lets the system pick a free port, so servers running side by side do not collide.
        var (app, _, address) = await AdServerFixture.Start(new[] { "--port", "0" }.Concat(args).ToArray());
        var data = StartWith(address);
        // the first picture request goes out after the campaign; starting from slot 5 shows the wrap
        Get_Data_From_Server.inst_counter = 5;
        // At least one request is demanded first, because before the download starts nothing is
        // running and the wait could end too early. On an error no first picture arrives, so
        // Settled accepts the error in its place.
        Until(W, () => app.TotalRequests >= 1 && !data.IsRoutineRunning("DownloadCampaign") && Settled(data));
        return (app, data);
    }

    // the campaign is done and any picture it asked for has come back
    static bool Settled(Get_Data_From_Server d) => d.requested.Count > 0 && !d.IsRoutineRunning("set_the_next_server_inst_ad")
        && (d.error || d.first_inst_image_download_flag);

    const string Text = "/com.korvane.game/compaign.html", Atlas = "/com.korvane.game/ads.jpg";

    [Fact]
    public async Task The_servers_campaign_replaces_the_built_in_one_and_pictures_go_round_5_then_1()
    {
        var (app, data) = await Run();
        await using var _ = app;
        Assert.False(data.error);
        Assert.Equal(1, app.Requests(Text));
        Assert.Equal(1, app.Requests(Atlas));
        Assert.Equal("Harbor Drift", data.native_names[1]);
        Assert.Equal("Train Yard", data.native_names[16]);
        Assert.EndsWith("id=com.korvane.tankcommand", data.Selected_inst_links[1]);
        Assert.Equal(1, app.Requests("/inst/5.jpg"));
        Assert.NotNull(data.Selected_Inst_images[5]);
        Assert.Null(data.Selected_Inst_images[2]); // the built-in pictures went with the built-in games

        // Asks for the next picture by hand: the counter stands at 5, the last slot, so it has to
        // wrap to 1.
        data.StartCoroutine(data.set_the_next_server_inst_ad());
        Until(W, () => app.Requests("/inst/1.jpg") == 1 && data.Selected_Inst_images[1] is not null);
        Assert.Equal(1, Get_Data_From_Server.inst_counter);
        // Slots 5 and 1 and no other: pictures are fetched one at a time, not as a set.
        Assert.Equal(2, app.RequestsUnder("/inst/"));
    }

    [Fact]
    public async Task A_failed_text_keeps_the_built_in_games_and_asks_for_no_picture()
    {
        var (app, data) = await Run("--fail", "campaign");
        await using var _ = app;
        // Extra frames give a request that should not be sent time to reach the server and be
        // counted.
        Frames(30);
        Assert.True(data.error);
        // The one request is the text itself, so the atlas was not asked for either.
        Assert.Equal(1, app.TotalRequests);
        Assert.Equal(BuiltInName(5), data.native_names[5]);

        data.StartCoroutine(data.set_the_next_server_inst_ad());
        Frames(30);
        Assert.Equal(1, app.TotalRequests);
        // The slot still moves on, wrapping from 5 to 1, though no picture is requested for it.
        Assert.Equal(1, Get_Data_From_Server.inst_counter);
    }

    /// <summary>
    /// Each row spoils one part of the campaign: the atlas fails, has a wrong size, is no JPEG or
    /// claims huge dimensions, or the text has too few entries. The outcome has to be the same,
    /// since names from one campaign over icons from another would mislead the player.
    /// </summary>
    [Theory]
    [InlineData("--fail", "atlas")]
    [InlineData("--bad", "atlas-size")]
    [InlineData("--bad", "not-jpeg")]
    [InlineData("--bad", "huge-header")]
    [InlineData("--campaign-text", "com.a.b, Short, com.c.d")] // a text that fails its checks beside a sound atlas
    public async Task An_atlas_that_fails_or_is_refused_keeps_the_built_in_icons_names_links_and_pictures_together(string option, string value)
    {
        // Announced before Run, because the fault is raised during the download.
        if (option == "--campaign-text") ExpectFault("not contain enough entries");
        var (app, data) = await Run(option, value);
        await using var _ = app;
        Assert.True(data.error);
        // Holds for the short text too: its entries don't stop the atlas from being requested,
        // unlike a failed or over-long text.
        Assert.Equal(1, app.Requests(Atlas));
        Assert.Equal(BuiltInName(1), data.native_names[1]);
        // Compares the texture object itself, so an equal-looking copy would not pass.
        Assert.Same(BuiltInHouseAds.Atlas, data.native_images[1]!.Texture);
        // the server's pictures belong to the server's games: with its campaign not in use none is asked for
        Assert.Equal(0, app.RequestsUnder("/inst/"));
        Assert.Same(BuiltInHouseAds.Pictures[5], data.Selected_Inst_images[5]);
        Assert.Equal(1, Get_Data_From_Server.inst_counter);
    }

    [Fact]
    public async Task An_over_long_text_is_refused_and_nothing_more_is_asked()
    {
        var (app, data) = await Run("--bad", "long-text");
        await using var _ = app;
        Assert.True(data.error);
        Assert.Equal(0, app.Requests(Atlas));
        Assert.Equal(0, app.RequestsUnder("/inst/"));
        Assert.Equal(BuiltInName(2), data.native_names[2]);
    }

    [Fact]
    public async Task A_development_build_takes_its_pictures_from_the_development_folder()
    {
        // Decided before Run, so the build kind is settled when the picture address is made.
        BuildFlags.Decide(true, null);
        var (app, data) = await Run();
        await using var _ = app;
        Assert.Equal(1, app.Requests("/debugTest/5.jpg"));
        Assert.Equal(0, app.RequestsUnder("/inst/"));
    }

    [Fact]
    public void With_server_down_every_address_is_broken_and_the_built_in_material_stays()
    {
        // The shared server is running, so the error comes from the broken address and not from a
        // missing server.
        LogController.server_down = true;
        var data = StartWith(_server.Address);
        Until(W, () => data.error);
        Assert.DoesNotContain("/com.korvane.game/", data.requested[0]);
        Assert.Equal(BuiltInName(1), data.native_names[1]);
    }

    [Fact]
    public void A_release_build_without_a_server_sends_nothing()
    {
        // Built without StartWith, so no ad server is set and the list of requested addresses has
        // to stay empty.
        var go = new GameObject("ads_obj");
        var data = go.AddComponent<Get_Data_From_Server>();
        Frames(3);
        Assert.True(data.error);
        Assert.Empty(data.requested);
        Assert.Equal(BuiltInName(16), data.native_names[16]);
        Assert.Equal(Tags.AdsObj, go.Tag);
    }
}
