/*
 * Checks the animator's state machine and the simpler clip player by stepping frames of 1/60 s.
 * The Animator tests describe states and transitions on a controller in code, hand it to Make,
 * then change parameters and run frames, since transitions are taken as frames run and not when a
 * parameter is set. The last test drives an AnimationPlayer directly and follows its clip weights.
 * Frame counts are chosen to land just before or after an exit time or the end of a blend, so they
 * go together with the lengths given to the states.
 */
using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane.Tests.Engine;

public class AnimationTests : EngineTest
{
    /// <summary>
    /// The animator starts in the first state added to the controller, with the parameter values
    /// the controller gives, so the order of the AddState calls matters to the tests.
    /// </summary>
    Animator Make(AnimatorController c)
    {
        var a = new GameObject("soldier").AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    [Fact]
    public void Trigger_is_consumed_by_the_one_transition_that_takes_it()
    {
        var c = new AnimatorController("gun").AddParameter("Shoot", AnimatorParameterType.Trigger);
        c.AddState("Idle", 1f, loop: true).AddTransition("Fire").WhenTrigger("Shoot");
        // With no condition, an exit time of 1 means the state leaves at the end of its 0.5 s.
        c.AddState("Fire", 0.5f).AddTransition("Idle").AfterExitTime(1f);
        var a = Make(c);

        a.SetTrigger("Shoot");
        Frames(1);
        Assert.True(a.GetCurrentStateInfo().IsName("Fire"));
        Assert.False(a.IsTriggerSet("Shoot"));

        Frames(40); // fire ends at 0.5 s; no second shot without a second trigger
        Assert.True(a.GetCurrentStateInfo().IsName("Idle"));
        Frames(30);
        Assert.True(a.GetCurrentStateInfo().IsName("Idle"));

        // set where nothing tests it, it waits for the state that does, then fires once
        a.SetTrigger("Shoot");
        Frames(1);
        // The first trigger has already been used up to enter Fire. This one is set inside Fire,
        // whose only transition doesn't test it, so it stays set.
        a.SetTrigger("Shoot");
        Frames(5);
        Assert.True(a.GetCurrentStateInfo().IsName("Fire"));
        Assert.True(a.IsTriggerSet("Shoot"));
        // Now 35 frames since Fire began, past its 30. The animator has gone through Idle, used
        // the waiting trigger there and is in Fire again.
        Frames(30);
        Assert.True(a.GetCurrentStateInfo().IsName("Fire"), "the waiting trigger fires once more after returning to Idle");
        Assert.False(a.IsTriggerSet("Shoot"));
    }

    [Fact]
    public void Bool_transition_is_immediate_and_exit_time_waits_for_the_loop_point()
    {
        var c = new AnimatorController().AddParameter("Running", AnimatorParameterType.Bool);
        c.AddState("Walk", 1f, loop: true).AddTransition("Run").WhenTrue("Running");
        // Both the condition and the exit time must hold, and the exit point comes round in each
        // loop: 0.5, 1.5 and so on. Running turns false at 0.6, so the way out is at 1.5.
        c.AddState("Run", 1f, loop: true).AddTransition("Walk").WhenFalse("Running").AfterExitTime(0.5f);
        var a = Make(c);

        Frames(10);
        Assert.True(a.GetCurrentStateInfo().IsName("Walk"));
        a.SetBool("Running", true);
        Frames(1);
        Assert.True(a.GetCurrentStateInfo().IsName("Run"));

        Frames(36); // 0.6 through Run: the 0.5 point of this loop has passed
        a.SetBool("Running", false);
        Frames(50); // 1.43
        var info = a.GetCurrentStateInfo();
        Assert.True(info.IsName("Run"), $"left early at {info}");
        // 93 frames in all, or 1.55 loops.
        Frames(7); // passes 1.5
        Assert.True(a.GetCurrentStateInfo().IsName("Walk"));
    }

    /// <summary>
    /// Equal values fail both Greater (0.5 against 0.5) and Less (3 against 3), so both comparisons
    /// are strict.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, "F", 0.6f, 0.5f, true)]
    [InlineData(AnimatorConditionMode.Greater, "F", 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, "F", 0.4f, 0.5f, true)]
    [InlineData(AnimatorConditionMode.Less, "I", 3f, 3f, false)]
    [InlineData(AnimatorConditionMode.Equals, "I", 3f, 3f, true)]
    [InlineData(AnimatorConditionMode.Equals, "I", 2f, 3f, false)]
    [InlineData(AnimatorConditionMode.NotEqual, "I", 2f, 3f, true)]
    [InlineData(AnimatorConditionMode.If, "B", 1f, 0f, true)]
    [InlineData(AnimatorConditionMode.IfNot, "B", 1f, 0f, false)]
    [InlineData(AnimatorConditionMode.IfNot, "B", 0f, 0f, true)]
    public void Conditions_compare_parameters(AnimatorConditionMode mode, string param, float value, float threshold, bool fires)
    {
        // The starting values 7 and 1 differ from the types' own zero and false, so the checks
        // below show that they really came from the controller.
        var c = new AnimatorController()
            .AddParameter("F", AnimatorParameterType.Float)
            .AddParameter("I", AnimatorParameterType.Int, 7f)
            .AddParameter("B", AnimatorParameterType.Bool, 1f);
        c.AddState("A", 1f, loop: true).AddTransition("B").When(mode, param, threshold);
        c.AddState("B", 1f, loop: true);
        var a = Make(c);
        Assert.Equal(7, a.GetInteger("I"));
        Assert.True(a.GetBool("B"));

        // Every row carries its value as a float; here it is turned into the parameter's own type,
        // 3 into an int and anything but 0 into true.
        switch (param)
        {
            case "F": a.SetFloat("F", value); break;
            case "I": a.SetInteger("I", (int)value); break;
            default: a.SetBool("B", value != 0f); break;
        }
        Frames(1);
        Assert.Equal(fires ? "B" : "A", a.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Normalized_time_follows_speeds_and_freezes_when_disabled_or_time_stops()
    {
        var c = new AnimatorController();
        // The state's speed of 0.5 and the animator's 2 multiply to 1, so 60 frames play 1 s of
        // the 2 s clip, half of it. Length stays at 2 whatever the speeds.
        c.AddState("Aim", 2f, loop: true, speed: 0.5f);
        var a = Make(c);
        a.Speed = 2f;

        Frames(60);
        var info = a.GetCurrentStateInfo();
        Assert.Equal("Aim", info.Name);
        Assert.Equal(2f, info.Length);
        Assert.Equal(0.5f, info.NormalizedTime, 3);

        a.Enabled = false;
        Frames(60);
        Assert.Equal(0.5f, a.GetCurrentStateInfo().NormalizedTime, 3);

        a.Enabled = true;
        Time.TimeScale = 0f;
        Frames(60);
        Assert.Equal(0.5f, a.GetCurrentStateInfo().NormalizedTime, 3);

        a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // 1.5 s of unscaled time adds 0.75 to the 0.5 held so far. Normalized time counts whole
        // loops too, while Phase keeps only the fraction.
        Frames(90);
        info = a.GetCurrentStateInfo();
        Assert.Equal(1.25f, info.NormalizedTime, 3);
        Assert.Equal(0.25f, info.Phase, 3);

        // Play takes effect at once, with no frame in between.
        a.Play("Aim", 0.1f);
        Assert.Equal(0.1f, a.GetCurrentStateInfo().NormalizedTime, 5);
        // An unknown state name is logged and doesn't throw.
        a.Play("Nope");
        Assert.Contains(Logged, m => m.Contains("no state Nope"));
    }

    [Fact]
    public void Any_state_transition_leaves_every_state_but_does_not_restart_itself()
    {
        var c = new AnimatorController().AddParameter("Dead", AnimatorParameterType.Bool);
        c.AddState("Idle", 1f, loop: true);
        c.AddState("Die", 1f);
        c.AddAnyStateTransition("Die").WhenTrue("Dead").Blend(0.25f);
        var a = Make(c);

        a.SetBool("Dead", true);
        Frames(1);
        Assert.True(a.IsInTransition);
        Assert.True(a.GetNextStateInfo().IsName("Die"));
        Frames(7); // ~0.13 s of 0.25
        Assert.InRange(a.TransitionWeight, 0.4f, 0.6f);
        // 18 frames, or 0.3 s, so the blend of 0.25 s is over.
        Frames(10);
        Assert.False(a.IsInTransition);
        Assert.True(a.GetCurrentStateInfo().IsName("Die"));
        // Dead is still true, so a transition that could enter its own state would keep setting
        // this time back.
        float t = a.GetCurrentStateInfo().NormalizedTime;
        Frames(10);
        Assert.True(a.GetCurrentStateInfo().NormalizedTime > t, "Die must not restart while Dead stays true");
    }

    [Fact]
    public void Crossfade_moves_weights_linearly_and_stops_the_faded_clip()
    {
        var p = new GameObject("rig").AddComponent<AnimationPlayer>();
        p.AddClip("idle", 2f, AnimationWrapMode.Loop);
        p.AddClip("run", 1f, AnimationWrapMode.Loop);
        p.AddClip("fire", 0.2f);
        p.AddClip("aim", 0.5f, AnimationWrapMode.ClampForever);
        Frames(1);
        Assert.True(p.IsPlaying("idle")); // the first clip plays by itself

        Frames(30);
        Assert.True(p.CrossFade("run", 0.5f));
        // Half of the 0.5 s fade, so both weights stand at 0.5. The 16 frames further down go one
        // past its end.
        Frames(15);
        Assert.Equal(0.5f, p["run"]!.Weight, 2);
        Assert.Equal(0.5f, p["idle"]!.Weight, 2);
        Frames(16);
        Assert.Equal(1f, p["run"]!.Weight);
        Assert.False(p.IsPlaying("idle"));
        Assert.Equal(0f, p["idle"]!.Weight);
        Assert.Equal(0.5f, p["run"]!.Time, 1);

        // Unlike CrossFade, Play stops the running clip at once.
        p.Play("fire");
        Assert.False(p.IsPlaying("run"));
        Frames(15);
        Assert.False(p.IsPlaying("fire"));

        p.Play("aim");
        // Twice the clip's length. ClampForever holds it on its last moment and still counts it as
        // playing, where "fire" stopped by itself.
        Frames(60);
        Assert.True(p.IsPlaying("aim"));
        Assert.Equal(0.5f, p["aim"]!.Time);
        Assert.Equal(1f, p["aim"]!.Phase);
        Assert.Equal(0.2f, p.GetClipLength("fire"));
    }
}
