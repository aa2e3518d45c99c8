using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// The player camera on the main camera. This first version follows the player in first person: the pivot sits
/// at the eye (stance height from the mover, the lean's sideways offset, the walk cycle's bob), the camera below
/// it rolls with the lean and strafing and nods with the steps; a landing dips the weapon. In third person
/// (the view toggle, the death replay) it simply sits behind the player's shoulder. Others find the player
/// through <see cref="playerObj"/> and <see cref="weaponObj"/>.
/// </summary>
public class CameraControl : Component
{
    public GameObject? playerObj;
    public GameObject? weaponObj;
    public bool thirdPersonActive;
    public bool allowThirdPerson = true, allowFirstPerson = true;

    public PlayerMover? playerMover;
    public PlayerCharacter? playerComponent;
    public LookController? lookController;
    public SightsController? sightsController;
    public ViewAnimations? viewAnimations;
    public WeaponSway? weaponSway;
    public KitInputState? inputState;
    public PlayerModel? playerModel;

    /// <summary>Follow smoothing time; 0 snaps.</summary>
    public float camSmoothSpeed = 0.075f;
    /// <summary>When the kit last moved player and camera together: for a moment the camera snaps instead of gliding.</summary>
    public float movingTime = -10f;
    public float thirdPersonDistance = 2.6f;
    public Vector2 offset = new(0.45f, 0.35f);
    public float sphereSizeTpCol = 0.3f;
    public int clipMask = PlayerMover.WorldMask;

    public Vector3 targetPos, tempLerpPos, camPos;
    float _dampOrg, _dampOrgVel;
    Vector3 _dampVel;
    bool _placed;
    bool _wasThird;

    // landing dip of the weapon
    public float landTime = 0.35f, landAmt = 1f;
    float _landStart = -10f, _landValue;
    bool _landState;

    Transform? _pivot;

    protected override void Start()
    {
        _pivot = Transform.Parent;
        movingTime = Time.GameTime; // placed with the player: no glide in from elsewhere
        if (playerObj == null) playerObj = GameObject.FindWithTag("Player");
        if (playerObj == null) return;
        playerMover ??= playerObj.GetComponent<PlayerMover>();
        playerComponent ??= playerObj.GetComponent<PlayerCharacter>();
        sightsController ??= playerObj.GetComponent<SightsController>();
        inputState ??= playerObj.GetComponent<KitInputState>();
        if (weaponObj == null && playerComponent != null) weaponObj = playerComponent.weaponObj;
        if (_pivot != null)
        {
            lookController ??= _pivot.GameObject.GetComponent<LookController>();
            viewAnimations ??= _pivot.GameObject.GetComponent<ViewAnimations>();
        }
        if (weaponObj != null) weaponSway ??= weaponObj.GetComponent<WeaponSway>();
        playerModel ??= playerObj.GetComponentInChildren<PlayerModel>(includeInactive: true);
        if (playerModel != null) playerModel.cameraControl ??= this;
    }

    protected override void Update()
    {
        float now = Time.GameTime;
        float dt = Time.DeltaTime;
        if (playerObj != null && Time.TimeScale > 0f && dt > 0f && now > 0f) Follow(now, dt);
        LandingDip(now, dt);
    }

    void Follow(float now, float dt)
    {
        var player = playerObj!.Transform;
        inputState?.Refresh();
        if (allowThirdPerson && inputState != null && inputState.toggleCameraPress)
        {
            if (!thirdPersonActive) thirdPersonActive = true;
            else if (allowFirstPerson) thirdPersonActive = false;
        }
        if (thirdPersonActive != _wasThird)
        {
            _wasThird = thirdPersonActive;
            if (!thirdPersonActive && playerModel != null) playerModel.switchTime = now;
            if (weaponSway != null) weaponSway.Enabled = !thirdPersonActive;
            if (lookController != null) lookController.playerMovedTime = now;
        }

        float lean = playerMover != null ? playerMover.leanPos : 0f;
        targetPos = player.Position + (thirdPersonActive ? Vector3.Zero : player.Right * lean);
        float smooth = now < movingTime + 0.75f || !_placed ? 0f : camSmoothSpeed;
        tempLerpPos = smooth <= 0f ? targetPos : VMath.SmoothDamp(tempLerpPos, targetPos, ref _dampVel, smooth, Time.SmoothDeltaTime);
        if (smooth <= 0f) _dampVel = Vector3.Zero;

        float height = playerMover != null ? playerMover.cameraHeight : 0.7f;
        _dampOrg = _placed ? Mathf.SmoothDamp(_dampOrg, height, ref _dampOrgVel, playerMover?.cameraHeightDamp ?? 0.05f, Time.SmoothDeltaTime) : height;
        _placed = true;

        float bobX = 0f, bobY = 0f;
        if (viewAnimations != null && sightsController != null)
        {
            bobX = viewAnimations.camPosX * sightsController.camPosBobX;
            bobY = viewAnimations.camPosY * sightsController.camPosBobY;
        }
        camPos = tempLerpPos + player.Right * bobX + VMath.Up * (_dampOrg + bobY);

        if (_pivot == null) return;
        if (thirdPersonActive) PlaceThirdPerson(dt);
        else PlaceFirstPerson(dt);
    }

    void PlaceFirstPerson(float dt)
    {
        if (lookController != null) lookController.thirdPerson = false;
        _pivot!.Position = camPos;
        Transform.LocalPosition = Vector3.Zero;

        var sights = sightsController;
        float returnSpeed = sights != null ? sights.rollReturnSpeed : 4f;
        // the camera's own angles ease back to the pivot's, then get this frame's pushes
        var local = Quaternion.Slerp(Transform.LocalRotation, Quaternion.Identity, MathF.Min(1f, dt * returnSpeed));
        var e = VMath.ToEuler(local);
        float pitch = Signed(e.X), yaw = Signed(e.Y), roll = Signed(e.Z);
        float delta = MathF.Min(1f, dt) * 75f;
        if (viewAnimations != null && sights != null)
        {
            yaw -= viewAnimations.camAngleX * sights.camAngleBobX * delta;
            pitch -= viewAnimations.camAngleY * sights.camAngleBobY * delta;
            roll -= viewAnimations.camAngleZ * sights.camAngleBobZ * delta;
        }
        if (playerMover != null && sights != null)
        {
            float rollAmt = playerMover.sprintActive ? sights.sprintStrafeRoll : sights.walkStrafeRoll;
            float lookRollAmt = -100f * sights.lookRoll;
            roll -= 3f * playerMover.leanAmt * dt * returnSpeed * 2.5f;
            roll -= playerMover.inputX * rollAmt * dt * returnSpeed;
            roll -= sights.sideOffset * lookRollAmt * dt * returnSpeed;
        }
        Transform.LocalRotation = VMath.Euler(pitch, yaw, roll);
    }

    void PlaceThirdPerson(float dt)
    {
        var look = lookController;
        if (look != null) look.thirdPerson = true;
        float yaw = look != null ? look.yaw : 0f;
        float pitch = look != null ? Mathf.Clamp(look.pitch + look.recoilY, -25f, 60f) : 0f;
        var rot = VMath.Euler(-pitch, yaw, 0f);
        var centre = camPos + VMath.Up * offset.Y;
        var back = Vector3.Transform(new Vector3(offset.X, 0f, -thirdPersonDistance), rot);
        float len = back.Length();
        var dir = back / len;
        // walls between the player and the camera pull it in
        if (Physics.SphereCast(centre, sphereSizeTpCol, dir, out var hit, len, clipMask, QueryTriggers.Ignore)
            && !hit.GameObject.CompareTag("Usable") && !hit.GameObject.CompareTag("NoHitMark"))
            len = MathF.Max(0.2f, hit.Distance - 0.1f);
        _pivot!.Position = centre + dir * len;
        _pivot.Rotation = rot;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, Quaternion.Identity, MathF.Min(1f, dt * 8f));
    }

    /// <summary>The weapon dips and comes back up when the player lands; it keeps counting while the game is paused.</summary>
    void LandingDip(float now, float dt)
    {
        if (playerMover == null) return;
        if (playerMover.fallingDistance < 1.25f && !playerMover.jumping)
        {
            if (!_landState)
            {
                _landStart = now;
                _landState = true;
            }
        }
        else if (_landState && now > _landStart + landTime) _landState = false;

        if (now < _landStart + landTime)
        {
            float step = landAmt * MathF.Min(dt, 0.1f);
            _landValue += now < _landStart + landTime * 0.5f ? -step : step;
        }
        else _landValue = 0f;

        if (sightsController == null) return;
        bool aiming = playerComponent != null && playerComponent.zoomed;
        float gunDown = _landValue * (aiming ? 0.1f : 0.3f);
        sightsController.jumpOffset = now > movingTime + 0.75f ? -gunDown : 0f;
    }

    static float Signed(float a) => a > 180f ? a - 360f : a;
}
