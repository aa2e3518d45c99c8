using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// The player's capsule: an upright rigidbody steered by velocity. It walks, sprints, crouches, lies prone
/// (hold crouch), jumps, falls and lands, climbs small steps and leans out of cover with a head collider of its
/// own. The ground is found with a sphere cast under the capsule; on the ground gravity is off so the player does
/// not creep down slopes. Speed comes from the "PlayerSen" setting over <see cref="GameManager.PlayerSpeed"/>.
/// </summary>
public class PlayerMover : Component
{
    /// <summary>What the ground and step probes hit: everything but ignore-raycast and the player's own colliders.</summary>
    public const int WorldMask = ~PlayerCharacter.PlayerLayersMask;

    // ---- speed ----
    /// <summary>The stored movement setting, 0..1.</summary>
    public float speedSetting = 0.5f;
    /// <summary>Walking speed as a share of the match speed at the lowest and the highest setting.</summary>
    public float minSpeedShare = 0.15f, maxSpeedShare = 0.4f;
    public float walkSpeed = 5f;
    public float sprintFactor = 1.6f, crouchFactor = 0.5f, proneFactor = 0.25f, zoomFactor = 0.6f, backwardFactor = 0.8f;
    public float groundAcceleration = 14f, airAcceleration = 2.5f;
    public float jumpSpeed = 5.2f;

    // ---- shape ----
    public float radius = 0.4f;
    public float standingHeight = 2f, crouchHeight = 1.3f, proneHeight = 0.85f;
    /// <summary>Eye height above the feet per stance.</summary>
    public float standingEye = 1.7f, crouchEye = 1.05f, proneEye = 0.5f;
    public float stepHeight = 0.4f;
    public float maxSlope = 50f;
    public float groundProbe = 0.15f;
    /// <summary>Seconds crouch must be held to drop prone.</summary>
    public float proneHoldTime = 0.5f;

    // ---- lean ----
    public float leanDistance = 0.6f, crouchLeanDistance = 0.45f, leanSpeed = 5f;

    // ---- falling ----
    public float fallDamageHeight = 8f, fallDamagePerMetre = 12f;

    // ---- parts ----
    public Rigidbody? body;
    public CapsuleCollider? capsule;
    /// <summary>The head that leans: a child of the player carrying the lean collider and its damage relay.</summary>
    public GameObject? leanObj;
    public ColliderComponent? leanCol;
    /// <summary>The object the player normally stands in (the root of its <see cref="PlayerParts"/>).</summary>
    public GameObject? mainObj;
    public KitInputState? input;
    public LookController? look;
    public PlayerCharacter? player;
    public AudioSource? feet;

    // ---- state read by the camera, the weapons and the soldiers ----
    public bool controlsEnabled = true;
    public bool grounded, moving, sprintActive, crouched, prone, jumping;
    /// <summary>No water in our levels yet: the camera's swimming paths stay idle.</summary>
    public bool swimming;
    /// <summary>Movement input this step: sideways (right +) and forward.</summary>
    public float inputX, inputY;
    /// <summary>-1 leaning fully left .. 1 fully right.</summary>
    public float leanAmt;
    /// <summary>Sideways offset of the head in metres (right +), shortened by walls.</summary>
    public float leanPos;
    /// <summary>When the player last dropped into crouch or prone; gunfire right after is not heard.</summary>
    public float dropTime = -10f;
    /// <summary>Height fallen since the highest point of this time in the air; 0 on the ground.</summary>
    public float fallingDistance;
    public float lastFallDistance;
    public float landTime = -10f;
    /// <summary>Eye height above the capsule's centre, smoothed across stance changes.</summary>
    public float cameraHeight = 0.7f;
    /// <summary>Smoothing time the camera uses on <see cref="cameraHeight"/>.</summary>
    public float cameraHeightDamp = 0.05f;
    public float horizontalSpeed;
    public Vector3 groundNormal = Vector3.UnitY;

    public float CapsuleHeight => capsule != null ? capsule.Height : standingHeight;

    float _camVel;
    float _jumpQueuedAt = -10f, _jumpTime = -10f;
    float _crouchPressTime = -10f;
    bool _proneHoldArmed;
    float _airTopY;
    float _airStart;
    bool _wasGrounded = true;
    float _stepDistance;
    int _stepIndex;
    float _groundGap;

    protected override void Awake()
    {
        body ??= GetComponent<Rigidbody>();
        capsule ??= GetComponent<CapsuleCollider>();
        ReadSpeedSetting();
        cameraHeight = EyeAboveCentre();
        _airTopY = Transform.Position.Y;
    }

    protected override void Start()
    {
        input ??= GetComponent<KitInputState>();
        player ??= GetComponent<PlayerCharacter>();
        look ??= Transform.Root.GetComponentInChildren<LookController>();
        if (mainObj == null && Transform.Parent != null) mainObj = Transform.Parent.GameObject;
        if (feet == null)
        {
            feet = GameObject.AddComponent<AudioSource>();
            feet.PlayOnAwake = false;
            feet.SpatialBlend = 0f;
        }
        if (body?.PhysicsBody is { } pb) pb.Friction = 0f;
        // the body's sounds are made and handed to the mixer now, not at the first landing of a match
        var mixer = Engine.Audio.AudioSystem.Of(World.Current);
        mixer.Preload(KitSounds.Land);
        mixer.Preload(KitSounds.Jump);
        foreach (var step in KitSounds.Steps) mixer.Preload(step);
    }

    // ---- settings ----

    /// <summary>The movement setting changed; it is read again half a second later.</summary>
    public void AdjustSpeed() => Invoke(nameof(ReadSpeedSetting), 0.5f);

    public void ReadSpeedSetting()
    {
        float s = PlayerPrefs.GetFloat("PlayerSen", 0.5f);
        if (float.IsNaN(s)) s = 0.5f;
        speedSetting = Mathf.Clamp01(s);
        walkSpeed = GameManager.PlayerSpeed * Mathf.LerpUnclamped(minSpeedShare, maxSpeedShare, speedSetting);
    }

    /// <summary>Standing still on the feet again (respawn).</summary>
    public void ResetState()
    {
        if (capsule != null) capsule.Height = standingHeight;
        crouched = prone = jumping = sprintActive = moving = false;
        leanAmt = leanPos = 0f;
        fallingDistance = lastFallDistance = 0f;
        horizontalSpeed = 0f;
        _jumpQueuedAt = -10f;
        _proneHoldArmed = false;
        _wasGrounded = grounded = false;
        _airTopY = Transform.Position.Y;
        _airStart = Time.GameTime;
        cameraHeight = EyeAboveCentre();
        _camVel = 0f;
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.WakeUp();
        }
        PlaceLeanObject();
    }

    // ---- every frame: stance, lean, head height, footsteps ----

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        input?.Refresh();
        float now = Time.GameTime;

        if (controlsEnabled && input != null)
        {
            if (input.jumpPress)
            {
                // from the floor a jump first gets the player up
                if (prone) TrySetStance(crouch: true, lie: false);
                else if (crouched) TrySetStance(crouch: false, lie: false);
                else _jumpQueuedAt = now;
            }
            if (input.crouchPress)
            {
                _crouchPressTime = now;
                _proneHoldArmed = true;
                if (prone) TrySetStance(crouch: true, lie: false);
                else if (crouched) TrySetStance(crouch: false, lie: false);
                else TrySetStance(crouch: true, lie: false);
            }
            if (!input.crouchHold) _proneHoldArmed = false;
            else if (_proneHoldArmed && now - _crouchPressTime >= proneHoldTime)
            {
                _proneHoldArmed = false;
                if (!prone) TrySetStance(crouch: false, lie: true);
            }
            // sprinting off gets a crouched player up
            if (crouched && input.sprintHold && input.moveY > 0.1f && grounded) TrySetStance(crouch: false, lie: false);
        }

        UpdateLean(dt);

        float target = EyeAboveCentre();
        cameraHeight = Mathf.SmoothDamp(cameraHeight, target, ref _camVel, 0.1f, dt);
        cameraHeightDamp = grounded ? 0.05f : 0.12f;
        PlaceLeanObject();

        Footsteps(dt);
    }

    float EyeAboveCentre()
    {
        float eye = prone ? proneEye : crouched ? crouchEye : standingEye;
        return eye - CapsuleHeight * 0.5f;
    }

    void UpdateLean(float dt)
    {
        float want = 0f;
        if (controlsEnabled && input != null && !sprintActive && !prone)
            want = (input.leanRightHold ? 1f : 0f) - (input.leanLeftHold ? 1f : 0f);
        leanAmt = Mathf.MoveTowards(leanAmt, want, leanSpeed * dt);
        float reach = leanAmt * (crouched ? crouchLeanDistance : leanDistance);
        if (MathF.Abs(reach) > 0.01f)
        {
            // a wall beside the head shortens the lean
            var t = Transform;
            var eye = t.Position + VMath.Up * cameraHeight;
            var side = t.Right * MathF.Sign(reach);
            const float head = 0.2f;
            if (Physics.SphereCast(eye, head, side, out var hit, MathF.Abs(reach), WorldMask, QueryTriggers.Ignore))
                reach = MathF.Sign(reach) * MathF.Max(0f, MathF.Min(MathF.Abs(reach), hit.Distance - 0.05f));
        }
        leanPos = reach;
    }

    void PlaceLeanObject()
    {
        if (leanObj != null) leanObj.Transform.LocalPosition = new Vector3(leanPos, cameraHeight, 0f);
    }

    void Footsteps(float dt)
    {
        if (!grounded || feet == null || horizontalSpeed < 0.5f)
        {
            if (horizontalSpeed < 0.5f) _stepDistance = 0f;
            return;
        }
        _stepDistance += horizontalSpeed * dt;
        float stride = sprintActive ? 2.1f : crouched || prone ? 1.1f : 1.6f;
        if (_stepDistance < stride) return;
        _stepDistance = 0f;
        var steps = KitSounds.Steps;
        _stepIndex = (_stepIndex + 1) % steps.Length;
        float vol = prone ? 0.15f : crouched ? 0.3f : sprintActive ? 0.8f : 0.55f;
        feet.PlayOneShot(steps[_stepIndex], vol);
    }

    // ---- stances ----

    /// <summary>Changes stance, keeping the feet where they are; standing up needs room above the head.</summary>
    public bool TrySetStance(bool crouch, bool lie)
    {
        if (capsule == null) return false;
        float newH = lie ? proneHeight : crouch ? crouchHeight : standingHeight;
        float oldH = capsule.Height;
        if (newH > oldH + 1e-4f && !HasHeadroom(newH - oldH)) return false;
        bool dropping = newH < oldH - 1e-4f;
        float shift = grounded ? (newH - oldH) * 0.5f : 0f;
        capsule.Height = newH;
        crouched = crouch && !lie;
        prone = lie;
        if (dropping) dropTime = Time.GameTime;
        if (shift != 0f && body != null)
        {
            body.Position = body.Position + VMath.Up * shift;
            cameraHeight -= shift; // the eye stays put and eases to its new height
        }
        return true;
    }

    bool HasHeadroom(float extra)
    {
        float h = CapsuleHeight;
        var top = Transform.Position + VMath.Up * (h * 0.5f - radius);
        return !Physics.SphereCast(top, radius * 0.9f, VMath.Up, out _, extra + 0.05f, WorldMask, QueryTriggers.Ignore);
    }

    // ---- physics step: ground, motion, jump, steps ----

    protected override void FixedUpdate()
    {
        if (body == null) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        input?.Refresh();
        float now = Time.GameTime;

        var v = body.Velocity;
        horizontalSpeed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        ProbeGround(now);

        bool canAct = controlsEnabled && input != null;
        float ix = canAct ? input!.moveX : 0f, iy = canAct ? input!.moveY : 0f;
        inputX = ix;
        inputY = iy;
        bool aiming = player != null && player.zoomed;
        sprintActive = canAct && input!.sprintHold && iy > 0.1f && !crouched && !prone && !aiming && (grounded || sprintActive);
        moving = grounded && horizontalSpeed > 0.3f;

        // face where the view looks
        float yaw = look != null ? look.yaw : VMath.ToEuler(Transform.Rotation).Y;
        var facing = VMath.Euler(0f, yaw, 0f);
        if (MathF.Abs(Quaternion.Dot(facing, body.Rotation)) < 0.999999f) body.Rotation = facing;

        var wish = Vector3.Transform(new Vector3(ix, 0f, iy), facing);
        float wishLen = wish.Length();
        if (wishLen > 1f) wish /= wishLen;
        float speed = walkSpeed;
        if (prone) speed *= proneFactor;
        else if (crouched) speed *= crouchFactor;
        else if (sprintActive) speed *= sprintFactor;
        if (aiming) speed *= zoomFactor;
        if (iy < 0f && !sprintActive) speed *= Mathf.Lerp(1f, backwardFactor, -iy);
        var desired = wish * speed;

        if (grounded)
        {
            body.UseGravity = false;
            var n = groundNormal;
            var along = VMath.ProjectOnPlane(desired, n);
            if (along.LengthSquared() > 1e-8f) along = Vector3.Normalize(along) * desired.Length();
            var vt = v - n * Vector3.Dot(v, n);
            vt += (along - vt) * MathF.Min(1f, groundAcceleration * dt);
            // a pull into the ground keeps the feet on it over bumps and down slopes; resting, it is only a touch
            // (pressing harder would make the floor's friction drag on every step)
            v = vt - n * MathF.Min(2f, 0.05f + _groundGap / dt * 0.5f);
            if (wishLen > 0.1f) StepUp(wish);
        }
        else
        {
            body.UseGravity = true;
            var vh = new Vector3(v.X, 0f, v.Z);
            vh += (desired - vh) * MathF.Min(1f, airAcceleration * dt);
            v = new Vector3(vh.X, v.Y, vh.Z);
        }

        if (canAct && grounded && now - _jumpQueuedAt < 0.2f && !crouched && !prone)
        {
            _jumpQueuedAt = -10f;
            _jumpTime = now;
            jumping = true;
            grounded = false;
            body.UseGravity = true;
            v = new Vector3(v.X, jumpSpeed, v.Z);
            feet?.PlayOneShot(KitSounds.Jump, 0.5f);
        }

        body.Velocity = v;
        if (v.LengthSquared() > 1e-6f) body.WakeUp();
    }

    void ProbeGround(float now)
    {
        float h = CapsuleHeight;
        float r = radius * 0.9f;
        var centre = body!.Position;
        float toBottom = h * 0.5f - r;
        bool hitGround = false;
        // just after a jump the feet are still near the ground: do not catch it again
        bool rising = now - _jumpTime < 0.2f;
        if (!rising && Physics.SphereCast(centre, r, VMath.Down, out var hit, toBottom + groundProbe, WorldMask, QueryTriggers.Ignore))
        {
            float slope = VMath.Angle(hit.Normal, VMath.Up);
            if (slope <= maxSlope)
            {
                hitGround = true;
                groundNormal = hit.Normal;
                _groundGap = MathF.Max(0f, hit.Distance - toBottom);
            }
        }
        if (!hitGround)
        {
            groundNormal = VMath.Up;
            _groundGap = 0f;
        }
        grounded = hitGround;

        float y = centre.Y;
        if (grounded)
        {
            if (!_wasGrounded) Land(now);
            fallingDistance = 0f;
            _airTopY = y;
        }
        else
        {
            if (_wasGrounded)
            {
                _airTopY = y;
                _airStart = now;
            }
            if (y > _airTopY) _airTopY = y;
            fallingDistance = _airTopY - y;
        }
        _wasGrounded = grounded;
    }

    void Land(float now)
    {
        float fell = fallingDistance;
        bool realLanding = jumping || fell > 0.3f || now - _airStart > 0.25f;
        jumping = false;
        if (!realLanding) return;
        lastFallDistance = fell;
        landTime = now;
        feet?.PlayOneShot(KitSounds.Land, Mathf.Clamp(0.3f + fell * 0.15f, 0.3f, 1f));
        if (fell > fallDamageHeight && player != null)
            player.ApplyDamage((fell - fallDamageHeight) * fallDamagePerMetre, null, false);
    }

    /// <summary>A low obstacle ahead with a flat top within <see cref="stepHeight"/>: lift the capsule onto it.</summary>
    void StepUp(Vector3 wish)
    {
        var dir = VMath.SafeNormalize(new Vector3(wish.X, 0f, wish.Z));
        if (dir == Vector3.Zero) return;
        var feetPos = body!.Position - VMath.Up * (CapsuleHeight * 0.5f);
        float reach = radius + 0.25f;
        var low = feetPos + VMath.Up * 0.05f;
        if (!Physics.Raycast(low, dir, out var wall, reach, WorldMask, QueryTriggers.Ignore)) return;
        if (wall.Normal.Y > 0.7f) return; // a ramp, not a step
        var high = feetPos + VMath.Up * (stepHeight + 0.05f);
        if (Physics.Raycast(high, dir, reach, WorldMask, QueryTriggers.Ignore)) return; // a wall, not a step
        var above = high + dir * (wall.Distance + 0.1f);
        if (!Physics.Raycast(above, VMath.Down, out var top, stepHeight + 0.05f, WorldMask, QueryTriggers.Ignore)) return;
        if (top.Normal.Y < 0.7f) return;
        float rise = top.Point.Y - feetPos.Y;
        if (rise < 0.02f || rise > stepHeight) return;
        if (!HasHeadroom(rise)) return;
        body.Position = body.Position + VMath.Up * (rise + 0.02f);
    }
}
