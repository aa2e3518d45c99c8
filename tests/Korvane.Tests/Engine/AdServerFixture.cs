using System.Diagnostics;
using Korvane.AdServer;

namespace Korvane.Tests.Engine;

/// <summary>
/// The development ad server, started for real on a free loopback port inside the test process; its address is
/// read from the first line it prints, as a developer reads it. Stopped when the tests that share it are done.
/// </summary>
public sealed class AdServerFixture : IAsyncLifetime
{
    AdServerApp? _app;

    public string FirstLine { get; private set; } = "";

    /// <summary>The running server, for its request counts.</summary>
    public AdServerApp App => _app!;

    /// <summary>The server's base address, from its first line.</summary>
    public Uri Address { get; private set; } = null!;

    public string Url(string path) => new Uri(Address, path).ToString();

    /// <summary>The options it runs with; <see cref="Start"/> takes others.</summary>
    public string[] Args { get; init; } = { "--port", "0", "--priority", "5", "--test-routes" };

    public async Task InitializeAsync() => (_app, FirstLine, Address) = await Start(Args);

    public async Task DisposeAsync()
    {
        if (_app is not null) await _app.DisposeAsync();
    }

    /// <summary>Starts a server of its own with <paramref name="args"/>; the caller disposes it.</summary>
    public static async Task<(AdServerApp App, string FirstLine, Uri Address)> Start(params string[] args)
    {
        Assert.True(AdServerOptions.TryParse(args, out var options, out var error), error);
        var output = new StringWriter();
        var app = await AdServerApp.StartAsync(options, output);
        string first = output.ToString().Split('\n')[0].TrimEnd('\r');
        const string prefix = "listening on ";
        Assert.StartsWith(prefix, first);
        return (app, first, new Uri(first[prefix.Length..]));
    }

    /// <summary>A loopback port nothing listens on (taken and let go at once).</summary>
    public static int ClosedPort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Frames of the test's world, until <paramref name="done"/> or a few real seconds have passed.</summary>
    public static void FramesUntil(Korvane.Engine.World world, Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(2);
            world.Frame(1f / 60f);
        }
    }
}
