using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Shows a label in the current language each time it is enabled: the label's text as built is its key, taken the
/// first time, so a later language reads the key again and never a translation. A label built from a format key
/// ("Level {0}") keeps its values and is formatted again each time.
/// </summary>
public class Langauge_Changer_UI_Text : Component
{
    public string temp = "";
    public bool save_orignal_word;
    /// <summary>The values of a format key, or null for a plain key.</summary>
    public string[]? format_values;

    UiText? _label;

    protected override void OnEnable() => Translate();

    public void Translate()
    {
        _label ??= GetComponent<UiText>();
        if (_label == null) return;
        var manager = Language_Changer_Manager.Instance;
        if (manager == null) return;
        if (!save_orignal_word)
        {
            temp = _label.Text;
            save_orignal_word = true;
        }
        string text = manager.GetText(temp);
        _label.Text = format_values == null ? text : Korvane.Translate.Format(text, temp, format_values);
        _label.RightToLeft = manager.IsRightToLeft && BidiLine.HasRightToLeftLetters(_label.Text);
    }
}
