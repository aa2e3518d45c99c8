namespace Korvane;

/// <summary>
/// The calendar the advert rules read (the weekend rule in local time, the release date in universal time); tests
/// set a fixed day.
/// </summary>
public static class AdClock
{
    public static Func<DateTime> LocalNow = static () => DateTime.Now;
    public static Func<DateTime> UtcNow = static () => DateTime.UtcNow;

    public static void ResetClassState()
    {
        LocalNow = static () => DateTime.Now;
        UtcNow = static () => DateTime.UtcNow;
    }
}
