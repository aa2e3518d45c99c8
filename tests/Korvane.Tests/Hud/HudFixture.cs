/*
 * Gives the HUD tests their common ground: recorders for adverts and opened addresses, and a base
 * class that loads levels, clicks controls and presses keys. A test usually calls Load or
 * LoadAndStart, acts through Press, PressIn or Key, and asserts right after, since these helpers
 * step the frames themselves. BareGui instead builds a HUD object without a level scene. Mode and
 * level travel through static fields of GameManager and must be set before the scene loads, which
 * the loaders take care of.
 */
using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Engine.UI;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Hud;

/// <summary>Records what the HUD asks the advert object for.</summary>
public class AdsRecorder : Component
{
    /// <summary>
    /// Keeps whole requests in call order, so a test can check both how many were made and what
    /// each one asked for.
    /// </summary>
    public readonly List<game_starter.InterstitialRequest> Interstitials = new();
    public int BannerHides;

    public void ShowInterstitial(game_starter.InterstitialRequest r) => Interstitials.Add(r);
    public void HideBanner() => BannerHides++;
}

/// <summary>Keeps the addresses instead of starting a browser.</summary>
public sealed class RecordingOpener : IUrlOpener
{
    public readonly List<string> Opened = new();

    public bool Open(string url)
    {
        // Applies UrlPolicy before recording, so a refused address returns false and leaves no
        // entry in Opened.
        if (!UrlPolicy.IsAllowed(url, out _)) return false;
        Opened.Add(url);
        return true;
    }
}

/// <summary>A fresh store and run, the real level scene on demand, and a bare HUD for the arithmetic.</summary>
public abstract class HudTest : EngineTest
{
    protected readonly RecordingOpener Opener = new();

    protected HudTest()
    {
        // Installed in the constructor, before any test body runs, so addresses opened through
        // this world's service end up in the list.
        UrlOpening.Of(W).Opener = Opener;
    }

    protected UiEventSystem Ui => UiEventSystem.Of(W);

    /// <summary>The level scene "1" in a mode and level, waiting behind its start panel.</summary>
    protected InGameGUI Load(int mode, int level)
    {
        GameManager.ModeNum = mode;
        GameManager.level_no = level;
        GameScenes.RegisterAll(W.Scenes);
        W.Scenes.LoadScene(LevelScene.Name);
        // Lets the scene come up before the HUD is looked up. The level is left behind its start
        // panel, so a test that needs the match running calls LoadAndStart.
        Frames(3);
        return EngineObject.FindObjectOfType<InGameGUI>()!;
    }

    protected void Press(string name)
    {
        var target = GameObject.Find(name);
        Assert.True(target != null, $"no '{name}' on screen");
        // A click can be refused even when the object exists, so the message adds the log to show
        // why.
        Assert.True(Ui.Click(target), $"'{name}' did not take the click: " + string.Join("\n", Logged));
        Frames(1);
    }

    /// <summary>Clicks the named object showing inside <paramref name="panel"/>, on its rectangle.</summary>
    protected void PressIn(GameObject? panel, string name)
    {
        // Checked first, so a closed panel is reported as such and not as a missing button.
        Assert.True(panel is { ActiveInHierarchy: true }, $"the panel holding '{name}' is not showing");
        var target = FindShowing(panel!.Transform, name);
        Assert.True(target != null, $"no '{name}' showing");
        Assert.True(Ui.Click(target), $"'{name}' did not take the click");
        Frames(1);
    }

    /// <summary>The first object of that name showing under <paramref name="t"/>.</summary>
    protected static GameObject? FindShowing(Transform t, string name)
    {
        // Searches depth first and skips a hidden object together with everything below it, so a
        // hidden control of the same name is passed over. The starting object itself is not
        // compared.
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.GameObject.ActiveInHierarchy) continue;
            if (c.GameObject.Name == name) return c.GameObject;
            var deeper = FindShowing(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    protected InGameGUI LoadAndStart(int mode, int level)
    {
        var gui = Load(mode, level);
        Press("StartButton");
        Frames(1);
        return gui;
    }

    protected void Key(KeyCode key)
    {
        var input = InputSystem.Of(W);
        // Down for one frame and up for the next, so the game sees a complete press and no key
        // stays held for later steps.
        input.SetKey(key, true);
        Frames(1);
        input.SetKey(key, false);
        Frames(1);
    }

    protected EnemyWaveSystem Waves => EngineObject.FindObjectOfType<EnemyWaveSystem>()!;

    /// <summary>A HUD object on its own, with texts for the result panels and the scoreboard.</summary>
    protected InGameGUI BareGui(int mode = 0, int level = 4)
    {
        GameManager.ModeNum = mode;
        GameManager.level_no = level;
        var go = new GameObject("HUD") { Tag = "ingamegui" };
        var gui = go.AddComponent<InGameGUI>();
        gui.level_success_panel = Inactive("level_success_panel");
        gui.level_fail_panel = Inactive("level_fail_panel");
        gui.doubled_panel = Inactive("doubled_panel");
        gui.CharShowPanel = Inactive("CharShowPanel");
        gui.want_to_rate = Inactive("want_to_rate");
        gui.rate_us_panel_ = Inactive("rate_us_panel_");
        // Starts active, unlike the panels around it.
        gui.share_us_panel = new GameObject("share_us_panel");
        gui.share_added_coins = Inactive("share_added_coins");
        gui.game_end_total_coins = TextObj("coins");
        gui.double_coins_text = TextObj("doubled");
        // Both loops assign by index, so InGameGUI must already provide at least 8 and 4 slots.
        for (int i = 0; i < 8; i++) gui.TextsForFillingUp[i] = TextObj("fill " + i);
        for (int i = 0; i < 4; i++) gui.CharShowTexts[i] = TextObj("char " + i);
        // Runs only after the fields are filled, so the HUD's first frame finds its panels and
        // texts in place.
        Frames(1);
        return gui;
    }

    static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    static UiText TextObj(string name) => new GameObject(name).AddComponent<UiText>();

    protected static int Coins => PlayerPrefs.GetInt("total_coins");
}
