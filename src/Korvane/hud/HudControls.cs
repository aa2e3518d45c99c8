using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The touch controls of the match canvas, fed into the player's input state so they and the keys drive one path.
/// The player is looked up when the match starts; a press before it exists is ignored.
/// </summary>
public class HudControls : Component
{
    public KitInputState? input;
    public PlayerWeapons? weapons;

    protected override void Start() => Resolve();

    void Resolve()
    {
        if (input == null) input = FindObjectOfType<KitInputState>();
        if (weapons == null) weapons = FindObjectOfType<PlayerWeapons>();
    }

    public void SetFire(bool held)
    {
        Resolve();
        input?.SetVirtualFire(held);
    }

    public void SetMove(Vector2 stick)
    {
        Resolve();
        input?.SetVirtualMove(stick);
    }

    public void Jump() { Resolve(); input?.PressJump(); }
    public void Crouch() { Resolve(); input?.PressCrouch(); }
    public void Zoom() { Resolve(); input?.PressScope(); }
    public void SwitchWeapon() { Resolve(); weapons?.NextWeapon(); }

    // a hidden canvas lets go of everything it was holding
    protected override void OnDisable()
    {
        input?.SetVirtualFire(false);
        input?.SetVirtualMove(Vector2.Zero);
    }
}
