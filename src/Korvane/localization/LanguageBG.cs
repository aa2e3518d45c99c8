using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>Marks a language entry as the localization kit's current language: its tick shows exactly then.</summary>
public class LanguageBG : Component
{
    /// <summary>Pictures of the two states; the entry's look is its own, nothing reads them.</summary>
    public Sprite? Selected, Unselected;
    public GameObject? tick;

    protected override void OnEnable()
    {
        if (tick == null) return;
        var setter = GetComponent<SetLanguage>();
        var kit = LocalizationKit.Of(World.Current);
        tick.SetActive(setter != null && string.Equals(setter._Language, kit.CurrentLanguage, StringComparison.OrdinalIgnoreCase));
    }
}
