using Korvane.Engine;
using Korvane.Tests.Hud;

namespace Korvane.Tests.Settings;

/// <summary>The stored display options on the screen the host applies, the window the player makes remembered, and the pause on focus loss.</summary>
public class DisplaySettingsTests : HudTest
{
    /// <summary>What the host does each frame: report the window, then run the world.</summary>
    void Window(int w, int h, float seconds, bool fullScreen = false, bool restored = true)
    {
        Screen.SetSize(w, h);
        Screen.FullScreen = fullScreen;
        Screen.Restored = restored && !fullScreen;
        W.RunSeconds(seconds);
    }

    [Fact]
    public void A_fresh_store_asks_for_the_usual_window()
    {
        DisplaySettings.Install(W);
        Assert.Equal((1280, 720), (Screen.RequestedWidth, Screen.RequestedHeight));
        Assert.False(Screen.FullScreen);
        Assert.Equal(1f, Screen.RenderScale);
        Assert.Equal(60, Screen.TargetFrameRate);
        Assert.True(Screen.VSync);
    }

    [Theory]
    [InlineData(1024, 576, 0.5f, 144, 1024, 576, 0.5f, 144)]
    [InlineData(1920, 1080, 1f, 0, 1920, 1080, 1f, 0)] // 0: no cap
    // a hand-edited file: a window too small to play in, a scale past both ends, a cap nobody offers
    [InlineData(100, -5, 7f, 75, 640, 360, 1f, 60)]
    [InlineData(800, 450, 0.01f, -30, 800, 450, 0.25f, 60)]
    public void Stored_values_reach_the_screen_at_start_kept_in_range(int w, int h, float scale, int cap, int ew, int eh, float escale, int ecap)
    {
        PlayerPrefs.SetInt(GameSettings.WindowWidthKey, w);
        PlayerPrefs.SetInt(GameSettings.WindowHeightKey, h);
        PlayerPrefs.SetFloat(GameSettings.RenderScaleKey, scale);
        PlayerPrefs.SetInt(GameSettings.FrameCapKey, cap);
        PlayerPrefs.SetInt(GameSettings.FullScreenKey, 1);
        PlayerPrefs.SetInt(GameSettings.VSyncKey, 0);
        DisplaySettings.Install(W);
        Assert.Equal((ew, eh), (Screen.RequestedWidth, Screen.RequestedHeight));
        Assert.Equal(escale, Screen.RenderScale);
        Assert.Equal(ecap, Screen.TargetFrameRate);
        Assert.True(Screen.FullScreen);
        Assert.False(Screen.VSync);
    }

    [Fact]
    public void Flags_win_for_the_run_are_never_stored_and_give_way_only_to_the_player_picking_that_setting()
    {
        GameSettings.WindowWidth = 1024;
        GameSettings.WindowHeight = 576;
        GameSettings.RenderScale = 1f;
        DisplaySettings.Install(W, new DisplayFlags(1280, 720, FullScreen: true, RenderScale: 0.5f));
        Assert.Equal((1280, 720), (Screen.RequestedWidth, Screen.RequestedHeight));
        Assert.True(Screen.FullScreen);
        Assert.Equal(0.5f, Screen.RenderScale);
        int asks = Screen.WindowSizeRequests;

        // the window the flags made, a setting changed elsewhere: the flags still hold and nothing is written
        Window(1280, 720, 1f, fullScreen: true);
        GameSettings.InvertY = true;
        Window(1280, 720, 1f, fullScreen: true);
        Assert.True(Screen.FullScreen);
        Assert.Equal(0.5f, Screen.RenderScale);
        Assert.Equal(asks, Screen.WindowSizeRequests);
        Assert.Equal((1024, 576, false), (GameSettings.WindowWidth, GameSettings.WindowHeight, GameSettings.FullScreen));

        // even a resize by hand in a run sized by flags leaves the remembered size alone
        Window(900, 500, 1f);
        Assert.Equal((1024, 576), (GameSettings.WindowWidth, GameSettings.WindowHeight));

        GameSettings.RenderScale = 0.75f;
        Frames(1);
        Assert.Equal(0.75f, Screen.RenderScale);
    }

    [Fact]
    public void One_size_flag_takes_the_other_side_from_the_store()
    {
        GameSettings.WindowWidth = 1024;
        GameSettings.WindowHeight = 576;
        DisplaySettings.Install(W, new DisplayFlags(Width: 1600));
        Assert.Equal((1600, 576), (Screen.RequestedWidth, Screen.RequestedHeight));
    }

    [Fact]
    public void A_change_in_the_settings_applies_in_the_next_frame()
    {
        DisplaySettings.Install(W);
        Window(1280, 720, 0.2f);
        int asks = Screen.WindowSizeRequests;

        GameSettings.FrameCap = 0;
        GameSettings.VSync = false;
        GameSettings.RenderScale = 0.5f;
        GameSettings.WindowWidth = 1600;
        GameSettings.WindowHeight = 900;
        GameSettings.FullScreen = true;
        Frames(1);
        Assert.Equal(0, Screen.TargetFrameRate);
        Assert.False(Screen.VSync);
        Assert.Equal(0.5f, Screen.RenderScale);
        Assert.Equal((1600, 900), (Screen.RequestedWidth, Screen.RequestedHeight));
        Assert.Equal(asks + 1, Screen.WindowSizeRequests);
        Assert.True(Screen.FullScreen);

        // put back to defaults by the settings' reset
        GameSettings.ResetToDefaults();
        Frames(1);
        Assert.Equal(60, Screen.TargetFrameRate);
        Assert.True(Screen.VSync);
        Assert.Equal(1f, Screen.RenderScale);
        Assert.False(Screen.FullScreen);
        Assert.Equal((1280, 720), (Screen.RequestedWidth, Screen.RequestedHeight));
    }

    [Fact]
    public void A_resize_is_remembered_once_it_settles_and_reopens_that_size_next_run()
    {
        DisplaySettings.Install(W);
        Window(1280, 720, 0.2f);
        int asks = Screen.WindowSizeRequests;

        // a drag passes through sizes; only where it stops is written, half a second later
        Window(1100, 650, 0.1f);
        Window(1050, 600, 0.1f);
        Window(1024, 576, 0.3f);
        Assert.Equal((1280, 720), (GameSettings.WindowWidth, GameSettings.WindowHeight));
        Window(1024, 576, 0.3f);
        Assert.Equal((1024, 576), (GameSettings.WindowWidth, GameSettings.WindowHeight));
        Assert.Equal(asks, Screen.WindowSizeRequests); // the window is not asked to be the size it already is

        // also while the match is frozen behind a panel (time scale 0)
        Time.TimeScale = 0f;
        Window(1200, 700, 1f);
        Assert.Equal((1200, 700), (GameSettings.WindowWidth, GameSettings.WindowHeight));
        Time.TimeScale = 1f;

        // maximized, minimized to nothing, full screen: none of these is a size the player picked
        Window(1920, 1080, 1f, restored: false);
        Window(0, 0, 1f, restored: false);
        Assert.Equal((1, 1), (Screen.Width, Screen.Height));
        Window(1920, 1080, 1f, fullScreen: true);
        Assert.Equal((1200, 700), (GameSettings.WindowWidth, GameSettings.WindowHeight));

        PlayerPrefs.Save();
        PlayerPrefs.Use(new PrefsStore(PrefsDir));
        var next = new World();
        DisplaySettings.Install(next);
        Assert.Equal((1200, 700), (Screen.RequestedWidth, Screen.RequestedHeight));
        Assert.True(Screen.FullScreen); // the last thing the player did was F11
        W.MakeCurrent();
    }

    [Fact]
    public void F11_is_remembered_at_once_both_ways()
    {
        DisplaySettings.Install(W);
        Window(1280, 720, 0.1f);
        Window(1920, 1080, 1f / 60f, fullScreen: true);
        Assert.True(GameSettings.FullScreen);
        Window(1280, 720, 1f / 60f);
        Assert.False(GameSettings.FullScreen);
        Assert.False(Screen.FullScreen); // and not pushed back on the window by the re-read
    }

    // ---- focus

    InGameGUI StartMatchWithDisplay()
    {
        DisplaySettings.Install(W);
        return LoadAndStart(0, 5);
    }

    [Fact]
    public void Losing_focus_pauses_a_running_match_through_the_pause_menu_and_coming_back_does_not_resume()
    {
        var gui = StartMatchWithDisplay();
        Screen.Focused = false;
        Frames(1);
        Assert.True(gui.IsPaused);
        Assert.True(gui.pause_panel!.ActiveSelf);
        Assert.False(gui.GamePlayCanvas!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        Screen.Focused = true;
        Frames(30);
        Assert.True(gui.pause_panel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        // away again while paused: still one pause, and Resume plays on
        Screen.Focused = false;
        Frames(2);
        Screen.Focused = true;
        Press("ResumeButton");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(gui.pause_panel.ActiveSelf);
    }

    [Fact]
    public void With_the_setting_off_focus_loss_leaves_the_match_running()
    {
        GameSettings.PauseWhenUnfocused = false;
        var gui = StartMatchWithDisplay();
        Screen.Focused = false;
        Frames(5);
        Assert.False(gui.pause_panel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        // switched on in the settings during the match: the next loss pauses
        Screen.Focused = true;
        GameSettings.PauseWhenUnfocused = true;
        Frames(1);
        Screen.Focused = false;
        Frames(1);
        Assert.True(gui.pause_panel.ActiveSelf);
    }

    [Fact]
    public void Focus_loss_behind_the_start_panel_changes_nothing_and_the_start_still_plays()
    {
        DisplaySettings.Install(W);
        var gui = Load(0, 5);
        Screen.Focused = false;
        Frames(2);
        Screen.Focused = true;
        Frames(1);
        Assert.False(gui.pause_panel!.ActiveSelf);
        Press("StartButton");
        Frames(1);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(gui.pause_panel.ActiveSelf);
    }

    [Fact]
    public void Focus_loss_in_the_main_menu_does_nothing()
    {
        DisplaySettings.Install(W);
        PlayerPrefs.SetInt("language_selected", 1);
        GameScenes.RegisterAll(W.Scenes);
        W.Scenes.LoadScene(MainMenuScene.Name);
        Frames(2);
        Screen.Focused = false;
        Frames(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(main_menu_1.instance!.main_menu_panel!.ActiveInHierarchy);
    }
}
