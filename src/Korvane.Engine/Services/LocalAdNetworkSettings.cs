namespace Korvane.Engine.Services;

/// <summary>
/// How the local test network behaves: its delays, how long its adverts run and how often it has one to give.
/// Seconds are real time. Tests shorten them; out-of-range values are clamped when read.
/// </summary>
public sealed class LocalAdNetworkSettings
{
    /// <summary>From the initialise call to its notification.</summary>
    public float InitializeSeconds { get; set; } = 0.5f;

    /// <summary>From a load call to its notification.</summary>
    public float LoadSeconds { get; set; } = 1f;

    /// <summary>How long an interstitial runs before it completes on its own.</summary>
    public float InterstitialSeconds { get; set; } = 6f;

    /// <summary>When an interstitial's Skip button appears.</summary>
    public float SkipAfterSeconds { get; set; } = 2f;

    /// <summary>How long a rewarded video runs before it completes (and pays).</summary>
    public float RewardedSeconds { get; set; } = 10f;

    /// <summary>The share of loads that get an advert, 0..1; the rest fail with no fill.</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Seeds the fill draw, so a run repeats.</summary>
    public int Seed { get; set; } = 20;

    internal static float Seconds(float s) => float.IsFinite(s) ? Math.Clamp(s, 0f, 600f) : 0f;
}
