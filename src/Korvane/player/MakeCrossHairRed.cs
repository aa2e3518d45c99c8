using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// On the player object: every frame it looks down the centre of the screen and turns the crosshair red over a
/// hostile soldier, an enemy vehicle or a helicopter; with auto-fire on (the HUD's switch) it then pulls the trigger of the
/// weapon in hand, which keeps its own fire rate. Grenades are never thrown this way.
/// </summary>
public class MakeCrossHairRed : Component
{
    float range = 50000f;
    /// <summary>The crosshair's root image; the ticks below it draw the crosshair.</summary>
    public UiImage? _CrossHairImage;
    float screen_width_mid, screen_height_mid;
    public bool IsAutoShootAllowed;
    Color _color = new(1f, 1f, 1f, 1f);

    static readonly Color Red = new(1f, 0f, 0f, 1f);
    static readonly Color White = new(1f, 1f, 1f, 1f);
    const int RayMask = ~(1 << 2);

    PlayerCharacter? _player;

    /// <summary>The crosshair was red on the last frame.</summary>
    public bool IsRed { get; private set; }

    protected override void Start()
    {
        screen_width_mid = Screen.Width / 2;
        screen_height_mid = Screen.Height / 2;
        _player = GetComponent<PlayerCharacter>();
        if (_CrossHairImage == null) Log.Warn("MakeCrossHairRed: no crosshair image; aiming still works, nothing is coloured.");
    }

    protected override void Update()
    {
        if (_CrossHairImage != null && _CrossHairImage.Enabled) _CrossHairImage.Enabled = false;

        bool red = false;
        var cam = Camera.Main;
        if (cam != null)
        {
            var (origin, dir) = cam.ScreenPointToRay(new Vector2(screen_width_mid, screen_height_mid));
            if (Physics.Raycast(origin, dir, out var hit, range, RayMask)) red = IsHostile(hit);
        }

        IsRed = red;
        if (red)
        {
            _color = Red;
            if (IsAutoShootAllowed && _player != null && _player.weaponSwitcher != null)
            {
                var w = _player.weaponSwitcher.CurrentWeaponComponent;
                if (w != null && !w.isGrenade) _player.weaponSwitcher.FireCurrentWeapon();
            }
        }
        else _color = White;

        if (_CrossHairImage != null) SetColor(_CrossHairImage.GameObject);
    }

    static bool IsHostile(in RaycastHit hit)
    {
        var hitObject = hit.GameObject;
        var root = hitObject.Transform.Root.GameObject;
        if (root.CompareTag(Tags.Flesh))
        {
            var receiver = root.GetComponent<NpcDamageReceiver>();
            return receiver != null && !receiver.IsCompanion;
        }
        if (IsVehicle(hitObject)) return true;
        // a collider on a child of a vehicle's body (the helicopter's tail boom) is part of that vehicle
        var body = hit.Rigidbody;
        return body != null && body.GameObject != hitObject && IsVehicle(body.GameObject);
    }

    static bool IsVehicle(GameObject go) =>
        go.GetComponent<AiCarController>() != null || go.GetComponent<heli_controller>() != null;

    /// <summary>Gives <paramref name="go"/>'s image and every image below it the current colour.</summary>
    public void SetColor(GameObject go)
    {
        var image = go.GetComponent<UiImage>();
        if (image != null) image.Color = _color;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetColor(t.GetChild(i).GameObject);
    }
}
