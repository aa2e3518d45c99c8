using System.Text.Json;

namespace Korvane.Engine.Services;

/// <summary>
/// The remote configuration from the ad server: "config.json", one flat JSON object whose integer values are read
/// by key. No server set (a player's build without one), adverts switched off, the machine offline, a failed
/// fetch or an answer that is not a flat object: the fetch completes as failed and every read gives its default;
/// a value that is not an integer reads as the default too. Each fetch raises <see cref="FetchCompleted"/> exactly
/// once, on a later frame, on the main thread.
/// </summary>
public sealed class RemoteConfiguration : EngineSystem, IRemoteConfig
{
    public const string FileName = "config.json";

    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    Uri? _server;
    bool _serverSet;
    int _inFlight;

    public static RemoteConfiguration Of(World world) => world.GetOrAddSystem<RemoteConfiguration>();

    public event Action<RemoteConfigResponse>? FetchCompleted;

    /// <summary>The ad server asked; the host's setting unless a test sets its own (null: no server).</summary>
    public Uri? Server
    {
        get => _serverSet ? _server : ServiceSettings.AdServer;
        set
        {
            _server = value;
            _serverSet = true;
        }
    }

    public bool IsFetching => _inFlight > 0;

    /// <summary>How many fetches were asked for (each completes once).</summary>
    public int FetchCount { get; private set; }

    public RemoteConfigOrigin Origin { get; private set; }

    public void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) where TUser : struct where TApp : struct
    {
        FetchCount++;
        _inFlight++;
        var queue = MainThreadQueue.Of(World);
        string? refusal = ServiceSettings.AdsDisabled ? "adverts are switched off"
            : Server is null ? "no ad server is set"
            : null;
        if (refusal is not null)
        {
            queue.Post(() => Complete(RemoteConfigStatus.Failed, refusal, null));
            return;
        }
        var url = new Uri(Server!, FileName).ToString();
        HttpService.Of(World).Get(url, HttpContentKind.Config, r =>
        {
            if (r.IsError) Complete(RemoteConfigStatus.Failed, r.ToString(), null);
            else if (TryParse(r.Text!, out var values, out var why)) Complete(RemoteConfigStatus.Success, "", values);
            else Complete(RemoteConfigStatus.Failed, $"{url}: {why}", null);
        });
    }

    public int GetInt(string key, int defaultValue = 0) => key is not null && _ints.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>The integer values of a flat JSON object; anything else in it is left out.</summary>
    internal static bool TryParse(string text, out Dictionary<string, int> values, out string why)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                why = $"not a JSON object but {doc.RootElement.ValueKind}";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int n)) values[p.Name] = n;
                else values.Remove(p.Name); // a later non-integer entry of the same name reads as the default
            }
            why = "";
            return true;
        }
        catch (JsonException e)
        {
            why = "not JSON: " + e.Message;
            return false;
        }
    }

    void Complete(RemoteConfigStatus status, string message, Dictionary<string, int>? values)
    {
        _inFlight--;
        _ints.Clear();
        if (values is not null)
            foreach (var kv in values) _ints[kv.Key] = kv.Value;
        Origin = values is null ? RemoteConfigOrigin.Default : RemoteConfigOrigin.Remote;
        if (status == RemoteConfigStatus.Failed) Log.Info($"Remote configuration not fetched ({message}); defaults apply.");
        var response = new RemoteConfigResponse(status, Origin, message);
        var handlers = FetchCompleted;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<RemoteConfigResponse>)d)(response);
            }
            catch (Exception e)
            {
                Log.Error($"A remote-configuration handler failed: {e}");
            }
        }
    }
}
