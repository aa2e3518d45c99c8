using Korvane.Engine;

namespace Korvane;

/// <summary>The player's body: hit points, lives, damage, healing, death. (Being built: see the kit work.)</summary>
public class PlayerCharacter : Component
{
    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;
    public int MyLifes = 1;
    public GameObject? MyDeathReplyCam;
    public GameObject? StartingPointforDeathCam;
    public GameObject? CrossHair;
    public GameObject? weaponObj;
    public CameraControl? CameraControlComponent;

    public virtual void CallStart() { }
    public virtual void SetLookEnabled(bool enabled) { }
    public virtual void RestartWeapons() { }
}
