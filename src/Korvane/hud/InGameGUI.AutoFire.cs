using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The auto-fire switch: the stored choice, the crosshair that fires by itself, and the switch's look.
/// </summary>
public partial class InGameGUI
{
    // ---- auto-fire switch ----
    public MakeCrossHairRed? AutoSHootScript;
    public bool Active;
    public UiImage? AutoShootImage;
    public Sprite? OnAutoShootSprite, OffAutoShootSprite;
    /// <summary>Drawn when there is no sprite: the switch's colour on and off.</summary>
    public Color OnAutoShootColor = new(0.25f, 0.62f, 0.3f, 0.85f), OffAutoShootColor = new(0.3f, 0.3f, 0.3f, 0.7f);
    public GameObject? Tick;
    public GameObject? FireButton;

    public void AutoShootButtonPressed()
    {
        if (Active)
        {
            SetAutoShootAllowed(false);
            PlayerPrefs.SetInt("AutoShoot", 0);
        }
        else
        {
            PlayerPrefs.SetInt("AutoShoot", 1);
            SetAutoShootAllowed(true);
        }
        Active = !Active;
        FireButton?.SetActive(true);
        ShowAutoShoot(Active);
        Click();
    }

    /// <summary>Whether the crosshair fires by itself now (the switch's state is <see cref="Active"/>).</summary>
    public bool AutoShootAllowed => AutoSHootScript != null && AutoSHootScript.IsAutoShootAllowed;

    void SetAutoShootAllowed(bool allowed)
    {
        if (AutoSHootScript != null) AutoSHootScript.IsAutoShootAllowed = allowed;
    }

    void ShowAutoShoot(bool on)
    {
        Tick?.SetActive(on);
        if (AutoShootImage == null) return;
        AutoShootImage.Sprite = on ? OnAutoShootSprite : OffAutoShootSprite;
        if (AutoShootImage.Sprite is null) AutoShootImage.Color = on ? OnAutoShootColor : OffAutoShootColor;
    }
}
