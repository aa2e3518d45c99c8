using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Shows or hides the HUD's touch-only controls (stick, fire, zoom, jump, crouch, weapon switch) by the touch
/// controls setting: On and Off say so; Automatic shows them once a finger touches the screen and hides them again
/// when a key is pressed or the mouse is used, since on a desktop they only cover the view. The buttons a mouse
/// player needs too (pause, auto fire, the consumables) are not among them. The setting is read again only when
/// <see cref="GameSettings.Version"/> moves.
/// </summary>
public class TouchControlsVisibility : Component
{
    /// <summary>The group holding the touch-only controls.</summary>
    public GameObject? touchControls;

    TouchControlsMode _mode;
    int _settingsVersion = -1;
    bool _touchSeen;

    public bool Shown => touchControls != null && touchControls.ActiveSelf;

    protected override void OnEnable()
    {
        ReadSetting();
        Show();
    }

    protected override void Update()
    {
        if (GameSettings.Version != _settingsVersion) ReadSetting();
        if (_mode == TouchControlsMode.Automatic) WatchDevices();
        Show();
    }

    void ReadSetting()
    {
        _settingsVersion = GameSettings.Version;
        _mode = GameSettings.TouchControls;
    }

    void WatchDevices()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.FingerId == 0) continue; // the mouse
            _touchSeen = true;
            return;
        }
        if (!_touchSeen) return;
        var m = Input.MouseLookDelta;
        if (Input.AnyKeyDown || m.X != 0f || m.Y != 0f) _touchSeen = false;
    }

    void Show()
    {
        if (touchControls == null) return;
        bool want = _mode switch
        {
            TouchControlsMode.On => true,
            TouchControlsMode.Off => false,
            _ => _touchSeen,
        };
        if (touchControls.ActiveSelf != want) touchControls.SetActive(want);
    }
}
