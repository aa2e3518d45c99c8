using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Draws the current level's highlight from the button's animator: while the level page leaves the animator on (only
/// the current level's), the button's "recent" ring shows and breathes; with the animator off it hides.
/// </summary>
public class LevelButtonPulse : Component
{
    public const string PulseState = "Pulse";

    static AnimatorController? _controller;

    /// <summary>One looping breath, shared by every level button.</summary>
    public static AnimatorController Controller
    {
        get
        {
            if (_controller is not null) return _controller;
            var c = new AnimatorController("level_button");
            c.AddState(PulseState, 1.2f, loop: true);
            return _controller = c;
        }
    }

    public Animator? animator;
    /// <summary>The ring drawn around the current level, and its pieces that breathe.</summary>
    public GameObject? ring;
    public UiImage?[] edges = Array.Empty<UiImage?>();
    public Color ringColor = new(1f, 0.82f, 0.3f, 1f);

    protected override void LateUpdate()
    {
        if (ring == null) return;
        bool on = animator != null && animator.IsActiveAndEnabled;
        if (ring.ActiveSelf != on) ring.SetActive(on);
        if (!on) return;
        float phase = animator!.GetCurrentStateInfo().Phase;
        float breath = 0.5f + 0.5f * MathF.Sin(phase * MathF.Tau);
        var c = ringColor;
        c.A = 0.45f + 0.55f * breath;
        for (int i = 0; i < edges.Length; i++)
            if (edges[i] != null) edges[i]!.Color = c;
    }
}
