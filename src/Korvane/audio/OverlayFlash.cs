using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The critical-health overlay's flashing: the image's red rises and falls once per <see cref="period"/>, and each
/// flash asks <see cref="envDark.PlayAudio"/> for its warning, as an animation event would.
/// </summary>
public class OverlayFlash : Component
{
    public envDark? target;
    public UiImage? image;
    public float period = 2.5f;
    public float peakAlpha = 0.35f;

    float _t;

    protected override void OnEnable()
    {
        _t = 0f;
        target?.PlayAudio();
    }

    protected override void OnDisable()
    {
        if (image == null) return;
        var c = image.Color;
        image.Color = new Color(c.R, c.G, c.B, 0f);
    }

    protected override void Update()
    {
        float p = MathF.Max(period, 0.1f);
        _t += Time.DeltaTime;
        if (_t >= p)
        {
            _t -= p;
            target?.PlayAudio();
        }
        if (image == null) return;
        float k = 0.5f - 0.5f * MathF.Cos(_t / p * 2f * MathF.PI);
        var c = image.Color;
        image.Color = new Color(c.R, c.G, c.B, peakAlpha * k);
    }
}
