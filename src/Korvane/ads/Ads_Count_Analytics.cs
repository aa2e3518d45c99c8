using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Counts, in the preference store, how many adverts of each source were shown. The counts stay on the device and
/// nothing reads them back.
/// </summary>
public class Ads_Count_Analytics : Component
{
    public const string AdmobKey = "Admob_ad_count";
    public const string ZorvidKey = "Zorvid_ad_count";
    public const string HomeKey = "Home_ad_count";
    public const string RewardKey = "Reward_ad_count";

    /// <summary>Adds one to the counter the token names ("admob", "zorvid", "home", "reward"); any other token is ignored.</summary>
    public void Push_Ad_Data(string Ad_is)
    {
        string? key = KeyFor(Ad_is);
        if (key is null)
        {
            Log.Info($"Advert counter: no counter for '{Ad_is}'.");
            return;
        }
        PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key) + 1);
    }

    /// <summary>The counter key of a token, compared exactly (letter case included); null for any other.</summary>
    public static string? KeyFor(string? token) => token switch
    {
        "admob" => AdmobKey,
        "zorvid" => ZorvidKey,
        "home" => HomeKey,
        "reward" => RewardKey,
        _ => null,
    };
}
