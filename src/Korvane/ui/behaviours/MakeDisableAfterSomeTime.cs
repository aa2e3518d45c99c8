using System.Collections;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Hides its object <see cref="WaitTime"/> seconds of real time after it is shown, so a toast goes on time in a
/// paused game too. <see cref="diable_after"/> is the game-time one.
/// </summary>
public class MakeDisableAfterSomeTime : Component
{
    public float WaitTime = 1f;

    WaitForSecondsRealtime? _wait;

    protected override void OnEnable()
    {
        // one wait object per component, reused on every showing
        _wait ??= new WaitForSecondsRealtime(WaitTime);
        _wait.Seconds = WaitTime;
        StartCoroutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return _wait;
        GameObject.SetActive(false);
    }
}
