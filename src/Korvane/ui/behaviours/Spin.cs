using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>The one turn the spinners share: about a local axis, renormalised so a turn every frame never drifts.</summary>
static class Spin
{
    public static void About(Transform t, Vector3 localAxis, float degrees)
    {
        if (degrees == 0f) return;
        t.LocalRotation = Quaternion.Normalize(t.LocalRotation * Quaternion.CreateFromAxisAngle(localAxis, degrees * Mathf.Deg2Rad));
    }
}
