using Korvane.Engine;

namespace Korvane;

/// <summary>The player camera on the main camera. (Being built: the kit gives it a first-person follow, the camera work completes it.)</summary>
public class CameraControl : Component
{
    public GameObject? playerObj;
    public GameObject? weaponObj;
    public bool thirdPersonActive;
}
