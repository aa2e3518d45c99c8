using System.Diagnostics;
using Korvane.Engine;
using Korvane.Engine.Services;

namespace Korvane.Tests.Engine;

/// <summary>The HTTP client's limits and the remote configuration, against the real development ad server.</summary>
public class ServicesHttpTests : EngineTest, IClassFixture<AdServerFixture>
{
    readonly AdServerFixture _server;

    public ServicesHttpTests(AdServerFixture server) => _server = server;

    static LimitedHttpClient Client(double timeoutSeconds = 5) =>
        new(new HttpLimits { RequestTimeout = TimeSpan.FromSeconds(timeoutSeconds), ConnectTimeout = TimeSpan.FromSeconds(2) });

    [Fact]
    public async Task The_server_prints_its_loopback_address_first_and_serves_the_configuration()
    {
        Assert.Matches(@"^listening on http://127\.0\.0\.1:[1-9][0-9]*/$", _server.FirstLine);
        using var client = Client();
        var r = await client.FetchAsync(_server.Url("config.json"), HttpContentKind.Config);
        Assert.False(r.IsError, r.ToString());
        Assert.Equal("{\"Priority\": 5}", r.Text);
        // the route table is fixed: nothing else answers, paths that climb out least of all
        foreach (var path in new[] { "config.json/", "Config.json", "..%2f..%2fetc%2fpasswd", "test/../config.json.bak" })
            Assert.Equal(404, (await client.FetchAsync(_server.Url(path), HttpContentKind.Config)).StatusCode);
    }

    [Fact]
    public async Task The_program_run_on_its_own_prints_its_address_first_and_refuses_bad_flags()
    {
        static ProcessStartInfo Program(params string[] args)
        {
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Korvane.AdServer.dll"));
            foreach (var a in args) psi.ArgumentList.Add(a);
            return psi;
        }

        using (var server = Process.Start(Program("--port", "0", "--priority", "4"))!)
        {
            try
            {
                var first = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                Assert.Matches(@"^listening on http://127\.0\.0\.1:[1-9][0-9]*/$", first);
                using var client = Client();
                var r = await client.FetchAsync(first!["listening on ".Length..] + "config.json", HttpContentKind.Config);
                Assert.Equal("{\"Priority\": 4}", r.Text);
            }
            finally
            {
                server.Kill(entireProcessTree: true);
                await server.WaitForExitAsync();
            }
        }

        foreach (var bad in new[] { new[] { "--port", "70000" }, new[] { "--priority", "many" }, new[] { "--fail", "everything" }, new[] { "--root", "/" } })
        {
            using var p = Process.Start(Program(bad))!;
            string err = await p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync();
            Assert.Equal(2, p.ExitCode);
            Assert.Contains(bad[0], err);
        }
    }

    [Theory]
    [InlineData("test/big-declared", HttpContentKind.Image, HttpError.TooLarge)]  // refused on the header
    [InlineData("test/big-chunked", HttpContentKind.Image, HttpError.TooLarge)]   // no length: counted while reading
    [InlineData("test/big-chunked", HttpContentKind.Config, HttpError.TooLarge)]
    [InlineData("test/short-body", HttpContentKind.Config, HttpError.Broken)]     // a length that lies
    [InlineData("test/not-utf8", HttpContentKind.Text, HttpError.NotText)]
    [InlineData("test/status-404", HttpContentKind.Text, HttpError.HttpStatus)]
    [InlineData("test/redirect/3", HttpContentKind.Config, HttpError.None)]       // three hops are allowed
    [InlineData("test/redirect/4", HttpContentKind.Config, HttpError.TooManyRedirects)]
    [InlineData("test/redirect-insecure", HttpContentKind.Config, HttpError.InsecureRefused)]
    public async Task Limits_turn_each_bad_answer_into_its_error(string path, HttpContentKind kind, HttpError expected)
    {
        using var client = Client();
        var r = await client.FetchAsync(_server.Url(path), kind);
        Assert.True(expected == r.Error, r.ToString());
        if (expected == HttpError.None)
        {
            Assert.Equal(3, r.Redirects);
            Assert.Equal("{\"Priority\": 3}", r.Text);
        }
        else Assert.Null(r.Text);
    }

    [Fact]
    public async Task A_slow_server_times_out_and_addresses_that_may_not_be_fetched_are_refused_without_trying()
    {
        using var client = Client(timeoutSeconds: 0.3);
        var clock = Stopwatch.StartNew();
        var slow = await client.FetchAsync(_server.Url("test/slow"), HttpContentKind.Config);
        Assert.Equal(HttpError.Timeout, slow.Error);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.25, 5);

        var refused = new (string Url, HttpError Error)[]
        {
            ("http://ads.example.com/config.json", HttpError.InsecureRefused), // plain http off this machine
            ("http://10.0.0.1/config.json", HttpError.InsecureRefused),
            ("ftp://127.0.0.1/config.json", HttpError.InvalidAddress),
            ("file:///etc/passwd", HttpError.InvalidAddress),
            ("http://user:secret@127.0.0.1/", HttpError.InvalidAddress),
            ("config.json", HttpError.InvalidAddress),
            ($"http://127.0.0.1:{AdServerFixture.ClosedPort()}/config.json", HttpError.ConnectFailed),
        };
        foreach (var (url, error) in refused)
            Assert.True(error == (await client.FetchAsync(url, HttpContentKind.Config)).Error, url);
    }

    [Fact]
    public void A_completion_arrives_on_the_frame_loop_on_a_later_frame()
    {
        HttpResult? result = null;
        int thread = -1;
        HttpService.Of(W).Get(_server.Url("config.json"), HttpContentKind.Config, r => { result = r; thread = Environment.CurrentManagedThreadId; });
        Assert.Null(result);
        AdServerFixture.FramesUntil(W, () => result is not null);
        Assert.NotNull(result);
        Assert.False(result!.IsError, result.ToString());
        Assert.Equal(Environment.CurrentManagedThreadId, thread);

        // offline: refused at once, still answered on a later frame
        Connectivity.Of(W).Source = new FixedConnectivity(NetworkReachability.NotReachable);
        HttpResult? offline = null;
        HttpService.Of(W).Get(_server.Url("config.json"), HttpContentKind.Config, r => offline = r);
        Assert.Null(offline);
        Frames(1);
        Assert.Equal(HttpError.Offline, offline?.Error);
    }

    // ---- remote configuration ----

    (List<RemoteConfigResponse> Completions, RemoteConfiguration Config) Fetch(Uri? server)
    {
        var config = RemoteConfiguration.Of(W);
        config.Server = server;
        var completions = new List<RemoteConfigResponse>();
        config.FetchCompleted += completions.Add;
        config.FetchConfigs(default(EmptyAttributes), default(EmptyAttributes));
        Assert.Empty(completions); // never inside the call
        AdServerFixture.FramesUntil(W, () => completions.Count > 0);
        Frames(30); // and no second one later
        return (completions, config);
    }

    struct EmptyAttributes { }

    [Fact]
    public void The_priority_arrives_once_per_fetch()
    {
        var (completions, config) = Fetch(_server.Address);
        Assert.Equal(RemoteConfigStatus.Success, Assert.Single(completions).Status);
        Assert.Equal(5, config.GetInt("Priority"));
        Assert.Equal(-7, config.GetInt("Missing", -7));

        config.FetchConfigs(default(EmptyAttributes), default(EmptyAttributes));
        AdServerFixture.FramesUntil(W, () => completions.Count > 1);
        Frames(30);
        Assert.Equal(2, completions.Count);
    }

    [Fact]
    public async Task No_server_a_dead_server_or_a_failing_one_reads_as_the_default_with_one_completion()
    {
        var (none, config) = Fetch(null);
        Assert.Equal(RemoteConfigStatus.Failed, Assert.Single(none).Status);
        Assert.Equal(0, config.GetInt("Priority"));

        var (dead, _) = Fetch(new Uri($"http://127.0.0.1:{AdServerFixture.ClosedPort()}/"));
        Assert.Equal(RemoteConfigStatus.Failed, Assert.Single(dead).Status);
        Assert.Equal(0, config.GetInt("Priority"));

        var (app, _, address) = await AdServerFixture.Start("--port", "0", "--fail", "config");
        try
        {
            var (failing, _) = Fetch(address);
            Assert.Equal(RemoteConfigStatus.Failed, Assert.Single(failing).Status);
            Assert.Equal(0, config.GetInt("Priority"));
        }
        finally
        {
            await app.DisposeAsync();
        }
    }

    [Theory]
    [InlineData("{\"Priority\": 3}", 3, RemoteConfigStatus.Success)]
    [InlineData("{\"Priority\": -3}", -3, RemoteConfigStatus.Success)]
    [InlineData("{\"Priority\": \"3\"}", 0, RemoteConfigStatus.Success)]
    [InlineData("{\"Priority\": 2.5}", 0, RemoteConfigStatus.Success)]
    [InlineData("{\"Priority\": 99999999999}", 0, RemoteConfigStatus.Success)]
    [InlineData("{\"Priority\": {\"value\": 3}}", 0, RemoteConfigStatus.Success)]
    [InlineData("{\"Other\": 4}", 0, RemoteConfigStatus.Success)]
    [InlineData("[3]", 0, RemoteConfigStatus.Failed)]
    [InlineData("Priority=3", 0, RemoteConfigStatus.Failed)]
    public async Task A_value_that_is_not_an_integer_reads_as_the_default(string body, int expected, RemoteConfigStatus status)
    {
        var (app, _, address) = await AdServerFixture.Start("--port", "0", "--config-text", body);
        try
        {
            var (completions, config) = Fetch(address);
            Assert.Equal(status, Assert.Single(completions).Status);
            Assert.Equal(expected, config.GetInt("Priority"));
        }
        finally
        {
            await app.DisposeAsync();
        }
    }

    [Fact]
    public void Adverts_off_fetches_nothing()
    {
        ServiceSettings.AdsDisabled = true;
        var (completions, config) = Fetch(_server.Address);
        Assert.Equal(RemoteConfigStatus.Failed, Assert.Single(completions).Status);
        Assert.Equal(0, config.GetInt("Priority"));
    }
}
