using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Puts the player's view and control settings on the look, the input and the sights: the stored look sensitivity,
/// invert Y, the scoped sensitivity, the gamepad look speed and the field of view. It applies them when the level
/// builds the player, and again whenever <see cref="GameSettings.Version"/> moves, so a change made in the pause
/// menu reaches the running level without reading the store every frame. Sits on the camera pivot, which stays
/// on while the level start-up keeps the body switched off.
/// </summary>
public class PlayerViewSettings : Component
{
    public LookController? look;
    public KitInputState? input;
    public SightsController? sights;

    int _appliedVersion = -1;

    protected override void OnEnable()
    {
        look ??= GetComponent<LookController>();
        input ??= Transform.Root.GetComponentInChildren<KitInputState>(includeInactive: true);
        sights ??= Transform.Root.GetComponentInChildren<SightsController>(includeInactive: true);
        Apply();
    }

    protected override void Update()
    {
        if (GameSettings.Version != _appliedVersion) Apply();
    }

    public void Apply()
    {
        _appliedVersion = GameSettings.Version;
        LookSettings.ApplyStored();
        if (look != null)
        {
            look.invertY = GameSettings.InvertY;
            look.zoomSensitivity = GameSettings.ScopeSensitivity;
        }
        if (input != null) input.gamepadLookScale = GameSettings.GamepadLook;
        if (sights != null)
        {
            sights.normalFov = GameSettings.FieldOfView;
            sights.ApplyFov();
        }
    }
}
