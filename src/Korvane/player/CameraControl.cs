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
/// the view through <see cref="thirdPersonActive"/>. The two views are in CameraControl.FirstPerson.cs and
/// CameraControl.ThirdPerson.cs; this file holds the state, the start-up and what both views share.
/// </summary>
public partial class CameraControl : Component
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
    /// <summary>Third person aims with the orbit even while the player stands idle (no free circling).</summary>
    public bool constantLooking;
    /// <summary>Angle push from the camera's animation; back to zero when that animation ends.</summary>
    public Vector3 CameraAnglesAnim;
    public Vector3 bobAngles;
    Quaternion tempCamAngles = Quaternion.Identity;
    float deltaAmt;
    float returnSpeedAmt = 4f;
    // the player is on the ground and this landing's weapon dip has started; cleared once airborne after the dip
    bool landState;
    float landStartTime;
    float landTime = 0.35f;
    float landAmt = 1f;
    float landValue;
    float gunDown;
    public float dampOriginX, dampOriginY;
    /// <summary>The view toggle may enter third person.</summary>
    public bool allowThirdPerson = true;
    /// <summary>A tap of the view toggle may glide back to first person.</summary>
    public bool allowFirstPerson = true;
    /// <summary>The third-person view is on (the toggle, a scope and the death replay switch it).</summary>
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
    // third person: the pivot follows the orbit (active looking); false while the camera circles on its own
    bool angleState;
    // the third-person set-up has run; false once first person has taken the view back
    bool tpState;
    public float tpPressTime;
    // the current toggle press is dealt with (it entered third person, or the toggle was let go)
    bool tpPressState = true;
    /// <summary>The view toggle is held: the camera orbits freely without turning the player.</summary>
    public bool rotating;
    // last frame the camera circled the player on its own (idle or free orbit)
    bool idleRotating;
    // the player moved during a free orbit: the look takes its yaw from the pivot on the next active frame
    bool rotated;
    public float zoomDistance;
    float previousZoomDist;
    // the scope's close zoom is in; previousZoomDist is the distance to go back to
    bool zoomState;
    public float sphereSizeTpCol = 0.3f;
    public float rayTestPadding = -0.5f;
    float smoothedDistance, targetDistance;
    public float currentDistance;
    RaycastHit hit;
    Vector3 direction;
    Quaternion camRotation = Quaternion.Identity;
    // gliding back to the head, on the way to first person
    bool tpSwitching;
    // a first-person-only scope took the view out of third person; lowering it brings third person back
    bool tpScopeState;
    public float fpZoomHeadHeight = 1.27f;
    public float tpModeSwitchZoomDist = 0.65f;
    float distanceVelocity, dampVelocity;
    float dampOrg;
    float stancePos, stancePosAmt;
    /// <summary>The view is under water: the roll eases back at the underwater speed and follows the swimming look roll.</summary>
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
