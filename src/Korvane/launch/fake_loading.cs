using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>The launch's timed bar: fills over <see cref="timeToLoad"/> seconds of frame time, then lets the menu in.</summary>
public class fake_loading : Component
{
    /// <summary>The fill time; counts the elapsed time once enabled.</summary>
    public float timeToLoad = 5f;
    public float originalTime;
    public UiImage? buttonToLoad;
    public bool canRun = true;
    public preloadingscene? preloadingscene_script;

    protected override void OnEnable()
    {
        if (buttonToLoad != null)
        {
            buttonToLoad.Type = UiImageType.Filled;
            buttonToLoad.FillAmount = 0f;
        }
        canRun = true;
        originalTime = timeToLoad;
        timeToLoad = 0f;
        if (originalTime < 0f || !float.IsFinite(originalTime))
            Log.Warn($"Loading bar: fill time {originalTime} s is not a time; the bar is full at once.");
    }

    protected override void Update()
    {
        if (!canRun) return;
        if (!(originalTime > 0f) || !float.IsFinite(originalTime))
        {
            // no fill time: full on the first frame instead of dividing by zero
            Full();
            return;
        }
        timeToLoad += Time.DeltaTime;
        if (buttonToLoad != null) buttonToLoad.FillAmount = Mathf.Clamp01(timeToLoad / originalTime);
        if (timeToLoad > originalTime) Full();
    }

    void Full()
    {
        if (buttonToLoad != null) buttonToLoad.FillAmount = 1f;
        canRun = false;
        preloadingscene_script?.now_start();
    }
}
