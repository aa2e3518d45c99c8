using Korvane.Engine;

namespace Korvane;

/// <summary>The localization kit's language setter: names one language and makes it current when applied.</summary>
public class SetLanguage : Component
{
    public string _Language = "";

    public void ApplyLanguage() => LocalizationKit.Of(World.Current).SetLanguage(_Language);
}
