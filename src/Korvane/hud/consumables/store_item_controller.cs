using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The level's consumables (tag "store_item_controller"): keeps a copy of the stored medical kits and air strikes,
/// reports them to the HUD, heals the player, launches the air strike, and opens the coin store when none is left.
/// </summary>
public class store_item_controller : Component
{
    /// <summary>Healing is refused at or above this share of the maximum, in percent.</summary>
    public const float HealBelowPercent = 75f;
    public const float KitHealing = 50f;

    public PlayerCharacter? player;
    public InGameGUI? gui_script;
    public int air_strike_count, medic_pack_count, shield_count;
    public Template? jet;
    public GameObject? HeliAirStrikeSpawnPos, HeliAirStrikeDestPos;
    public GameObject? MedicMessagePanel;

    /// <summary>The panel the store returns to when opened from the match (the HUD has none of its own yet).</summary>
    public GameObject? ingame_penel;

    /// <summary>The store panel, when the HUD was not given one.</summary>
    public GameObject? store_panel;

    /// <summary>The aircraft of the strike under way (tests and the screenshot tool look at it).</summary>
    public GameObject? LastJet { get; private set; }

    // the first-launch screen gives the starting counts; a missing key reads as none owned and is not written here
    protected override void Start()
    {
        if (gui_script == null) gui_script = GameObject.FindWithTag(Tags.InGameGui)?.GetComponent<InGameGUI>();
        if (player == null) player = FindObjectOfType<PlayerCharacter>();
        calculate_variable_values();
        PrewarmAircraft();
    }

    // the aircraft and its missiles come back for the next strike: a strike in the match makes nothing new
    ObjectPool? _jets, _missiles;
    const int MissilesPrewarmed = 16;

    void PrewarmAircraft()
    {
        if (jet is null || _jets is not null) return;
        _jets = new ObjectPool(jet, PoolParking.Deactivate);
        _jets.Prewarm(1);
        var first = _jets.Members.Count > 0 ? _jets.Members[0].GetComponent<air_strike_movement>() : null;
        if (first?.MissileToThrow is { } missile)
        {
            _missiles = new ObjectPool(missile, PoolParking.Deactivate);
            _missiles.Prewarm(MissilesPrewarmed);
        }
    }

    protected override void OnDestroy()
    {
        _jets?.DestroyAll();
        _missiles?.DestroyAll();
    }

    public void calculate_variable_values()
    {
        air_strike_count = PlayerPrefs.GetInt("air_strike_count", 0);
        medic_pack_count = PlayerPrefs.GetInt("medic_pack_count", 0);
        shield_count = PlayerPrefs.GetInt("shield_count", 0);
        if (gui_script != null) set_gui_values();
    }

    public void set_gui_values() => gui_script?.set_items_gui_values(air_strike_count, medic_pack_count, shield_count);

    // ---- air strike ----

    public void air_strike_pressed()
    {
        var gui = gui_script;
        if (gui == null)
        {
            Log.Warn("Air strike pressed with no HUD to consult; skipped.");
            return;
        }
        if (gui.total_air_strikes <= 0)
        {
            OpenStore(1);
            return;
        }
        if (gui.AirStrikePressed) return;
        gui.AirStrikePressed = true;
        gui.AirStrikeEnvImpact?.SetActive(true);
        bombard_enemies();
        GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.PlayRequestAirStrike);
    }

    public void bombard_enemies()
    {
        if (jet is null || HeliAirStrikeSpawnPos == null)
        {
            Log.Warn("Air strike has no aircraft or no start point; none flies.");
        }
        else
        {
            var at = HeliAirStrikeSpawnPos.Transform;
            PrewarmAircraft();
            var plane = _jets!.Take(at.Position, at.Rotation);
            var move = plane.GetComponent<air_strike_movement>();
            if (move != null)
            {
                move.MyDestPos = HeliAirStrikeDestPos;
                move.MissilePool = _missiles;
            }
            LastJet = plane;
        }
        consume_air_strike();
    }

    public void consume_air_strike()
    {
        if (air_strike_count > 0)
        {
            air_strike_count--;
            PlayerPrefs.SetInt("air_strike_count", air_strike_count);
        }
        set_gui_values();
    }

    // ---- medical kit ----

    public void medi_kit_pressed()
    {
        var gui = gui_script;
        if (gui == null)
        {
            Log.Warn("Medical kit pressed with no HUD to consult; skipped.");
            return;
        }
        if (gui.total_medic_packs > 0) use_medic_kit();
        else OpenStore(0);
    }

    public void use_medic_kit()
    {
        if (player == null) player = FindObjectOfType<PlayerCharacter>();
        if (player == null)
        {
            Log.Warn("No player character to heal; the kit is kept.");
            return;
        }
        float max = player.maximumHitPoints;
        if (max > 0f && player.hitPoints / max * 100f < HealBelowPercent)
        {
            player.HealPlayer(KitHealing, false);
            medic_pack_count--;
            PlayerPrefs.SetInt("medic_pack_count", medic_pack_count);
            set_gui_values();
            return;
        }
        MedicMessagePanel?.SetActive(true);
        CancelInvoke(nameof(OffOanel));
        Invoke(nameof(OffOanel), 2f);
    }

    public void OffOanel() => MedicMessagePanel?.SetActive(false);

    // ---- the coin store ----

    void OpenStore(int page)
    {
        var panel = gui_script != null && gui_script.store_panel != null ? gui_script.store_panel : store_panel;
        if (panel == null)
        {
            Log.Warn("No coin store in this level; nothing to open.");
            return;
        }
        var sel = panel.GetComponent<store_selection>();
        if (sel != null) sel.active_panel_no = page;
        panel.SetActive(true);
        // called directly: a message with no object to pass would not reach a one-argument receiver
        if (sel != null) sel.set_prev_panel(ingame_penel);
        else panel.SendMessage(MessageNames.SetPrevPanel, ingame_penel);
    }
}
