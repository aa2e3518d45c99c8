using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Fades a raw image in along <see cref="curve"/> each time it is shown: from half opaque the first time, from
/// clear after that, to fully opaque. It keeps going in a paused game. <see cref="curve_fadeout_image"/> is the one
/// for images, with its own start and end alpha.
/// </summary>
#pragma warning disable CS8981 // the name scenes bind it by
public class curve_fadeout : Component
#pragma warning restore CS8981
{
    public const float PausedScale = 0.1f;
    public const float PausedStep = 0.03f;

    public AnimationCurve? curve;
    public float speed = 2f;
    public float incrementStep;
    public bool QuickSlideOnEnable = true;
    public bool first_time = true;
    public Color initial_color, target_color;
    public UiRawImage? this_image;

    protected override void Awake() => this_image ??= GetComponent<UiRawImage>();

    protected override void OnEnable()
    {
        if (first_time) return;
        BeginShowing(0f);
    }

    protected override void Start()
    {
        first_time = false;
        BeginShowing(0.5f);
    }

    void BeginShowing(float startAlpha)
    {
        if (this_image == null) return;
        var c = this_image.Color;
        initial_color = c;
        target_color = new Color(c.R, c.G, c.B, 1f);
        if (!QuickSlideOnEnable) return;
        this_image.Color = new Color(c.R, c.G, c.B, startAlpha);
        incrementStep = 0f;
    }

    protected override void Update()
    {
        if (incrementStep >= 1f || this_image == null) return;
        this_image.Color = CurveMotion.Fade(this_image.Color, target_color, curve, ref incrementStep, speed, PausedScale, PausedStep);
    }
}
