using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// The player camera on the main camera, whose parent is the camera pivot. First person: the pivot and the camera
/// follow the player with smoothing at the eye (stance, lean, head bob), the camera rolls with leaning, strafing
/// and turning and the weapon dips on landing. Third person: an orbit behind the shoulder that walls pull in,
/// with zoom distances, a scope that closes in (or forces first person), and a smooth glide back to the head.
/// Others find the player through <see cref="playerObj"/> and <see cref="weaponObj"/>; the death replay switches
/// the view through <see cref="thirdPersonActive"/>.
/// </summary>
public class CameraControl : Component
{
    public GameObject? gun;
    public GameObject? playerObj;
    public GameObject? weaponObj;
    Transform? myTransform;
    public PlayerMover? playerMover;
    SightsController? sightsController;
    public LookController? lookController;
    // no origin shifter in our levels: they are small enough to stay near the origin
    public PlayerCharacter? playerComponent;
    KitInputState? inputState;
    public WeaponSway? weaponSway;
    public ViewAnimations? viewAnimations;
    Animator? AnimatorComponent;
    PlayerWeapons? weaponSwitcher;
    Weapon? currentWeapon;
    public GameObject? playerModelObj;
    public PlayerModel? playerModel;
    public bool constantLooking;
    /// <summary>Angle push from the camera's animation; back to zero when that animation ends.</summary>
    public Vector3 CameraAnglesAnim;
    public Vector3 bobAngles;
    Quaternion tempCamAngles = Quaternion.Identity;
    float deltaAmt;
    float returnSpeedAmt = 4f;
    bool landState;
    float landStartTime;
    float landTime = 0.35f;
    float landAmt = 1f;
    float landValue;
    float gunDown;
    public float dampOriginX, dampOriginY;
    public bool allowThirdPerson = true, allowFirstPerson = true;
    public bool thirdPersonActive;
    Vector3 dampVel;
    public float camSmoothSpeed = 0.075f;
    public float lerpSpeedAmt;
    Transform? playerObjTransform;
    public Transform? mainCameraTransform;
    /// <summary>When the kit last moved player and camera together: for a moment the camera snaps instead of gliding.</summary>
    public float movingTime;
    public Vector3 targetPos = new(1f, 1f, 1f);
    Vector3 targetPos2;
    public Vector3 camPos;
    public Vector3 tempLerpPos = new(1f, 1f, 1f);
    float rollAmt, lookRollAmt;
    public float horizontalRotateSpeed = 5f, verticalRotateSpeed = 5f;
    /// <summary>Third-person shoulder offset: x sideways, y up from the capsule's centre.</summary>
    public Vector2 offset = new(0.5f, 0.4f);
    Vector2 offsetAmt;
    public float minZoom = 1.45f, maxZoom = 10f;
    float vertical, horizontal;
    public float verticalMin = -25f, verticalMax = 85f;
    bool angleState, tpState;
    public float tpPressTime;
    bool tpPressState = true;
    public bool rotating;
    bool idleRotating, rotated;
    public float zoomDistance;
    float previousZoomDist;
    bool zoomState;
    public float sphereSizeTpCol = 0.3f;
    public float rayTestPadding = -0.5f;
    float smoothedDistance, targetDistance;
    public float currentDistance;
    RaycastHit hit;
    Vector3 direction;
    Quaternion camRotation = Quaternion.Identity;
    bool tpSwitching, tpScopeState;
    public float fpZoomHeadHeight = 1.27f;
    public float tpModeSwitchZoomDist = 0.65f;
    float distanceVelocity, dampVelocity;
    float dampOrg;
    float stancePos, stancePosAmt;
    public bool viewUnderwater;
    /// <summary>What pulls the third-person camera in: world, vehicles, terrain, cover and buildings.</summary>
    public int clipMask = (1 << 0) | (1 << 9) | (1 << 10) | (1 << 13);

    /// <summary>The last first-person camera rotation (local to the pivot).</summary>
    public Quaternion LastFirstPersonRotation => tempCamAngles;
    /// <summary>The third-person camera is gliding back to the head.</summary>
    public bool SwitchingToFirstPerson => tpSwitching;

    protected override void Start()
    {
        myTransform = Transform;
        if (playerObj == null) playerObj = GameObject.FindWithTag(Tags.Player);
        var main = GameObject.FindWithTag(Tags.MainCamera);
        mainCameraTransform = main != null ? main.Transform : Transform;
        var pivot = mainCameraTransform.Parent;
        if (pivot != null)
        {
            lookController ??= pivot.GameObject.GetComponent<LookController>();
            viewAnimations ??= pivot.GameObject.GetComponent<ViewAnimations>();
        }
        if (playerObj != null)
        {
            playerObjTransform = playerObj.Transform;
            playerComponent ??= playerObj.GetComponent<PlayerCharacter>();
            if (playerComponent != null && playerComponent.weaponObj != null) weaponObj = playerComponent.weaponObj;
            playerMover ??= playerObj.GetComponent<PlayerMover>();
            sightsController = playerObj.GetComponent<SightsController>();
            inputState = playerObj.GetComponent<KitInputState>();
            playerModel ??= playerObj.GetComponentInChildren<PlayerModel>(includeInactive: true);
        }
        else Log.Warn("CameraControl: no player object; the camera stays where it is.");
        if (weaponObj != null)
        {
            weaponSway ??= weaponObj.GetComponent<WeaponSway>();
            weaponSwitcher = weaponObj.GetComponent<PlayerWeapons>();
        }
        AnimatorComponent = GetComponent<Animator>();
        if (playerModel != null) playerModel.cameraControl ??= this;
        offsetAmt = offset;
        currentDistance = 0f;
        zoomDistance = 0f;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        angle %= 360f; // C# keeps the sign of the dividend
        return Mathf.Clamp(angle, min, max);
    }

    /// <summary>
    /// How far a wall between the orbit centre and the camera pulls the camera in (negative), or 0 when the way is
    /// clear or only usable objects and effects stand in it.
    /// </summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 direction)
    {
        if (!Physics.SphereCast(target, sphereSizeTpCol, direction, out hit, zoomDistance, clipMask, QueryTriggers.Ignore)) return 0f;
        var go = hit.GameObject;
        if (go.CompareTag(Tags.Usable) || go.CompareTag(Tags.NoHitMark)) return 0f;
        return hit.Distance - zoomDistance + rayTestPadding;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Time.TimeScale > 0f && dt > 0f && Time.SmoothDeltaTime > 0f && Time.GameTime > 0f
            && playerObjTransform != null && myTransform != null && mainCameraTransform != null)
            Place(dt);
        LandingDip(dt);
    }

    void Place(float dt)
    {
        float now = Time.GameTime;
        float sdt = Time.SmoothDeltaTime;
        var player = playerObjTransform!;
        var mainCam = mainCameraTransform!;
        var pivot = mainCam.Parent ?? mainCam;
        var look = lookController;
        var mover = playerMover;
        var sights = sightsController;
        var input = inputState;
        input?.Refresh();
        bool zoomed = playerComponent != null && playerComponent.zoomed;

        // 1. the weapon in hand
        currentWeapon = weaponSwitcher != null ? weaponSwitcher.CurrentWeaponComponent : null;
        var weapon = currentWeapon;
        float lastSwitch = weaponSwitcher != null ? weaponSwitcher.lastSwitchTime : -100f;

        // 2. the view toggle: a press enters third person at once, a short tap leaves it, a hold orbits freely
        if (allowThirdPerson && input != null)
        {
            if (input.toggleCameraPress)
            {
                tpPressTime = now;
                tpPressState = false;
                if (!thirdPersonActive)
                {
                    thirdPersonActive = true;
                    tpPressState = true;
                }
            }
            if (input.toggleCameraHold)
            {
                if (now > tpPressTime + 0.2f && !zoomed) rotating = true;
            }
            else
            {
                if (now < tpPressTime + 30f * dt && !tpPressState)
                {
                    if (!thirdPersonActive) thirdPersonActive = true;
                    else if (allowFirstPerson && !tpSwitching) tpSwitching = true;
                }
                rotating = false;
                if (idleRotating) rotated = false;
                tpPressState = true;
            }
        }

        // 3. a scope that only works from the eye takes the view to first person while it is up
        if (weapon != null && weapon.scopeForcesFirstPerson)
        {
            if (zoomed && thirdPersonActive && now > lastSwitch + weapon.readyTime)
            {
                tpScopeState = true;
                thirdPersonActive = false;
            }
            if (tpScopeState && !zoomed)
            {
                thirdPersonActive = true;
                tpScopeState = false;
            }
        }
        else tpScopeState = false;

        // 4. the camera's own animation ended: its angle push goes
        if (AnimatorComponent != null && AnimatorComponent.GetCurrentStateInfo().NormalizedTime > 0.99f) CameraAnglesAnim = Vector3.Zero;

        // 5. the point followed
        targetPos = player.Position;
        if (!thirdPersonActive && mover != null) targetPos += player.Right * mover.leanPos;

        // 6. follow smoothing: none right after the kit moved the player, little when carried by something
        if (now < movingTime + 0.75f) lerpSpeedAmt = 0f;
        else
        {
            bool detached = playerComponent != null && playerComponent.detachedRoot;
            var parent = player.Parent;
            bool onOwnParent = detached ? parent == null
                : parent != null && mover != null && mover.mainObj != null && parent == mover.mainObj.Transform;
            float wanted = onOwnParent ? camSmoothSpeed : 0.01f;
            lerpSpeedAmt = Mathf.MoveTowards(lerpSpeedAmt, wanted, dt);
        }
        tempLerpPos = VMath.SmoothDamp(tempLerpPos, targetPos, ref dampVel, lerpSpeedAmt, sdt);

        // 7. eye height follows the stance
        if (mover != null) dampOrg = Mathf.SmoothDamp(dampOrg, mover.cameraHeight, ref dampVelocity, mover.cameraHeightDamp, sdt);

        // 8. stance offset of the orbit
        stancePos = 0f;
        if (mover != null)
        {
            if (mover.crouched && mover.moving) stancePos = offsetAmt.Y * 0.5f;
            else if (mover.prone) stancePos = offsetAmt.Y * -0.7f;
            else if (mover.swimming && zoomed) stancePos = offsetAmt.Y * -0.3f;
        }
        stancePosAmt = Mathf.LerpUnclamped(stancePosAmt, stancePos, MathF.Min(1f, 4f * dt));

        // 9. camera position before the orbit
        var va = viewAnimations;
        if (thirdPersonActive) camPos = tempLerpPos + player.Up * stancePosAmt;
        else
        {
            float bobX = va != null && sights != null ? va.camPosX * sights.camPosBobX : 0f;
            float bobY = va != null && sights != null ? va.camPosY * sights.camPosBobY : 0f;
            camPos = tempLerpPos + player.Right * bobX + VMath.Up * (dampOrg + bobY);
        }

        if (thirdPersonActive) ThirdPerson(now, dt, sdt, player, mainCam, pivot, zoomed, lastSwitch);
        else FirstPerson(now, dt, mainCam, pivot);
    }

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
        horizontal = ClampAngle(horizontal, -360f, 360f);

        // 10.4 - 10.7
        smoothedDistance = Mathf.LerpUnclamped(smoothedDistance, zoomDistance, MathF.Min(1f, 9f * sdt));
        targetPos2 = camPos + player.Up * (offsetAmt.Y * 1.25f);
        camRotation = Quaternion.Slerp(camRotation, VMath.Euler(-vertical, horizontal, 0f), Mathf.Clamp01(sdt * 0.35f * 60f / Time.TimeScale));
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
            if (smoothedDistance < tpModeSwitchZoomDist + 0.2f)
            {
                currentDistance = smoothedDistance = targetDistance = zoomDistance = 0f;
                if (playerModel != null) playerModel.switchTime = now;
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
            currentDistance = MathF.Min(Mathf.SmoothDamp(currentDistance, targetDistance, ref distanceVelocity, 0.15f, sdt), targetDistance + 0.5f);
            float k = MathF.Min(1f, 6f * sdt);
            offsetAmt.X = Mathf.LerpUnclamped(offsetAmt.X, offset.X, k);
            offsetAmt.Y = Mathf.LerpUnclamped(offsetAmt.Y, offset.Y, k);
            if (zoomed)
            {
                if (!zoomState)
                {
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
                    if (look != null) look.yaw = pivot.EulerAngles.Y;
                    rotated = false;
                }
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
                pivot.Rotation = mainCam.Rotation;
                angleState = false;
            }
            if (rotating && input != null && (input.moveX != 0f || input.moveY != 0f))
            {
                rotated = true;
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

    bool OffhandThrown(float now)
    {
        var g = weaponSwitcher != null ? weaponSwitcher.WeaponAt(PlayerWeapons.GrenadeSlot) : null;
        return g != null && !ReferenceEquals(g, currentWeapon) && now - g.releaseTime < 0.1f;
    }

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
        mainCam.Position = camPos;
        if (look != null) look.thirdPerson = false;

        // 11.3 - 11.4 roll settings
        if (Time.TimeSinceLevelLoad < 1f) returnSpeedAmt = 32f;
        else if (sights != null) returnSpeedAmt = viewUnderwater ? sights.rollReturnSpeedUnderwater : sights.rollReturnSpeed;
        float timeScale = Time.TimeScale;
        if (sights != null)
        {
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
        float roll = e.Z - az + deltaAmt * CameraAnglesAnim.Z
            - 3f * lean * dt * returnSpeedAmt
            - side * rollAmt * dt * returnSpeedAmt
            - sideOffset * lookRollAmt * dt * returnSpeedAmt;
        tempCamAngles = VMath.Euler(pitch, yaw, roll);
        mainCam.LocalRotation = tempCamAngles;
    }

    /// <summary>The weapon dips and comes back up when the player lands; it keeps counting while the game is paused.</summary>
    void LandingDip(float dt)
    {
        float now = Time.GameTime;
        var mover = playerMover;
        if (mover != null)
        {
            if (mover.fallingDistance < 1.25f && !mover.jumping)
            {
                if (!landState)
                {
                    landStartTime = now;
                    landState = true;
                }
            }
            else if (landState && now > landStartTime + landTime) landState = false;
        }

        if (now < landStartTime + landTime)
        {
            float step = landAmt * MathF.Min(dt, 0.1f);
            if (now < landStartTime + landTime * 0.5f) landValue -= step;
            else landValue += step;
        }
        else landValue = 0f;

        bool zoomed = playerComponent != null && playerComponent.zoomed;
        gunDown = landValue * (zoomed ? 0.1f : 0.3f);
        if (sightsController != null) sightsController.jumpOffset = now > movingTime + 0.75f ? gunDown : 0f;
    }
}
