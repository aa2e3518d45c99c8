using Korvane.Engine.Services;

namespace Korvane;

/// <summary>
/// The outside services the advert components use, chosen once for the run by whoever builds the ads object (the
/// launch, a direct start, a test); none means that service is simply not there.
/// </summary>
public static class AdServices
{
    /// <summary>Where "Priority" comes from; none: the setting stays 0 for the run.</summary>
    public static IRemoteConfig? RemoteConfig;

    public static void ResetClassState() => RemoteConfig = null;
}
