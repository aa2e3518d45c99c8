using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A label written from the key map (<see cref="KeyHint"/>, <see cref="KeyHintText"/>): it is rewritten when it shows
/// and whenever <see cref="KeyMap.Version"/> or the loaded language moves, never on other frames. Its text is a key of
/// the language files, looked up before the keys go in.
/// </summary>
public abstract class KeyMapLabel : Component
{
    public UiText? label;

    int _version = -1, _language = -1;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (Input.KeyMap.Version != _version || Language_Changer_Manager.Version != _language) Refresh();
    }

    public void Refresh()
    {
        label ??= GetComponent<UiText>();
        var map = Input.KeyMap;
        _version = map.Version;
        _language = Language_Changer_Manager.Version;
        if (label != null) label.Text = Compose(map);
    }

    /// <summary>The label's text for the key map as it is now.</summary>
    protected abstract string Compose(KeyMap map);
}
