/*
 * Presses the HUD's medical kit and air strike buttons and checks what follows in stored counts,
 * on-screen counters, the store panel, the aircraft and its targets. Most tests call Build first,
 * which stores the starting counts and assembles the scene, then press a button and step the
 * engine with Frames until the effect should show. The counts in PlayerPrefs and the copies held
 * by the HUD are checked against each other, since both must change together. The last two tests
 * skip Build and exercise loose objects: the store item controller, an aircraft with no player,
 * and the health bar.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Hud.Consumables;

/// <summary>
/// A HUD with the consumables rig and the coin store, a player, the wave system (whose explosions re-arm the air
/// strike) and soldiers standing 30 to 60 m from the aircraft's path.
/// </summary>
public class ConsumablesTests : EngineTest
{
    /// <summary>
    /// These four stay null until Build runs, so a test that uses them has to call it first.
    /// </summary>
    InGameGUI _gui = null!;
    PlayerCharacter _player = null!;
    ConsumablesParts _rig = null!;
    StorePanel _store = null!;

    public override void Dispose()
    {
        // Opening the store sets the global time scale to 0, so it is put back here even when a
        // test fails with the store still open.
        Time.TimeScale = 1f;
        base.Dispose();
    }

    void Build(int kits = 1, int strikes = 1, int coins = 0)
    {
        // The counts are stored before any HUD component exists, so components that load them at
        // start-up find this test's values.
        PlayerPrefs.SetInt("medic_pack_count", kits);
        PlayerPrefs.SetInt("air_strike_count", strikes);
        PlayerPrefs.SetInt("total_coins", coins);
        var hud = new GameObject("HUD") { Tag = "ingamegui" };
        hud.AddComponent<GameManager>();
        _gui = hud.AddComponent<InGameGUI>();
        var wavesObj = new GameObject("Waves") { Tag = "wavesystem" };
        var waves = wavesObj.AddComponent<EnemyWaveSystem>();
        waves.InGameGuiScript = _gui;
        var playerObj = new GameObject("Player") { Tag = "Player" };
        _player = playerObj.AddComponent<PlayerCharacter>();
        _store = StorePanel.Build();
        // The two points lie 400 m apart along X at a height of 60, with Z at 0, so a soldier's Z
        // is its sideways distance from the flight line.
        _rig = ConsumablesParts.Build(_gui, new Vector3(-200f, 60f, 0f), new Vector3(200f, 60f, 0f), _store.Panel, _player);
        Frames(2);
    }

    static NpcDamageReceiver Soldier(string name, Vector3 at, bool companion = false)
    {
        var go = new GameObject(name) { Tag = "Flesh" };
        go.Transform.Position = at;
        go.AddComponent<AI>();
        var r = go.AddComponent<NpcDamageReceiver>();
        r.IsCompanion = companion;
        return r;
    }

    /// <summary>
    /// Counts only active aircraft, because one that has finished its flight can remain in the
    /// world inactive, ready for the next strike.
    /// </summary>
    int Jets()
    {
        int n = 0;
        foreach (var o in W.Objects) if (o.Name == "AirStrikeJet" && o.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>
    /// The two cases sit either side of 75 hit points. At 80 the press is refused: the kit is kept
    /// and the message panel shows. At 70 the kit is spent and no message appears.
    /// </summary>
    [Theory]
    [InlineData(80f, false)]
    [InlineData(70f, true)]
    public void Medical_kit_heals_only_below_three_quarters(float hp, bool heals)
    {
        Build(kits: 1);
        _player.hitPoints = hp;
        _gui.medi_kit_pressed();

        Assert.Equal(heals ? 100f : hp, _player.hitPoints); // 70 + 50 is capped at the maximum
        Assert.Equal(heals ? 0 : 1, PlayerPrefs.GetInt("medic_pack_count"));
        Assert.Equal(heals ? 0 : 1, _gui.total_medic_packs);
        Assert.Equal(heals ? "0" : "1", _gui.medi_kit_count!.Text);
        Assert.Equal(!heals, _rig.MedicMessagePanel.ActiveSelf);
        // At 60 frames a second this is a little over two seconds, by which time the refusal
        // message must have hidden itself.
        Frames(125);
        Assert.False(_rig.MedicMessagePanel.ActiveSelf);
    }

    [Fact]
    public void Out_of_kits_opens_the_store_on_its_kit_page()
    {
        Build(kits: 0, coins: 1000);
        _player.hitPoints = 20f;
        _gui.medi_kit_pressed();
        Frames(1);
        Assert.True(_store.Panel.ActiveSelf);
        // Page 0 sells medical kits and page 1 air strikes, so the index shows which button sent
        // the player here.
        Assert.Equal(0, _store.Selection.active_panel_no);
        Assert.Same(_gui.GamePlayCanvas, _store.Selection.prev_panel);
        Assert.Equal(20f, _player.hitPoints);
    }

    [Fact]
    public void No_air_strikes_opens_the_store_on_its_air_strike_page_and_buying_refreshes_the_counters()
    {
        Build(strikes: 0, coins: 1000);
        _gui.air_strike_pressed();
        Frames(1);

        Assert.Equal(0, Jets());
        Assert.True(_store.Panel.ActiveSelf);
        Assert.Equal(1, _store.Selection.active_panel_no);
        Assert.True(_store.Selection.highlight_panel[1]!.ActiveSelf);
        Assert.False(_store.Selection.highlight_panel[0]!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale); // the match waits while the player shops

        // The click is delivered directly and no frame runs before the checks, so the purchase has
        // to update both the stored count and the HUD counter at once, even with time stopped.
        Assert.True(Korvane.Engine.UI.UiEventSystem.Current.Click(_store.SelectorBuy[1].GameObject));
        Assert.Equal(1, PlayerPrefs.GetInt("air_strike_count"));
        Assert.Equal(1, _gui.total_air_strikes);
        Assert.Equal("1", _gui.air_strike_count!.Text);

        Assert.True(Korvane.Engine.UI.UiEventSystem.Current.Click(_store.Play.GameObject));
        Assert.False(_store.Panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        _gui.air_strike_pressed();
        Frames(1);
        Assert.Equal(1, Jets());
    }

    [Fact]
    public void A_double_press_launches_one_aircraft_and_uses_one_strike()
    {
        Build(strikes: 3);
        // Two presses come within one frame and a third after the launch. Only the first counts,
        // so 3 strikes become 2.
        _gui.air_strike_pressed();
        _gui.air_strike_pressed();
        Frames(1);
        _gui.air_strike_pressed();
        Frames(1);

        Assert.Equal(1, Jets());
        Assert.Equal(2, PlayerPrefs.GetInt("air_strike_count"));
        Assert.Equal(2, _gui.total_air_strikes);
        Assert.True(_gui.AirStrikePressed);
        Assert.True(_rig.AirStrikeEnvImpact.ActiveSelf);

        // the match ending under the strike takes its haze off the result screen
        _gui.game_is_ended(true);
        Frames(1);
        Assert.False(_rig.AirStrikeEnvImpact.ActiveSelf);
    }

    [Fact]
    public void The_strike_kills_every_enemy_soldier_spares_companions_and_re_arms_after_the_last_blast()
    {
        Build(strikes: 2);
        var a = Soldier("enemy a", new Vector3(30f, 0f, 20f));
        var b = Soldier("enemy b", new Vector3(-40f, 0f, 50f));
        var friend = Soldier("companion", new Vector3(10f, 0f, 10f), companion: true);
        var idle = Soldier("brainless", new Vector3(0f, 0f, 30f));
        // Switching off the AI leaves the soldier in the scene but takes it off the target list,
        // so four soldiers yield two missiles.
        idle.Brain!.Enabled = false;
        Frames(1);

        _gui.air_strike_pressed();
        Frames(3);
        var plane = _rig.Controller.LastJet!.GetComponent<air_strike_movement>()!;
        Assert.Equal(2, plane.MissilesFired); // the companion and the soldier without a working brain are not targets

        // 60 m/s missiles leaving an aircraft 200 m out
        for (int i = 0; i < 60 * 10 && (a != null || b != null); i++) Frames(1);
        Assert.True(a == null && b == null);
        Assert.NotNull(friend);
        Assert.NotNull(idle);
        Assert.True(_gui.AirStrikePressed);
        Assert.True(_gui.AirStrikePressed);
        Frames(60 * 4 + 40); // 4.5 s after the last blast
        Assert.False(_gui.AirStrikePressed);
        Assert.False(_rig.AirStrikeEnvImpact.ActiveSelf);
        Frames(60 * 8);
        Assert.Equal(0, Jets()); // the aircraft is gone 10 s after it set off
    }

    [Fact]
    public void The_next_strike_flies_the_same_aircraft_and_missiles_again()
    {
        Build(strikes: 2);
        // Unlike Jets, this includes inactive missiles, so a pooled missile counts whether or not
        // it is in flight.
        int Missiles()
        {
            int n = 0;
            foreach (var o in W.Objects) if (o.Name == "AirStrikeMissile") n++;
            return n;
        }
        var a = Soldier("enemy a", new Vector3(30f, 0f, 20f));
        Frames(1);
        // Taken before the first launch; the same total after two strikes shows that no extra
        // missiles were left behind.
        int made = Missiles();
        _gui.air_strike_pressed();
        Frames(3);
        var first = _rig.Controller.LastJet!;
        for (int i = 0; i < 60 * 10 && a != null; i++) Frames(1);
        Assert.True(a == null);
        Frames(60 * 12); // re-armed, and the aircraft is home
        Assert.False(_gui.AirStrikePressed);
        Assert.Equal(0, Jets());

        var b = Soldier("enemy b", new Vector3(-40f, 0f, 50f));
        var c = Soldier("enemy c", new Vector3(20f, 0f, 60f));
        Frames(1);
        _gui.air_strike_pressed();
        Frames(3);
        Assert.Same(first, _rig.Controller.LastJet);
        // The tally starts afresh with each flight: the first strike had one target and this one
        // has two, so a running total would read 3.
        Assert.Equal(2, first.GetComponent<air_strike_movement>()!.MissilesFired);
        for (int i = 0; i < 60 * 10 && (b != null || c != null); i++) Frames(1);
        Assert.True(b == null && c == null);
        Assert.Equal(made, Missiles());
        Assert.Equal(0, PlayerPrefs.GetInt("air_strike_count"));
    }

    [Fact]
    public void A_strike_that_kills_no_soldier_is_never_re_armed()
    {
        Build(strikes: 2);
        Soldier("companion", new Vector3(10f, 0f, 10f), companion: true);
        var heli = new GameObject("heli") { Tag = "vehicle" };
        heli.Transform.Position = new Vector3(0f, 30f, 40f);
        heli.AddComponent<hi_EnemyVehicleHealth>().hitPoints = 5000f;
        _gui.air_strike_pressed();
        // Thirty seconds is far longer than the re-arm delay after a soldier's death, so a strike
        // still marked as pressed here is not merely waiting.
        Frames(60 * 30);
        Assert.True(heli == null); // the helicopter's missile wrecks it whatever its health
        Assert.True(_gui.AirStrikePressed);
        _gui.air_strike_pressed();
        Frames(1);
        // The first strike took the count from 2 to 1, and the second press is ignored, so it
        // costs nothing and launches nothing.
        Assert.Equal(1, PlayerPrefs.GetInt("air_strike_count"));
        Assert.Equal(0, Jets());
    }

    [Fact]
    public void Creation_writes_no_counts_and_the_aircraft_without_a_player_goes_away()
    {
        var c = new GameObject("c") { Tag = "store_item_controller" }.AddComponent<store_item_controller>();
        Frames(1);
        // the starting counts are the first launch's to write; missing keys read as none owned
        Assert.False(PlayerPrefs.HasKey("air_strike_count"));
        Assert.False(PlayerPrefs.HasKey("medic_pack_count"));
        Assert.False(PlayerPrefs.HasKey("shield_count"));
        Assert.Equal(0, c.air_strike_count + c.medic_pack_count + c.shield_count);

        var jet = EngineObject.Instantiate(AirStrikeModels.JetTemplate(AirStrikeModels.MissileTemplate()), Vector3.Zero, Quaternion.Identity);
        // The destination is assigned before the first frame, leaving the absent player as the
        // only reason the aircraft stays put.
        jet.GetComponent<air_strike_movement>()!.MyDestPos = new GameObject("dest");
        Frames(2);
        Assert.False(jet.GetComponent<air_strike_movement>()!.can_move); // nobody tagged "Player"
        // With the two frames above this makes just over eight seconds, after which the stationary
        // aircraft must have been destroyed.
        Frames(60 * 8 + 5);
        Assert.True(jet == null);
        _ = c;
    }

    /// <summary>
    /// Health is clamped to 0 to 100 and becomes the X scale; the bar then shifts by 1.5 times
    /// (scale - 1). So 50 gives 0.5 and -0.75, 150 counts as 100, and -20 as 0.
    /// </summary>
    [Theory]
    [InlineData(50, 0.5f, -0.75f)]
    [InlineData(150, 1f, 0f)]
    [InlineData(-20, 0f, -1.5f)]
    public void Health_bar_shrinks_towards_its_left_end(int h, float scale, float x)
    {
        var bar = new GameObject("bar").AddComponent<health_bar_controller>();
        bar.fg_object = new GameObject("fg");
        // The handler is found by its name as a string, so renaming the method breaks this call
        // without a compile error.
        bar.GameObject.SendMessage("change_health", h);
        Assert.Equal(scale, bar.fg_object.Transform.LocalScale.X, 4);
        Assert.Equal(1f, bar.fg_object.Transform.LocalScale.Y);
        Assert.Equal(x, bar.fg_object.Transform.LocalPosition.X, 4);
    }
}
