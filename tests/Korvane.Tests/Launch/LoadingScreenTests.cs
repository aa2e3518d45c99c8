/*
 * Runs the loading screen against small scenes whose builds report chosen progress values, and
 * watches its bar, percentage text, dots and banner calls frame by frame. Setup wires a
 * loading_text to bare UI objects and an ads recorder; RunLoad then starts a load and samples the
 * screen once per frame until the scene's marker object can be found. The engine reports a build's
 * own progress scaled by 0.9, so a finished build reads 0.9, and the expected numbers rest on
 * that.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.Hud;

namespace Korvane.Tests.Launch;

/// <summary>The loading screen: bar and percentage per frame, the banner, the hold at the top, refused scenes.</summary>
public class LoadingScreenTests : HudTest
{
    /// <summary>
    /// These are empty until Setup runs, so a test that touches the screen calls it first.
    /// </summary>
    loading_text Screen = null!;
    UiImage Bar = null!;
    UiText Percent = null!;
    AdsRecorder Ads = null!;

    /// <summary>A scene whose build reports 0.45 and 0.6 of the load before it is done.</summary>
    void Setup()
    {
        W.Scenes.Register("probe", ProbeBuild);
        Ads = new GameObject("ads") { Tag = "ads_obj" }.AddComponent<AdsRecorder>();
        // The recorder and the panel have to outlive the scene change, because the load they take
        // part in replaces the active scene.
        EngineObject.DontDestroyOnLoad(Ads.GameObject);
        var panel = new GameObject("loading_obj");
        EngineObject.DontDestroyOnLoad(panel);
        Bar = new GameObject("bar").AddComponent<UiImage>();
        Percent = new GameObject("pct").AddComponent<UiText>();
        Screen = panel.AddComponent<loading_text>();
        Screen.loading_bar = Bar;
        Screen.percentage_loaded = Percent;
        Screen.loading_string = new GameObject("dots").AddComponent<UiText>();
        // Runs the first frame with the UI references already in place, so the screen starts out
        // showing 0%.
        Frames(1);
    }

    /// <summary>
    /// Scaled by 0.9 these steps read 0.45, 0.6 and 0.81; the finished build then reads 0.9.
    /// </summary>
    static IEnumerable<float> ProbeBuild(Scene s)
    {
        new GameObject("probe marker");
        yield return 0.5f;
        yield return 2f / 3f;
        yield return 0.9f;
    }

    /// <summary>Reports a load just under the banner's threshold, then exactly at it.</summary>
    static IEnumerable<float> EdgeBuild(Scene s)
    {
        new GameObject("probe marker");
        // Dividing by 0.9 cancels the engine's scaling, so the screen sees 0.749 and then 0.75.
        yield return 0.749f / 0.9f;
        yield return 0.749f / 0.9f;
        yield return 0.75f / 0.9f;
        yield return 0.75f / 0.9f;
    }

    /// <summary>
    /// Each sample is taken after its frame, so the last one belongs to the frame in which the
    /// marker turned up. The marker is looked for before each frame: if one is already there, no
    /// frame runs and the list is empty. maxFrames ends a load that never finishes.
    /// </summary>
    List<(float Bar, string Text, int BannerHides)> RunLoad(string scene, int maxFrames = 60)
    {
        var seen = new List<(float, string, int)>();
        Screen.start_loading(scene);
        for (int i = 0; i < maxFrames && GameObject.Find("probe marker") == null; i++)
        {
            Frames(1);
            seen.Add((Bar.FillAmount, Percent.Text, Ads.BannerHides));
        }
        return seen;
    }

    [Fact]
    public void The_bar_follows_the_load_the_percentage_truncates_and_the_finished_load_is_held_fifteen_frames()
    {
        Setup();
        Assert.Equal("0%", Percent.Text);
        var seen = RunLoad("probe");
        Assert.NotNull(GameObject.Find("probe marker"));
        Assert.Contains(seen, s => MathF.Abs(s.Bar - 0.45f) < 1e-6f && s.Text == "50%");
        Assert.Contains(seen, s => MathF.Abs(s.Bar - 0.6f) < 1e-6f && s.Text == "66%");
        // While held, the bar is pinned at 0.98 although the text already says 100%. The exact
        // comparison works because the fill is set to that constant and not calculated.
        int held = seen.Count(s => s.Bar == 0.98f);
        Assert.Equal(15, held);
        Assert.All(seen.Where(s => s.Bar == 0.98f), s => Assert.Equal("100%", s.Text));
        Assert.Equal(1f, seen[^1].Bar); // released full
        Assert.True(Screen.loaded);
        Assert.Equal(15, Screen.counter);
    }

    [Fact]
    public void The_banner_is_hidden_from_three_quarters_of_the_load_on_every_frame()
    {
        Setup();
        W.Scenes.Register("edge", EdgeBuild);
        var seen = RunLoad("edge");
        Assert.Contains(seen, s => s.Bar >= 0.748f && s.Bar < 0.75f);
        Assert.Contains(seen, s => s.Bar == 0.75f);
        for (int i = 1; i < seen.Count; i++)
        {
            // Hides are counted as the difference between neighbouring samples, so the test
            // demands one call on each frame from 0.75 on, not a single call when the threshold is
            // crossed.
            int hides = seen[i].BannerHides - seen[i - 1].BannerHides;
            // the bar shows the progress the routine saw; the held frames read 0.9 behind the 0.98 fill
            Assert.True(hides == (seen[i].Bar >= 0.75f ? 1 : 0), $"frame {i}: bar {seen[i].Bar}, {hides} hides");
        }
    }

    [Fact]
    public void The_hold_counter_is_not_reset_so_a_second_load_goes_at_once()
    {
        Setup();
        RunLoad("probe");
        Screen.GameObject.SetActive(false);
        Screen.GameObject.SetActive(true); // shown again: loaded is cleared, the counter stays
        Assert.False(Screen.loaded);
        var seen = RunLoad("probe");
        Assert.DoesNotContain(seen, s => s.Bar == 0.98f);
        Assert.Equal(15, Screen.counter);
    }

    /// <summary>
    /// Progress is divided by 0.9 and cut, not rounded: 0.6 / 0.9 = 0.667 gives 66. A progress of 1
    /// would come to 111 and is limited to 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.45f, 50)]
    [InlineData(0.6f, 66)]
    [InlineData(0.9f, 100)]
    [InlineData(1f, 100)]
    public void Percentages_are_truncated(float progress, int percent) => Assert.Equal(percent, loading_text.PercentFor(progress));

    [Fact]
    public void An_unknown_scene_is_logged_and_handed_back()
    {
        Setup();
        int refused = 0;
        Screen.LoadRefused = () => refused++;
        Screen.start_loading("no_such_scene");
        Frames(3);
        // Three frames have passed, yet the callback must have run exactly once.
        Assert.Equal(1, refused);
        Assert.Contains(Logged, l => l.Contains("'no_such_scene'"));
    }

    [Fact]
    public void The_dots_step_every_eighth_frame()
    {
        Setup();
        var dots = Screen.loading_string!;
        var changes = new List<(int Frame, string Text)>();
        string last = dots.Text;
        for (int i = 0; i < 40; i++)
        {
            Frames(1);
            if (dots.Text != last) changes.Add((i, last = dots.Text));
        }
        // Forty frames at one step per eight give five changes, wherever in its cycle the counter
        // stood at the start.
        Assert.Equal(5, changes.Count);
        for (int k = 1; k < changes.Count; k++) Assert.Equal(8, changes[k].Frame - changes[k - 1].Frame);
        var order = new[] { " .", " ..", " ..." };
        // The cycle may be at any of its three texts when sampling begins, so the order is checked
        // from the first change seen and wraps round with the modulo.
        int first = Array.IndexOf(order, changes[0].Text);
        Assert.True(first >= 0, changes[0].Text);
        for (int k = 0; k < changes.Count; k++) Assert.Equal(order[(first + k) % 3], changes[k].Text);
    }
}
