/*
 * Steps the slide, fade, pop-up, clip and scratch effects frame by frame and checks where they
 * stand on the way and where they land. Most tests build a panel with a separate button that the
 * effect reveals through next_obj, run a chosen number of frames, and compare just before and just
 * after a threshold. Reshow then starts a second showing, because several effects behave
 * differently from the first one. Overlay flags, the mute flag and the time scale are global
 * state, set by a test before the frames that depend on them. The frame lengths are part of the
 * expected numbers, so changing one means working out the others again.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Ui.Motion;

/// <summary>The slide, fade and pop-up effects over their showings, a paused game and the overlays they wait for.</summary>
public class CurveMotionTests : EngineTest
{
    static readonly AnimationCurve Straight = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    // a curve that never gets there: the effect must still land
    static readonly AnimationCurve Short = AnimationCurve.Linear(0f, 0f, 1f, 0.6f);

    HeadlessAudioBackend Audio => (HeadlessAudioBackend)AudioSystem.Of(W).Backend;

    Transform _canvas = null!;

    /// <summary>
    /// Made on first use and then shared, so every panel of one test lies on the same canvas.
    /// </summary>
    Transform Canvas => _canvas ??= UiBuilder.Canvas("canvas").Transform;

    (RectTransform rect, GameObject reveal) Panel(string name = "row")
    {
        var rect = UiBuilder.Rect(name, Canvas, 300f, 100f, 200f, 40f);
        // A sibling of the panel and not its child, so it can be shown while the panel itself is
        // hidden.
        var reveal = UiBuilder.Rect(name + " button", Canvas, 300f, 160f, 100f, 40f).GameObject;
        return (rect, reveal);
    }

    /// <summary>
    /// Off and on with no frame between, so checks right after it see what the effect does on being
    /// shown, before any step.
    /// </summary>
    static void Reshow(GameObject o)
    {
        o.SetActive(false);
        o.SetActive(true);
    }

    [Theory]
    // which effect, which overlay is up, whether it waits for it
    [InlineData(false, "gift", true)]
    [InlineData(false, "house", true)]
    [InlineData(false, "rate", true)]
    [InlineData(true, "gift", false)]
    [InlineData(true, "rate", false)]
    [InlineData(true, "house", true)]
    public void A_slide_starts_200_to_the_left_waits_for_its_overlays_and_reveals_at_0_4(bool newer, string overlay, bool waits)
    {
        var (rect, reveal) = Panel();
        var place = rect.AnchoredPosition;
        var rate = UiBuilder.Rect("rate", Canvas, 0f, 0f, 10f, 10f).GameObject;
        var move = newer ? rect.GameObject.AddComponent<CurveMoveNew>() : rect.GameObject.AddComponent<curveMove>();
        move.curve = Short;
        move.next_obj = new GameObject?[] { reveal };
        move.RateUsPanel = rate;
        InGameGUI.IsGiftShown = overlay == "gift";
        Custom_Interstitial.custom_ins_started = overlay == "house";
        rate.SetActive(overlay == "rate");

        // At 0.125 a frame nine frames come to 1.125: a slide that does not wait has landed, and
        // one that waits has not moved at all.
        Frames(9, 0.0625f);
        if (waits)
        {
            Assert.Equal(place - new Vector2(200f, 0f), rect.AnchoredPosition);
            Assert.False(reveal.ActiveSelf);
            // All three are cleared whichever one was up, so the same lines serve each waiting
            // row.
            InGameGUI.IsGiftShown = false;
            Custom_Interstitial.custom_ins_started = false;
            rate.SetActive(false);
        }
        else
        {
            Assert.Equal(place, rect.AnchoredPosition);
            Assert.True(reveal.ActiveSelf);
        }

        // a later showing starts 200 back again; 0.125 a frame: 0.375 still hidden, 0.5 shown
        Reshow(rect.GameObject);
        Assert.False(reveal.ActiveSelf);
        Assert.Equal(place - new Vector2(200f, 0f), rect.AnchoredPosition);
        Frames(3, 0.0625f);
        Assert.False(reveal.ActiveSelf);
        Assert.True(rect.AnchoredPosition.X < place.X - 1f);
        Frames(1, 0.0625f);
        Assert.True(reveal.ActiveSelf);
        // Three, one and five frames make nine again, 1.125 in all, so the slide is past its end
        // and must sit exactly on its place.
        Frames(5, 0.0625f);
        Assert.Equal(place, rect.AnchoredPosition);
    }

    [Theory]
    // effect, frames still short of the end while paused, frames by which it has ended
    [InlineData("curveMove", 15, 17)]          // 0.025 a frame, the buttons at 0.4
    [InlineData("popup_scaling", 33, 34)]      // 0.03 a frame, the buttons at the end
    [InlineData("curve_fadeout_image", 33, 34)]
    public void In_a_paused_game_an_effect_still_finishes_by_its_fixed_step(string effect, int before, int after)
    {
        var (rect, reveal) = Panel();
        var place = rect.AnchoredPosition;
        var go = rect.GameObject;
        // Hidden by the test, since a first showing may leave the follow-ups as laid out, as the
        // fading image does; the check before the end would then fail.
        reveal.SetActive(false);
        switch (effect)
        {
            case "curveMove":
                var m = go.AddComponent<curveMove>();
                m.curve = Short;
                m.next_obj = new GameObject?[] { reveal };
                break;
            case "popup_scaling":
                var p = go.AddComponent<popup_scaling>();
                p.curve = Short;
                p.initial_scale_factor = 3f;
                p.final_scale_factor = 1f;
                p.next_obj = new GameObject?[] { reveal };
                break;
            default:
                var img = go.AddComponent<UiImage>();
                img.Color = new Color(0f, 0f, 0f, 0.55f);
                var f = go.AddComponent<curve_fadeout_image>();
                f.curve = Short;
                f.initial_offset = 0f;
                f.final_offset = 0.55f;
                f.next_obj = new GameObject?[] { reveal };
                break;
        }
        // Scaled time now stands still, so only a fixed step per frame can move the effect on.
        Time.TimeScale = 0f;
        // The slide is at 15 x 0.025 = 0.375 here and at 0.425 after 17 frames. Frame 16 would
        // fall right on 0.4, where rounding decides, so it is left out. The other two stand at 33
        // x 0.03 = 0.99 and then pass 1 with frame 34.
        Frames(before);
        Assert.False(reveal.ActiveSelf);
        Frames(after - before);
        Assert.True(reveal.ActiveSelf);
        Frames(30);
        // landed exactly, though the curve ends at 0.6
        Assert.Equal(place, rect.AnchoredPosition);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        // Only the fading row has an image; for the other rows the place and the scale checked
        // above are what counts.
        if (go.GetComponent<UiImage>() is { } image) Assert.Equal(0.55f, image.Color.A);
    }

    [Fact]
    public void A_raw_image_fades_from_half_the_first_time_and_from_clear_later_and_lands_on_opaque()
    {
        var go = UiBuilder.Rect("flash", Canvas, 0f, 0f, 100f, 100f).GameObject;
        var raw = go.AddComponent<UiRawImage>();
        raw.Color = new Color(1f, 0.8f, 0.2f, 1f);
        go.AddComponent<curve_fadeout>().curve = Short;
        Frames(1, 0.05f);
        // One frame after a showing the alpha is still exactly the start value: a half here, clear
        // on the later showing below.
        Assert.Equal(0.5f, raw.Color.A);
        Frames(20, 0.05f);
        // The colour channels must come through untouched, and the alpha must reach 1 although the
        // curve stops at 0.6.
        Assert.Equal(new Color(1f, 0.8f, 0.2f, 1f), raw.Color);
        Reshow(go);
        Frames(1, 0.05f);
        Assert.Equal(0f, raw.Color.A);
        Frames(20, 0.05f);
        Assert.Equal(1f, raw.Color.A);
    }

    [Fact]
    public void A_fading_image_hides_its_follow_ups_only_on_later_showings_and_can_hide_itself()
    {
        var (rect, reveal) = Panel("dim");
        var img = rect.GameObject.AddComponent<UiImage>();
        img.Color = new Color(0f, 0f, 0f, 0.6f);
        var f = rect.GameObject.AddComponent<curve_fadeout_image>();
        f.curve = Straight;
        f.next_obj = new GameObject?[] { reveal };
        Frames(1, 0.05f);
        Assert.True(reveal.ActiveSelf); // the first showing leaves them as laid out
        // The offsets are left at their defaults, which run from 0.5 to 1; the image's own alpha
        // of 0.6 plays no part.
        Assert.Equal(0.5f, img.Color.A, 3);
        Frames(20, 0.05f);
        Assert.Equal(1f, img.Color.A);

        // Changed between showings, so the next showing must pick up the new range.
        f.initial_offset = 0.9f;
        f.final_offset = 0f;
        f.should_disable = true;
        Reshow(rect.GameObject);
        Assert.False(reveal.ActiveSelf);
        Frames(20, 0.05f);
        Assert.False(rect.GameObject.ActiveSelf);
        // The follow-up must appear even though the fading object switches itself off at its end.
        Assert.True(reveal.ActiveSelf);
    }

    [Theory]
    // sound muted, a clip given
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void A_sound_timed_pop_up_without_a_sound_to_follow_runs_at_its_speed_and_still_finishes(bool muted, bool clip)
    {
        GameManager1.isSoundMute = muted;
        var (rect, reveal) = Panel("stamp");
        // Keeps the source silent by itself, so any sound on record would come from the effect.
        rect.GameObject.AddComponent<AudioSource>().PlayOnAwake = false;
        var p = rect.GameObject.AddComponent<popup_scaling>();
        p.curve = Straight;
        p.initial_scale_factor = 3f;
        p.final_scale_factor = 1f;
        p.is_sound_depended = true;
        // The rows cover muted, no clip, and both together; sound on with a clip is the next
        // test's case.
        p.hit_sound = clip ? CueSounds.Stamp : null;
        p.next_obj = new GameObject?[] { reveal };
        Frames(1, 0.05f);
        // The first showing is got out of the way, because it is a later one that would open with
        // the sound.
        Reshow(rect.GameObject);
        // speed 1: a second at 0.05 s a frame
        Frames(19, 0.05f);
        // 19 frames make 0.95 s, just short of the second; two more make 1.05 s, past it with room
        // for rounding.
        Assert.False(reveal.ActiveSelf);
        Frames(2, 0.05f);
        Assert.True(reveal.ActiveSelf);
        Assert.Equal(Vector3.One, rect.Transform.LocalScale);
        Assert.DoesNotContain(Audio.Played, s => s.ClipName == "ui_stamp");
    }

    [Fact]
    public void A_sound_timed_pop_up_shown_again_thuds_at_once_and_on_impact_where_it_leaves_its_mark()
    {
        var (rect, reveal) = Panel("stamp");
        rect.GameObject.AddComponent<AudioSource>().PlayOnAwake = false;
        var p = rect.GameObject.AddComponent<popup_scaling>();
        p.curve = Straight;
        p.initial_scale_factor = 3f;
        p.final_scale_factor = 1f;
        p.speed = 4f;
        p.is_sound_depended = true;
        p.hit_sound = CueSounds.Stamp;
        p.next_obj = new GameObject?[] { reveal };
        int marks = 0;
        // The factory counts its calls, so marks tells how many impacts have left one.
        p.sound_end_effect = new Template("mark", () =>
        {
            marks++;
            return UiBuilder.Rect("mark", Canvas, 0f, 0f, 60f, 20f).GameObject;
        });
        Frames(1, 0.01f);
        Assert.DoesNotContain(Audio.Played, s => s.ClipName == "ui_stamp"); // the first showing is silent until impact
        // 0.6 s is ample for the whole first showing, which must leave exactly one mark.
        Frames(60, 0.01f);
        Assert.Equal(1, marks);
        // Emptied so that the counts below belong to the second showing alone.
        Audio.ClearRecords();

        Reshow(rect.GameObject);
        // No frame has run since the reshow, so the sound starts in the act of showing.
        Assert.Single(Audio.Played, s => s.ClipName == "ui_stamp");
        float length = CueSounds.Stamp.Length;
        // the first tenth follows the clip's length
        W.RunSeconds(length * 0.1f - 0.02f, 0.01f);
        Assert.Single(Audio.Played, s => s.ClipName == "ui_stamp");
        // The wait before stopped 0.02 s short of a tenth of the clip; this goes 0.01 s beyond it,
        // and the impact plays the sound a second time.
        W.RunSeconds(0.03f, 0.01f);
        Assert.Equal(2, Audio.Played.Count(s => s.ClipName == "ui_stamp"));
        Assert.Equal(2, marks);
        // then its speed: 0.9 left at 4 a second
        W.RunSeconds(0.2f, 0.01f);
        Assert.False(reveal.ActiveSelf);
        W.RunSeconds(0.05f, 0.01f);
        Assert.True(reveal.ActiveSelf);
        var mark = GameObject.Find("mark")!.GetComponent<RectTransform>()!;
        // The mark is built at the canvas corner in another size, so equal centres mean the effect
        // moved it onto the stamp.
        Assert.Equal(rect.ScreenRect.Center, mark.ScreenRect.Center);
    }

    [Fact]
    public void The_shader_fade_brings_a_mesh_in_over_about_two_seconds_and_the_tint_fade_to_half_in_0_7()
    {
        var sheet = new GameObject("sheet");
        var r = sheet.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("smoke", new Color(0.5f, 0.5f, 0.5f, 1f));
        sheet.AddComponent<AlphaControl>();
        Frames(1, 0.1f);
        // Read from the renderer and not from the shared material, so that the checks look at the
        // material this renderer draws with.
        var m = r.Material;
        Assert.True(m.DrawsBlended);
        Assert.True(m.DrawColor.A < 0.1f);
        W.RunSeconds(1.7f, 0.1f);
        // 1.8 s of about two have run, which puts the alpha near 0.9. After 2.2 s the value must
        // be held at 1 and the blending dropped.
        Assert.InRange(m.DrawColor.A, 0.8f, 0.95f);
        W.RunSeconds(0.4f, 0.1f);
        Assert.Equal(1f, m.GetFloat("_p"));
        Assert.False(m.DrawsBlended);

        var glow = new GameObject("glow");
        var gr = glow.AddComponent<MeshRenderer>();
        gr.SharedMaterial = new Material("glow", new Color(1f, 1f, 1f, 1f));
        gr.Material.SetColor("_TintColor", new Color(1f, 0.5f, 0f, 1f));
        var fade = glow.AddComponent<fade_in_out>();
        Frames(1);
        // Despite its name this raises the alpha: it drops from 1 to nearly clear, then climbs to
        // a half.
        fade.fade_out();
        Frames(1, 0.1f);
        // A half in 0.7 s is about 0.07 for each 0.1 s frame.
        Assert.InRange(gr.Material.DrawColor.A, 0.05f, 0.1f);
        Assert.Equal(new Color(1f, 0.5f, 0f, gr.Material.DrawColor.A), gr.Material.DrawColor);
        W.RunSeconds(0.7f, 0.1f);
        Assert.False(fade.is_fade_out);
        float half = gr.Material.DrawColor.A;
        Assert.InRange(half, 0.5f, 0.57f);
        // A further second must change nothing once the fade has ended.
        Frames(10, 0.1f);
        Assert.Equal(half, gr.Material.DrawColor.A);
    }

    [Fact]
    public void A_one_shot_clip_hides_its_object_when_over_each_time_it_is_shown()
    {
        var flash = new GameObject("flash");
        // Switched off before the components are added, so the first showing is the one made in
        // the loop.
        flash.SetActive(false);
        var player = flash.AddComponent<Korvane.Engine.Animation.AnimationPlayer>();
        // With automatic play off, a playing clip must have been started by the effect.
        player.PlayAutomatically = false;
        player.AddClip("fired_anim_1", 0.3f);
        flash.AddComponent<on_enable_anim>();
        for (int showing = 0; showing < 2; showing++)
        {
            flash.SetActive(true);
            // 0.25 s falls inside the 0.3 s clip and 0.35 s beyond it. The second round shows that
            // the clip starts over.
            W.RunSeconds(0.25f, 0.05f);
            Assert.True(flash.ActiveSelf);
            Assert.True(player.IsPlaying("fired_anim_1"));
            W.RunSeconds(0.1f, 0.05f);
            Assert.False(flash.ActiveSelf);
        }
    }

    [Fact]
    public void A_scratch_draws_in_a_quarter_second_then_stretches_over_one_and_a_half()
    {
        var (rect, _) = Panel("scratch");
        rect.GameObject.AddComponent<UiImage>();
        var line = UiBuilder.Image("line", rect.Transform, 0f, 0f, 200f, 40f, Color.White);
        line.Type = UiImageType.Filled;
        var s = rect.GameObject.AddComponent<scratch_effect>();
        s.child_image = line;
        Frames(1, 0.05f);
        // The final size is known only to lie in a range, so it is read from the component and the
        // later checks measure against it.
        float width = s.final_scale.X, height = s.final_scale.Y;
        Assert.InRange(width, 2.5f, 3f);
        Assert.InRange(height, 1f, 1.3f);
        W.RunSeconds(0.15f, 0.05f);
        // 0.2 s of the quarter second have run, about 0.8 of the line, and the stretch must not
        // have begun.
        Assert.InRange(line.FillAmount, 0.7f, 0.95f);
        Assert.Equal(1f, rect.Transform.LocalScale.X);
        W.RunSeconds(0.85f, 0.05f);
        Assert.Equal(1f, line.FillAmount);
        // At 1.05 s the stretch is 0.8 s into its 1.5 s: clearly under way but not yet near the
        // final width. It ends at 1.75 s, before the last check at 2.05 s.
        Assert.InRange(rect.Transform.LocalScale.X, 1.5f, width - 0.3f);
        W.RunSeconds(1f, 0.05f);
        Assert.Equal(new Vector3(width, height, 1f), rect.Transform.LocalScale);
    }
}
