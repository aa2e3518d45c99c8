using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Turns the camera pivot from the look input: yaw about the world up, pitch about the pivot's right, plus the
/// kick of the weapons' recoil, which wears off on its own. Angles are degrees; a positive yaw turns right and a
/// positive pitch (and vertical recoil) looks up. While the camera runs its third-person orbit it places the
/// pivot itself and this only keeps the angles.
/// </summary>
public class LookController : Component
{
    /// <summary>Look speed for the whole run; the sensitivity setting writes it ("sen_value" × 1.5).</summary>
    public static float sensitivity = 1.5f;

    public static void ResetClassState() => sensitivity = 1.5f;

    public KitInputState? input;
    public PlayerCharacter? player;

    public float yaw;
    public float pitch;
    public float minPitch = -85f, maxPitch = 85f;

    /// <summary>Recoil still on the view: vertical (up) and horizontal (right), degrees.</summary>
    public float recoilY, recoilX;
    /// <summary>How fast recoil wears off (fraction per second).</summary>
    public float recoilRecovery = 7f;
    public float maxRecoil = 25f;

    /// <summary>How far the view turned this frame, degrees (weapon sway and look roll follow it).</summary>
    public float horizontalDelta, verticalDelta;

    /// <summary>Look speed factor while the scope is up (the scoped sensitivity setting).</summary>
    public float zoomSensitivity = 0.45f;
    /// <summary>Moving the mouse or stick up looks down.</summary>
    public bool invertY;

    /// <summary>When the kit last moved player and camera together (respawn, camera mode switch).</summary>
    public float playerMovedTime = -10f;
    /// <summary>The camera is orbiting in third person and places the pivot itself.</summary>
    public bool thirdPerson;
    /// <summary>The third-person camera is circling an idle player.</summary>
    public bool idleOrbit;

    /// <summary>The rotations last applied: yaw only, and yaw with pitch and recoil.</summary>
    public Quaternion yawRotation = Quaternion.Identity, viewRotation = Quaternion.Identity;

    protected override void Start()
    {
        input ??= Transform.Root.GetComponentInChildren<KitInputState>();
        player ??= Transform.Root.GetComponentInChildren<PlayerCharacter>();
        var e = VMath.ToEuler(Transform.Rotation);
        yaw = Wrap(e.Y);
        pitch = 0f;
        Apply();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        horizontalDelta = verticalDelta = 0f;
        if (dt <= 0f) return; // frozen or paused: the view stays put

        if (input != null)
        {
            input.Refresh();
            float s = CurrentSpeed;
            horizontalDelta = input.lookX * s;
            verticalDelta = input.lookY * s * VerticalSign;
        }
        yaw = Wrap(yaw + horizontalDelta);
        pitch = Mathf.Clamp(pitch + verticalDelta, minPitch, maxPitch);

        float k = MathF.Min(1f, recoilRecovery * dt);
        recoilY -= recoilY * k;
        recoilX -= recoilX * k;

        if (!thirdPerson) Apply();
    }

    /// <summary>Degrees per look unit now: the sensitivity, times the scoped share while the scope is up.</summary>
    public float CurrentSpeed => player != null && player.zoomed ? sensitivity * zoomSensitivity : sensitivity;

    /// <summary>Degrees the view turns per unit of the mouse axes now (what aims through them, such as the bot, divides by it).</summary>
    public float DegreesPerMouseUnit => CurrentSpeed * (input != null ? input.mouseLookScale : 1f);

    /// <summary>1, or -1 while the vertical look is inverted.</summary>
    public float VerticalSign => invertY ? -1f : 1f;

    /// <summary>Kicks the view: <paramref name="vertical"/> degrees up, <paramref name="horizontal"/> to the right.</summary>
    public void AddRecoil(float vertical, float horizontal = 0f)
    {
        if (!float.IsFinite(vertical) || !float.IsFinite(horizontal)) return;
        recoilY = Mathf.Clamp(recoilY + vertical, -maxRecoil, maxRecoil);
        recoilX = Mathf.Clamp(recoilX + horizontal, -maxRecoil, maxRecoil);
    }

    /// <summary>Points the view (respawn, mode switch); recoil is dropped.</summary>
    public void SetLook(float newYaw, float newPitch)
    {
        yaw = Wrap(newYaw);
        pitch = Mathf.Clamp(newPitch, minPitch, maxPitch);
        recoilX = recoilY = horizontalDelta = verticalDelta = 0f;
        playerMovedTime = Time.GameTime;
        if (!thirdPerson) Apply();
    }

    /// <summary>Writes the pivot's world rotation from the angles.</summary>
    public void Apply()
    {
        yawRotation = VMath.Euler(0f, yaw + recoilX, 0f);
        viewRotation = VMath.Euler(-(pitch + recoilY), yaw + recoilX, 0f);
        Transform.Rotation = viewRotation;
    }

    static float Wrap(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return a;
    }
}
