using System.Collections;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Shares the game with a fixed message through the phone's share sheet. Only a phone build has one: elsewhere
/// the calls write their log lines and nothing else happens.
/// </summary>
public class Share : Component
{
    public const string Title = "Korvane";
    public const string Subject = "Real awesome game";
    public const string TextLead = "Try this game as a challenge ";

    public UiText? title, content;

    /// <summary>The share sheet's bridge: title, subject, body. A phone host installs it; none on the desktop.</summary>
    public static Action<string, string, string>? sharePluginClass;
    public static object? currActivity;

    /// <summary>Back to a fresh run: no bridge installed.</summary>
    public static void ResetClassState()
    {
        sharePluginClass = null;
        currActivity = null;
    }

    /// <summary>The body of the message: the lead and the store page, with nothing between them.</summary>
    public static string Text => TextLead + links.rate_us_link;

    static bool OnPhone => OperatingSystem.IsAndroid();

    protected override void Start()
    {
        if (!OnPhone) return;
        Log.Info(sharePluginClass != null ? "sharePluginClass is not null" : "sharePluginClass is null");
    }

    protected override void OnDestroy() => StopCoroutine(nameof(go_to_portrait));

    public void share_game() => ShareOnThisPlatform();

    /// <summary>What share_game does, for callers without a Share in the scene.</summary>
    public static void ShareOnThisPlatform()
    {
        if (!OnPhone)
        {
            Log.Info("Sharing needs the phone's share sheet; skipped on this platform.");
            return;
        }
        CallShare();
    }

    public static void CallShare() => CallShare(Title, Subject, Text);

    public static void CallShare(string handline, string subject, string text)
    {
        Log.Info("share call start");
        if (sharePluginClass != null) sharePluginClass(handline, subject, text);
        else Log.Warn("No share sheet bridge installed; nothing shared.");
        Log.Info("share call end");
    }

    /// <summary>Shares with the screen upright for a moment (the phone's share sheet wants portrait).</summary>
    public IEnumerator go_to_portrait()
    {
        yield return null;
        // (a desktop window has no orientation to turn)
        CallShare();
        yield return null;
        yield return null;
        yield return null;
    }
}
