using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Aiming: how far the scope is up (0 hip, 1 aimed), the field of view that follows it, how strongly head bob
/// reaches the camera (much less while aiming, more while sprinting), the camera roll settings, and the small
/// offsets that make the weapon trail the player's moves. The camera writes the landing dip into
/// <see cref="jumpOffset"/> and clears the side and raise offsets while the player stands still.
/// </summary>
public class SightsController : Component
{
    public PlayerCharacter? player;
    public PlayerMover? mover;
    public LookController? look;
    public KitInputState? input;
    public Camera? viewCamera;

    /// <summary>0 at the hip, 1 with the scope fully up.</summary>
    public float zoomAmount;
    public float zoomSpeed = 9f;
    /// <summary>Field of view at the hip: the field of view setting.</summary>
    public float normalFov = 65f;
    /// <summary>
    /// Field of view with the scope up at the hip view of <see cref="DesignFov"/>; a weapon with a stronger scope sets
    /// it lower. Another hip view keeps the scope's magnification, so the zoom always narrows from it.
    /// </summary>
    public float zoomFov = 40f;
    /// <summary>The hip view the weapons' scope views were chosen for.</summary>
    public const float DesignFov = 65f;

    // bob reaching the camera, as factors on the view animations' offsets
    public float camPosBobX = 1f, camPosBobY = 1f;
    public float camAngleBobX = 1f, camAngleBobY = 1f, camAngleBobZ = 1f;
    public float aimBobScale = 0.2f;
    public float sprintBobScale = 1.5f;
    public float crouchBobScale = 0.6f;

    // roll settings the camera uses
    public float sprintStrafeRoll = 1.1f;
    public float walkStrafeRoll = 0.6f;
    public float lookRoll = 0.35f;
    public float slowMoLookRoll = 0.15f;
    public float swimLookRoll = 0.5f;
    public float rollReturnSpeed = 4f;
    public float rollReturnSpeedUnderwater = 2f;

    // weapon offsets in metres: sideways (right +), raise (up +), and the landing dip (up +: it first goes negative)
    public float sideOffset, raiseOffset, jumpOffset;
    public float sideFromTurn = 0.004f, sideFromStrafe = 0.02f, raiseFromLook = 0.003f, raiseFromWalk = 0.01f;
    public float maxOffset = 0.05f;
    public float offsetSpeed = 8f;

    protected override void Start()
    {
        player ??= GetComponent<PlayerCharacter>();
        mover ??= GetComponent<PlayerMover>();
        input ??= GetComponent<KitInputState>();
        look ??= Transform.Root.GetComponentInChildren<LookController>();
        viewCamera ??= Camera.Main;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;

        bool aiming = player != null && player.zoomed;
        zoomAmount = Mathf.MoveTowards(zoomAmount, aiming ? 1f : 0f, zoomSpeed * dt);
        float eased = Mathf.SmoothStep(0f, 1f, zoomAmount);
        ApplyFov();

        float bob = Mathf.LerpUnclamped(1f, aimBobScale, eased);
        if (mover != null)
        {
            if (mover.sprintActive) bob *= sprintBobScale;
            else if (mover.crouched || mover.prone) bob *= crouchBobScale;
        }
        camPosBobX = camPosBobY = bob;
        camAngleBobX = camAngleBobY = camAngleBobZ = bob;

        // the weapon trails the view and the feet
        float turn = look != null ? look.horizontalDelta : 0f;
        float tilt = look != null ? look.verticalDelta : 0f;
        float strafe = input != null ? input.moveX : 0f;
        float walk = mover != null && mover.moving ? MathF.Abs(input != null ? input.moveY : 0f) : 0f;
        float aimDamp = 1f - 0.8f * eased;
        float wantSide = Mathf.Clamp((-turn * sideFromTurn - strafe * sideFromStrafe) * aimDamp, -maxOffset, maxOffset);
        float wantRaise = Mathf.Clamp((-tilt * raiseFromLook - walk * raiseFromWalk) * aimDamp, -maxOffset, maxOffset);
        float k = MathF.Min(1f, offsetSpeed * dt);
        sideOffset += (wantSide - sideOffset) * k;
        raiseOffset += (wantRaise - raiseOffset) * k;
    }

    /// <summary>The scope view for the hip view now: the same magnification as <see cref="zoomFov"/> has at <see cref="DesignFov"/>.</summary>
    public float ScopedFov
    {
        get
        {
            if (normalFov == DesignFov) return zoomFov;
            const float half = 0.5f * Mathf.Deg2Rad;
            float magnification = MathF.Tan(DesignFov * half) / MathF.Tan(zoomFov * half);
            return 2f * MathF.Atan(MathF.Tan(normalFov * half) / magnification) * Mathf.Rad2Deg;
        }
    }

    /// <summary>Puts the camera's field of view where the scope is now (also while frozen, when a setting changes).</summary>
    public void ApplyFov()
    {
        if (viewCamera == null) return;
        float eased = Mathf.SmoothStep(0f, 1f, zoomAmount);
        viewCamera.FieldOfView = eased <= 0f ? normalFov : Mathf.LerpUnclamped(normalFov, ScopedFov, eased);
    }
}
