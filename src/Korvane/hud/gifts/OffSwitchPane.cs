using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A panel that takes the crosshair away while it is open. Our crosshair is drawn by the ticks under its picture, so
/// the picture's object is hidden; closing shows it again only if this panel was what hid it.
/// </summary>
public class OffSwitchPane : Component
{
    public UiImage? CrossHairImage;

    bool _hidden;

    protected override void OnEnable()
    {
        var cross = CrossHairImage != null ? CrossHairImage.GameObject : null;
        if (cross == null || !cross.ActiveSelf) return;
        cross.SetActive(false);
        _hidden = true;
    }

    protected override void OnDisable()
    {
        if (!_hidden) return;
        _hidden = false;
        if (CrossHairImage != null) CrossHairImage.GameObject.SetActive(true);
    }

    /// <summary>The panel's close button.</summary>
    public void OffThis() => GameObject.SetActive(false);
}
