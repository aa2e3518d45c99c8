using Korvane.Engine;

namespace Korvane;

/// <summary>A video-ad network metadata record: one entry in a category, as the network takes them.</summary>
public readonly record struct AdMetaData(string Category, string Key, string Value);

/// <summary>
/// The player's advertising consent, kept for the run where the ad network finds it. The launch sends the stored
/// answer on every start (and a new one when the player answers the dialog); the network reads
/// <see cref="Current"/> when it initialises and follows <see cref="Sent"/> for a later change, such as a reopened
/// dialog in the settings. Until the network exists, the record simply waits here.
/// </summary>
public static class AdConsent
{
    /// <summary>The stored answer: 1 agreed, 0 declined; its presence means the player has answered.</summary>
    public const string StoreKey = "PlayerConsent";
    public const string Category = "gdpr";
    public const string Entry = "consent";

    /// <summary>The last record handed to the network this run; null before any.</summary>
    public static AdMetaData? Current { get; private set; }

    /// <summary>How many records were sent this run.</summary>
    public static int SentCount { get; private set; }

    /// <summary>Raised with every record sent; the ad network listens once it exists.</summary>
    public static event Action<AdMetaData>? Sent;

    /// <summary>The stored answer, or null when the player has not answered (or the stored value is not 0 or 1).</summary>
    public static bool? Stored
    {
        get
        {
            if (!PlayerPrefs.HasKey(StoreKey)) return null;
            int v = PlayerPrefs.GetInt(StoreKey, -1);
            if (v == 1) return true;
            if (v == 0) return false;
            Log.Warn($"Stored {StoreKey} is {v}, neither 1 nor 0; the player will be asked again.");
            return null;
        }
    }

    /// <summary>Stores the player's answer and sends it.</summary>
    public static void Record(bool agreed)
    {
        PlayerPrefs.SetInt(StoreKey, agreed ? 1 : 0);
        PlayerPrefs.SaveIfOpen(); // an answer about privacy survives a crash before the next scene
        Send(agreed);
    }

    /// <summary>Hands the network a "gdpr" record with "consent" = "true" or "false".</summary>
    public static void Send(bool agreed)
    {
        var record = new AdMetaData(Category, Entry, agreed ? "true" : "false");
        Current = record;
        SentCount++;
        Log.Info($"Advertising consent sent: {record.Key} = {record.Value}.");
        Sent?.Invoke(record);
    }

    public static void ResetClassState()
    {
        Current = null;
        SentCount = 0;
        Sent = null;
    }
}
