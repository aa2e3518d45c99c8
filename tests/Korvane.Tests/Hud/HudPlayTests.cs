/*
 * Plays matches in the real level and checks auto fire, pausing, the store, defeat, the counters
 * and the ways out of a level. Most tests start a level, press HUD buttons or Esc, and compare
 * panel states with Time.TimeScale, which is 0 while play is halted and 1 while it runs. Frames
 * still step at time scale 0, which lets a test go on pressing buttons in a paused match. Stored
 * preferences are written before loading, as the level picks them up from there.
 */
using Korvane.Engine;

namespace Korvane.Tests.Hud;

/// <summary>The running match in the real level: auto fire, pause and resume, the banner, leaving the level.</summary>
public class HudPlayTests : HudTest
{
    /// <summary>
    /// Looked up on each use, so it does not hold on to an object from an earlier scene.
    /// </summary>
    static MakeCrossHairRed Crosshair => EngineObject.FindObjectOfType<MakeCrossHairRed>()!;

    [Theory]
    [InlineData(null, true)] // first match after install
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Auto_fire_follows_the_store_and_a_first_match_switches_it_on(int? stored, bool on)
    {
        // A null row leaves the key unwritten, which is what marks the first match.
        if (stored is int s) PlayerPrefs.SetInt("AutoShoot", s);
        var gui = LoadAndStart(0, 5);
        // The default of -1 tells a missing key from a stored 0, so this also proves that the
        // first match writes its choice.
        Assert.Equal(on ? 1 : 0, PlayerPrefs.GetInt("AutoShoot", -1));
        Assert.Equal(on, gui.Active);
        Assert.Equal(on, Crosshair.IsAutoShootAllowed);
        Assert.Equal(on, gui.Tick!.ActiveSelf);
        Assert.True(gui.FireButton!.ActiveSelf); // shown on its touch controls group, which a touch brings up

        Press("AutoShoot"); // the switch flips the store, the crosshair and its look
        Assert.Equal(on ? 0 : 1, PlayerPrefs.GetInt("AutoShoot"));
        Assert.Equal(!on, Crosshair.IsAutoShootAllowed);
        Assert.Equal(!on, gui.Tick.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pause_freezes_the_match_and_resume_restores_auto_fire_as_it_was(bool autoOn)
    {
        PlayerPrefs.SetInt("AutoShoot", autoOn ? 1 : 0);
        var gui = LoadAndStart(0, 5);
        // Created after the match has started, so it records only the requests made from here on,
        // the pause advert being the single one expected.
        var ads = new GameObject("ads") { Tag = "ads_obj" }.AddComponent<AdsRecorder>();
        gui.ads_obj = ads.GameObject;

        Press("PauseButton");
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(gui.pause_panel!.ActiveSelf);
        Assert.False(gui.GamePlayCanvas!.ActiveSelf);
        Assert.False(gui.GamePLayUiCanvas!.ActiveInHierarchy);
        Assert.False(Crosshair.IsAutoShootAllowed);
        Assert.All(Waves.EnemySpawned, e => Assert.False(e.GetComponent<AI>()!.IsAllowToAttack));
        // the pause advert is the one that obeys the release-date check
        Assert.Equal(new game_starter.InterstitialRequest(3, true), Assert.Single(ads.Interstitials));

        Press("ResumeButton");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(gui.pause_panel.ActiveSelf);
        Assert.True(gui.GamePLayUiCanvas.ActiveInHierarchy);
        // Resume must bring back the earlier setting. Simply switching auto fire on would fail the
        // row that starts with it off.
        Assert.Equal(autoOn, Crosshair.IsAutoShootAllowed);
        Assert.All(Waves.EnemySpawned, e => Assert.True(e.GetComponent<AI>()!.IsAllowToAttack));
    }

    [Fact]
    public void Escape_pauses_and_resumes_but_not_behind_the_start_panel()
    {
        var gui = Load(0, 5);
        Key(KeyCode.Escape);
        Assert.False(gui.pause_panel!.ActiveSelf); // the start panel is up: nothing to pause yet
        Press("StartButton");
        Key(KeyCode.Escape);
        Assert.True(gui.pause_panel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Key(KeyCode.Escape);
        Assert.False(gui.pause_panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Escape_closes_the_store_opened_from_an_empty_consumable_and_never_opens_the_pause_menu_under_it()
    {
        // With no kits the medic button leads to the store, and with no coins Buy leads to the
        // not-enough panel, so two layers lie over the match.
        PlayerPrefs.SetInt("medic_pack_count", 0);
        PlayerPrefs.SetInt("total_coins", 0);
        var gui = LoadAndStart(0, 5);
        Press("MedicKitButton");
        var store = gui.store_panel!;
        Assert.True(store.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        // not enough coins: Esc first closes that panel, back to the store, still paused
        var sel = store.GetComponent<store_selection>()!;
        Press("Buy");
        Assert.True(sel.nec_panel!.ActiveSelf);
        Key(KeyCode.Escape);
        Assert.False(sel.nec_panel.ActiveSelf);
        Assert.True(store.ActiveSelf);
        Assert.False(gui.pause_panel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        // Each Esc removes only the top layer: the first closed the not-enough panel, this one
        // closes the store, and time starts again only now.
        Key(KeyCode.Escape);
        Assert.False(store.ActiveSelf);
        Assert.False(gui.pause_panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(gui.GamePlayCanvas!.ActiveSelf);

        // the next Esc is an ordinary pause
        Key(KeyCode.Escape);
        Assert.True(gui.pause_panel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void The_defeat_panel_opens_the_coin_store_and_its_back_returns_to_the_panel()
    {
        var gui = LoadAndStart(0, 5);
        // Far more damage than the player survives. The 2.5 seconds that follow give the defeat
        // panel time to appear.
        EngineObject.FindObjectOfType<PlayerCharacter>()!.ApplyDamage(10000f, null, false);
        W.RunSeconds(2.5f);
        var fail = gui.level_fail_panel!;
        Assert.True(fail.ActiveInHierarchy);
        Press("StoreButton");
        Assert.True(gui.store_panel!.ActiveSelf);
        // The store takes the place of the defeat panel, so only one of them is active at a time
        // and closing the store has to bring the panel back.
        Assert.False(fail.ActiveSelf);
        Press("Back");
        Assert.False(gui.store_panel.ActiveSelf);
        Assert.True(fail.ActiveSelf);
        W.RunSeconds(0.3f); // shown again, its buttons come back with the slide
        // Esc closes it the same way
        Press("StoreButton");
        Key(KeyCode.Escape);
        Assert.False(gui.store_panel.ActiveSelf);
        Assert.True(fail.ActiveSelf);
        Assert.False(gui.pause_panel!.ActiveSelf);
    }

    [Fact]
    public void A_second_head_shot_restarts_the_banner_but_the_first_call_still_hides_it()
    {
        var go = new GameObject("HUD");
        var gui = go.AddComponent<InGameGUI>();
        var banner = new GameObject("HeadShot");
        banner.SetActive(false);
        gui.HeadShotBanner = banner;
        Frames(1);

        // The hide belongs to this call and falls about 3 s after it. The second shot at 2 s does
        // not move it: the banner is still up at 2.9 s and gone at 3.1 s, only 1.1 s after the
        // second shot.
        gui.PlayHeadShot();
        W.RunSeconds(2f);
        gui.PlayHeadShot();
        Assert.True(banner.ActiveSelf);
        W.RunSeconds(0.9f);
        Assert.True(banner.ActiveSelf);
        W.RunSeconds(0.2f); // 3.1 s after the first shot
        Assert.False(banner.ActiveSelf);
    }

    [Fact]
    public void Kill_and_death_counts_follow_the_match_in_team_mode()
    {
        var gui = LoadAndStart(1, 5);
        // the deaths reported the way the kit reports them
        for (int i = 0; i < 7; i++) Waves.EnemyDiedNew(false);
        // Companion deaths are reported to the game_starter, enemy deaths to the wave system.
        var starter = EngineObject.FindObjectOfType<game_starter>()!;
        for (int i = 0; i < 3; i++) starter.CompanionDiedTdm();
        Frames(1);
        // The labels read crosswise to their names: the 7 enemy deaths appear in PlayerDeathsCount
        // and the 3 companion deaths in EnemyDeathCount. The different numbers would expose a
        // swap.
        Assert.Equal("7", gui.PlayerDeathsCount!.Text);
        Assert.Equal("3", gui.EnemyDeathCount!.Text);
    }

    [Fact]
    public void The_campaign_kill_count_follows_each_kill()
    {
        var gui = LoadAndStart(0, 5);
        for (int i = 0; i < 2; i++)
        {
            // Kills through the damage receiver instead of calling the counter, so the whole path
            // from a fatal hit to the label is covered.
            var soldier = Waves.EnemySpawned[i].GetComponent<NpcDamageReceiver>()!;
            Assert.True(soldier.ApplyDamage(1000f, System.Numerics.Vector3.UnitZ, soldier.Transform.Position, null, true, false));
        }
        Frames(1);
        Assert.Equal("2", gui.enemies_killed_count!.Text);
    }

    [Fact]
    public void Restart_reloads_the_level_through_the_loading_screen()
    {
        var gui = LoadAndStart(0, 5);
        Press("PauseButton");
        Press("RestartButton");
        // Time must run again at once, although the restart was chosen from a paused match.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(gui.loading_obj!.ActiveSelf);
        Assert.Equal(0, PlayerPrefs.GetInt("Playing_first_time", -1));
        // Time for the loading screen to finish and the scene to load anew. A different HUD
        // instance then proves a real reload, and time scale 0 that the new level waits behind its
        // start panel.
        Frames(40);
        var fresh = EngineObject.FindObjectOfType<InGameGUI>()!;
        Assert.NotSame(gui, fresh);
        Assert.True(GameObject.Find("StartButton") != null);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Home_from_a_paused_match_lands_on_the_main_menu_s_main_panel()
    {
        PlayerPrefs.SetInt("language_selected", 1);
        LoadAndStart(0, 5);
        Press("PauseButton");
        Press("HomeButton");
        Frames(40);
        // No HUD can be found any more, so the level scene is gone and not just covered by the
        // menu.
        Assert.Null(EngineObject.FindObjectOfType<InGameGUI>());
        var menu = main_menu_1.instance!;
        Assert.Equal(MainMenuScene.Name, W.Scenes.Active.Name);
        Assert.True(menu.main_menu_panel!.ActiveInHierarchy);
        Assert.False(menu.level_selection_panel!.ActiveSelf);
        // The match was left while paused, so the zero time scale must not carry over into the
        // menu.
        Assert.Equal(1f, Time.TimeScale);
    }
}
