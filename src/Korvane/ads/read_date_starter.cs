using System.Globalization;
using Korvane.Engine;

namespace Korvane;

#pragma warning disable CS8981 // the name scenes bind it by
/// <summary>
/// The local release flag: true once the device's clock has passed the release date (country permitting), made
/// permanent by "dev_rel". Independent of <see cref="read_date.dev_release"/>, which is the one the advert gate reads.
/// </summary>
public class read_date_starter : Component
#pragma warning restore CS8981
{
    public const string StoreKey = "dev_rel";
    public const string CountryKey = "which_country";
    /// <summary>The one country whose stored name holds the flag back (unless the launch ignores the country).</summary>
    public const string HeldCountry = "Pakistan";

    public static bool dev_release;

    public int date, month, year;
    public int expected_date = 28, expected_month = 5, expected_year = 2016;

    public static void ResetClassState() => dev_release = false;

    protected override void Awake()
    {
        if (!PlayerPrefs.HasKey(StoreKey)) PlayerPrefs.SetInt(StoreKey, 0);
        if (PlayerPrefs.GetInt(StoreKey) != 0)
        {
            dev_release = true;
            return;
        }
        var today = AdClock.UtcNow();
        // read back from the text forms the date is written in
        date = int.Parse(today.ToString("dd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        month = int.Parse(today.ToString("MM", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        year = int.Parse(today.ToString("yyyy", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        compare_to_release();
    }

    public void compare_to_release()
    {
        bool before = year < expected_year
            || (year == expected_year && month < expected_month)
            || (year == expected_year && month == expected_month && date < expected_date);
        if (before)
        {
            dev_release = false;
            return;
        }
        if (PlayerPrefs.GetString(CountryKey) != HeldCountry || preloadingscene.ignore_country)
        {
            dev_release = true;
            PlayerPrefs.SetInt(StoreKey, 1);
        }
    }
}
