/*
 * Runs instead of FirstPerson while thirdPersonActive is on. Each frame it turns the look's yaw
 * and pitch into an orbit rotation and direction, settles the distance, then places either the
 * pivot or the camera alone. The distance is a sum: smoothedDistance follows the wanted zoom, and
 * currentDistance is the pull of walls, normally zero or negative. tpSwitching replaces the wall
 * and scope handling with a glide to the head, which ends by switching thirdPersonActive off.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane;

// The third-person view: an orbit behind the shoulder that walls pull in, the scope's zoom and the glide back to the head.
public partial class CameraControl
{
    void ThirdPerson(float now, float dt, float sdt, Transform player, Transform mainCam, Transform pivot, bool zoomed, float lastSwitch)
    {
        var look = lookController;
        var mover = playerMover;
        var weapon = currentWeapon;

        // 10.1 set-up on the first third-person frame
        if (!tpState)
        {
            if (look != null)
            {
                look.playerMovedTime = now;
                look.yaw = pivot.EulerAngles.Y;
            }
            camRotation = pivot.Rotation;
            currentDistance = 0f;
            // Starts close to the head, 0.45 by default or 0.3 when sprinting, and eases out
            // towards 6.5, which is 0.65 of the default maxZoom.
            smoothedDistance = tpModeSwitchZoomDist - (mover != null && mover.sprintActive ? 0.35f : 0.2f);
            zoomDistance = maxZoom * 0.65f;
            if (weaponSway != null) weaponSway.Enabled = false;
            tpState = true;
        }

        // 10.2
        if (weaponObj != null) weaponObj.Transform.Rotation = mainCam.Rotation;
        if (look != null) look.thirdPerson = true;

        // 10.3 orbit angles from the look
        horizontal = look != null ? look.yaw : horizontal;
        vertical = ClampAngle(look != null ? look.pitch + look.recoilY : vertical, verticalMin, verticalMax);
        // Wraps rather than limits: 370 becomes 10 and -370 becomes -10.
        horizontal = ClampAngle(horizontal, -360f, 360f);

        // 10.4 - 10.7
        smoothedDistance = Mathf.LerpUnclamped(smoothedDistance, zoomDistance, MathF.Min(1f, 9f * sdt));
        targetPos2 = camPos + player.Up * (offsetAmt.Y * 1.25f);
        // Update only lets a time scale above zero through, so the division holds; it makes the
        // turn quicker in slow motion.
        camRotation = Quaternion.Slerp(camRotation, VMath.Euler(-vertical, horizontal, 0f), Mathf.Clamp01(sdt * 0.35f * 60f / Time.TimeScale));
        // The sideways part is divided by the distance because the placing multiplies it back: 0.5
        // over a distance of 5 gives 0.1, so 0.5 again at full length and less when a wall
        // shortens it. At zero distance the last direction stays.
        if (smoothedDistance != 0f)
            direction = Vector3.Transform(VMath.Back - VMath.Right * (offsetAmt.X / smoothedDistance), camRotation);

        if (tpSwitching)
        {
            // 10.8 gliding back to the head
            float k = MathF.Min(1f, 6f * sdt);
            offsetAmt.X = Mathf.LerpUnclamped(offsetAmt.X, 0f, k);
            offsetAmt.Y = Mathf.LerpUnclamped(offsetAmt.Y, fpZoomHeadHeight, k);
            zoomDistance = tpModeSwitchZoomDist;
            currentDistance = Mathf.SmoothDamp(currentDistance, 0f, ref distanceVelocity, 0.075f, sdt);
            // The easing only approaches tpModeSwitchZoomDist, so the margin of 0.2 is what ends
            // the glide, below 0.85 by default.
            if (smoothedDistance < tpModeSwitchZoomDist + 0.2f)
            {
                currentDistance = smoothedDistance = targetDistance = zoomDistance = 0f;
                if (playerModel != null) playerModel.switchTime = now;
                // Counts from the next frame; this one still places the camera, at head height
                // with no distance. tpState stays set so that FirstPerson takes the angles over.
                thirdPersonActive = false;
                float capsule = mover != null ? mover.CapsuleHeight : 2f;
                targetPos2 = camPos + player.Up * (offsetAmt.Y * capsule * 0.5f);
                tpSwitching = false;
            }
        }
        else
        {
            // 10.9 walls pull the camera in at once and let it out smoothly; the scope closes in
            targetDistance = AdjustLineOfSight(targetPos2, direction);
            // With zoom 6.5 and a wall at 3, the target is 3 - 6.5 - 0.5 = -4. The cap brings the
            // pull to -3.5 at once, which puts a settled camera at 3, and the damping covers the
            // last 0.5.
            currentDistance = MathF.Min(Mathf.SmoothDamp(currentDistance, targetDistance, ref distanceVelocity, 0.15f, sdt), targetDistance + 0.5f);
            float k = MathF.Min(1f, 6f * sdt);
            offsetAmt.X = Mathf.LerpUnclamped(offsetAmt.X, offset.X, k);
            offsetAmt.Y = Mathf.LerpUnclamped(offsetAmt.Y, offset.Y, k);
            if (zoomed)
            {
                if (!zoomState)
                {
                    // Saved once per raising of the scope; saving again on later frames would
                    // store minZoom as the distance to return to.
                    previousZoomDist = zoomDistance;
                    zoomState = true;
                }
                if (weapon != null && now > lastSwitch + weapon.readyTime && weapon.meleeSwingDelay == 0f) zoomDistance = minZoom;
            }
            else
            {
                if (zoomState)
                {
                    zoomDistance = previousZoomDist;
                    zoomState = false;
                }
                if (rotating) zoomDistance = Mathf.Clamp(zoomDistance - 5f * Input.GetAxisRaw("Mouse Scroll Wheel"), minZoom, maxZoom);
            }
        }

        // 10.10 actively looking: the pivot orbits and the view aims; idle: only the camera circles the player
        var input = inputState;
        // Holding the view toggle overrules every other reason to aim. A shot or throw keeps the
        // view aiming for 0.1 s after its release.
        bool active = !rotating && (constantLooking || zoomed
            || (input != null && (input.moveX != 0f || input.moveY != 0f || input.fireHold || input.grenadeHold || input.meleePress))
            || (weapon != null && now - weapon.releaseTime < 0.1f)
            || OffhandThrown(now));
        Transform placed;
        if (active)
        {
            if (!angleState)
            {
                if (rotated)
                {
                    // horizontal was read earlier in this frame, so the orbit follows this yaw
                    // from the next one.
                    if (look != null) look.yaw = pivot.EulerAngles.Y;
                    rotated = false;
                }
                // The camera is laid exactly on the pivot once, since while active only the pivot
                // is moved and the camera rides along as its child.
                mainCam.Position = pivot.Position;
                mainCam.Rotation = pivot.Rotation;
                angleState = true;
            }
            idleRotating = false;
            if (look != null) look.idleOrbit = false;
            pivot.Rotation = camRotation;
            placed = pivot;
        }
        else
        {
            if (angleState)
            {
                // Must come before the camera's own rotation is set below, as turning the pivot
                // turns its child too.
                pivot.Rotation = mainCam.Rotation;
                angleState = false;
            }
            if (rotating && input != null && (input.moveX != 0f || input.moveY != 0f))
            {
                rotated = true;
                // Place clears rotated when the toggle is released with idleRotating on, so moving
                // has to switch it off for the yaw handover to survive.
                idleRotating = false;
            }
            else idleRotating = true;
            if (look != null) look.idleOrbit = true;
            mainCam.Rotation = camRotation;
            placed = mainCam;
        }
        placed.Position = camPos + direction * (currentDistance + smoothedDistance) + player.Up * offsetAmt.Y;
        if (mover != null && !mover.moving && sightsController != null)
        {
            sightsController.sideOffset = 0f;
            sightsController.raiseOffset = 0f;
        }
    }

    /// <summary>
    /// Covers a grenade thrown while another weapon is in hand; the caller checks the current
    /// weapon's release itself. An empty grenade slot counts as not thrown.
    /// </summary>
    bool OffhandThrown(float now)
    {
        var g = weaponSwitcher != null ? weaponSwitcher.WeaponAt(PlayerWeapons.GrenadeSlot) : null;
        return g != null && !ReferenceEquals(g, currentWeapon) && now - g.releaseTime < 0.1f;
    }
}
