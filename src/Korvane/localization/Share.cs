using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.Services;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Shares the game with a fixed message. A phone hands it to its share sheet; a desktop has none, so the message
/// and its link go on the clipboard and a short notice says so. Where neither exists nothing is offered
/// (<see cref="CanShare"/>), and every way in reports whether the share happened.
/// </summary>
public class Share : Component
{
    public const string Title = "Korvane";
    public const string Subject = "Real awesome game";
    public const string TextLead = "Try this game as a challenge ";
    public const string CopiedText = "Link copied";
    /// <summary>How long the notice stays, in real seconds (it goes on time in a paused game too).</summary>
    public const float NoticeSeconds = 2f;

    public UiText? title, content;
    /// <summary>The "link copied" notice; made on first need when the scene gave none.</summary>
    public GameObject? notice;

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

    /// <summary>Whether this platform can share now: a phone with its share sheet, else a clipboard to copy to.</summary>
    public static bool CanShare => OnPhone ? sharePluginClass != null : Clipboard.Available;

    protected override void Start()
    {
        if (!OnPhone) return;
        Log.Info(sharePluginClass != null ? "sharePluginClass is not null" : "sharePluginClass is null");
    }

    protected override void OnDestroy() => StopCoroutine(nameof(go_to_portrait));

    public void share_game() => TryShare();

    /// <summary>Shares; on a desktop shows the notice when the copy happened. True when it did.</summary>
    public bool TryShare()
    {
        bool done = ShareOnThisPlatform();
        if (done && !OnPhone) ShowNotice();
        return done;
    }

    /// <summary>What share_game does, for callers without a Share in the scene (no notice then).</summary>
    public static bool ShareOnThisPlatform()
    {
        if (OnPhone) return CallShare();
        if (!Clipboard.Available)
        {
            Log.Info("No share sheet and no clipboard here; nothing shared.");
            return false;
        }
        return Clipboard.Copy(Text);
    }

    public static bool CallShare() => CallShare(Title, Subject, Text);

    /// <summary>Hands the three texts to the share sheet; false when no bridge is installed.</summary>
    public static bool CallShare(string handline, string subject, string text)
    {
        Log.Info("share call start");
        bool sent = sharePluginClass != null;
        if (sent) sharePluginClass!(handline, subject, text);
        else Log.Warn("No share sheet bridge installed; nothing shared.");
        Log.Info("share call end");
        return sent;
    }

    void ShowNotice()
    {
        notice ??= BuildNotice();
        // shown again while up: the timer starts over
        notice.SetActive(false);
        notice.SetActive(true);
    }

    /// <summary>A small toast low on the screen, above every panel, that hides itself after <see cref="NoticeSeconds"/> real seconds.</summary>
    static GameObject BuildNotice()
    {
        var canvas = UiBuilder.Canvas("ShareNotice", 40);
        canvas.GameObject.SetActive(false);
        var box = UiBuilder.Image("Box", canvas.Transform, 490f, 600f, 300f, 52f, new Color(0f, 0f, 0f, 0.78f));
        box.RaycastTarget = false;
        var text = UiBuilder.Label("Text", box.Transform, CopiedText, 24f, Color.White);
        text.RaycastTarget = false;
        var hide = canvas.GameObject.AddComponent<MakeDisableAfterSomeTime>();
        hide.WaitTime = NoticeSeconds;
        return canvas.GameObject;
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
