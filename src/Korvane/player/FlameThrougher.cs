using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The HUD button that switches to the flamethrower, not the weapon: that is <see cref="FlameThrower"/>.
/// Swaps the player's weapon between the flamethrower (slot 10) and the weapon held before it. Its class-wide
/// <see cref="instance"/> tells the death effects whether the flamethrower is in hand. Sits on the button itself,
/// which hides at creation until the gift crate shows it.
/// </summary>
public class FlameThrougher : Component
{
    public static FlameThrougher? instance;

    public static void ResetClassState() => instance = null;

    public GameObject? SwitchBtn;
    public GameObject? Player;
    public PlayerWeapons? PlayerWeaponComponent;
    public int otherGunNum;

    /// <summary>The player holds the flamethrower now.</summary>
    public static bool FlameInHand
    {
        get
        {
            var f = instance;
            var w = f != null ? f.PlayerWeaponComponent : null;
            return w != null && w.currentWeapon == FlameThrower.Slot;
        }
    }

    protected override void Awake()
    {
        instance = this;
        SwitchBtn ??= GameObject;
        SwitchBtn.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (SwitchBtn != null && !SwitchBtn.ActiveSelf) SwitchBtn.SetActive(true);
    }

    public void switchGun()
    {
        if (PlayerWeaponComponent == null) PlayerWeaponComponent = FindObjectOfType<PlayerWeapons>();
        var w = PlayerWeaponComponent;
        if (w == null)
        {
            Log.Warn("Flamethrower switch with no weapon switcher; skipped.");
            return;
        }
        int slot = w.currentWeapon == otherGunNum ? FlameThrower.Slot : otherGunNum;
        w.StartCoroutine(w.SelectWeapon(slot, false, false));
    }
}
