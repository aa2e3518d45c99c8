using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The stand the weapon screen shows its weapon on: a turntable in a small lit room of its own, on a layer only the
/// stand's camera draws, seen through <see cref="window"/> (the camera's viewport follows that rectangle of the
/// screen). Lives on the weapon screen's object: the room shows while the screen does. Swipes over the screen browse.
/// </summary>
public class WeaponStand : Component
{
    /// <summary>Layer of the room: the menu's own camera leaves it out.</summary>
    public const int Layer = 28;

    public GameObject? room;
    public Transform? turntable;
    public Camera? standCamera;
    public RectTransform? window;
    public weapon_selection? screen;
    /// <summary>Degrees a second.</summary>
    public float turnSpeed = 40f;

    protected override void OnEnable() => room?.SetActive(true);

    protected override void OnDisable() => room?.SetActive(false);

    protected override void Update()
    {
        if (turntable != null)
        {
            // menus keep turning while a store over them has the time stopped
            float dt = Time.UnscaledDeltaTime;
            turntable.LocalRotation = Quaternion.Normalize(turntable.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnSpeed * dt * Mathf.Deg2Rad));
        }
        screen?.Swipe();
    }

    protected override void LateUpdate()
    {
        if (standCamera == null || window == null) return;
        var r = window.ScreenRect;
        float sw = Math.Max(1, Screen.Width), sh = Math.Max(1, Screen.Height);
        var want = new ViewportRect(r.X / sw, r.Y / sh, r.Width / sw, r.Height / sh);
        var now = standCamera.Rect;
        if (now.X != want.X || now.Y != want.Y || now.Width != want.Width || now.Height != want.Height) standCamera.Rect = want;
    }
}
