/*
 * Feeds command lines through the host's parser and then through ServiceSettings.Decide, which
 * settles offline mode, ads and the ad server address. Refusal comes at two points: a bad flag
 * already fails the parse, while a bad environment value gets as far as Decide and is dropped
 * there. The settings are static, so each Decide call replaces the result of the one before.
 */
using Korvane.Desktop;
using Korvane.Engine.Services;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Desktop;

/// <summary>The flags for the outside services, as the host hands them to the engine before the first scene.</summary>
public class HostServiceFlagsTests : EngineTest
{
    [Theory]
    [InlineData(new string[0], false, false, null)]
    [InlineData(new[] { "--offline", "--no-ads" }, true, true, null)]
    [InlineData(new[] { "--ad-server", "http://127.0.0.1:8787" }, false, false, "http://127.0.0.1:8787/")]
    [InlineData(new[] { "--ad-server", "https://ads.example.com/korvane/index.html?x=1" }, false, false, "https://ads.example.com/korvane/index.html/")]
    [InlineData(new[] { "--ad-server", "http://localhost:9/" }, false, false, "http://localhost:9/")]
    public void Flags_reach_the_service_settings(string[] args, bool offline, bool noAds, string? server)
    {
        Assert.True(HostOptions.TryParse(args, out var o, out var error), error);
        // The environment address is null here so that only the flags can supply a server. The
        // kept address ends in a slash and loses its query: /korvane/index.html?x=1 becomes
        // /korvane/index.html/.
        ServiceSettings.Decide(o.Offline, o.NoAds, o.AdServer, adServerEnvironment: null);
        Assert.Equal((offline, noAds, server), (ServiceSettings.ForceOffline, ServiceSettings.AdsDisabled, ServiceSettings.AdServer?.ToString()));
        Assert.Equal(offline, !Connectivity.Of(W).IsOnline);
    }

    [Theory]
    [InlineData("http://ads.example.com/")] // plain http off this machine
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("https://user:pw@ads.example.com/")]
    [InlineData("ads.example.com")]
    [InlineData("")]
    public void A_bad_ad_server_flag_is_refused(string address)
    {
        Assert.False(HostOptions.TryParse(new[] { "--ad-server", address }, out _, out var error));
        Assert.StartsWith("--ad-server needs", error);
        // The flag as the last argument, with no address after it, must fail as well.
        Assert.False(HostOptions.TryParse(new[] { "--ad-server" }, out _, out _));
    }

    [Fact]
    public void The_flag_wins_over_the_environment_and_a_bad_environment_value_leaves_no_server()
    {
        ServiceSettings.Decide(false, false, "https://flag.example.com/", "https://env.example.com/");
        Assert.Equal("https://flag.example.com/", ServiceSettings.AdServer?.ToString());
        ServiceSettings.Decide(false, false, null, "https://env.example.com/");
        Assert.Equal("https://env.example.com/", ServiceSettings.AdServer?.ToString());
        // Plain http to another host raises a logged fault here instead of a parse error, and the
        // server accepted by the previous call is cleared, not kept.
        ExpectFault("Ad server refused");
        ServiceSettings.Decide(false, false, null, "http://env.example.com/");
        Assert.Null(ServiceSettings.AdServer);
    }
}
