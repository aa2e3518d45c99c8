using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>Copies the devices' state into the engine's input system once per frame, before the world's frame.</summary>
internal sealed class RaylibInput
{
    // engines report mouse axes as pixels x 0.1 and a wheel notch as 0.1; game code is tuned to that
    const float MouseAxisPerPixel = 0.1f;
    const float WheelPerNotch = 0.1f;

    static readonly (KeyCode Key, KeyboardKey Raylib)[] Keys = BuildKeys();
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
        var keys = Keys;
        for (int i = 0; i < keys.Length; i++) input.SetKey(keys[i].Key, Raylib.IsKeyDown(keys[i].Raylib));

        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.SetKey(KeyCode.Mouse0, left);
        input.SetKey(KeyCode.Mouse1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetKey(KeyCode.Mouse2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.SetPointer(0, Raylib.GetMousePosition(), left);

        var delta = Raylib.GetMouseDelta();
        input.AddAxis("Mouse X", delta.X * MouseAxisPerPixel);
        input.AddAxis("Mouse Y", -delta.Y * MouseAxisPerPixel); // up is positive
        input.AddAxis("Mouse ScrollWheel", Raylib.GetMouseWheelMove() * WheelPerNotch);

        bool pad = Raylib.IsGamepadAvailable(0);
        var buttons = PadButtons;
        for (int i = 0; i < buttons.Length; i++)
            input.SetKey(buttons[i].Key, pad && Raylib.IsGamepadButtonDown(0, buttons[i].Raylib));
    }

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.Add((KeyCode.Space, KeyboardKey.Space));
        list.Add((KeyCode.Enter, KeyboardKey.Enter));
        list.Add((KeyCode.Escape, KeyboardKey.Escape));
        list.Add((KeyCode.Tab, KeyboardKey.Tab));
        list.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        list.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        list.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        list.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        list.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        list.Add((KeyCode.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((KeyCode.RightAlt, KeyboardKey.RightAlt));
        list.Add((KeyCode.UpArrow, KeyboardKey.Up));
        list.Add((KeyCode.DownArrow, KeyboardKey.Down));
        list.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        list.Add((KeyCode.RightArrow, KeyboardKey.Right));
        return list.ToArray();
    }
}
