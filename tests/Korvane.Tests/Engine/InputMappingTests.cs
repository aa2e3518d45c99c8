using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Engine;

public class InputMappingTests : EngineTest
{
    InputSystem In => InputSystem.Of(World.Current);

    [Fact]
    public void Movement_axes_come_from_keys_smoothed_and_snap_on_reversal()
    {
        In.SetKey(KeyCode.D, true);
        Frames(10);
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"), 4); // 3 per second
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Frames(10);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));

        In.SetKey(KeyCode.D, false);
        In.SetKey(KeyCode.LeftArrow, true);
        Frames(1);
        Assert.Equal(-0.05f, Input.GetAxis("Horizontal"), 4); // from 0, not from +1
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));

        In.SetKey(KeyCode.LeftArrow, false);
        Frames(1);
        Assert.Equal(0f, Input.GetAxis("Horizontal"), 4); // falls back at 3 per second too

        In.SetKey(KeyCode.W, true);
        In.SetKey(KeyCode.S, true);
        Frames(5);
        Assert.Equal(0f, Input.GetAxisRaw("Vertical")); // both ways cancel
        In.SetKey(KeyCode.S, false);
        Frames(1);
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));

        // the stick wins when it leans further than the keys, minus its dead zone
        In.SetKey(KeyCode.W, false);
        Frames(60);
        In.SetAxis("PadLeftY", -0.595f);
        Frames(3);
        Assert.Equal(-0.5f, Input.GetAxis("Vertical"), 3);
        Assert.Equal(-0.5f, Input.GetAxisRaw("Vertical"), 3);
        In.SetAxis("PadLeftY", 0.1f);
        Frames(1);
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Button_down_and_up_fire_on_one_frame_each()
    {
        var downs = new List<bool>();
        In.SetKey(KeyCode.Space, true);
        for (int i = 0; i < 3; i++)
        {
            Frames(1);
            downs.Add(Input.GetButtonDown("Jump"));
            Assert.True(Input.GetButton("Jump"));
        }
        Assert.Equal(new[] { true, false, false }, downs);

        In.SetKey(KeyCode.PadA, true); // the pad's jump while the key is held: still one press
        Frames(1);
        Assert.False(Input.GetButtonDown("Jump"));

        In.SetKey(KeyCode.Space, false);
        In.SetKey(KeyCode.PadA, false);
        Frames(1);
        Assert.True(Input.GetButtonUp("Jump"));
        Assert.False(Input.GetButton("Jump"));
        Frames(1);
        Assert.False(Input.GetButtonUp("Jump"));

        In.AddAxis("Mouse Scroll Wheel", -0.1f); // one notch towards the player, under the name the game uses
        Frames(1);
        Assert.True(Input.GetButtonDown("Next Weapon"));
        Assert.Equal(-0.1f, Input.GetAxis("Mouse ScrollWheel"), 5);
        Assert.Equal(-0.1f, Input.GetAxis("Mouse Scroll Wheel"), 5);
        Frames(1);
        Assert.False(Input.GetButton("Next Weapon"));

        Assert.False(Input.GetButton("Fly"));
        Assert.False(Input.GetButton("Fly"));
        Assert.Single(Logged, m => m.Contains("Fly"));
    }

    [Fact]
    public void Mouse_and_pointer_events_map_to_look_axes_and_touches()
    {
        In.SetPointer(0, new Vector2(100f, 50f), true);
        In.SetKey(KeyCode.Mouse0, true);
        In.AddMouseDelta(6f, -3f); // pixels, two host events in one frame
        In.AddAxis("Mouse X", 0.4f); // axis units, as the desktop host writes them
        In.AddMouseDelta(0f, -2f);
        Frames(1);
        Assert.Equal(1f, Input.GetAxis("Mouse X"), 5);
        Assert.Equal(0.5f, Input.GetAxis("Mouse Y"), 5); // moved up the screen
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal((TouchPhase.Began, new Vector2(100f, 50f)), (Input.GetTouch(0).Phase, Input.GetTouch(0).Position));
        Assert.True(Input.GetButtonDown("Fire1"));
        Assert.True(Input.GetMouseButtonDown(0));

        In.SetPointer(0, new Vector2(110f, 50f), true);
        Frames(1);
        Assert.Equal(0f, Input.GetAxis("Mouse X")); // deltas last one frame
        Assert.Equal((TouchPhase.Moved, new Vector2(10f, 0f)), (Input.GetTouch(0).Phase, Input.GetTouch(0).DeltaPosition));

        In.SetPointer(0, new Vector2(110f, 50f), false);
        Frames(1);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Frames(1);
        Assert.Equal(0, Input.TouchCount);

        In.SetAxis("PadRightX", 1f); // the right stick looks like the mouse at a steady rate
        Frames(2);
        Assert.Equal(1f, Input.GetAxis("Mouse X"), 4);
    }

    [Fact]
    public void Rebinding_moves_the_key_and_survives_a_restart()
    {
        Assert.True(Input.KeyMap.Rebind("Jump", KeyCode.R, BindingSlot.Auto, out var displaced));
        Assert.Equal("Reload", displaced);
        In.SetKey(KeyCode.R, true);
        Frames(1);
        Assert.True(Input.GetButtonDown("Jump"));
        Assert.False(Input.GetButton("Reload"));
        In.SetKey(KeyCode.R, false);
        In.SetKey(KeyCode.Space, true);
        Frames(1);
        Assert.False(Input.GetButton("Jump"));
        Assert.False(Input.KeyMap.Rebind("Jump", KeyCode.PadB, BindingSlot.Primary)); // pad buttons go in the pad slot

        // a restart: the store is read back from its file and a new world builds its input from it
        PlayerPrefs.Use(new PrefsStore(PrefsDir));
        new World();
        Assert.Equal(new KeyBinding(KeyCode.R, KeyCode.None, KeyCode.PadA), Input.KeyMap.Get("Jump"));
        Assert.Equal(KeyCode.None, Input.KeyMap.Get("Reload").Primary);

        // a hand-broken entry falls back to its default, with a warning
        PlayerPrefs.SetString(KeyMap.PrefsPrefix + "Fire1", "Banana,None,PadA");
        new World();
        Assert.Equal(KeyMap.DefaultFor("Fire1"), Input.KeyMap.Get("Fire1"));
        Assert.Contains(Logged, m => m.Contains("keymap_Fire1"));
    }

    [Fact]
    public void The_move_axes_follow_their_key_map_actions_when_rebound()
    {
        Assert.True(Input.KeyMap.Rebind(KeyMap.MoveRight, KeyCode.L, BindingSlot.Primary, out var displaced));
        Assert.Null(displaced);
        In.SetKey(KeyCode.D, true);
        Frames(1);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        In.SetKey(KeyCode.D, false);
        In.SetKey(KeyCode.L, true);
        Frames(1);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.True(Input.TryGetKeyDown(out var pressed));
        Assert.Equal(KeyCode.L, pressed);
        Frames(1);
        Assert.False(Input.TryGetKeyDown(out _)); // held is not pressed again
        In.SetKey(KeyCode.L, false);

        // the arrows stay as second keys; taking one for another action leaves the axis without it
        In.SetKey(KeyCode.RightArrow, true);
        Frames(1);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.True(Input.KeyMap.Rebind("Jump", KeyCode.RightArrow, BindingSlot.Primary, out displaced));
        Assert.Equal(KeyMap.MoveRight, displaced);
        Frames(1);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        Assert.True(Input.GetButton("Jump"));
    }

    [Theory]
    [InlineData(true, false, false, false, 1f, true)]
    [InlineData(false, false, false, false, 1f, false)] // menus before play
    [InlineData(true, true, false, false, 1f, false)]   // a menu over play
    [InlineData(true, false, true, false, 1f, false)]   // paused
    [InlineData(true, false, false, true, 1f, false)]   // Alt held
    [InlineData(true, false, false, false, 0f, false)]  // frozen clock
    public void Cursor_is_captured_only_in_play_without_menus_pause_or_alt(bool inPlay, bool menu, bool paused, bool alt, float timeScale, bool captured)
    {
        var c = Input.Cursor;
        c.InPlay = inPlay;
        c.MenuOpen = menu;
        c.Paused = paused;
        In.SetKey(KeyCode.LeftAlt, alt);
        Time.TimeScale = timeScale;
        Frames(1);
        Assert.Equal(captured, c.Captured);
    }

    // the desktop host's view of a frame: window key 32 is Space, mouse button 0 the left button
    const int SpaceKey = 32;

    [Theory]
    [InlineData(true)]  // pressed and released between two frames: only the window's press record shows it
    [InlineData(false)] // held across a frame, the ordinary way
    public void A_key_tap_inside_one_frame_is_a_press_on_the_next_frame(bool withinOneFrame)
    {
        var feed = new DesktopInputFeed();
        feed.Key(SpaceKey, !withinOneFrame);
        feed.KeyPressed(SpaceKey);
        feed.Flush(In);
        Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetButtonDown("Jump"));

        feed.Key(SpaceKey, false);
        feed.Flush(In);
        Frames(1);
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetButton("Jump"));
        Frames(1);
        Assert.False(Input.GetKeyUp(KeyCode.Space) || Input.GetKey(KeyCode.Space));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_inside_one_frame_clicks_the_button_under_the_mouse(bool withinOneFrame)
    {
        var canvas = UiBuilder.Canvas();
        var button = UiBuilder.Button("ok", canvas.Transform, 100, 100, 200, 80);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var feed = new DesktopInputFeed();
        feed.MousePosition(new Vector2(200f, 140f));
        feed.Flush(In);
        Frames(1); // hovering

        feed.MouseButton(0, down: !withinOneFrame, pressedSinceLastFrame: true);
        feed.Flush(In);
        Frames(1);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetButtonDown("Fire1"));

        feed.MouseButton(0, down: false, pressedSinceLastFrame: false);
        feed.Flush(In);
        Frames(1);
        Assert.Equal(1, clicks);
        Assert.True(Input.GetMouseButtonUp(0));
        Frames(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_record_for_a_key_already_held_is_not_a_second_press()
    {
        var feed = new DesktopInputFeed();
        feed.Key(SpaceKey, true);
        feed.KeyPressed(SpaceKey);
        feed.Flush(In);
        Frames(1);
        feed.KeyPressed(SpaceKey); // key repeat, or a release and press both between frames
        feed.Flush(In);
        Frames(1);
        Assert.True(Input.GetKey(KeyCode.Space));
        Assert.False(Input.GetKeyDown(KeyCode.Space));
    }
}
