using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The gold-shine effect: a slanted band of light that sweeps across the image every <see cref="Period"/> seconds of
/// real time (it shines in a paused match too) and rests between sweeps. The drawer clips the band to the image.
/// </summary>
public class SpriteGoldShine : SpriteEffect
{
    public Color Color = new(1f, 0.9f, 0.45f, 0.55f);
    /// <summary>Seconds from one sweep to the next.</summary>
    public float Period = 2.2f;
    /// <summary>Share of the period the band is crossing.</summary>
    public float SweepShare = 0.45f;
    /// <summary>Band width as a share of the image width.</summary>
    public float BandWidth = 0.22f;
    /// <summary>How far the band leans: horizontal run per unit of image height.</summary>
    public float Slant = 0.5f;

    /// <summary>Seconds into the current period.</summary>
    public float Clock;

    protected override void Update()
    {
        float p = Period > 0.05f ? Period : 0.05f;
        Clock += Time.UnscaledDeltaTime;
        if (Clock >= p) Clock %= p;
    }

    /// <summary>
    /// The band over <paramref name="image"/> now, as a quad (top left, top right, bottom right, bottom left);
    /// false while resting between sweeps or for an empty image.
    /// </summary>
    public bool Band(in UiRect image, Span<Vector2> quad)
    {
        if (image.IsEmpty) return false;
        float p = Period > 0.05f ? Period : 0.05f;
        float sweep = p * Mathf.Clamp(SweepShare, 0.05f, 1f);
        if (Clock > sweep) return false;
        float t = Clock / sweep;
        float band = image.Width * Mathf.Clamp(BandWidth, 0.02f, 1f);
        float lean = image.Height * Slant;
        // from wholly left of the image to wholly right of it
        float x = image.X - band - lean + t * (image.Width + 2f * band + lean);
        quad[0] = new Vector2(x + lean, image.Y);
        quad[1] = new Vector2(x + lean + band, image.Y);
        quad[2] = new Vector2(x + band, image.Bottom);
        quad[3] = new Vector2(x, image.Bottom);
        return true;
    }
}
