using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A label that names the key of an action from the key map, as "Reload\n[R]": a rebound key shows its new name,
/// an unbound action shows only its text. It rewrites the label only when <see cref="KeyMap.Version"/> moves.
/// </summary>
public class KeyHint : KeyMapLabel
{
    public string action = "";
    /// <summary>The text before the key's name.</summary>
    public string text = "";
    /// <summary>Between the text and the bracketed key ("\n" puts the key on a line of its own).</summary>
    public string separator = "\n";

    protected override string Compose(KeyMap map)
    {
        string key = KeyNames.ForAction(map, action);
        string shown = Translate.Text(text);
        return key.Length == 0 ? shown : shown + separator + "[" + key + "]";
    }

    /// <summary>Puts a hint for <paramref name="action"/> on a label.</summary>
    public static KeyHint On(UiText label, string action, string text, string separator = "\n")
    {
        var hint = label.GameObject.AddComponent<KeyHint>();
        hint.label = label;
        hint.action = action;
        hint.text = text;
        hint.separator = separator;
        hint.Refresh();
        return hint;
    }
}
