/*
 * Ends one level by a win or a loss and samples the result panel twice, 0.1 and 1.0 seconds after
 * it opens, to prove the order of its entrance. Resting places are read from the untouched layout
 * first, since the same elements are moved once the panel opens.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.UI;

namespace Korvane.Tests.Hud;

/// <summary>The result panels as a player sees them come in: the stamp, the rows sliding to their places, then the buttons.</summary>
public class HudResultMotionTests : HudTest
{
    HeadlessAudioBackend Audio => (HeadlessAudioBackend)AudioSystem.Of(W).Backend;

    GameObject _panel = null!;

    RectTransform Part(string name)
    {
        foreach (var r in _panel.GetComponentsInChildren<RectTransform>(true))
            if (r.Name == name) return r;
        throw new InvalidOperationException("no " + name);
    }

    Vector2 At(string name) => Part(name).ScreenRect.Position;

    [Theory]
    [InlineData(true, "Coins earned row", "NextButton")]
    [InlineData(false, "Advice", "RestartButton")]
    public void The_result_rows_slide_to_their_places_under_the_stamp_and_then_the_buttons_take_a_press(bool win, string row, string button)
    {
        PlayerPrefs.SetInt("levels_unlocked", 3);
        var gui = LoadAndStart(0, 3);
        // On a win the rows live in the campaign panel, while the dim image and the stamp are
        // looked up on level_success_panel; on a loss one panel holds everything.
        _panel = win ? gui.CompaignSuccessPanel! : gui.level_fail_panel!;
        // where the row and the buttons belong, before anything moves them
        var place = At(row);
        var buttonPlace = At(button);
        // Clearing here leaves only sounds from the end of the match onward for the count of
        // ui_stamp.
        Audio.ClearRecords();
        var panel = win ? gui.level_success_panel! : gui.level_fail_panel!;
        if (win) gui.game_is_ended(true);
        else EngineObject.FindObjectOfType<PlayerCharacter>()!.ApplyDamage(10000f, null, false);
        // Capped at 400 frames, so a panel that never opens fails the assertion below instead of
        // hanging.
        int frames = 0;
        while (!panel.ActiveSelf && frames++ < 400) Frames(1);
        Assert.True(panel.ActiveSelf);

        W.RunSeconds(0.1f);
        Assert.True(At(row).X < place.X - 20f, "the row is still on its way in");
        Assert.False(Part(button).GameObject.ActiveInHierarchy);
        var dim = panel.GetComponent<UiImage>()!;
        Assert.InRange(dim.Color.A, 0.01f, 0.54f);

        W.RunSeconds(0.9f);
        Assert.Equal(place, At(row));
        Assert.Equal(buttonPlace, At(button));
        Assert.Equal(0.55f, dim.Color.A, 3);
        var title = panel.GetComponentsInChildren<popup_scaling>()[0];
        Assert.Equal(Vector3.One, title.Transform.LocalScale);
        // one thud as it lands
        Assert.Single(Audio.Played, s => s.ClipName == "ui_stamp");
        Press(button);
        Assert.True(gui.loading_obj!.ActiveSelf);
    }
}
