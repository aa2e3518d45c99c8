using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Ads.House;

/// <summary>The house adverts' downloads against the real development ad server: what is asked for and what is kept.</summary>
public class HouseDownloadTests : EngineTest, IClassFixture<AdServerFixture>
{
    readonly AdServerFixture _server;

    public HouseDownloadTests(AdServerFixture server) => _server = server;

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

    string BuiltInName(int k) => HouseCampaign.Parse(BuiltInHouseAds.Text, out _)!.IconNames[k];

    [Fact]
    public void A_failed_text_keeps_the_built_in_games_and_asks_for_no_picture()
    {
        var data = StartWith(new Uri(_server.Address, "missing/"));
        Until(W, () => data.error);
        Frames(30);
        Assert.Single(data.requested);
        Assert.EndsWith("/missing/com.korvane.game/compaign.html", data.requested[0]);
        Assert.Equal(BuiltInName(5), data.native_names[5]);

        int before = Get_Data_From_Server.inst_counter;
        data.StartCoroutine(data.set_the_next_server_inst_ad());
        Frames(30);
        Assert.Single(data.requested);
        Assert.Equal(before == 5 ? 1 : before + 1, Get_Data_From_Server.inst_counter);
    }

    [Fact]
    public void With_server_down_every_address_is_broken_and_the_built_in_material_stays()
    {
        LogController.server_down = true;
        var data = StartWith(_server.Address);
        Until(W, () => data.error);
        Assert.DoesNotContain("/com.korvane.game/", data.requested[0]);
        Assert.Equal(BuiltInName(1), data.native_names[1]);
    }

    [Fact]
    public void A_release_build_without_a_server_sends_nothing()
    {
        var go = new GameObject("ads_obj");
        var data = go.AddComponent<Get_Data_From_Server>();
        Frames(3);
        Assert.True(data.error);
        Assert.Empty(data.requested);
        Assert.Equal(BuiltInName(16), data.native_names[16]);
        Assert.Equal(Tags.AdsObj, go.Tag);
    }
}
