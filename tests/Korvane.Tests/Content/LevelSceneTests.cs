using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Content;

/// <summary>Whole matches in the real level scene: the start button, waves cleared by the player's fire, deaths.</summary>
public class LevelSceneTests : EngineTest
{
    public LevelSceneTests()
    {
        GameManager.ResetClassState();
    }

    InGameGUI Load(int mode, int level)
    {
        GameManager.ModeNum = mode;
        GameManager.level_no = level;
        GameScenes.RegisterAll(W.Scenes);
        W.Scenes.LoadScene(LevelScene.Name);
        Frames(3);
        return EngineObject.FindObjectOfType<InGameGUI>()!;
    }

    void PressStart()
    {
        var button = GameObject.Find("StartButton")!;
        Assert.True(UiEventSystem.Of(W).Click(button));
        Frames(2);
    }

    EnemyWaveSystem Waves => EngineObject.FindObjectOfType<EnemyWaveSystem>()!;

    PlayerCharacter Player => EngineObject.FindObjectOfType<PlayerCharacter>()!;

    /// <summary>Every enemy alive now is shot dead by the player.</summary>
    void ShootAllEnemies()
    {
        foreach (var e in Waves.EnemySpawned.ToArray())
        {
            if (e == null) continue;
            var dr = e.GetComponent<NpcDamageReceiver>()!;
            if (dr.IsDead) continue;
            dr.CanGetDamage = true;
            dr.ApplyDamage(10000f, VMath.Forward, e.Transform.Position, Player.Transform, true, false);
        }
        // and every vehicle that came with the wave, the way the player's bullets deliver damage to one
        foreach (var v in GameObject.FindGameObjectsWithTag("vehicle")) WeaponHits.SendDamage(v, 100000f);
        W.RunSeconds(0.5f);
    }

    [Fact]
    public void A_campaign_level_waits_behind_the_start_panel_then_is_won_wave_after_wave()
    {
        var gui = Load(0, 5);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(GameObject.Find("StartButton") != null);
        int firstWave = Waves.EnemySpawned.Count;
        Assert.True(firstWave > 0);
        PressStart();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(GameObject.Find("StartButton")); // the panel is gone

        var waves = LevelTables.WavesFor(5).NumOfWaves.Length;
        for (int i = 0; i < 50 && !gui.match_ended; i++) ShootAllEnemies();
        Assert.True(gui.match_ended && gui.match_won);
        Assert.Equal(waves, Waves.WaveSpawned);
        Assert.True(GameManager.soldier_killed >= firstWave);
    }

    [Fact]
    public void A_campaign_death_loses_the_match()
    {
        var gui = Load(0, 5);
        PressStart();
        Player.ApplyDamage(10000f, null, false);
        Frames(2);
        Assert.True(gui.match_ended);
        Assert.False(gui.match_won);
    }

    [Fact]
    public void A_team_match_replays_a_death_respawns_and_is_won_at_forty_kills()
    {
        var gui = Load(1, 5);
        PressStart();
        Assert.Equal(3, W.Objects.Count(o => o.Name == "Companion"));
        Assert.True(GameObject.Find("Loadout 1") != null); // the loadout panel comes up at the start
        Assert.True(UiEventSystem.Of(W).Click(GameObject.Find("Loadout 1")));
        W.RunSeconds(3.5f); // the panel closes and its protection ends
        Waves.EnemySpawned.First(e => e != null).GetComponent<AI>()!.AmAttacking = true;
        Player.ApplyDamage(10000f, null, false);
        var manager = EngineObject.FindObjectOfType<GameManager>()!;
        Assert.True(manager.AllowMoveDeathCam);
        W.RunSeconds(3f);
        Assert.False(gui.match_ended);
        Assert.True(Player.IsAlive);
        Assert.Equal(Player.maximumHitPoints, Player.hitPoints);
        Assert.Equal(1, GameManager.player_killed);

        for (int i = 0; i < 60 && !gui.match_ended; i++) ShootAllEnemies();
        Assert.True(gui.match_ended && gui.match_won);
        Assert.Equal(GameManager.EnemiesTdm, GameManager.soldier_killed);
    }

    [Fact]
    public void A_hand_placed_level_starts_with_one_enemy()
    {
        Load(0, 2);
        Assert.Single(Waves.EnemySpawned);
    }
}
