using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The component that runs the team-mode loadout panel; <see cref="LoadoutPanel"/> builds the panel's objects.
/// The level start-up shows the panel at the start and at every respawn. While it is up the player cannot be hurt;
/// the player picks a loadout, and after <see cref="TimerForLoadOut"/> seconds the panel closes itself and the
/// chosen loadout's weapon is taken.
/// </summary>
public class LodoutHandler : Component
{
    public bool PlayerCanGetDamage = true;
    public float TimerForLoadOut = 3f;
    public GameObject?[] PanelsOfLoadOut = Array.Empty<GameObject?>();
    public GameObject?[] LoadOutButtons = Array.Empty<GameObject?>();
    public InGameGUI? InGameGuiScript;
    public Sprite? SelectedImage, DeSelectedImage;
    /// <summary>Drawn when there is no sprite: a button's colour picked and not.</summary>
    public Color SelectedColor = new(0.85f, 0.5f, 0.12f, 1f), DeSelectedColor = new(0.2f, 0.24f, 0.27f, 0.9f);
    public PlayerWeapons? loadoutWeaponSwitcher;

    public int LoadoutCount => Math.Min(PanelsOfLoadOut.Length, LoadOutButtons.Length);

    protected override void OnEnable()
    {
        PlayerCanGetDamage = false;
        OnLoadOutsPanels(PlayerPrefs.GetInt("SelectedLoadOut", 0));
        CancelInvoke(nameof(OFFLoadOut));
        Invoke(nameof(OFFLoadOut), TimerForLoadOut);
    }

    public void OnLoadOutsPanels(int PrNum)
    {
        if ((uint)PrNum >= (uint)LoadoutCount)
        {
            Log.Warn($"Loadout {PrNum} does not exist; loadout 0 taken.");
            PrNum = 0;
            if (LoadoutCount == 0) return;
        }
        for (int i = 0; i < PanelsOfLoadOut.Length; i++) PanelsOfLoadOut[i]?.SetActive(false);
        for (int i = 0; i < LoadOutButtons.Length; i++) Look(LoadOutButtons[i], false);
        PlayerPrefs.SetInt("SelectedLoadOut", PrNum);
        PanelsOfLoadOut[PrNum]?.SetActive(true);
        Look(LoadOutButtons[PrNum], true);
        if (InGameGuiScript == null) InGameGuiScript = GameObject.FindWithTag(Tags.InGameGui)?.GetComponent<InGameGUI>();
        InGameGuiScript?.UpdateLoadOutGui();
    }

    void Look(GameObject? button, bool selected)
    {
        var img = button?.GetComponent<UiImage>();
        if (img == null) return;
        var sprite = selected ? SelectedImage : DeSelectedImage;
        img.Sprite = sprite;
        if (sprite is { Size.X: > 0f, Size.Y: > 0f }) img.SetNativeSize();
        else img.Color = selected ? SelectedColor : DeSelectedColor;
    }

    public void OFFLoadOut()
    {
        PlayerCanGetDamage = true;
        if (loadoutWeaponSwitcher == null) loadoutWeaponSwitcher = FindObjectOfType<PlayerWeapons>();
        loadoutWeaponSwitcher?.WeaponButtonPressed(PlayerPrefs.GetInt("SelectedLoadOut", 0) + 1);
        GameObject.SetActive(false);
    }
}
