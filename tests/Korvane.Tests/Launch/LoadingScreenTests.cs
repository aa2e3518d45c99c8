using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.Hud;

namespace Korvane.Tests.Launch;

/// <summary>The loading screen: bar and percentage per frame, the banner, the hold at the top, refused scenes.</summary>
public class LoadingScreenTests : HudTest
{
    loading_text Screen = null!;
    UiImage Bar = null!;
    UiText Percent = null!;
    AdsRecorder Ads = null!;

    /// <summary>A scene whose build reports 0.45 and 0.6 of the load before it is done.</summary>
    void Setup()
    {
        W.Scenes.Register("probe", ProbeBuild);
        Ads = new GameObject("ads") { Tag = "ads_obj" }.AddComponent<AdsRecorder>();
        EngineObject.DontDestroyOnLoad(Ads.GameObject);
        var panel = new GameObject("loading_obj");
        EngineObject.DontDestroyOnLoad(panel);
        Bar = new GameObject("bar").AddComponent<UiImage>();
        Percent = new GameObject("pct").AddComponent<UiText>();
        Screen = panel.AddComponent<loading_text>();
        Screen.loading_bar = Bar;
        Screen.percentage_loaded = Percent;
        Screen.loading_string = new GameObject("dots").AddComponent<UiText>();
        Frames(1);
    }

    static IEnumerable<float> ProbeBuild(Scene s)
    {
        new GameObject("probe marker");
        yield return 0.5f;
        yield return 2f / 3f;
        yield return 0.9f;
    }

    List<(float Bar, string Text, float Progress)> RunLoad(string scene, int maxFrames = 60)
    {
        var seen = new List<(float, string, float)>();
        Screen.start_loading(scene);
        for (int i = 0; i < maxFrames && GameObject.Find("probe marker") == null; i++)
        {
            Frames(1);
            seen.Add((Bar.FillAmount, Percent.Text, 0f));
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
        int held = seen.Count(s => s.Bar == 0.98f);
        Assert.Equal(15, held);
        Assert.All(seen.Where(s => s.Bar == 0.98f), s => Assert.Equal("100%", s.Text));
        Assert.Equal(1f, seen[^1].Bar); // released full
        Assert.True(Screen.loaded);
        Assert.Equal(15, Screen.counter);
        // the banner goes from 0.75 on, on every frame after it
        Assert.True(Ads.BannerHides >= 16, $"{Ads.BannerHides}");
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
        Screen.start_loading("main_menu");
        Frames(3);
        Assert.Equal(1, refused);
        Assert.Contains(Logged, l => l.Contains("'main_menu'"));
    }

    [Fact]
    public void The_dots_step_every_eighth_frame()
    {
        Setup();
        var dots = Screen.loading_string!;
        var seen = new List<string>();
        for (int i = 0; i < 24; i++)
        {
            Frames(1);
            if (seen.Count == 0 || seen[^1] != dots.Text) seen.Add(dots.Text);
        }
        Assert.True(seen.Count >= 3);
        Assert.Contains(" .", seen);
        Assert.Contains(" ..", seen);
        Assert.Contains(" ...", seen);
    }
}
