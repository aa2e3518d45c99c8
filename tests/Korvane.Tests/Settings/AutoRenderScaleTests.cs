using Korvane.Engine;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Settings;

/// <summary>
/// The automatic render scale on a machine of our own making: each frame lasts what drawing at the screen's render
/// scale would cost there (a fixed part and a part that goes with the pixels), held to the frame cap as the host's
/// limiter holds it, and that time is the next frame's real delta.
/// </summary>
public class AutoRenderScaleTests : EngineTest
{
    sealed class FakeMachine
    {
        public float FixedSeconds;
        public float PixelSeconds; // at a render scale of 1
        public int Raises, Lowerings;
        public float SecondsAbove; // real time spent above a scale the test names

        public float FrameSeconds(float scale, int cap)
        {
            float cost = FixedSeconds + PixelSeconds * scale * scale;
            return cap > 0 ? MathF.Max(1f / cap, cost) : cost;
        }
    }

    /// <summary>Runs <paramref name="seconds"/> of real time on the machine; counts the scale's moves.</summary>
    void Run(FakeMachine m, float seconds, float above = 2f)
    {
        float t = 0f, last = Screen.RenderScale;
        while (t < seconds)
        {
            float dt = m.FrameSeconds(Screen.RenderScale, Screen.TargetFrameRate);
            W.Frame(dt);
            t += dt;
            float now = Screen.RenderScale;
            if (now > last) m.Raises++;
            if (now < last) m.Lowerings++;
            if (now > above + 1e-4f) m.SecondsAbove += dt;
            last = now;
        }
    }

    [Fact]
    public void Off_by_default_a_slow_machine_keeps_the_players_scale()
    {
        Assert.False(GameSettings.AutoRenderScale);
        DisplaySettings.Install(W);
        var slow = new FakeMachine { FixedSeconds = 0.005f, PixelSeconds = 0.03f }; // about 29 fps at full scale
        Run(slow, 10f);
        Assert.Equal(1f, Screen.RenderScale);
    }

    [Fact]
    public void Under_the_cap_it_lowers_the_scale_until_the_cap_holds_and_finds_its_way_back_when_the_load_goes()
    {
        GameSettings.AutoRenderScale = true;
        DisplaySettings.Install(W);
        // 36 fps at full scale under a 60 fps cap: 60 fps needs a scale of about 0.73 or under
        var m = new FakeMachine { FixedSeconds = 0.004f, PixelSeconds = 0.0238f };
        Run(m, 3f);
        Assert.InRange(Screen.RenderScale, AutoRenderScale.MinScale, 0.751f);
        Run(m, 60f);
        float settled = Screen.RenderScale;
        Assert.InRange(settled, 0.6f, 0.751f);
        // and at that scale the cap holds
        Assert.True(m.FrameSeconds(settled, 60) <= 1f / 60f / AutoRenderScale.UnderShare);

        // the load goes (a lighter scene): back up a step at a time to the player's full scale
        m.PixelSeconds = 0.01f;
        int raisesBefore = m.Raises;
        Run(m, 40f);
        Assert.Equal(1f, Screen.RenderScale);
        Assert.True(m.Raises - raisesBefore >= 2, "it came back in steps, not in one jump");
    }

    [Fact]
    public void A_step_up_that_drops_the_rate_is_undone_and_tried_less_and_less_often()
    {
        GameSettings.AutoRenderScale = true;
        DisplaySettings.Install(W);
        // 60 fps holds up to a scale of about 0.8; 0.85 and over fall under the cap
        var m = new FakeMachine { FixedSeconds = 0.002f, PixelSeconds = 0.0228f };
        Run(m, 10f);
        m.Raises = m.Lowerings = 0;
        m.SecondsAbove = 0f;
        Run(m, 120f, above: 0.8f);
        // waits of 3, 6, 12, 24, 48 s between trials: a handful in two minutes, each undone within a second or so
        Assert.InRange(m.Raises, 1, 8);
        Assert.True(m.SecondsAbove < 0.1f * 120f, $"{m.SecondsAbove:0.0} s of two minutes spent over the scale that holds");
        Assert.InRange(Screen.RenderScale, 0.6f, 0.801f);
    }

    [Theory]
    [InlineData(0, 0.04f, 0.5f)] // no cap: it aims at 60 fps; a hopeless machine stops at half scale
    [InlineData(30, 0.013f, 1f)] // 30 fps cap, and the machine makes 30 at full scale: nothing to do
    public void It_aims_at_the_cap_or_60_and_goes_no_lower_than_half(int cap, float pixelSeconds, float expected)
    {
        GameSettings.FrameCap = cap;
        GameSettings.AutoRenderScale = true;
        DisplaySettings.Install(W);
        Run(new FakeMachine { FixedSeconds = 0.02f, PixelSeconds = pixelSeconds }, 20f);
        Assert.Equal(expected, Screen.RenderScale, 3);
    }

    [Fact]
    public void It_stays_under_the_players_scale_ignores_a_hitch_and_switched_off_gives_the_players_scale_back()
    {
        GameSettings.RenderScale = 0.7f;
        GameSettings.AutoRenderScale = true;
        DisplaySettings.Install(W);
        var fast = new FakeMachine { FixedSeconds = 0.002f, PixelSeconds = 0.002f };
        Run(fast, 20f);
        Assert.Equal(0.7f, Screen.RenderScale, 3);

        // one long frame (a level loading) among fast ones is not a slow frame rate
        W.Frame(1.5f);
        Run(fast, 2f);
        Assert.Equal(0.7f, Screen.RenderScale, 3);

        Run(new FakeMachine { FixedSeconds = 0.03f }, 5f);
        Assert.Equal(AutoRenderScale.MinScale, Screen.RenderScale, 3);
        GameSettings.AutoRenderScale = false;
        Frames(1);
        Assert.Equal(0.7f, Screen.RenderScale, 3);
    }
}
