using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Hides its object <see cref="disable_after"/> seconds of game time after it is shown (it waits while paused).
/// <see cref="MakeDisableAfterSomeTime"/> is the real-time one.
/// </summary>
public class diable_after : Component
{
    public float disable_after = 1.5f;

    protected override void OnEnable()
    {
        // a call left from an earlier showing would cut this one short
        CancelInvoke(nameof(disable));
        Invoke(nameof(disable), disable_after);
    }

    void disable() => GameObject.SetActive(false);
}
