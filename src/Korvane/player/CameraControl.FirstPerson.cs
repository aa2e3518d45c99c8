/*
 * Puts the view at the eye on frames where Place finds thirdPersonActive off, using the camPos
 * Place has just worked out. While tpState is still set, the first such frame hands the orbit
 * angles ThirdPerson left in horizontal and vertical to the look and turns the weapon sway back
 * on. After that, the camera's rotation relative to the pivot keeps easing to zero while bob,
 * animation, lean, strafe and turning push against it.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane;

// The first-person view: the camera at the eye, rolling with leaning, strafing and turning.
public partial class CameraControl
{
    void FirstPerson(float now, float dt, Transform mainCam, Transform pivot)
    {
        var look = lookController;
        var mover = playerMover;
        var sights = sightsController;
        var va = viewAnimations;

        // 11.1 back from third person: the view looks where the orbit looked
        if (tpState)
        {
            if (look != null)
            {
                look.playerMovedTime = now;
                look.Enabled = false;
            }
            pivot.Rotation = VMath.Euler(-vertical, horizontal, 0f);
            mainCam.Rotation = pivot.Rotation;
            if (look != null)
            {
                look.Enabled = true;
                look.yaw = horizontal;
                look.pitch = vertical;
                look.horizontalDelta = 0f;
                // ThirdPerson already added recoilY into vertical, so recoil left standing here
                // would count twice.
                look.recoilX = look.recoilY = 0f;
                look.yawRotation = look.viewRotation = Quaternion.Identity;
            }
            if (weaponSway != null)
            {
                weaponSway.Enabled = true;
                weaponSway.side = weaponSway.raise = 0f;
            }
            tpState = false;
        }

        // 11.2
        pivot.Position = camPos;
        // Written after the pivot, because moving the parent carries the camera with it.
        mainCam.Position = camPos;
        if (look != null) look.thirdPerson = false;

        // 11.3 - 11.4 roll settings
        if (Time.TimeSinceLevelLoad < 1f) returnSpeedAmt = 32f;
        else if (sights != null) returnSpeedAmt = viewUnderwater ? sights.rollReturnSpeedUnderwater : sights.rollReturnSpeed;
        float timeScale = Time.TimeScale;
        if (sights != null)
        {
            // At time scale 0.5 the look roll factor is -500 sprinting and -250 walking; at full
            // speed sprinting gives none. Under water, walking ignores slow motion.
            if (mover != null && mover.sprintActive)
            {
                rollAmt = sights.sprintStrafeRoll;
                lookRollAmt = (1f - timeScale) * -1000f * sights.slowMoLookRoll;
            }
            else
            {
                rollAmt = sights.walkStrafeRoll;
                if (viewUnderwater) lookRollAmt = sights.swimLookRoll * -100f;
                else if (timeScale < 1f) lookRollAmt = (1f - timeScale) * -500f * sights.slowMoLookRoll;
                else lookRollAmt = sights.lookRoll * -100f;
            }
        }

        // 11.5 - 11.7 the camera eases back to the pivot, then takes this frame's pushes
        mainCam.LocalRotation = Quaternion.Slerp(mainCam.LocalRotation, Quaternion.Identity, MathF.Min(1f, dt * returnSpeedAmt));
        // A push of 1 turns the camera 1 degree in a frame of 1/75 s and 1.25 in one of 1/60 s.
        deltaAmt = dt < 0f ? 0f : MathF.Min(1f, dt) * 75f;
        var e = mainCam.LocalEulerAngles;
        float ax = 0f, ay = 0f, az = 0f;
        if (va != null && sights != null)
        {
            ax = va.camAngleX * sights.camAngleBobX * deltaAmt;
            ay = va.camAngleY * sights.camAngleBobY * deltaAmt;
            az = va.camAngleZ * sights.camAngleBobZ * deltaAmt;
        }
        float lean = mover != null ? mover.leanAmt : 0f;
        float side = mover != null ? mover.inputX : 0f;
        float sideOffset = sights != null ? sights.sideOffset : 0f;
        float pitch = e.X - ay + deltaAmt * CameraAnglesAnim.X;
        float yaw = e.Y - ax + deltaAmt * CameraAnglesAnim.Y;
        // Lean, strafe and turn pushes use the same dt * returnSpeedAmt share as the easing, so
        // the roll settles where both balance: a steady lean of 1 alone ends at about -3 degrees,
        // whatever the return speed, while that share stays below 1.
        float roll = e.Z - az + deltaAmt * CameraAnglesAnim.Z
            - 3f * lean * dt * returnSpeedAmt
            - side * rollAmt * dt * returnSpeedAmt
            - sideOffset * lookRollAmt * dt * returnSpeedAmt;
        tempCamAngles = VMath.Euler(pitch, yaw, roll);
        mainCam.LocalRotation = tempCamAngles;
    }
}
