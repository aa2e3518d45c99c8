using Korvane.Engine;

namespace Korvane;

/// <summary>Shows <see cref="Enable_obj"/> while its own object shows, and hides it with it.</summary>
public class enable_disable : Component
{
    public GameObject? Enable_obj;

    protected override void OnEnable()
    {
        if (Enable_obj != null) Enable_obj.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (Enable_obj != null) Enable_obj.SetActive(false);
    }
}
