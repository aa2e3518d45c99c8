using System.Text;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A line of key hints written from a template whose {Action} names are replaced by their keys from the key map
/// ("Move {Move Forward} {Move Left} ..." reads "Move W A S D" until the player rebinds). An action with no key shows
/// "-".
/// </summary>
public class KeyHintText : KeyMapLabel
{
    public string template = "";

    readonly StringBuilder _text = new();

    protected override string Compose(KeyMap map) => Fill(map, Translate.Text(template), _text);

    /// <summary>The template with every {Action} replaced by its key; an unknown action's braces stay as written.</summary>
    public static string Fill(KeyMap map, string template, StringBuilder into)
    {
        into.Clear();
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0)
            {
                into.Append(template, i, template.Length - i);
                break;
            }
            into.Append(template, i, open - i);
            string action = template.Substring(open + 1, close - open - 1);
            if (map.Has(action))
            {
                string key = KeyNames.ForAction(map, action);
                into.Append(key.Length == 0 ? "-" : key);
            }
            else into.Append(template, open, close - open + 1);
            i = close + 1;
        }
        return into.ToString();
    }

    public static KeyHintText On(UiText label, string template)
    {
        var hint = label.GameObject.AddComponent<KeyHintText>();
        hint.label = label;
        hint.template = template;
        hint.Refresh();
        return hint;
    }
}
