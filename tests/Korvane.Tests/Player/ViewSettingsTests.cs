using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Tests.Hud;

namespace Korvane.Tests.Player;

/// <summary>The view and control settings as a player meets them in the real level: at its start and changed while it runs.</summary>
public class ViewSettingsTests : HudTest
{
    InputSystem In => InputSystem.Of(W);
    static LookController Look => EngineObject.FindObjectOfType<LookController>()!;

    /// <summary>Degrees the view turns for a mouse moved <paramref name="dx"/> pixels right.</summary>
    float TurnFor(float dx)
    {
        float yaw = Look.yaw;
        In.AddMouseDelta(dx, 0f);
        Frames(1);
        return Mathf.DeltaAngle(yaw, Look.yaw);
    }

    float PitchFor(float dy)
    {
        float pitch = Look.pitch;
        In.AddMouseDelta(0f, dy);
        Frames(1);
        return Look.pitch - pitch;
    }

    [Theory]
    [InlineData(1.2f, 1.2f, 1.8f)]
    [InlineData(0.5f, 0.5f, 0.75f)] // the first launch's value
    [InlineData(null, 1f, 1.5f)] // never stored: the settings panel's own default
    [InlineData(7f, 2f, 3f)] // a hand-edited file: clamped to the slider's range
    public void The_stored_sensitivity_sets_the_look_when_a_level_starts(float? stored, float manager, float look)
    {
        if (stored is float s) PlayerPrefs.SetFloat("sen_value", s);
        if (stored > 2f) ExpectFault("outside 0.1..2");
        LoadAndStart(0, 5);
        Assert.Equal(manager, GameManager.SensitivityNew, 4);
        Assert.Equal(look, LookController.sensitivity, 4);
        // 100 pixels of mouse: 100 x 0.1 axis units x 0.6 x look speed
        Assert.Equal(100f * 0.1f * 0.6f * look, TurnFor(100f), 2);
    }

    [Fact]
    public void The_first_launch_default_turns_a_full_circle_in_8000_mouse_counts()
    {
        PlayerPrefs.SetFloat("sen_value", 0.5f);
        LoadAndStart(0, 5);
        float turned = 0f;
        for (int i = 0; i < 80; i++) turned += TurnFor(100f);
        Assert.Equal(360f, turned, 1);
    }

    [Fact]
    public void Invert_y_and_field_of_view_change_the_running_level()
    {
        LoadAndStart(0, 5);
        var cam = Camera.Main!;
        Assert.Equal(GameSettings.DefaultFieldOfView, cam.FieldOfView, 3);
        Assert.True(PitchFor(-40f) > 1f); // mouse up looks up

        GameSettings.InvertY = true;
        GameSettings.FieldOfView = 90f;
        Frames(1);
        Assert.True(PitchFor(-40f) < -1f);
        Assert.Equal(90f, cam.FieldOfView, 3);

        // the scope still narrows from the new view, by the magnification its weapon has at the view it was made for
        var sights = EngineObject.FindObjectOfType<SightsController>()!;
        In.SetKey(KeyCode.Mouse1, true);
        Frames(60);
        float mag = MathF.Tan(SightsController.DesignFov * 0.5f * Mathf.Deg2Rad) / MathF.Tan(sights.zoomFov * 0.5f * Mathf.Deg2Rad);
        float expected = 2f * MathF.Atan(MathF.Tan(45f * Mathf.Deg2Rad) / mag) * Mathf.Rad2Deg;
        Assert.Equal(expected, cam.FieldOfView, 1);
        Assert.True(cam.FieldOfView < 90f);
        In.SetKey(KeyCode.Mouse1, false);
        Frames(60);
        Assert.Equal(90f, cam.FieldOfView, 2);
    }

    [Fact]
    public void A_field_of_view_stored_before_the_level_is_there_behind_the_start_panel()
    {
        GameSettings.FieldOfView = 80f;
        Load(0, 5);
        Assert.Equal(80f, Camera.Main!.FieldOfView, 3);
    }

    [Fact]
    public void Scoped_sensitivity_and_gamepad_look_follow_their_settings_while_playing()
    {
        LoadAndStart(0, 5);
        float hip = TurnFor(100f);

        In.SetKey(KeyCode.Mouse1, true);
        Frames(30);
        Assert.Equal(hip * GameSettings.DefaultScopeSensitivity, TurnFor(100f), 2);
        GameSettings.ScopeSensitivity = 1f;
        Frames(1);
        Assert.Equal(hip, TurnFor(100f), 2);
        In.SetKey(KeyCode.Mouse1, false);
        Frames(30);

        // full right stick for one second: 60 mouse units a second at gamepad look 1, then twice that
        float StickTurn()
        {
            float yaw = Look.yaw;
            In.SetAxis("PadRightX", 1f);
            Frames(30);
            In.SetAxis("PadRightX", 0f);
            Frames(1);
            return Mathf.DeltaAngle(yaw, Look.yaw);
        }
        float one = StickTurn();
        Assert.Equal(30f * LookController.sensitivity, one, 1);
        GameSettings.GamepadLook = 2f;
        Frames(1);
        Assert.Equal(2f * one, StickTurn(), 1);
    }
}
