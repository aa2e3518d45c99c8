/*
 * Loads the game's scenes into the test world and reads what was heard from the sound backend's
 * records. The first test takes four scenes through the same stored settings and camera messages.
 * The two match tests store their settings, load a level and then cause events directly, an ended
 * match or killed soldiers, so the sounds can be checked without any fighting. Settings are stored
 * before each load, and frames run before the records are read.
 */
using Korvane.Engine;
using Korvane.Engine.Audio;

namespace Korvane.Tests.Audio;

/// <summary>What every scene brings for sound, and what a match sounds like from its start to its end.</summary>
public class SceneAudioTests : AudioTest
{
    [Theory]
    [InlineData(LaunchScene.Name)]
    [InlineData(MainMenuScene.Name)]
    [InlineData(LevelScene.Name)]
    [InlineData(FiringRangeScene.Name)]
    public void Every_scene_reads_the_stored_settings_and_answers_the_button_cues(string scene)
    {
        // The two volumes differ so that a scene mixing up the sound and music buses would fail
        // the gains checked below.
        StoreSound(true, 0.4f, music: 0.6f);
        GameScenes.RegisterAll(W.Scenes);
        W.Scenes.LoadScene(scene);
        Frames(3);
        Assert.NotNull(EngineObject.FindObjectOfType<GameManager1>());
        Assert.Equal(0.4f, AudioSystem.Of(W).BusGain(AudioBus.Sound), 3);
        Assert.Equal(0.6f, AudioSystem.Of(W).BusGain(AudioBus.Music), 3);
        var cam = GameObject.FindWithTag(Tags.MainCamera)!;
        Assert.NotNull(cam.GetComponent<play_fx>());
        cam.SendMessage(MessageNames.Click);
        cam.SendMessage("Play"); // the weapon screen's play, which no other part of the camera answers
        Frames(1);
        Assert.Equal(0.4f, Assert.Single(Starts("ui_click")).Volume, 3);
        Assert.Single(Starts("ui_play"));
        Assert.DoesNotContain(Logged, l => l.Contains("AudioSource.Play on"));
    }

    [Fact]
    public void A_campaign_match_starts_with_a_line_over_the_battle_and_a_win_ends_the_music_on_the_victory_stinger()
    {
        StoreSound(true, 0.5f);
        var gui = Load(0, 1);
        Assert.NotNull(GameObject.FindWithTag(Tags.InteractiveSound)?.GetComponent<interactive_sound_player>());
        Assert.Single(Starts("music_match_1"));
        // The music starts with the load, but the battle is silent until the start button is
        // pressed.
        Assert.Empty(Starts("battle_ambience"));
        Press("StartButton");
        Frames(2);
        Assert.Single(Backend.Played, p => p.ClipName.StartsWith("start_") && p.Volume > 0f);
        Assert.True(Assert.Single(Starts("battle_ambience")).Loop);
        Waves.ExplosionEffect(System.Numerics.Vector3.Zero); // an air strike's missile lands
        Assert.Equal(1, Heard(WeaponSounds.Explosion().Name));

        gui.game_is_ended(true);
        W.RunSeconds(1f);
        // Played keeps sounds that are over, so the current voices are asked whether the match
        // music has stopped.
        var voices = new List<HeadlessVoice>();
        Backend.GetVoices(voices);
        Assert.DoesNotContain(voices, v => v.ClipName == "music_match_1");
        Assert.Single(Starts("music_victory"));
        Assert.Single(Backend.Played, p => p.ClipName.StartsWith("good_job_"));
    }

    [Fact]
    public void A_team_match_says_the_first_kill_after_the_death_line_and_only_once()
    {
        StoreSound(true, 0.5f);
        LoadAndStart(1, 1);
        Assert.Single(Starts("music_match_2"));
        var waves = Waves;
        // Both soldiers die before the next frame. The first death gives team_death then
        // first_kill, the second only team_death.
        for (int i = 0; i < 2; i++) waves.EnemySpawned[i].GetComponent<NpcDamageReceiver>()!.DieWithAirStrike();
        Frames(2);
        var lines = Backend.Played.Where(p => p.ClipName is "team_death" or "first_kill").Select(p => p.ClipName).ToArray();
        Assert.Equal(new[] { "team_death", "first_kill", "team_death" }, lines);
    }
}
