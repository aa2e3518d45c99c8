using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A scratch mark that draws itself in (its child's fill, a quarter second) and then stretches to a random width and
/// height over one and a half seconds, once, from start-up.
/// </summary>
#pragma warning disable CS8981 // the name scenes bind it by
public class scratch_effect : Component
#pragma warning restore CS8981
{
    public float time_of_scrath = 0.25f;
    public float time_of_scaling = 1.5f;
    public UiImage? child_image;
    public UiImage? my_image;
    public bool lerper_timer_called;
    public float lerper;
    public float smoother = 0.02f;
    public float scrath_lerper, scaling_lerper;
    public Vector3 initial_scale = Vector3.One;
    public Vector3 final_scale;

    WaitForSeconds? _step;

    protected override void Start()
    {
        final_scale = new Vector3(Rand.Range(2.5f, 3f), Rand.Range(1f, 1.3f), 1f);
        Transform.LocalScale = initial_scale;
        if (child_image != null) child_image.FillAmount = 0f;
        my_image = GetComponent<UiImage>();
    }

    protected override void Update()
    {
        if (Transform.LocalScale.X >= final_scale.X) return;
        float dt = Time.DeltaTime;
        if (child_image != null && child_image.FillAmount <= 0.99f)
        {
            scrath_lerper += time_of_scrath > 0f ? dt / time_of_scrath : 1f;
            child_image.FillAmount = Mathf.Clamp01(scrath_lerper);
            return;
        }
        scaling_lerper += time_of_scaling > 0f ? dt / time_of_scaling : 1f;
        Transform.LocalScale = Vector3.Lerp(initial_scale, final_scale, Mathf.Clamp01(scaling_lerper));
    }

    /// <summary>Runs <see cref="lerper"/> from 0 to 1 over about <paramref name="seconds"/> in small steps.</summary>
    public IEnumerator move_lerper_with_time(float seconds)
    {
        lerper = 0f;
        float step = seconds > 0f && float.IsFinite(seconds) ? smoother / seconds : 1f;
        if (step <= 0f) step = 1f;
        _step ??= new WaitForSeconds(0f);
        _step.Seconds = step;
        while (lerper < 1f)
        {
            lerper += step;
            yield return _step;
        }
        lerper_timer_called = false;
    }
}
