namespace Korvane.Engine.Services;

/// <summary>How one fetch ended.</summary>
public enum RemoteConfigStatus
{
    /// <summary>The server answered with a readable configuration.</summary>
    Success = 0,
    /// <summary>No server set, unreachable, refused, or an answer that is not a flat JSON object.</summary>
    Failed = 1,
}

/// <summary>Where the values now read come from.</summary>
public enum RemoteConfigOrigin
{
    /// <summary>Nothing fetched: every read gives its default.</summary>
    Default = 0,
    Remote = 1,
}

/// <summary>What a fetch-completed handler is told.</summary>
public readonly record struct RemoteConfigResponse(RemoteConfigStatus Status, RemoteConfigOrigin Origin, string Message);

/// <summary>
/// The remote configuration: one flat set of values fetched from the ad server. <see cref="FetchCompleted"/> is
/// raised exactly once per <see cref="FetchConfigs{TUser, TApp}"/>, failure included, on a later frame, on the main
/// thread; reads never throw and give the default for a missing key or a value of another type.
/// </summary>
public interface IRemoteConfig
{
    event Action<RemoteConfigResponse>? FetchCompleted;

    /// <summary>
    /// Asks for the configuration. The attribute records describe the user and the application; they stay on the
    /// machine (the request carries none of them).
    /// </summary>
    void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) where TUser : struct where TApp : struct;

    /// <summary>The integer at <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or not an integer.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>True while a fetch is on its way.</summary>
    bool IsFetching { get; }
}
