using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Spins its object about one local axis named by <see cref="rotate_along"/>, case ignored: "y" turns
/// <see cref="speed"/> degrees every frame (so it spins faster on a faster machine), "x"/"z" and "-x"/"-z" turn
/// <see cref="speed"/> degrees per second. Any other name logs a line every frame. <see cref="rotate1"/> is the
/// case-exact one that stays silent.
/// </summary>
#pragma warning disable CS8981 // the name scenes bind it by
public class rotate : Component
#pragma warning restore CS8981
{
    public string rotate_along = "y";
    public float speed = 10f;

    string? _badLine;
    string? _badLineFor;

    protected override void Update()
    {
        string along = rotate_along ?? "";
        if (along.Equals("y", StringComparison.OrdinalIgnoreCase)) Spin.About(Transform, Vector3.UnitY, speed);
        else if (along.Equals("x", StringComparison.OrdinalIgnoreCase)) Spin.About(Transform, Vector3.UnitX, speed * Time.DeltaTime);
        else if (along.Equals("z", StringComparison.OrdinalIgnoreCase)) Spin.About(Transform, Vector3.UnitZ, speed * Time.DeltaTime);
        else if (along.Equals("-x", StringComparison.OrdinalIgnoreCase)) Spin.About(Transform, Vector3.UnitX, -speed * Time.DeltaTime);
        else if (along.Equals("-z", StringComparison.OrdinalIgnoreCase)) Spin.About(Transform, Vector3.UnitZ, -speed * Time.DeltaTime);
        else if (LogController.can_show_logs)
        {
            // the line is made once per name, not every frame
            if (!ReferenceEquals(_badLineFor, Name))
            {
                _badLineFor = Name;
                _badLine = "please! check your cordinate for rotating for " + Name;
            }
            Log.Info(_badLine!);
        }
    }
}
