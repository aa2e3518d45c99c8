using System.Numerics;
using Korvane.Engine;

namespace Korvane.Tests.Menus.Settings;

public class KeyRebindingTests : SettingsTest
{
    [Fact]
    public void A_rebound_move_key_is_kept_in_the_store_file_and_moves_the_player_in_a_level()
    {
        var panel = OpenFromMenu();
        PressIn(panel, "KeysTab");
        Assert.Equal("W", KeyLabel(panel, "Move Forward Key"));
        PressIn(panel, "Move Forward Key");
        Assert.Equal("Press a key", KeyLabel(panel, "Move Forward Key"));

        Key(KeyCode.R);
        Assert.Equal("R", KeyLabel(panel, "Move Forward Key"));
        Assert.Equal("Up", KeyLabel(panel, "Move Forward Key 2")); // the arrow stays beside it
        Assert.Equal("-", KeyLabel(panel, "Reload Key"));
        Assert.Equal("R was on Reload: now unbound", Status(panel));

        // what the file on disk holds, read by a store of its own
        var onDisk = new PrefsStore(PrefsDir);
        Assert.Equal("R,UpArrow,None", onDisk.GetString(KeyMap.PrefsPrefix + "Move Forward", ""));
        Assert.Equal("None,None,PadX", onDisk.GetString(KeyMap.PrefsPrefix + "Reload", ""));

        // a later run: the store read back from that file, a fresh key map from it, a level played with it
        PlayerPrefs.Use(new PrefsStore(PrefsDir));
        In.KeyMapStore = new PlayerPrefsKeyMapStore();
        LoadAndStart(0, 1);
        var player = EngineObject.FindObjectOfType<PlayerCharacter>()!.Transform;
        Frames(30); // settle on the ground

        Vector3 before = player.Position;
        In.SetKey(KeyCode.W, true);
        Frames(40);
        In.SetKey(KeyCode.W, false);
        Frames(20);
        Assert.True(Vector3.Distance(before, player.Position) < 0.05f, "W is no longer a move key");

        before = player.Position;
        In.SetKey(KeyCode.R, true);
        Frames(60);
        In.SetKey(KeyCode.R, false);
        var moved = player.Position - before;
        float forward = Vector3.Dot(moved, player.Forward);
        Assert.True(forward > 1f, $"R walked the player {forward} m forward");
    }

    [Fact]
    public void Esc_cancels_a_capture_and_only_a_second_Esc_leaves_the_panel()
    {
        var panel = OpenFromMenu();
        PressIn(panel, "KeysTab");
        ScrollTo(panel, "Jump");
        PressIn(panel, "Jump Key 2");
        Assert.Equal("Press a key", KeyLabel(panel, "Jump Key 2"));
        // while it waits, a click anywhere on the panel is the key asked for, not a press of what lies below
        Assert.True(panel.Transform.FindDeep("CaptureSheet")!.GameObject.ActiveSelf);

        Key(KeyCode.Escape);
        Assert.Equal(KeyMap.DefaultFor("Jump"), Input.KeyMap.Get("Jump"));
        Assert.Equal("Space", KeyLabel(panel, "Jump Key"));
        Assert.Equal("-", KeyLabel(panel, "Jump Key 2"));
        Assert.Equal("Unchanged", Status(panel));
        Assert.True(panel.ActiveInHierarchy);

        Key(KeyCode.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.True(main_menu_1.instance!.main_menu_panel!.ActiveInHierarchy);
    }

    [Fact]
    public void Mouse_and_pad_buttons_bind_to_their_slots_and_reset_puts_every_key_back()
    {
        var panel = OpenFromMenu();
        PressIn(panel, "KeysTab");

        // a pad button pressed while a keyboard slot waits goes to the pad column
        ScrollTo(panel, "Use");
        PressIn(panel, "Use Key");
        Key(KeyCode.PadY);
        Assert.Equal("Y", TextIn(panel, "Use/Pad").Text);
        Assert.Equal("F", KeyLabel(panel, "Use Key"));
        Assert.Equal("Pad Y was on Next Weapon: now unbound", Status(panel));

        PressIn(panel, "Jump Key 2");
        Key(KeyCode.Mouse2);
        Assert.Equal("Middle mouse", KeyLabel(panel, "Jump Key 2"));
        Assert.Equal("Middle mouse was on Throw grenade: now unbound", Status(panel));

        PressIn(panel, "ResetKeysButton");
        foreach (var action in Input.KeyMap.Actions) Assert.Equal(KeyMap.DefaultFor(action), Input.KeyMap.Get(action));
        Assert.Equal("Space", KeyLabel(panel, "Jump Key"));
        Assert.Equal("-", KeyLabel(panel, "Jump Key 2"));
        Assert.Equal("RB", TextIn(panel, "Lean Right/Pad").Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rail_ride_key_is_offered_in_development_builds_only(bool development)
    {
        BuildFlags.Decide(development, null);
        var panel = OpenFromMenu();
        PressIn(panel, "KeysTab");
        var list = panel.Transform.FindDeep("KeyList")!.Find("Content")!;
        Assert.Equal(development, list.Find(PlayerMoveAlonge.RideAction) != null);
        // every other action of the key map has its row
        foreach (var action in Input.KeyMap.Actions)
            if (action != PlayerMoveAlonge.RideAction) Assert.NotNull(list.Find(action));
    }
}
