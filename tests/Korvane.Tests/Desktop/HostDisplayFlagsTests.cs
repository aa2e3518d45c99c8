/*
 * Parses a command line into host options, installs their display part on top of the stored window
 * settings, and compares the screen request with the flags. The stored size and scale must be set
 * before the install, since they fill in for each flag left out: with only --height 800, the
 * request is 1024 x 800 at 0.75.
 */
using Korvane.Desktop;
using Korvane.Engine;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Desktop;

/// <summary>The command line against the remembered window: what the host opens, decided before any window exists.</summary>
public class HostDisplayFlagsTests : EngineTest
{
    static HostOptions Parse(params string[] args)
    {
        Assert.True(HostOptions.TryParse(args, out var options, out var error), error);
        return options;
    }

    [Theory]
    [InlineData(new string[0], 1024, 576, false, 0.75f)]
    [InlineData(new[] { "--width", "1280", "--height", "720" }, 1280, 720, false, 0.75f)]
    [InlineData(new[] { "--fullscreen", "--render-scale", "0.5" }, 1024, 576, true, 0.5f)]
    [InlineData(new[] { "--height", "800" }, 1024, 800, false, 0.75f)]
    public void Flags_given_win_and_the_rest_comes_from_the_store(string[] args, int w, int h, bool fullScreen, float scale)
    {
        GameSettings.WindowWidth = 1024;
        GameSettings.WindowHeight = 576;
        GameSettings.RenderScale = 0.75f;
        DisplaySettings.Install(W, Parse(args).Display);
        Assert.Equal((w, h), (Screen.RequestedWidth, Screen.RequestedHeight));
        Assert.Equal(fullScreen, Screen.FullScreen);
        Assert.Equal(scale, Screen.RenderScale);
        // Sixty frames leave time for a late save; flags hold for this run and must not overwrite
        // the store.
        Frames(60);
        Assert.Equal((1024, 576, false, 0.75f), (GameSettings.WindowWidth, GameSettings.WindowHeight, GameSettings.FullScreen, GameSettings.RenderScale));
    }
}
