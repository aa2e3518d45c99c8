using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Makes the held weapon feel carried: it lags behind turns (<see cref="side"/>, <see cref="raise"/>), follows the
/// walk cycle, takes the sights controller's offsets and the landing dip, and steadies while aiming. Sits on the
/// weapon object under the main camera and moves that object only; the weapons below keep their own poses.
/// The camera switches it off in third person.
/// </summary>
public class WeaponSway : Component
{
    public LookController? look;
    public SightsController? sights;
    public ViewAnimations? viewAnimations;

    /// <summary>Current lag from turning, metres sideways (right +) and up.</summary>
    public float side, raise;
    public float swayAmount = 0.0035f;
    public float swayMax = 0.045f;
    public float swaySmooth = 7f;
    /// <summary>Degrees of tilt per metre of lag.</summary>
    public float tiltPerMetre = 220f;
    public float bobAmount = 0.5f;

    /// <summary>Rest pose of the weapon object, taken when the component starts.</summary>
    public Vector3 basePosition;
    public Quaternion baseRotation = Quaternion.Identity;

    protected override void Awake()
    {
        basePosition = Transform.LocalPosition;
        baseRotation = Transform.LocalRotation;
    }

    protected override void Start()
    {
        look ??= Transform.Root.GetComponentInChildren<LookController>();
        sights ??= Transform.Root.GetComponentInChildren<SightsController>();
        viewAnimations ??= Transform.Root.GetComponentInChildren<ViewAnimations>();
    }

    protected override void OnDisable()
    {
        side = raise = 0f;
        Transform.LocalPosition = basePosition;
        Transform.LocalRotation = baseRotation;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;

        float aim = sights != null ? sights.zoomAmount : 0f;
        float steady = 1f - 0.85f * aim;
        float wantSide = 0f, wantRaise = 0f;
        if (look != null)
        {
            wantSide = Mathf.Clamp(-look.horizontalDelta * swayAmount, -swayMax, swayMax) * steady;
            wantRaise = Mathf.Clamp(-look.verticalDelta * swayAmount, -swayMax, swayMax) * steady;
        }
        float k = MathF.Min(1f, swaySmooth * dt);
        side += (wantSide - side) * k;
        raise += (wantRaise - raise) * k;

        float bx = 0f, by = 0f;
        if (viewAnimations != null)
        {
            bx = -viewAnimations.camPosX * bobAmount * steady;
            by = viewAnimations.camPosY * bobAmount * steady;
        }
        float sx = 0f, sy = 0f;
        if (sights != null)
        {
            sx = sights.sideOffset;
            sy = sights.raiseOffset + sights.jumpOffset;
        }

        float x = side + bx + sx, y = raise + by + sy;
        Transform.LocalPosition = basePosition + new Vector3(x, y, 0f);
        Transform.LocalRotation = baseRotation * VMath.Euler(-raise * tiltPerMetre, side * tiltPerMetre * 0.5f, -side * tiltPerMetre);
    }
}
