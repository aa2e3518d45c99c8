using Korvane.Engine;

namespace Korvane;

/// <summary>A chest that opens by its animation: at the animation's end its <see cref="panel"/> shows and the chest goes.</summary>
#pragma warning disable CS8981 // the name scenes bind it by
public class chest : Component
#pragma warning restore CS8981
{
    public GameObject? panel;

    /// <summary>Bound to the end of the opening animation.</summary>
    public void End()
    {
        if (panel != null) panel.SetActive(true);
        GameObject.SetActive(false);
    }
}
