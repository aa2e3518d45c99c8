using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>Copies the devices' state into the engine's input system once per frame, before the world's frame.</summary>
internal sealed class RaylibInput
{
    // engines report mouse axes as pixels x 0.1 and a wheel notch as 0.1; game code is tuned to that
    const float MouseAxisPerPixel = 0.1f;
    const float WheelPerNotch = 0.1f;

    readonly DesktopInputFeed _feed = new();

    static readonly (KeyCode Key, GamepadButton Raylib)[] PadButtons =
    {
        (KeyCode.PadA, GamepadButton.RightFaceDown), (KeyCode.PadB, GamepadButton.RightFaceRight),
        (KeyCode.PadX, GamepadButton.RightFaceLeft), (KeyCode.PadY, GamepadButton.RightFaceUp),
        (KeyCode.PadLeftBumper, GamepadButton.LeftTrigger1), (KeyCode.PadRightBumper, GamepadButton.RightTrigger1),
        (KeyCode.PadLeftTrigger, GamepadButton.LeftTrigger2), (KeyCode.PadRightTrigger, GamepadButton.RightTrigger2),
        (KeyCode.PadBack, GamepadButton.MiddleLeft), (KeyCode.PadStart, GamepadButton.MiddleRight),
        (KeyCode.PadLeftStick, GamepadButton.LeftThumb), (KeyCode.PadRightStick, GamepadButton.RightThumb),
        (KeyCode.PadUp, GamepadButton.LeftFaceUp), (KeyCode.PadDown, GamepadButton.LeftFaceDown),
        (KeyCode.PadLeft, GamepadButton.LeftFaceLeft), (KeyCode.PadRight, GamepadButton.LeftFaceRight),
    };

    public void Feed(InputSystem input)
    {
        var feed = _feed;
        var keys = DesktopInputFeed.Keys;
        for (int i = 0; i < keys.Length; i++) feed.Key(keys[i].Code, Raylib.IsKeyDown((KeyboardKey)keys[i].Code));
        // the pressed-key queue is filled by the window's key callback, so it keeps a tap that is already up again
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) feed.KeyPressed(k);

        for (int b = 0; b < DesktopInputFeed.MouseButtons; b++)
        {
            var button = (MouseButton)b;
            feed.MouseButton(b, Raylib.IsMouseButtonDown(button), Raylib.IsMouseButtonPressed(button) || WindowClickRecorder.TakePress(b));
        }
        feed.MousePosition(Raylib.GetMousePosition());
        feed.Flush(input);

        var delta = Raylib.GetMouseDelta();
        input.AddAxis("Mouse X", delta.X * MouseAxisPerPixel);
        input.AddAxis("Mouse Y", -delta.Y * MouseAxisPerPixel); // up is positive
        input.AddAxis("Mouse ScrollWheel", Raylib.GetMouseWheelMove() * WheelPerNotch);

        bool pad = Raylib.IsGamepadAvailable(0);
        var buttons = PadButtons;
        for (int i = 0; i < buttons.Length; i++)
            input.SetKey(buttons[i].Key, pad && Raylib.IsGamepadButtonDown(0, buttons[i].Raylib));
    }
}
