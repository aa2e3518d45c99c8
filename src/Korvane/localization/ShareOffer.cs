using Korvane.Engine;

namespace Korvane;

/// <summary>
/// On a share button or offer: where this platform cannot share (no share sheet, no clipboard) the offer hides
/// whenever it would show, so nothing promises a share, or coins for one, that cannot happen.
/// </summary>
public class ShareOffer : Component
{
    protected override void OnEnable()
    {
        if (!Share.CanShare) GameObject.SetActive(false);
    }
}
