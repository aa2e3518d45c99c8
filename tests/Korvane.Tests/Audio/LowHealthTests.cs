using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Audio;

/// <summary>The low-health warning: the spoken readouts as the bar falls, the flashing screen under 15 %.</summary>
public class LowHealthTests : AudioTest
{
    UiImage _fill = null!;
    PlayerCharacter _player = null!;
    envDark _warning = null!;

    void Build()
    {
        StoreSound(true, 0.5f);
        SceneAudio.AddAudioState();
        var canvas = UiBuilder.Canvas("Hud");
        _fill = UiBuilder.Image("Fill", canvas.Transform, 0f, 0f, 200f, 20f, Korvane.Engine.Rendering.Color.White);
        _fill.Type = UiImageType.Filled;
        _warning = envDark.Build(canvas.Transform, _fill);
        _player = new GameObject("Player").AddComponent<PlayerCharacter>();
        Frames(1);
    }

    /// <summary>The bar shows <paramref name="percent"/> of a living player's health for a few frames.</summary>
    void Health(float percent)
    {
        _player.hitPoints = percent;
        _fill.FillAmount = percent / 100f;
        Frames(3);
    }

    List<string> Readouts()
    {
        var said = new List<string>();
        foreach (var p in Backend.Played)
            if (p.ClipName.StartsWith("health_") && p.Volume > 0f) said.Add(p.ClipName);
        return said;
    }

    public static TheoryData<float[], string[]> Falls() => new()
    {
        { new[] { 100f, 60f, 40f, 20f }, new[] { "health_75", "health_50", "health_25" } },
        { new[] { 100f, 20f }, new[] { "health_25" } }, // one hit past two marks says only the last
        { new[] { 80f, 76f, 70f, 55f, 51f }, new[] { "health_75" } }, // once per mark
        // a mark skipped on the way down is said when the health climbs into it; rising above 15 % re-arms nothing
        { new[] { 100f, 40f, 60f, 40f }, new[] { "health_50", "health_75" } },
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void Each_mark_passed_is_said_once(float[] steps, string[] said)
    {
        Build();
        foreach (var h in steps) Health(h);
        Assert.Equal(said, Readouts());
        Assert.False(_warning.image!.Enabled);
    }

    [Fact]
    public void Under_15_percent_the_screen_flashes_with_a_warning_and_rising_above_re_arms_the_50_line()
    {
        Build();
        Health(40f);
        Health(10f);
        Assert.True(_warning.image!.Enabled);
        Assert.True(_warning.animator!.Enabled);
        Assert.Equal(new[] { "health_50", "health_25", "health_15" }, Readouts());
        Frames(160); // flashes on: one warning each 2.5 s
        Assert.Equal(2, Readouts().FindAll(c => c == "health_15").Count);

        Health(45f); // above 15 %: the flashing stops and the 50 % line can come again
        Assert.False(_warning.image.Enabled);
        Assert.False(_warning.animator.Enabled);
        Health(45f);
        Health(12f);
        Assert.Equal(new[] { "health_50", "health_25", "health_15", "health_15", "health_50", "health_15" }, Readouts());
    }

    [Fact]
    public void A_team_respawn_hears_the_critical_warning_again()
    {
        StoreSound(true, 0.5f);
        var gui = LoadAndStart(1, 1);
        var player = EngineObject.FindObjectOfType<PlayerCharacter>()!;
        var loadout = EngineObject.FindObjectOfType<LodoutHandler>()!;
        W.RunSeconds(loadout.TimerForLoadOut + 0.5f); // the loadout panel closes; from then on the player can be hurt
        player.hitPoints = 10f;
        Frames(3);
        Assert.Single(Readouts(), "health_15");

        player.ApplyDamage(1000f, null, false);
        Frames(5);
        Assert.False(EngineObject.FindObjectOfType<envDark>()!.animator!.Enabled); // dead: the flashing stops
        for (int i = 0; i < 1200 && !player.IsAlive; i++) Frames(1);
        Assert.True(player.IsAlive, "the player came back: " + string.Join("\n", Logged));
        Assert.False(gui.match_ended);
        W.RunSeconds(loadout.TimerForLoadOut + 0.5f);
        player.hitPoints = 10f;
        Frames(3);
        Assert.Equal(2, Readouts().FindAll(c => c == "health_15").Count);
    }
}
