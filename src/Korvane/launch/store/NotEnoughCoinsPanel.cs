using Korvane.Engine;

namespace Korvane;

/// <summary>The not-enough-coins panel: told which panel opened it, and goes back to that panel when closed.</summary>
public class NotEnoughCoinsPanel : Component
{
    public GameObject? prev_panel;

    public void set_prev_panel(GameObject? obj) => prev_panel = obj;

    public void close_pressed()
    {
        GameObject.SetActive(false);
        prev_panel?.SetActive(true);
        // a video may have paid something while this panel was up: the store beneath shows it
        if (prev_panel != null) prev_panel.GetComponent<store_selection>()?.Refresh();
        store_selection.Click();
    }
}
