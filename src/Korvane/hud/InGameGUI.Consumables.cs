using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The consumables during the match (counts, the medical kit and air-strike buttons, the rockets carried over) and
/// the coin store opened over the match.
/// </summary>
public partial class InGameGUI
{
    // ---- consumables ----
    public UiText? air_strike_count;
    public UiText? medi_kit_count;
    public int total_air_strikes, total_medic_packs, total_shields;
    public GameObject? store_controller;
    public GameObject? AirStrikeEnvImpact;
    public bool AirStrikePressed;
    public int last_saved_missile_count;
    public int rocket_remaining;

    public void set_items_gui_values(int air, int medic, int shield)
    {
        total_air_strikes = air;
        total_medic_packs = medic;
        total_shields = shield;
        if (air_strike_count != null) air_strike_count.Text = IntText(air);
        if (medi_kit_count != null) medi_kit_count.Text = IntText(medic);
    }

    public void refresh_values() => store_controller?.SendMessage(MessageNames.CalculateVariableValues);

    public void check_for_rockets()
        => PlayerPrefs.SetInt("saved_missiles", Math.Min(PlayerPrefs.GetInt("saved_missiles", 0), rocket_remaining));

    public void coins_add_pressed() => not_enough_panel?.SetActive(true);

    // ---- consumables (the controller arrives with the coin store; without it the buttons do nothing) ----

    public void air_strike_pressed() => SendToStoreController(MessageNames.AirStrikePressed);

    public void medi_kit_pressed() => SendToStoreController(MessageNames.MediKitPressed);

    void SendToStoreController(string message)
    {
        if (store_controller == null) store_controller = GameObject.FindWithTag(Tags.StoreItemController);
        if (store_controller == null)
        {
            Log.Info($"No consumables controller in this level; '{message}' skipped.");
            return;
        }
        store_controller.SendMessage(message);
    }

    public void AllowAirStrikeAgain()
    {
        AirStrikePressed = false;
        AirStrikeEnvImpact?.SetActive(false);
    }

    /// <summary>
    /// Esc over the coin store: the not-enough-coins panel closes first (as its close button), else the store closes
    /// as its Back does. The match stays frozen until the store has closed; the pause menu never opens beneath it.
    /// </summary>
    bool CloseStoreOnEscape()
    {
        var panel = store_panel;
        if (panel == null || !panel.ActiveInHierarchy) return false;
        var sel = panel.GetComponent<store_selection>();
        if (sel == null)
        {
            panel.SetActive(false);
            return true;
        }
        var nec = sel.nec_panel;
        if (nec != null && nec.ActiveInHierarchy)
        {
            var close = nec.GetComponent<NotEnoughCoinsPanel>();
            if (close != null) close.close_pressed();
            else nec.SetActive(false);
            return true;
        }
        sel.back_pressed();
        return true;
    }
}
