using Korvane.Engine.Services;

namespace Korvane;

/// <summary>
/// Stand-ins for the world's own services when a run (a test) wants the advert components to talk to another.
/// </summary>
public static class AdServices
{
    /// <summary>Where "Priority" comes from instead of the world's remote configuration; none: the world's.</summary>
    public static IRemoteConfig? RemoteConfig;

    public static void ResetClassState() => RemoteConfig = null;
}
