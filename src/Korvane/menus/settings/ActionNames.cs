using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>How the settings panel writes actions and keys: the key map's own names stay in the store.</summary>
public static class ActionNames
{
    /// <summary>The action as a player reads it.</summary>
    public static string Of(string action) => action switch
    {
        "Fire1" => "Fire",
        "Fire2" => "Throw grenade",
        "Scope" => "Aim / scope",
        "Use" => "Use / pick up",
        "Medic" => "Medical kit",
        { Length: 7 } when action.StartsWith("Weapon", StringComparison.Ordinal) => "Weapon " + action[6],
        _ => action,
    };

    /// <summary>The action as a player reads it, in the current language.</summary>
    public static string Shown(string action) => IsWeaponSlot(action) ? Translate.Format("Weapon {0}", action[6]) : Translate.Text(Of(action));

    /// <summary>Shows the action's name on a built label, again in each new language.</summary>
    public static UiText Label(UiText label, string action)
        => IsWeaponSlot(action) ? Translate.Label(label, "Weapon {0}", action[6]) : label;

    static bool IsWeaponSlot(string action) => action.Length == 7 && action.StartsWith("Weapon", StringComparison.Ordinal);

    /// <summary>A key on a key button: "-" when unbound.</summary>
    public static string Key(KeyCode k) => k == KeyCode.None ? "-" : KeyNames.Of(k);

    /// <summary>A key in a sentence: pad buttons say so ("Pad Y", not the letter key Y).</summary>
    public static string KeyInText(KeyCode k) => KeyMap.IsGamepad(k) ? Translate.Format("Pad {0}", KeyNames.Of(k)) : Key(k);
}
