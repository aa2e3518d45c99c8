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
    // one body, made with the component (while loading), started again for every shake, so a shake makes nothing
    ShakeRoutine _shake;

    public ViewShake()
    {
        _shake = new ShakeRoutine(this);
        Noise.Perlin(0f, 0f); // the noise tables too
    }

    // a copy shakes for itself
    protected override void OnCloned(Component original) => _shake = new ShakeRoutine(this);

    protected override void OnEnable()
    {
        isPlaying = true;
        canUpdate = true;
    }

    protected override void Update()
    {
        if (!isPlaying || !IsEnabled) return;
        isPlaying = false;
        StartCoroutine(_shake); // a shake under way starts over
    }

    public void death_black() => death_obj?.SetActive(true);

    /// <summary>One shake of the main camera, fading with the distance to this component; then it disables itself.</summary>
    sealed class ShakeRoutine : RoutineBody
    {
        readonly ViewShake _v;
        float _elapsed, _phase, _randomStart, _damper;
        Transform? _ct;
        Vector3 _baseAngles, _d, _previous;

        public ShakeRoutine(ViewShake v) : base("Shake") { _v = v; }

        public override bool MoveNext()
        {
            var v = _v;
            if (State == 0)
            {
                _elapsed = 0f;
                var cam = Camera.Main;
                if (cam == null)
                {
                    v.Enabled = false;
                    State = 2;
                    return false;
                }
                var ct = _ct = cam.Transform;
                _baseAngles = ct.EulerAngles;
                Vector3 toSource = v.Transform.Position - ct.Position;
                float len = toSource.Length();
                _d = len < 0.00001f ? Vector3.Zero : toSource / len;
                _phase = 0f;
                _randomStart = Rand.Range(-1000f, 1000f);
                float ratio = len / v.DistanceForce;
                // a source at the camera with no fade distance (0 / 0) shakes fully
                _damper = ratio < 0f || float.IsNaN(ratio) ? 1f : 1f - Mathf.Clamp01(ratio);
                _previous = Vector3.Zero;
                State = 1;
            }
            else if (State != 1) return false;

            if (_elapsed < v.Duration && v.canUpdate && _ct != null)
            {
                var ct = _ct;
                float dt = Time.DeltaTime;
                _elapsed += dt;
                float t = _elapsed / v.Duration;
                float k = v.ShakeCurve.Evaluate(t) * _damper;
                _phase += k * dt;
                float w = MathF.Sin(_phase * v.Speed);
                ct.Position += _d * (dt * w * k * v.Magnitude * -0.5f);

                float a = _randomStart + t * v.Speed / 10f;
                float p = Noise.Perlin(a, 0f);
                float q = Noise.Perlin(a + 1000f, a + 1000f);
                float r = Noise.Perlin(0f, a);

                // when something else turned the camera since our last frame, its new angles become the base
                var expected = VMath.Euler(_baseAngles + _previous);
                if (MathF.Abs(Quaternion.Dot(expected, ct.Rotation)) <= 0.999999f) _baseAngles = ct.EulerAngles;

                float s = v.Magnitude * k * w;
                var offset = new Vector3(
                    (2f * q - 1f + 0.5f) * s * v.RotationDamper,
                    (2f * p - 1f + 0.3f) * s * v.RotationDamper,
                    v.RotationDamper * (2f * r - 1f + 0.3f) * s);
                ct.Rotation = VMath.Euler(_baseAngles + offset);
                _previous = offset;
                Current = null;
                return true;
            }
            v.Enabled = false;
            State = 2;
            return false;
        }
    }
}
