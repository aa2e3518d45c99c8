using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Whether this run is a development build: the testers' coins and country check of the launch, the ad network's
/// test mode, the ad server's test pictures and the language tools. A player's build never has it on, whatever
/// configuration it was compiled in: only the desktop program's <c>--dev</c> flag or <c>KORVANE_DEV=1</c> turn it
/// on. Everything that differs in a development build reads <see cref="IsDevelopment"/> and nothing else.
/// </summary>
public static class BuildFlags
{
    public const string CommandLineFlag = "--dev";
    public const string EnvironmentVariable = "KORVANE_DEV";

    /// <summary>Off until the host decides otherwise; off again after a reset.</summary>
    public static bool IsDevelopment { get; private set; }

    /// <summary>
    /// Decides the flag for the run from the command line's <c>--dev</c> and the value of <see cref="EnvironmentVariable"/>.
    /// The host calls it once, before the first scene.
    /// </summary>
    public static void Decide(bool devFlag, string? environmentValue)
    {
        IsDevelopment = devFlag || IsOn(environmentValue);
        if (IsDevelopment) Log.Info("This is a development build: testing values are on.");
    }

    /// <summary>The same, reading the variable from this process's environment.</summary>
    public static void Decide(bool devFlag) => Decide(devFlag, Environment.GetEnvironmentVariable(EnvironmentVariable));

    static bool IsOn(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return false;
        string v = value.Trim();
        if (v == "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase) || v.Equals("yes", StringComparison.OrdinalIgnoreCase))
            return true;
        if (v != "0" && !v.Equals("false", StringComparison.OrdinalIgnoreCase) && !v.Equals("no", StringComparison.OrdinalIgnoreCase))
            Log.Warn($"{EnvironmentVariable}=\"{v}\" is not 1 or 0; this run is a player's build.");
        return false;
    }

    /// <summary>A fresh process is a player's build until the host says otherwise.</summary>
    public static void ResetClassState() => IsDevelopment = false;
}
