/*
 * Turns the key map's action names and key codes into the short English labels a player reads,
 * through two independent lookups that keep no state. The key rows and status line of KeyRebinding
 * reach the key lookup through ActionNames, which also handles translation. Both lookups fall back
 * to the identifier itself, so an unlisted action or key still shows something.
 */
using Korvane.Engine;

namespace Korvane;

/// <summary>How a key and an action are written on the settings panel: short, the way a keyboard or pad labels it.</summary>
public static class KeyNames
{
    /// <summary>The action as a player reads it; the key map's own names are kept for the store.</summary>
    public static string Action(string action) => action switch
    {
        "Fire1" => "Fire",
        "Fire2" => "Throw grenade",
        "Scope" => "Aim / scope",
        "Use" => "Use / pick up",
        "Medic" => "Medical kit",
        { Length: 7 } when action.StartsWith("Weapon", StringComparison.Ordinal) => "Weapon " + action[6],
        _ => action,
    };

    /// <summary>
    /// The digit arm subtracts Alpha0, so it relies on the ten digit codes being consecutive and
    /// ascending: Alpha7 is 7 above Alpha0 and gives "7". Any key without an arm shows its enum
    /// member name, so a new key whose member name reads badly needs its own arm here.
    /// </summary>
    public static string Of(KeyCode k) => k switch
    {
        KeyCode.None => "-",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.Escape => "Esc",
        KeyCode.Mouse0 => "Left mouse",
        KeyCode.Mouse1 => "Right mouse",
        KeyCode.Mouse2 => "Middle mouse",
        KeyCode.MouseWheelUp => "Wheel up",
        KeyCode.MouseWheelDown => "Wheel down",
        KeyCode.PadA => "Pad A",
        KeyCode.PadB => "Pad B",
        KeyCode.PadX => "Pad X",
        KeyCode.PadY => "Pad Y",
        KeyCode.PadLeftBumper => "Pad LB",
        KeyCode.PadRightBumper => "Pad RB",
        KeyCode.PadLeftTrigger => "Pad LT",
        KeyCode.PadRightTrigger => "Pad RT",
        KeyCode.PadBack => "Pad Back",
        KeyCode.PadStart => "Pad Start",
        KeyCode.PadLeftStick => "Pad L3",
        KeyCode.PadRightStick => "Pad R3",
        KeyCode.PadUp => "Pad Up",
        KeyCode.PadDown => "Pad Down",
        KeyCode.PadLeft => "Pad Left",
        KeyCode.PadRight => "Pad Right",
        _ => k.ToString(),
    };
}
