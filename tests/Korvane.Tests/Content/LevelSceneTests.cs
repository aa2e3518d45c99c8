using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Tests.Hud;

namespace Korvane.Tests.Content;

/// <summary>Whole matches in the real level scene: the start button, waves cleared by the player's fire, deaths.</summary>
public class LevelSceneTests : HudTest
{

    void PressStart()
    {
        var button = GameObject.Find("StartButton")!;
        Assert.True(UiEventSystem.Of(W).Click(button));
        Frames(2);
    }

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
        // the first launch writes the starting counts and the open levels; a match never invents them
        foreach (var key in new[] { "levels_unlocked", "air_strike_count", "medic_pack_count", "shield_count" })
            Assert.False(PlayerPrefs.HasKey(key), key);
    }

    [Fact]
    public void A_first_win_after_a_start_straight_in_level_one_opens_level_two()
    {
        // what the desktop program does before a level it was told to start in
        FirstLaunchDefaults.WriteForStartInLevel();
        var gui = Load(0, 1);
        PressStart();
        for (int i = 0; i < 50 && !gui.match_ended; i++) ShootAllEnemies();
        Assert.True(gui.match_ended && gui.match_won);
        W.RunSeconds(5f);
        PlayerPrefs.Save();
        var disk = new PrefsStore(PrefsDir);
        Assert.Equal(2, disk.GetInt("levels_unlocked"));
        Assert.True(disk.GetInt("total_coins") > 10); // the starting coins and the reward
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
        Assert.Equal(3, W.Objects.Count(o => o.Name == "Companion" && o.ActiveInHierarchy));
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

    /// <summary>The cameras the host would draw over the whole screen this frame, in draw order.</summary>
    List<Camera> FullScreenCameras()
    {
        var all = new List<Camera>();
        RenderSystem.Of(W).GetCamerasInDrawOrder(all);
        return all.Where(c => c.Rect.X <= 0f && c.Rect.Y <= 0f && c.Rect.Width >= 1f && c.Rect.Height >= 1f).ToList();
    }

    [Fact]
    public void After_a_team_respawn_the_main_camera_is_the_only_full_screen_view()
    {
        Load(1, 5);
        PressStart();
        Assert.True(UiEventSystem.Of(W).Click(GameObject.Find("Loadout 1")));
        W.RunSeconds(3.5f);
        var main = Camera.Main!;
        Assert.Equal(new[] { main }, FullScreenCameras());

        Waves.EnemySpawned.First(e => e != null).GetComponent<AI>()!.AmAttacking = true;
        Player.ApplyDamage(10000f, null, false);
        Frames(2);
        var replay = Player.MyDeathReplyCam!;
        Assert.True(replay.ActiveInHierarchy); // the flight is drawn from the replay camera
        Assert.Same(replay.GetComponent<Camera>(), FullScreenCameras().Last());

        W.RunSeconds(1f); // the flight is over; through the wait the view stays on the enemy
        Assert.Same(replay.GetComponent<Camera>(), FullScreenCameras().Last());
        W.RunSeconds(2f); // respawned
        Assert.True(Player.IsAlive);
        Assert.Equal(1, GameManager.player_killed);
        Assert.False(replay.ActiveSelf);
        Assert.Equal(new[] { main }, FullScreenCameras());
        // and the same after a second death (once a loadout is chosen again and its protection ends)
        Assert.True(UiEventSystem.Of(W).Click(GameObject.Find("Loadout 1")));
        W.RunSeconds(3.5f);
        Waves.EnemySpawned.First(e => e != null).GetComponent<AI>()!.AmAttacking = true;
        Player.ApplyDamage(10000f, null, false);
        W.RunSeconds(3.5f);
        Assert.Equal(2, GameManager.player_killed);
        Assert.Equal(new[] { main }, FullScreenCameras());
    }

    [Fact]
    public void A_fallen_team_enemy_comes_back_as_the_next_replacement_and_starts_over_as_a_new_one()
    {
        Load(1, 1);
        PressStart();
        Assert.True(UiEventSystem.Of(W).Click(GameObject.Find("Loadout 1")));
        W.RunSeconds(6f); // long enough to have fought: a target, shots, hits
        var first = Waves.EnemySpawned.First(e => e != null && e.Name == "Team soldier");
        var brain = first.GetComponent<AI>()!;
        var receiver = first.GetComponent<NpcDamageReceiver>()!;
        var weapon = first.GetComponentInChildren<NpcWeapon>()!;
        var ownBody = receiver.deadBody!;
        receiver.deadBodyLifetime = 0.5f;
        receiver.CanGetDamage = true;
        var feet = ownBody.Transform.Position;
        var bodies = new List<DeadBody>();
        Assert.True(receiver.ApplyDamage(10000f, VMath.Forward, first.Transform.Position, Player.Transform, true, false));
        // back in its pool at once; a body of the bodies' pool lies where it stood, falling away from the shot
        Assert.True(first.GetComponent<PoolMember>()!.Idle);
        Assert.False(first.ActiveSelf);
        Assert.True(receiver.IsDead, "dead to anything still going through the colliders it had");
        Assert.False(receiver.ApplyDamage(10f, VMath.Forward, feet, Player.Transform, true, false));
        EngineObject.FindObjectsOfType(bodies);
        var lying = Assert.Single(bodies, b => b.Transform.Position == feet);
        Assert.NotSame(ownBody, lying.GameObject);
        Assert.Null(lying.Transform.Parent);
        Assert.Equal(feet, lying.Transform.Position);
        Frames(60);
        Assert.True(lying.IsResting);
        Assert.True(lying.GetComponent<EnemyDeath>() != null, "the pool's bodies carry the death effects");
        W.RunSeconds(0.5f); // its time is up: the body goes back to its own pool
        Assert.True(lying.GetComponent<PoolMember>()!.Idle);
        Assert.False(lying.GameObject.ActiveSelf);

        // the next death brings it back at a spawn point as the replacement
        var other = Waves.EnemySpawned.First(e => e != null && e.Name == "Team soldier" && e.ActiveInHierarchy);
        other.GetComponent<NpcDamageReceiver>()!.CanGetDamage = true;
        Assert.True(other.GetComponent<NpcDamageReceiver>()!.ApplyDamage(10000f, VMath.Forward, other.Transform.Position, Player.Transform, true, false));
        Assert.Same(first, Waves.EnemySpawned[^1]);
        Assert.True(first.ActiveInHierarchy);
        Assert.False(ownBody.ActiveSelf);
        Assert.False(receiver.IsDead);
        Assert.Equal(receiver.maximumHitPoints, receiver.hitPoints);
        Assert.True(receiver.CanBlink && !receiver.CanGetDamage); // a replacement's spawn protection
        Assert.Null(brain.target);
        Assert.Null(brain.TargetAIComponent);
        Assert.False(brain.AmAttacking || brain.playerAttacked || brain.damaged);
        Assert.Equal(0, weapon.ShotsFired);
        Assert.False(weapon.BurstRunning);
        Assert.Contains(brain, NpcRegistry.Find()!.Npcs);

        // and it goes back into the fight as a fresh one does: protected for a while, then hurt by hits, armed
        W.RunSeconds(4f);
        Assert.True(receiver.CanGetDamage);
        Assert.True(brain.AttackFinished || brain.IsAttacking);
        Assert.True(receiver.ApplyDamage(10f, VMath.Forward, first.Transform.Position, Player.Transform, true, false) == false);
        Assert.Equal(receiver.maximumHitPoints - 10f, receiver.hitPoints);
        Assert.Equal(Player.Transform, brain.target);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Team_mode_on_the_first_levels_starts_with_companions_and_four_team_enemies(int level)
    {
        var gui = Load(1, level);
        Assert.Equal(3, W.Objects.Count(o => o.Name == "Companion" && o.ActiveInHierarchy));
        Assert.Equal(4, Waves.EnemySpawned.Count);
        PressStart();
        Assert.True(UiEventSystem.Of(W).Click(GameObject.Find("Loadout 1")));
        W.RunSeconds(3.5f);
        // a fallen enemy is replaced, as on any team level, and the match goes on to forty
        ShootAllEnemies();
        Assert.False(gui.match_ended);
        Assert.Equal(4, Waves.EnemySpawned.Count(e => e != null && !e.GetComponent<NpcDamageReceiver>()!.IsDead));
    }

    [Fact]
    public void After_a_team_win_further_kills_and_deaths_do_not_count()
    {
        var gui = Load(1, 5);
        PressStart();
        Assert.True(UiEventSystem.Of(W).Click(GameObject.Find("Loadout 1")));
        W.RunSeconds(3.5f);
        for (int i = 0; i < 60 && !gui.match_ended; i++) ShootAllEnemies();
        Assert.True(gui.match_won);
        int kills = GameManager.soldier_killed, own = GameManager.SoldiersKilledByPlayerTDM, lost = GameManager.player_killed;
        Assert.Equal(GameManager.EnemiesTdm, kills);

        // during the wait before the scoreboard the survivors and a companion still fall
        Assert.Contains(Waves.EnemySpawned, e => e != null);
        ShootAllEnemies();
        var receivers = new List<NpcDamageReceiver>();
        EngineObject.FindObjectsOfType(receivers);
        var companion = receivers.First(d => d.IsCompanion);
        companion.ApplyDamage(10000f, VMath.Forward, companion.Transform.Position, null, true, false);
        W.RunSeconds(3f);

        Assert.Equal(kills, GameManager.soldier_killed);
        Assert.Equal(own, GameManager.SoldiersKilledByPlayerTDM);
        Assert.Equal(lost, GameManager.player_killed);
        Assert.Equal(GameManager.EnemiesTdm.ToString(), gui.PlayerDeaths!.Text);
        int squad = 0;
        for (int i = 0; i < 4; i++)
        {
            int v = int.Parse(gui.TextsForFillingUp[i]!.Text);
            Assert.True(v >= 0, $"scoreboard row {i} shows {v}");
            squad += v;
        }
        Assert.Equal(GameManager.EnemiesTdm, squad);
    }

    [Fact]
    public void A_hand_placed_level_starts_with_one_enemy()
    {
        Load(0, 2);
        Assert.Single(Waves.EnemySpawned);
    }
}
