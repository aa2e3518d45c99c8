using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The upright <see cref="ScrollRectSnap_CS"/>: dragged past its first or last button it eases back at a faster
/// pull, on real time, so it springs back in a paused game too.
/// </summary>
public class ScrollRectSnap_vertical : ScrollRectSnap_CS
{
    protected override bool Upright => true;

    // frame time is 0 while paused; real time is not
    protected override float PullFraction => Mathf.Clamp01(Time.UnscaledDeltaTime * 15f);
}
