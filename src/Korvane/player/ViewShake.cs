using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Camera shake on the main camera: enabling it plays one shake, which fades with the distance between the camera
/// and this component, and then the component disables itself. Explosions and hits shake the view by enabling it.
/// </summary>
public class ViewShake : Component
{
    public AnimationCurve ShakeCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
    public float Duration = 2f;
    public float Speed = 22f;
    public float Magnitude = 1f;
    public float DistanceForce = 100f;
    public float RotationDamper = 2f;
    public bool IsEnabled = true;
    public GameObject? death_obj;
    bool isPlaying;
    public bool canUpdate;
    Routine? _shake;

    protected override void OnEnable()
    {
        isPlaying = true;
        canUpdate = true;
    }

    protected override void Update()
    {
        if (!isPlaying || !IsEnabled) return;
        isPlaying = false;
        // a routine started from an iterator has no name to stop it by: keep its handle
        StopCoroutine(_shake);
        _shake = StartCoroutine(Shake());
    }

    public void death_black() => death_obj?.SetActive(true);

    IEnumerator Shake()
    {
        float elapsed = 0f;
        var cam = Camera.Main;
        if (cam == null)
        {
            Enabled = false;
            yield break;
        }
        var ct = cam.Transform;
        Vector3 baseAngles = ct.EulerAngles;
        Vector3 toSource = Transform.Position - ct.Position;
        float len = toSource.Length();
        Vector3 d = len < 0.00001f ? Vector3.Zero : toSource / len;
        float phase = 0f;
        float randomStart = Rand.Range(-1000f, 1000f);
        float ratio = len / DistanceForce;
        // a source at the camera with no fade distance (0 / 0) shakes fully
        float damper = ratio < 0f || float.IsNaN(ratio) ? 1f : 1f - Mathf.Clamp01(ratio);
        Vector3 previous = Vector3.Zero;

        while (elapsed < Duration && canUpdate)
        {
            float dt = Time.DeltaTime;
            elapsed += dt;
            float t = elapsed / Duration;
            float k = ShakeCurve.Evaluate(t) * damper;
            phase += k * dt;
            float w = MathF.Sin(phase * Speed);
            ct.Position += d * (dt * w * k * Magnitude * -0.5f);

            float a = randomStart + t * Speed / 10f;
            float p = Noise.Perlin(a, 0f);
            float q = Noise.Perlin(a + 1000f, a + 1000f);
            float r = Noise.Perlin(0f, a);

            // when something else turned the camera since our last frame, its new angles become the base
            var expected = VMath.Euler(baseAngles + previous);
            if (MathF.Abs(Quaternion.Dot(expected, ct.Rotation)) <= 0.999999f) baseAngles = ct.EulerAngles;

            float s = Magnitude * k * w;
            var offset = new Vector3(
                (2f * q - 1f + 0.5f) * s * RotationDamper,
                (2f * p - 1f + 0.3f) * s * RotationDamper,
                RotationDamper * (2f * r - 1f + 0.3f) * s);
            ct.Rotation = VMath.Euler(baseAngles + offset);
            previous = offset;
            yield return null;
        }
        Enabled = false;
    }
}
