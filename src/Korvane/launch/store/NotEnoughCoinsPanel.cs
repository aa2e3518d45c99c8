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
        store_selection.Click();
    }
}
