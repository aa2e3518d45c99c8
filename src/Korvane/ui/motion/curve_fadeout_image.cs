using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Fades an image along <see cref="curve"/> from alpha <see cref="initial_offset"/> to <see cref="final_offset"/>
/// each time it is shown (a dimmed background coming up behind a panel, or a flash going out), then shows
/// <see cref="next_obj"/> and, with <see cref="should_disable"/>, hides itself. Below a time scale of 0.9 it also
/// adds a fixed step a frame, so it finishes in a paused game.
/// </summary>
#pragma warning disable CS8981 // the name scenes bind it by
public class curve_fadeout_image : Component
#pragma warning restore CS8981
{
    public const float PausedScale = 0.9f;
    public const float PausedStep = 0.03f;

    public AnimationCurve? curve;
    public float speed = 2f;
    public float incrementStep;
    public bool QuickSlideOnEnable = true;
    public bool first_time = true;
    public GameObject?[] next_obj = Array.Empty<GameObject?>();
    public bool once;
    public Color initial_color, target_color;
    public UiImage? this_image;
    public float initial_offset = 0.5f, final_offset = 1f;
    public bool should_disable;

    protected override void Awake() => this_image ??= GetComponent<UiImage>();

    protected override void OnEnable()
    {
        if (first_time) return;
        once = false;
        CurveMotion.SetAll(next_obj, false);
        BeginShowing();
    }

    protected override void Start()
    {
        first_time = false;
        BeginShowing();
    }

    void BeginShowing()
    {
        if (this_image == null) return;
        var c = this_image.Color;
        initial_color = c;
        target_color = new Color(c.R, c.G, c.B, final_offset);
        if (!QuickSlideOnEnable) return;
        this_image.Color = new Color(c.R, c.G, c.B, initial_offset);
        incrementStep = 0f;
    }

    protected override void Update()
    {
        if (this_image == null || once) return;
        if (incrementStep < 1f)
        {
            this_image.Color = CurveMotion.Fade(this_image.Color, target_color, curve, ref incrementStep, speed, PausedScale, PausedStep);
            if (incrementStep < 1f) return;
        }
        once = true;
        if (should_disable) GameObject.SetActive(false);
        CurveMotion.SetAll(next_obj, true);
    }
}
