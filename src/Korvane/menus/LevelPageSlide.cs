using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Draws a level page's background turning in from its animator: on "next" it slides in from the right, on "pre"
/// from the left, and comes to rest where it was laid out.
/// </summary>
public class LevelPageSlide : Component
{
    public const string RestState = "Rest";
    public const string NextState = "Next";
    public const string PreState = "Pre";
    /// <summary>Reference pixels the panel starts off its place.</summary>
    public const float Travel = 60f;

    static AnimatorController? _controller;

    /// <summary>Rest, and a quarter-second turn each way, shared by every page panel.</summary>
    public static AnimatorController Controller
    {
        get
        {
            if (_controller is not null) return _controller;
            var c = new AnimatorController("level_page");
            c.AddParameter(level_next_controller.NextTrigger, AnimatorParameterType.Trigger);
            c.AddParameter(level_next_controller.PreTrigger, AnimatorParameterType.Trigger);
            c.AddState(RestState, 1f, loop: true);
            c.AddState(NextState, 0.25f).AddTransition(RestState).AfterExitTime(1f);
            c.AddState(PreState, 0.25f).AddTransition(RestState).AfterExitTime(1f);
            c.DefaultState = RestState;
            c.AddAnyStateTransition(NextState).WhenTrigger(level_next_controller.NextTrigger).CanTransitionToSelf = true;
            c.AddAnyStateTransition(PreState).WhenTrigger(level_next_controller.PreTrigger).CanTransitionToSelf = true;
            return _controller = c;
        }
    }

    public Animator? animator;
    public RectTransform? rect;
    /// <summary>Where the panel rests.</summary>
    public Vector2 restPosition;

    protected override void LateUpdate()
    {
        if (animator == null || rect == null) return;
        var state = animator.GetCurrentStateInfo();
        float off = 0f;
        if (state.IsName(NextState)) off = Travel * (1f - state.Phase);
        else if (state.IsName(PreState)) off = -Travel * (1f - state.Phase);
        // eased: quick at first, settling at the end
        off *= MathF.Abs(off) / Travel;
        rect.AnchoredPosition = restPosition + new Vector2(off, 0f);
    }
}
