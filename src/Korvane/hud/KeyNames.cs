using Korvane.Engine;

namespace Korvane;

/// <summary>The names keys go by on screen: short, as printed on a keyboard or said of a mouse or pad.</summary>
public static class KeyNames
{
    public static string Of(KeyCode key) => key switch
    {
        KeyCode.None => "",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        KeyCode.Escape => "Esc",
        KeyCode.Backspace => "Backspace",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.Mouse0 => "Left mouse",
        KeyCode.Mouse1 => "Right mouse",
        KeyCode.Mouse2 => "Middle mouse",
        KeyCode.MouseWheelUp => "Wheel up",
        KeyCode.MouseWheelDown => "Wheel down",
        KeyCode.PadLeftBumper => "LB",
        KeyCode.PadRightBumper => "RB",
        KeyCode.PadLeftTrigger => "LT",
        KeyCode.PadRightTrigger => "RT",
        KeyCode.PadLeftStick => "Left stick",
        KeyCode.PadRightStick => "Right stick",
        KeyCode.PadBack => "Back",
        KeyCode.PadStart => "Start",
        KeyCode.PadUp => "D-pad up",
        KeyCode.PadDown => "D-pad down",
        KeyCode.PadLeft => "D-pad left",
        KeyCode.PadRight => "D-pad right",
        >= KeyCode.PadA and <= KeyCode.PadY => key.ToString()[3..],
        _ => key.ToString(),
    };

    /// <summary>The key a player most likely presses for an action: its first keyboard or mouse key, else its pad button; "" when it has none.</summary>
    public static string ForAction(KeyMap map, string action)
    {
        var b = map.Get(action);
        if (b.Primary != KeyCode.None) return Of(b.Primary);
        if (b.Secondary != KeyCode.None) return Of(b.Secondary);
        return Of(b.Gamepad);
    }
}
