using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.Engine;
using Korvane.Tests.Menus;

namespace Korvane.Tests.Launch;

/// <summary>
/// The launch scene as a player meets it: the consent dialog answered with the mouse, the first-launch values, the
/// timed bar and the held menu behind it, later starts, and the ways a missing menu or a zero fill time end.
/// </summary>
public class LaunchSceneTests : EngineTest
{
    const float Step = 1f / 60f;
    const float FillSeconds = 5f; // the bar's fill time as the launch scene sets it

    CueRecorder Camera = null!;

    UiEventSystem Ui => UiEventSystem.Of(W);

    /// <summary>Stands in for the main menu: a scene with one marker object that builds over a few frames.</summary>
    static IEnumerable<float> StubMenu(Scene s)
    {
        new GameObject("menu marker");
        yield return 0.5f;
        yield return 1f;
    }

    void Launch(bool withMenu = true)
    {
        // the game's scenes, the menu replaced by a stub that shows when it is let in; without it, the launch alone
        if (withMenu)
        {
            GameScenes.RegisterAll(W.Scenes);
            W.Scenes.Register(preloadingscene.MenuScene, StubMenu);
        }
        else LaunchScene.Register(W.Scenes);
        Assert.Equal(LaunchScene.Name, W.Scenes.Names[0]); // the first scene of the game
        W.Scenes.LoadScene(LaunchScene.Name);
        Camera = GameObject.FindWithTag(Tags.MainCamera)!.AddComponent<CueRecorder>();
        Bar = Fill.buttonToLoad!;
        Frames(1);
    }

    static preloadingscene Scene => EngineObject.FindObjectOfType<preloadingscene>()!;
    static GameObject Dialog => Scene.dialog!;
    static GameObject LoadingPanel => Scene.loading_panel!;
    static fake_loading Fill => LoadingPanel.GetComponent<fake_loading>()!;
    UiImage Bar = null!;
    string ActiveScene => W.Scenes.Active.Name;

    void Press(string button)
    {
        var target = GameObject.Find(button);
        Assert.True(target != null, $"no '{button}' on screen");
        Assert.True(Ui.Click(target), $"'{button}' did not take the click");
    }

    /// <summary>Frames until the menu is active (or the limit); the game seconds that took.</summary>
    float SecondsUntilMenu(float limit = 8f)
    {
        float start = W.Time.GameTime;
        while (ActiveScene != preloadingscene.MenuScene && W.Time.GameTime - start < limit) Frames(1, Step);
        return W.Time.GameTime - start;
    }

    public static TheoryData<bool, bool, int> Answers => new()
    {
        // agree, development build, coins written on a first launch
        { true, false, 10 },
        { false, false, 10 },
        { true, true, 999999 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_first_launch_asks_writes_the_defaults_records_the_answer_and_lets_the_menu_in_when_the_bar_is_full(
        bool agree, bool development, int coins)
    {
        if (development) BuildFlags.Decide(devFlag: true, environmentValue: null);
        Launch();
        Assert.True(Dialog.ActiveInHierarchy);
        Assert.False(LoadingPanel.ActiveInHierarchy);
        Assert.Equal(coins, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(-1, PlayerPrefs.GetInt("yes_no_rate_us"));
        Assert.Equal(1, PlayerPrefs.GetInt("weapons_unlocked_1"));
        Assert.Equal(3, PlayerPrefs.GetInt("medic_pack_count"));
        Assert.Equal(development, preloadingscene.ignore_country);

        // nobody answers: the menu has loaded behind the dialog but stays held
        Frames(600, Step);
        Assert.Equal(LaunchScene.Name, ActiveScene);
        Assert.False(PlayerPrefs.HasKey(AdConsent.StoreKey));
        Assert.Null(AdConsent.Current);

        Press(agree ? "AgreeButton" : "DeclineButton");
        Assert.Equal(agree ? 1 : 0, new PrefsStore(PrefsDir).GetInt(AdConsent.StoreKey, -1)); // on disk at once
        Assert.Equal(new AdMetaData("gdpr", "consent", agree ? "true" : "false"), AdConsent.Current);
        Assert.False(Dialog.ActiveInHierarchy);
        Assert.True(LoadingPanel.ActiveInHierarchy);
        Assert.Contains("Click", Camera.Cues);

        Frames(150, Step);
        Assert.InRange(Bar.FillAmount, 0.48f, 0.52f); // half way through the five seconds
        Assert.Equal(LaunchScene.Name, ActiveScene);
        float took = SecondsUntilMenu();
        Assert.InRange(took, FillSeconds - 2.5f - Step, FillSeconds - 2.5f + 3 * Step); // never before the bar is full
        Assert.NotNull(GameObject.Find("menu marker"));
        Assert.Equal(1, AdConsent.SentCount);
    }

    [Fact]
    public void A_later_launch_keeps_what_was_earned_skips_the_dialog_and_sends_the_stored_answer_again()
    {
        Launch();
        Press("DeclineButton");
        SecondsUntilMenu();
        PlayerPrefs.SetInt("total_coins", 500);
        PlayerPrefs.SetInt("medic_pack_count", 0);
        PlayerPrefs.SetInt("weapons_unlocked_1", 0);

        W.Scenes.LoadScene(LaunchScene.Name);
        Frames(1);
        Assert.False(Dialog.ActiveInHierarchy);
        Assert.True(LoadingPanel.ActiveInHierarchy);
        Assert.Equal(500, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(0, PlayerPrefs.GetInt("medic_pack_count"));
        Assert.Equal(1, PlayerPrefs.GetInt("weapons_unlocked_1")); // written on every start
        Assert.Equal(2, AdConsent.SentCount);
        Assert.Equal("false", AdConsent.Current!.Value.Value);
        Assert.InRange(SecondsUntilMenu(), FillSeconds - Step, FillSeconds + 3 * Step);
    }

    [Fact]
    public void A_stored_answer_that_is_not_yes_or_no_asks_again()
    {
        PlayerPrefs.SetInt(AdConsent.StoreKey, 7);
        ExpectFault("PlayerConsent is 7");
        Launch();
        Assert.True(Dialog.ActiveInHierarchy);
        Assert.Null(AdConsent.Current);
        Press("AgreeButton");
        Assert.Equal(1, PlayerPrefs.GetInt(AdConsent.StoreKey));
    }

    [Fact]
    public void The_dialog_reopened_later_changes_the_stored_answer()
    {
        Launch();
        Press("AgreeButton");
        SecondsUntilMenu();
        // the settings panel of the menu builds its own dialog and opens it
        var canvas = UiBuilder.Canvas("SettingsCanvas", 5);
        var parts = ConsentDialogParts.Build(canvas.Transform);
        Frames(1);
        Assert.False(parts.Root.ActiveInHierarchy);
        parts.Dialog.Open();
        Frames(1);
        Press("DeclineButton");
        Assert.Equal(0, PlayerPrefs.GetInt(AdConsent.StoreKey));
        Assert.Equal("false", AdConsent.Current!.Value.Value);
        Assert.False(parts.Root.ActiveInHierarchy);
        Assert.Equal(preloadingscene.MenuScene, ActiveScene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_background_load_the_full_bar_loads_the_menu_directly(bool menuArrivesLater)
    {
        PlayerPrefs.SetInt(AdConsent.StoreKey, 1);
        ExpectFault("did not start");
        ExpectFault("loading it directly");
        Launch(withMenu: false);
        // a menu that exists by the time the bar is full is loaded; none at all leaves the launch up, logged
        if (menuArrivesLater) W.Scenes.Register(preloadingscene.MenuScene, StubMenu);
        else ExpectFault("Scene 'main_menu' does not exist");
        float took = SecondsUntilMenu(FillSeconds + 1f);
        Assert.Equal(1f, Bar.FillAmount);
        if (menuArrivesLater)
        {
            Assert.Equal(preloadingscene.MenuScene, ActiveScene);
            Assert.InRange(took, FillSeconds - Step, FillSeconds + 3 * Step);
        }
        else Assert.Equal(LaunchScene.Name, ActiveScene);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_bar_with_no_fill_time_is_full_on_its_first_frame(float fill)
    {
        if (fill != 0f) ExpectFault("is not a time");
        Launch();
        Fill.timeToLoad = fill;
        Frames(10, Step); // the menu has loaded and waits
        Press("AgreeButton");
        Frames(1, Step);
        Assert.Equal(1f, Bar.FillAmount);
        Frames(1, Step);
        Assert.Equal(preloadingscene.MenuScene, ActiveScene);
    }

    [Fact]
    public void The_development_harness_drives_the_health_bar_to_70_35_and_0()
    {
        BuildFlags.Decide(devFlag: true, environmentValue: null);
        Launch();
        var harness = EngineObject.FindObjectOfType<tester>()!;
        var fg = GameObject.Find("Fg")!.Transform;
        var seen = new List<(float At, int Health, float Scale)>();
        int last = harness.health;
        for (int i = 0; i < 11 * 60; i++)
        {
            Frames(1, Step);
            if (harness.health != last) seen.Add((W.Time.GameTime, last = harness.health, fg.LocalScale.X));
        }
        Assert.Equal(new[] { 70, 35, 0 }, seen.Select(s => s.Health));
        Assert.Equal(new[] { 0.7f, 0.35f, 0f }, seen.Select(s => s.Scale));
        float start = seen[0].At - 2f;
        Assert.Equal(new[] { 2f, 5f, 10f }, seen.Select(s => MathF.Round(s.At - start, 1)));
        Assert.Contains("called 3", Logged);
    }

    [Fact]
    public void A_players_build_has_no_harness()
    {
        Launch();
        Assert.Null(EngineObject.FindObjectOfType<tester>());
    }
}
