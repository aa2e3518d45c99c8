using Korvane.Engine.Services;

namespace Korvane.Tests.Ads;

/// <summary>A configuration service whose fetch ends when the test says, holding whatever values the test gives it.</summary>
sealed class FakeRemoteConfig : IRemoteConfig
{
    public readonly Dictionary<string, int> Values = new();
    public int Fetches;

    public event Action<RemoteConfigResponse>? FetchCompleted;

    public bool IsFetching { get; private set; }

    public int Subscribers => FetchCompleted?.GetInvocationList().Length ?? 0;

    public void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) where TUser : struct where TApp : struct
    {
        Fetches++;
        IsFetching = true;
    }

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out int v) ? v : defaultValue;

    /// <summary>Ends the fetch: the server answered with <paramref name="priority"/>, or without the key when null.</summary>
    public void Complete(int? priority)
    {
        Values.Clear();
        if (priority is int p) Values["Priority"] = p;
        IsFetching = false;
        FetchCompleted?.Invoke(new RemoteConfigResponse(RemoteConfigStatus.Success, RemoteConfigOrigin.Remote, ""));
    }
}
