using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>Shows one flag picked at random, whenever its control asks.</summary>
public class RandomFlage : Component
{
    public Sprite?[] Flags = Array.Empty<Sprite?>();

    public void RandomFlagSelect()
    {
        var image = GetComponent<UiImage>();
        if (image == null || Flags.Length == 0) return;
        var pick = Flags[Rand.Range(0, Flags.Length)];
        if (pick != null) image.Sprite = pick;
    }
}
