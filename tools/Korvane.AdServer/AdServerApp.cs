using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Korvane.AdServer;

/// <summary>
/// The development ad server: Kestrel on 127.0.0.1 only, answering from a fixed table of paths to handlers. No
/// part of a request ever names a file: what it serves is made here from the options.
/// </summary>
public sealed class AdServerApp : IAsyncDisposable
{
    /// <summary>The body of the oversized test answers: well over every cap of the game's client.</summary>
    public const int BigBytes = 8 * 1024 * 1024;

    readonly WebApplication _app;
    readonly ConcurrentDictionary<string, int> _requests;

    public int Port { get; }

    /// <summary>How many requests have asked for <paramref name="path"/> ("/kids/3.jpg"), answered or not.</summary>
    public int Requests(string path) => _requests.TryGetValue(path, out int n) ? n : 0;

    /// <summary>How many requests have asked for any path that starts with <paramref name="prefix"/> ("/kids/").</summary>
    public int RequestsUnder(string prefix)
    {
        int n = 0;
        foreach (var (path, count) in _requests)
            if (path.StartsWith(prefix, StringComparison.Ordinal)) n += count;
        return n;
    }

    /// <summary>Every request so far.</summary>
    public int TotalRequests => RequestsUnder("");

    /// <summary>Starts the counts again (for tests that share one server).</summary>
    public void ResetCounts() => _requests.Clear();

    public string BaseAddress => $"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}/";

    AdServerApp(WebApplication app, int port, ConcurrentDictionary<string, int> requests)
    {
        _app = app;
        Port = port;
        _requests = requests;
    }

    /// <summary>Starts listening and writes the "listening on" line to <paramref name="output"/> first.</summary>
    public static async Task<AdServerApp> StartAsync(AdServerOptions options, TextWriter output, CancellationToken cancel = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>() });
        builder.Logging.ClearProviders(); // the first line printed is the address
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(IPAddress.Loopback, options.Port);
        });
        var app = builder.Build();
        var routes = Routes(options);
        var requests = new ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        app.Run(async context =>
        {
            requests.AddOrUpdate(context.Request.Path.Value ?? "", 1, (_, n) => n + 1);
            if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
            {
                context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                return;
            }
            if (routes.TryGetValue(context.Request.Path.Value ?? "", out var handler)) await handler(context);
            else context.Response.StatusCode = StatusCodes.Status404NotFound;
        });
        await app.StartAsync(cancel);
        var address = app.Services.GetService(typeof(IServer)) is IServer server
            ? server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            : null;
        int port = address is not null && Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.Port : options.Port;
        var running = new AdServerApp(app, port, requests);
        await output.WriteLineAsync($"listening on {running.BaseAddress}");
        await output.FlushAsync(cancel);
        return running;
    }

    /// <summary>The fixed table: exact paths only.</summary>
    static Dictionary<string, RequestDelegate> Routes(AdServerOptions o)
    {
        var table = new Dictionary<string, RequestDelegate>(StringComparer.Ordinal)
        {
            ["/"] = c => Text(c, "Korvane development ad server\n", "text/plain; charset=utf-8"),
            ["/config.json"] = Answer(o, AdRoute.Config, c => Text(c, o.ConfigText ?? $"{{\"Priority\": {o.Priority.ToString(CultureInfo.InvariantCulture)}}}", "application/json")),
        };
        string campaign = o.Bad.HasFlag(BadData.LongText) ? AdServerCampaign.LongText : o.CampaignText ?? AdServerCampaign.Text;
        table[AdServerRoutes.CampaignText(o.Game)] = Answer(o, AdRoute.Campaign, c => Text(c, campaign, "text/html; charset=utf-8"));
        table[AdServerRoutes.Atlas(o.Game)] = Answer(o, AdRoute.Atlas, c => Bytes(c, BadPicture(o.Bad) ?? (o.Bad.HasFlag(BadData.AtlasSize)
            ? AdServerPictures.WrongSizeAtlas : AdServerPictures.Atlas), "image/jpeg"));
        foreach (string folder in AdServerRoutes.Folders)
        {
            for (int n = 1; n <= AdServerRoutes.PicturesPerFolder; n++)
            {
                byte[] picture = BadPicture(o.Bad) ?? AdServerPictures.Picture(folder, n);
                table[AdServerRoutes.Picture(folder, n)] = Answer(o, AdRoute.Pictures, c => Bytes(c, picture, "image/jpeg"));
            }
        }
        if (o.TestRoutes) AddTestRoutes(table);
        return table;
    }

    static byte[]? BadPicture(BadData bad) =>
        bad.HasFlag(BadData.NotJpeg) ? AdServerPictures.Png
        : bad.HasFlag(BadData.HugeHeader) ? AdServerPictures.HugeHeaderJpeg
        : null;

    /// <summary><paramref name="answer"/> as the options want it for <paramref name="route"/>: failing, late or as it is.</summary>
    static RequestDelegate Answer(AdServerOptions o, AdRoute route, RequestDelegate answer)
    {
        bool fails = o.Fails(route);
        double slow = o.SlowSeconds(route);
        return async c =>
        {
            if (slow > 0)
            {
                try
                {
                    await Task.Delay(TimeSpan.FromSeconds(slow), c.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    return; // the client gave up
                }
            }
            if (fails) c.Response.StatusCode = StatusCodes.Status500InternalServerError;
            else await answer(c);
        };
    }

    static void AddTestRoutes(Dictionary<string, RequestDelegate> table)
    {
        // a body far over the caps, sent in chunks without a length: only counting while reading catches it
        table["/test/big-chunked"] = async c =>
        {
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)'a');
            for (int sent = 0; sent < BigBytes && !c.RequestAborted.IsCancellationRequested; sent += chunk.Length)
                await c.Response.Body.WriteAsync(chunk, c.RequestAborted);
        };
        // declares its size up front: the header alone is enough to refuse it
        table["/test/big-declared"] = async c =>
        {
            c.Response.ContentLength = BigBytes;
            var chunk = new byte[64 * 1024];
            for (int sent = 0; sent < BigBytes && !c.RequestAborted.IsCancellationRequested; sent += chunk.Length)
                await c.Response.Body.WriteAsync(chunk, c.RequestAborted);
        };
        // a length that lies: more declared than is ever sent
        table["/test/short-body"] = async c =>
        {
            c.Response.ContentLength = 1000;
            await c.Response.Body.WriteAsync("{\"Priority\": 3}"u8.ToArray(), c.RequestAborted);
            await c.Response.Body.FlushAsync(c.RequestAborted);
            c.Abort();
        };
        table["/test/not-utf8"] = c => Bytes(c, new byte[] { (byte)'{', 0xC3, 0x28, 0xFF, (byte)'}' });
        table["/test/slow"] = async c =>
        {
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(30), c.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            await Text(c, "{\"Priority\": 3}", "application/json");
        };
        // /test/redirect/N sends the client N hops down to /test/redirect/0, which answers
        for (int n = 0; n <= 9; n++)
        {
            int hops = n;
            table[$"/test/redirect/{n}"] = c => hops == 0
                ? Text(c, "{\"Priority\": 3}", "application/json")
                : Redirect(c, $"/test/redirect/{hops - 1}");
        }
        // plain http to another machine: the client must refuse the hop without trying it
        table["/test/redirect-insecure"] = c => Redirect(c, "http://ads.example.invalid/config.json");
        table["/test/status-404"] = c => Status(c, StatusCodes.Status404NotFound);
    }

    static Task Text(HttpContext c, string text, string contentType)
    {
        c.Response.ContentType = contentType;
        return c.Response.WriteAsync(text, c.RequestAborted);
    }

    static Task Bytes(HttpContext c, byte[] bytes, string contentType = "text/plain")
    {
        c.Response.ContentType = contentType;
        c.Response.ContentLength = bytes.Length;
        return c.Response.Body.WriteAsync(bytes, c.RequestAborted).AsTask();
    }

    static Task Status(HttpContext c, int status)
    {
        c.Response.StatusCode = status;
        return Task.CompletedTask;
    }

    static Task Redirect(HttpContext c, string location)
    {
        c.Response.StatusCode = StatusCodes.Status302Found;
        c.Response.Headers.Location = location;
        return Task.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
