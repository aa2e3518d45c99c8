using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Restarts the gold shine on its image every time the image is shown: the old shine goes and a fresh one starts its
/// sweep from the beginning, with the same look.
/// </summary>
public class GoldShineImage : Component
{
    protected override void OnEnable()
    {
        var old = GetComponent<SpriteGoldShine>();
        var fresh = new SpriteGoldShine();
        if (old != null)
        {
            // a shine set up in the scene keeps its colour and pace
            fresh.Color = old.Color;
            fresh.Period = old.Period;
            fresh.SweepShare = old.SweepShare;
            fresh.BandWidth = old.BandWidth;
            fresh.Slant = old.Slant;
        }
        SpriteEffect.RemoveFrom<SpriteGoldShine>(GameObject);
        var added = GameObject.AddComponent<SpriteGoldShine>();
        added.Color = fresh.Color;
        added.Period = fresh.Period;
        added.SweepShare = fresh.SweepShare;
        added.BandWidth = fresh.BandWidth;
        added.Slant = fresh.Slant;
    }
}
