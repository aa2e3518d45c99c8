using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>Shows the flag of the stored language entry ("LangNum") on its image when enabled.</summary>
public class flag_ : Component
{
    /// <summary>Flags indexed like the menu's language entries.</summary>
    public Sprite?[] fla_sprite = Array.Empty<Sprite?>();

    protected override void OnEnable()
    {
        var image = GetComponent<UiImage>();
        if (image == null || fla_sprite.Length == 0) return;
        int stored = PlayerPrefs.GetInt("LangNum", 1);
        int n = Math.Clamp(stored, 0, fla_sprite.Length - 1);
        if (n != stored) Log.Warn($"The stored language entry {stored} has no flag; showing entry {n}.");
        if (fla_sprite[n] != null) image.Sprite = fla_sprite[n];
    }
}
