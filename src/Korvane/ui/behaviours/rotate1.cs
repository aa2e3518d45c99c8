using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// <see cref="rotate"/> with the axis name matched exactly ("y", "x", "z", "-x", "-z"; "Y" is not "y"): an unknown
/// name does nothing and logs nothing.
/// </summary>
public class rotate1 : Component
{
    public string rotate_along = "y";
    public float speed = 10f;

    protected override void Update()
    {
        switch (rotate_along)
        {
            case "y": Spin.About(Transform, Vector3.UnitY, speed); break;
            case "x": Spin.About(Transform, Vector3.UnitX, speed * Time.DeltaTime); break;
            case "z": Spin.About(Transform, Vector3.UnitZ, speed * Time.DeltaTime); break;
            case "-x": Spin.About(Transform, Vector3.UnitX, -speed * Time.DeltaTime); break;
            case "-z": Spin.About(Transform, Vector3.UnitZ, -speed * Time.DeltaTime); break;
        }
    }
}
