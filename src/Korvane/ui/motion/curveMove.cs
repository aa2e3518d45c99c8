using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Slides its object in along <see cref="curve"/> to where it was laid out, each time it is shown, starting
/// <see cref="quickSlideDistance"/> away; <see cref="next_obj"/> appear when the slide is 0.4 of the way. It keeps
/// moving in a paused game (a fixed step a frame) and stands still while a gift panel, the house interstitial or
/// <see cref="RateUsPanel"/> is up. <see cref="CurveMoveNew"/> waits only for the house interstitial.
/// </summary>
public class curveMove : Component
{
    /// <summary>Time scale at or below which the game counts as paused.</summary>
    public const float PausedScale = 0.1f;
    /// <summary>Progress a paused frame adds.</summary>
    public const float PausedStep = 0.025f;
    /// <summary>Progress at which <see cref="next_obj"/> appear.</summary>
    public const float RevealAt = 0.4f;

    public AnimationCurve? curve;
    public float speed = 2f;
    public Vector3 targetToReach;
    public Vector3 currentPosition;
    public float incrementStep;
    public Transform? thisTransform;
    public bool QuickSlideOnEnable = true;
    public Vector3 quickSlideDistance = new(-200f, 0f, 0f);
    public bool first_time = true;
    public GameObject?[] next_obj = Array.Empty<GameObject?>();
    public bool once;
    public bool effect_completed_msg;
    public GameObject? RateUsPanel;

    RectTransform? _rect;

    protected virtual bool Frozen
        => (RateUsPanel != null && RateUsPanel.ActiveInHierarchy) || InGameGUI.IsGiftShown || CurveMotion.HouseAdvertUp;

    protected override void Awake()
    {
        thisTransform ??= Transform;
        _rect = thisTransform.GameObject.GetComponent<RectTransform>();
        targetToReach = CurveMotion.GetPosition(thisTransform, _rect);
    }

    protected override void OnEnable()
    {
        if (first_time) return;
        BeginShowing();
    }

    protected override void Start()
    {
        first_time = false;
        BeginShowing();
    }

    void BeginShowing()
    {
        once = false;
        CurveMotion.SetAll(next_obj, false);
        if (!QuickSlideOnEnable) return;
        // from its place, not from wherever a showing cut short left it, so every showing starts the same
        CurveMotion.SetPosition(thisTransform!, _rect, targetToReach);
        CurveMotion.MoveBy(thisTransform!, _rect, quickSlideDistance);
        incrementStep = 0f;
    }

    protected override void Update()
    {
        if (incrementStep >= 1f || Frozen) return;
        var t = thisTransform!;
        if (Time.TimeScale <= PausedScale)
        {
            incrementStep += PausedStep;
            Step(t, Mathf.Clamp01(incrementStep));
        }
        Step(t, CurveMotion.Fraction(curve, incrementStep));
        incrementStep += speed * Time.DeltaTime;
        if (!once && incrementStep >= RevealAt)
        {
            once = true;
            CurveMotion.SetAll(next_obj, true);
        }
        // a curve that ends short of 1 would leave the object short of its place
        if (incrementStep >= 1f) CurveMotion.SetPosition(t, _rect, targetToReach);
    }

    void Step(Transform t, float fraction)
        => CurveMotion.SetPosition(t, _rect, Vector3.Lerp(CurveMotion.GetPosition(t, _rect), targetToReach, fraction));

    /// <summary>Puts the object at its place at once.</summary>
    public void set_defined_pos()
    {
        if (thisTransform != null) CurveMotion.SetPosition(thisTransform, _rect, targetToReach);
    }
}

/// <summary>A <see cref="curveMove"/> that waits only for the house interstitial.</summary>
public class CurveMoveNew : curveMove
{
    protected override bool Frozen => CurveMotion.HouseAdvertUp;
}
