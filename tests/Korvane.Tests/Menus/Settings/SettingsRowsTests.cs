/*
 * Presses the rows of the settings panel, opened from the main menu, and compares what a row shows
 * with what is stored and what the game runs on. Look sensitivity has three scales: "sen_value" is
 * stored, the slider stands at half of it and LookController uses one and a half times it. Two
 * tables feed the theories, one with sensitivity presses and one with the rows of options. Where a
 * label is refreshed by the running panel, the test lets a frame pass before reading it.
 * CueRecorder, put on the main camera, collects the click cues that the buttons cause.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Menus.Settings;

public class SettingsRowsTests : SettingsTest
{
    static UiSlider SenSlider(GameObject panel) => panel.Transform.FindDeep("sen_slider")!.GetComponent<UiSlider>()!;

    [Fact]
    public void A_fresh_install_shows_sensitivity_half_way_stores_1_and_looks_at_1_5_and_stores_speed_0_5()
    {
        var panel = OpenFromMenu();
        PressIn(panel, "ControlsTab");
        // With nothing stored, opening the panel settles on 1, which puts the slider at 0.5 and
        // the look at 1.5.
        Assert.Equal(0.5f, SenSlider(panel).Value);
        Assert.Equal(1f, PlayerPrefs.GetFloat("sen_value"));
        Assert.Equal(1f, GameManager.SensitivityNew);
        Assert.Equal(1.5f, LookController.sensitivity);
        Assert.Equal("1.00", TextIn(panel, "LookSensitivity/Value").Text);

        // The default of -1 tells a stored 0.5 from a missing key, so the value must really have
        // been written.
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("PlayerSen", -1f));
        Assert.Equal(0.5f, panel.Transform.FindDeep("PlayerSpeedSlider")!.GetComponent<UiSlider>()!.Value);
        Assert.Equal("50%", TextIn(panel, "MoveSpeed/Value").Text);
    }

    /// <summary>
    /// A button moves the slider by 0.05, which is 0.1 in the store: from 1 the slider goes from
    /// 0.5 to 0.55 and 1.1 is stored. Minus at 0.1 changes nothing, so the slider stops at 0.05 and
    /// the sensitivity does not reach zero.
    /// </summary>
    public static TheoryData<float, string, float> SensitivityPresses => new()
    {
        // stored "sen_value", what is pressed -> stored after
        { 2f, "SensitivityPlus", 2f },      // the slider at 1: plus keeps it at the top
        { 1f, "SensitivityPlus", 1.1f },
        { 1f, "SensitivityMinus", 0.9f },
        { 0.1f, "SensitivityMinus", 0.1f },
        { 0.4f, "sen_slider", 1f },         // a press on the middle of the slider: 2 x 0.5
    };

    [Theory]
    [MemberData(nameof(SensitivityPresses))]
    public void Sensitivity_presses_store_twice_the_slider_and_apply_one_and_a_half_times_it(float stored, string press, float after)
    {
        // Stored before the menu loads, so the panel has to read it and set its slider by itself.
        PlayerPrefs.SetFloat("sen_value", stored);
        var panel = OpenFromMenu();
        PressIn(panel, "ControlsTab");
        Assert.Equal(stored * 0.5f, SenSlider(panel).Value, 5);
        PressIn(panel, press);
        Assert.Equal(after, PlayerPrefs.GetFloat("sen_value"), 5);
        Assert.Equal(after * 0.5f, SenSlider(panel).Value, 5);
        // The running values must follow the press at once: for 1.1 in the store, SensitivityNew
        // is 1.1 and the look 1.65.
        Assert.Equal(after, GameManager.SensitivityNew, 5);
        Assert.Equal(after * 1.5f, LookController.sensitivity, 5);
    }

    [Fact]
    public void The_sensitivity_buttons_click()
    {
        var panel = OpenFromMenu();
        PressIn(panel, "ControlsTab");
        // Added after the tab press, so the list holds nothing but the cues of the two presses
        // below.
        var clicks = GameObject.FindWithTag(Tags.MainCamera)!.AddComponent<CueRecorder>();
        PressIn(panel, "SensitivityPlus");
        PressIn(panel, "SensitivityMinus");
        Assert.Equal(new[] { MessageNames.Click, MessageNames.Click }, clicks.Cues);
    }

    /// <summary>
    /// Each entry is one press from the default, so "30 fps" and "90 fps" are the two neighbours of
    /// the starting cap, and a toggle shown as "Off" starts on. A row added here needs its own arm
    /// in the switch of the test below, because the last arm reads PauseWhenUnfocused for any name
    /// it does not know.
    /// </summary>
    public static TheoryData<string, string, string, string> Rows => new()
    {
        // page, row, button pressed -> what the row shows
        { "ControlsTab", "InvertY", "Toggle", "On" },
        { "ControlsTab", "TouchControls", "Next", "On" },
        { "ControlsTab", "TouchControls", "Previous", "Off" },
        { "DisplayTab", "FrameCap", "Next", "90 fps" },
        { "DisplayTab", "FrameCap", "Previous", "30 fps" },
        { "DisplayTab", "WindowSize", "Next", "1366 x 768" },
        { "DisplayTab", "WindowSize", "Previous", "2560 x 1440" },
        { "DisplayTab", "FullScreen", "Toggle", "On" },
        { "DisplayTab", "VSync", "Toggle", "Off" },
        { "DisplayTab", "AutoRenderScale", "Toggle", "On" },
        { "DisplayTab", "PauseUnfocused", "Toggle", "Off" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_writes_its_option_and_shows_the_new_value(string tab, string row, string button, string shown)
    {
        var panel = OpenFromMenu();
        PressIn(panel, tab);
        // Names such as Next and Toggle occur in several rows, so the button is looked up inside
        // its own row.
        var rowObj = panel.Transform.FindDeep(row)!.GameObject;
        PressIn(rowObj, button);
        Frames(1);
        // A row names its text either Value or Choice, and Value is tried first.
        var text = rowObj.Transform.Find("Value") ?? rowObj.Transform.Find("Choice");
        Assert.Equal(shown, text!.GetComponent<UiText>()!.Text);
        // and the table holds it
        string stored = row switch
        {
            "InvertY" => GameSettings.InvertY ? "On" : "Off",
            "TouchControls" => GameSettings.TouchControls.ToString(),
            "FrameCap" => GameSettings.FrameCap + " fps",
            "WindowSize" => GameSettings.WindowWidth + " x " + GameSettings.WindowHeight,
            "FullScreen" => GameSettings.FullScreen ? "On" : "Off",
            "VSync" => GameSettings.VSync ? "On" : "Off",
            "AutoRenderScale" => GameSettings.AutoRenderScale ? "On" : "Off",
            _ => GameSettings.PauseWhenUnfocused ? "On" : "Off",
        };
        // The setting is compared with the same expected text as the label, so a label that
        // changes alone fails.
        Assert.Equal(shown, stored);
    }

    [Fact]
    public void Sliders_snap_to_their_step_and_follow_a_change_made_elsewhere()
    {
        var panel = OpenFromMenu();
        PressIn(panel, "DisplayTab");
        Assert.Equal("60", TextIn(panel, "FieldOfView/Value").Text);
        PressIn(panel.Transform.FindDeep("FieldOfView")!.GameObject, "Slider");
        Assert.Equal(75f, GameSettings.FieldOfView); // the middle of 50 to 100
        Frames(1);
        Assert.Equal("75", TextIn(panel, "FieldOfView/Value").Text);

        // Set in code with no press, so the row has to notice the change by itself within a frame.
        GameSettings.RenderScale = 0.5f;
        Frames(1);
        Assert.Equal("50%", TextIn(panel, "RenderScale/Value").Text);
        Assert.Equal(0.5f, panel.Transform.FindDeep("RenderScale")!.Find("Slider")!.GetComponent<UiSlider>()!.Value);

        PressIn(panel, "ControlsTab");
        PressIn(panel.Transform.FindDeep("ScopeSensitivity")!.GameObject, "Slider");
        Assert.Equal(0.8f, GameSettings.ScopeSensitivity, 5); // 0.1 to 1.5, the middle on a 0.05 step
        Frames(1);
        Assert.Equal("80%", TextIn(panel, "ScopeSensitivity/Value").Text);
    }
}

/// <summary>The sound cues sent to the main camera.</summary>
public class CueRecorder : Component
{
    /// <summary>
    /// Kept in order of arrival, repeats included, so a test can compare the whole sequence.
    /// </summary>
    public readonly List<string> Cues = new();

    /// <summary>
    /// The tests never call this themselves; a button press reaches it through the camera that
    /// carries the component.
    /// </summary>
    public void Click() => Cues.Add(MessageNames.Click);
    /// <summary>
    /// Recorded under its own name, so a back sound where a click is expected would break the
    /// comparison.
    /// </summary>
    public void play_back_sound() => Cues.Add(MessageNames.PlayBackSound);
}
