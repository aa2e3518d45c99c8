namespace Korvane.Engine.Services;

/// <summary>
/// The world's HTTP fetches: the work runs off the frame, the completion is handed to the frame loop through the
/// <see cref="MainThreadQueue"/>. An offline machine fails at once (on the next frame) without trying.
/// </summary>
public sealed class HttpService : EngineSystem
{
    LimitedHttpClient? _client;

    /// <summary>The client used; the process's shared one unless a test puts its own in.</summary>
    public LimitedHttpClient Client
    {
        get => _client ?? LimitedHttpClient.Shared;
        set => _client = value;
    }

    public static HttpService Of(World world) => world.GetOrAddSystem<HttpService>();

    /// <summary>Fetches <paramref name="url"/> and calls <paramref name="done"/> on the main thread, on a later frame, exactly once.</summary>
    public void Get(string url, HttpContentKind kind, Action<HttpResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var queue = MainThreadQueue.Of(World);
        if (!Connectivity.Of(World).IsOnline)
        {
            var offline = new HttpResult { Url = url ?? "", Error = HttpError.Offline, Message = "the machine is offline" };
            queue.Post(() => done(offline));
            return;
        }
        var client = Client;
        _ = Task.Run(async () =>
        {
            HttpResult result;
            try
            {
                result = await client.FetchAsync(url ?? "", kind).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // FetchAsync maps every failure it knows; this keeps the completion promise for anything else
                result = new HttpResult { Url = url ?? "", Error = HttpError.Broken, Message = e.Message };
            }
            queue.Post(() => done(result));
        });
    }

    /// <summary>
    /// Fetches a JPEG at <paramref name="url"/> and decodes it off the frame; <paramref name="done"/> runs on the main
    /// thread, on a later frame, exactly once, with a texture or an error flag.
    /// </summary>
    public void GetPicture(string url, Action<PictureResult> done) => GetPicture(url, 0, 0, done);

    /// <summary>
    /// The same, and a picture that is not <paramref name="width"/> x <paramref name="height"/> is refused
    /// (<see cref="PictureError.WrongSize"/>) before it is decoded; 0 x 0 takes any size within the bound.
    /// </summary>
    public void GetPicture(string url, int width, int height, Action<PictureResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var queue = MainThreadQueue.Of(World);
        if (!Connectivity.Of(World).IsOnline)
        {
            var offline = new PictureResult { Url = url ?? "", Error = PictureError.Fetch, FetchError = HttpError.Offline, Message = "the machine is offline" };
            queue.Post(() => done(offline));
            return;
        }
        var client = Client;
        _ = Task.Run(async () =>
        {
            PictureResult result;
            try
            {
                var fetched = await client.FetchAsync(url ?? "", HttpContentKind.Image).ConfigureAwait(false);
                result = fetched.IsError
                    ? new PictureResult
                    {
                        Url = fetched.Url,
                        Error = PictureError.Fetch,
                        FetchError = fetched.Error,
                        StatusCode = fetched.StatusCode,
                        Message = fetched.Message,
                    }
                    : JpegPicture.Decode(fetched.Url, fetched.Bytes, width, height, fetched.StatusCode);
            }
            catch (Exception e)
            {
                result = new PictureResult { Url = url ?? "", Error = PictureError.Fetch, FetchError = HttpError.Broken, Message = e.Message };
            }
            queue.Post(() => done(result));
        });
    }
}
