/*
 * Checks that key hints follow the player's key map and that the touch controls appear and vanish
 * as the settings and input devices demand. Each test loads the real level, changes bindings or
 * feeds pointer, mouse and key input to the world's InputSystem, then runs frames before reading
 * labels or visibility. The frames are needed because hints and controls are refreshed as the game
 * runs, not when a binding or setting changes.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Hud;

/// <summary>The HUD's key hints and its touch controls as a desktop player meets them in the real level.</summary>
public class HudControlsTests : HudTest
{
    InputSystem In => InputSystem.Of(W);

    /// <summary>
    /// Expects a direct child named "Label" on the control. A missing control or label ends the
    /// test with an exception.
    /// </summary>
    static string LabelOf(string control) => GameObject.Find(control)!.Transform.Find("Label")!.GameObject.GetComponent<UiText>()!.Text;

    /// <summary>
    /// True only when the object is found and its parents are active as well. An object that is not
    /// found counts as not visible, so a misspelt name would also satisfy an Assert.False.
    /// </summary>
    static bool Visible(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };

    [Fact]
    public void Key_hints_name_the_keys_of_the_key_map_and_follow_a_rebinding()
    {
        GameSettings.TouchControls = TouchControlsMode.On; // the hints on the touch buttons too
        LoadAndStart(0, 5);
        Assert.Equal("II\n[Esc]", LabelOf("PauseButton"));
        Assert.Equal("Medic\n[H]", LabelOf("MedicKitButton"));
        Assert.Equal("FIRE\n[Left mouse]", LabelOf("FireButton"));
        Assert.Equal("Weapon [Wheel down]", LabelOf("WeaponSwitchButton"));

        Input.KeyMap.Rebind("Medic", KeyCode.G);
        // C moves from crouch to jump: crouch falls back on its second key
        Input.KeyMap.Rebind("Jump", KeyCode.C);
        // Clears only the primary slot. The label loses its bracket because no other key is left
        // for this action, whereas crouch above still has its second key.
        Input.KeyMap.Rebind("Auto Fire", KeyCode.None, BindingSlot.Primary);
        Frames(1);
        Assert.Equal("Medic\n[G]", LabelOf("MedicKitButton"));
        Assert.Equal("Jump\n[C]", LabelOf("JumpButton"));
        Assert.Equal("Crouch\n[Left Ctrl]", LabelOf("CrouchButton"));
        Assert.Equal("Auto fire", LabelOf("AutoShoot")); // no key left: no bracket
    }

    [Fact]
    public void The_start_panel_s_key_line_names_the_player_s_keys()
    {
        // Rebound before the level loads, so the line must be built from the map as it stands:
        // only the W of the movement keys turns into I.
        Input.KeyMap.Rebind("Move Forward", KeyCode.I);
        Input.KeyMap.Rebind("Auto Fire", KeyCode.None, BindingSlot.Primary);
        Load(0, 1);
        string keys = GameObject.Find("StartPanel")!.Transform.Find("Keys")!.GameObject.GetComponent<UiText>()!.Text;
        Assert.StartsWith("Move I A S D   Look mouse   Fire Left mouse", keys);
        Assert.Contains("Auto fire -", keys); // no key left
        Assert.Contains("Reload R", keys);

        Input.KeyMap.Rebind("Reload", KeyCode.G);
        Frames(1);
        // The text has to be fetched again, as the string read earlier does not change with the
        // label.
        keys = GameObject.Find("StartPanel")!.Transform.Find("Keys")!.GameObject.GetComponent<UiText>()!.Text;
        Assert.Contains("Reload G", keys);
    }

    [Fact]
    public void Automatic_touch_controls_come_with_a_touch_and_go_with_a_key()
    {
        LoadAndStart(0, 5);
        Assert.False(Visible("JoyStick"));
        Assert.False(Visible("FireButton"));
        Assert.True(Visible("PauseButton")); // what a mouse player needs stays
        Assert.True(Visible("MedicKitButton"));

        // A touch is a press and a release with a frame between them, so that the press is seen
        // before it ends.
        In.SetPointer(1, new Vector2(640f, 300f), true);
        Frames(1);
        In.SetPointer(1, new Vector2(640f, 300f), false);
        Frames(2);
        Assert.True(Visible("JoyStick"));
        Assert.True(Visible("FireButton"));
        Assert.True(Visible("JumpButton"));

        Key(KeyCode.W);
        Assert.False(Visible("JoyStick"));
        Assert.False(Visible("FireButton"));
        Assert.True(Visible("PauseButton"));

        // the mouse moving hides them too
        In.SetPointer(1, new Vector2(640f, 300f), true);
        Frames(1);
        In.SetPointer(1, new Vector2(640f, 300f), false);
        Frames(1);
        Assert.True(Visible("JoyStick"));
        // A small movement without any button is enough to count as using the mouse.
        In.AddMouseDelta(4f, 0f);
        Frames(1);
        Assert.False(Visible("JoyStick"));
    }

    [Theory]
    [InlineData(TouchControlsMode.On, true)]
    [InlineData(TouchControlsMode.Off, false)]
    public void On_and_off_hold_whatever_the_devices_do_and_apply_in_a_running_level(TouchControlsMode mode, bool shown)
    {
        LoadAndStart(0, 5);
        // Set after the level has started, so the mode must take effect without a reload.
        GameSettings.TouchControls = mode;
        Frames(1);
        Assert.Equal(shown, Visible("JoyStick"));
        // A key press hides the controls in automatic mode and a touch shows them. Running both
        // here proves that neither overrides a fixed mode.
        Key(KeyCode.W);
        In.SetPointer(1, new Vector2(640f, 300f), true);
        Frames(2);
        In.SetPointer(1, new Vector2(640f, 300f), false);
        Frames(1);
        Assert.Equal(shown, Visible("JoyStick"));
        Assert.Equal(shown, Visible("ZoomButton"));
        Assert.True(Visible("PauseButton"));
    }
}
