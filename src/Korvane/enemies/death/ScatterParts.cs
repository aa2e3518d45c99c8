using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>Throws the pieces of a wreck apart when it is shown: each piece is pushed by a force built from its position.</summary>
public class ScatterParts : Component
{
    public bool x, y, z;
    public float minimumForce = 0f;
    public float maximumForce = 10f;
    public GameObject?[] partsToScatter = Array.Empty<GameObject?>();

    protected override void OnEnable()
    {
        foreach (var part in partsToScatter)
        {
            if (part == null) continue;
            var body = part.GetComponent<Rigidbody>();
            if (body == null)
            {
                Log.Info("Rigid Body is not found on " + part.Name);
                continue;
            }
            body.AddForce(ForceFor(part.Transform.Position), ForceMode.Force);
        }
    }

    /// <summary>The position, with each flagged axis scaled by its own random factor.</summary>
    public Vector3 ForceFor(Vector3 position)
    {
        var f = position;
        if (x) f.X *= GetForceToApply(minimumForce, maximumForce);
        if (y) f.Y *= GetForceToApply(minimumForce, maximumForce);
        if (z) f.Z *= GetForceToApply(minimumForce, maximumForce);
        return f;
    }

    public float GetForceToApply(float minimum, float maximum) => Rand.Range(minimum, maximum);
}
