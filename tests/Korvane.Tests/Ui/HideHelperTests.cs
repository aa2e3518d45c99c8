using Korvane.Engine;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Ui;

/// <summary>The timed hiders and the run-long object.</summary>
public class HideHelperTests : EngineTest
{
    [Theory]
    // real-time hider: 1 s even while paused; game-time hider: 1.5 s of game time, standing still while paused
    [InlineData(true, 0f, 0.9f, 1.1f)]
    [InlineData(true, 1f, 0.9f, 1.1f)]
    [InlineData(false, 1f, 1.4f, 1.6f)]
    public void A_hider_hides_its_object_after_its_time(bool realTime, float timeScale, float stillShownAt, float hiddenAt)
    {
        var toast = new GameObject("toast");
        if (realTime) toast.AddComponent<MakeDisableAfterSomeTime>();
        else toast.AddComponent<diable_after>();
        Time.TimeScale = timeScale;
        const float dt = 0.05f;
        Frames((int)MathF.Round(stillShownAt / dt), dt);
        Assert.True(toast.ActiveSelf);
        Frames((int)MathF.Round((hiddenAt - stillShownAt) / dt), dt);
        Assert.False(toast.ActiveSelf);
    }

    [Fact]
    public void The_game_time_hider_waits_while_paused_and_a_second_showing_gets_its_full_time()
    {
        var toast = new GameObject("toast");
        toast.AddComponent<diable_after>();
        Time.TimeScale = 0f;
        Frames(120, 0.05f); // six seconds of pause
        Assert.True(toast.ActiveSelf);
        Time.TimeScale = 1f;
        Frames(20, 0.05f); // 1 s of play
        toast.SetActive(false);
        toast.SetActive(true); // shown again: counts 1.5 s from here, not from the first showing
        Frames(12, 0.05f);
        Assert.True(toast.ActiveSelf);
        Frames(20, 0.05f);
        Assert.False(toast.ActiveSelf);
    }

    [Fact]
    public void A_second_run_long_object_destroys_itself_and_a_later_one_takes_over_once_the_first_is_gone()
    {
        W.Scenes.Register("menu", _ => new GameObject("music").AddComponent<infinite_object>());
        W.Scenes.LoadScene("menu");
        var first = GameObject.Find("music");
        Assert.NotNull(first);
        W.Scenes.LoadScene("menu"); // the reloaded scene brings another
        Frames(1);
        var survivors = 0;
        foreach (var o in W.Objects) if (o.Name == "music" && o != null) survivors++;
        Assert.Equal(1, survivors);
        Assert.False(first == null);

        EngineObject.Destroy(first);
        Frames(1);
        Assert.False(infinite_object.objCreated);
        W.Scenes.LoadScene("menu");
        Frames(1);
        var next = GameObject.Find("music");
        Assert.NotNull(next);
        W.Scenes.LoadScene("menu");
        Frames(1);
        Assert.False(next == null); // the new one is the survivor now
    }
}
