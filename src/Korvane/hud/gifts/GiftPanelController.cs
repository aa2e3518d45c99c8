using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The crate-opening panel: shows its crate, lets the panel's own motion run for <see cref="time"/> seconds, then
/// stops it and starts the crate's (the lid comes off, the prize shows). While it is up the result motion waits
/// (<see cref="InGameGUI.IsGiftShown"/>).
/// </summary>
public class GiftPanelController : Component
{
    public GameObject? Crate;
    public float time = 1.5f;
    /// <summary>The panel's own motion while the crate waits, and the crate's opening.</summary>
    public Component? panelAnimator, crateAnimator;
    /// <summary>What opening pays (a store key and an amount); none when empty.</summary>
    public string prizeKey = "";
    public int prizeAmount;

    bool _paid;

    protected override void OnEnable()
    {
        InGameGUI.IsGiftShown = true;
        Crate?.SetActive(true);
        if (panelAnimator != null) panelAnimator.Enabled = true;
        if (crateAnimator != null) crateAnimator.Enabled = false;
        CancelInvoke(nameof(OpenCrate));
        Invoke(nameof(OpenCrate), time);
    }

    protected override void OnDisable() => CancelInvoke(nameof(OpenCrate));

    public void OpenCrate()
    {
        if (panelAnimator != null) panelAnimator.Enabled = false;
        if (crateAnimator != null) crateAnimator.Enabled = true;
        // shown again (back from the store) it opens again, but pays once
        if (_paid || prizeKey.Length == 0 || prizeAmount <= 0) return;
        _paid = true;
        PlayerPrefs.SetInt(prizeKey, PlayerPrefs.GetInt(prizeKey, 0) + prizeAmount);
        show_values.RefreshAll();
    }
}
