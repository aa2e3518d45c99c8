using Korvane.Engine;

namespace Korvane;

/// <summary>What a gift crate holds.</summary>
public enum GiftType
{
    nothing = 0,
    flamer = 1,
    ammo = 2,
    medikit = 3,
}

/// <summary>
/// A crate lying in the level: the player walking into it (any collider of the player's body, the lean collider
/// too) gets what it holds, and the crate goes. Soldiers and vehicles pass it by.
/// </summary>
#pragma warning disable CS8981 // the name the level content knows it by
public class gift : Component
#pragma warning restore CS8981
{
    /// <summary>Rounds an ammunition crate adds: from 30 up to, not including, 100.</summary>
    public const int AmmoMin = 30, AmmoMaxExclusive = 100;

    public GiftType giftType;
    public GameObject? Player;
    public PlayerWeapons? PlayerWeaponComponent;

    // a medical kit refreshes every value display on screen: that is made ready with the level, not at the pickup
    protected override void Awake() => show_values.Prepare();

    protected override void Update()
    {
        if (Player != null) return;
        var pc = FindObjectOfType<PlayerCharacter>();
        if (pc == null) return;
        Player = pc.GameObject;
        PlayerWeaponComponent = pc.GetComponentInChildren<PlayerWeapons>(true) ?? FindObjectOfType<PlayerWeapons>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!GameObject.ActiveSelf) return; // the body and the lean collider can arrive in one step: one prize
        var pc = other.GameObject.GetComponentInParent<PlayerCharacter>();
        if (pc == null) return;
        if (Player == null)
        {
            Player = pc.GameObject;
            PlayerWeaponComponent = pc.GetComponentInChildren<PlayerWeapons>(true) ?? FindObjectOfType<PlayerWeapons>();
        }
        GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.GiftPlay);
        switch (giftType)
        {
            case GiftType.medikit: GiveMedicalKit(); break;
            case GiftType.ammo: GiveAmmunition(); break;
            case GiftType.flamer: GiveFlameThrower(); break;
        }
        GameObject.SetActive(false);
    }

    /// <summary>One free kit through the HUD's coin store, so its counts and the match's recount as after a purchase.</summary>
    static void GiveMedicalKit()
    {
        var gui = GameObject.FindWithTag(Tags.InGameGui)?.GetComponent<InGameGUI>();
        var store = gui?.store_panel?.GetComponent<store_selection>();
        if (store != null) store.gift_MediKit();
        else
        {
            PlayerPrefs.SetInt("medic_pack_count", PlayerPrefs.GetInt("medic_pack_count", 0) + 1);
            show_values.RefreshAll();
        }
        // a store never opened yet does not know it is in a match, so the HUD's kit count is told here
        GameObject.FindWithTag(Tags.StoreItemController)?.SendMessage(MessageNames.CalculateVariableValues);
    }

    void GiveAmmunition()
    {
        var w = PlayerWeaponComponent != null ? PlayerWeaponComponent.CurrentWeaponComponent : null;
        if (w == null || w.isGrenade)
        {
            Log.Info("Ammunition crate with no gun in hand; nothing added.");
            return;
        }
        w.ammo += Rand.Range(AmmoMin, AmmoMaxExclusive);
    }

    void GiveFlameThrower()
    {
        var weapons = PlayerWeaponComponent;
        var flame = FlameThrougher.instance;
        if (weapons == null || flame == null)
        {
            Log.Warn("Flamethrower crate with no weapon switcher or flamethrower switch; nothing given.");
            return;
        }
        if (!weapons.HasWeapon(FlameThrower.Slot))
        {
            Log.Warn("Flamethrower crate, but the player has no flamethrower; nothing given.");
            return;
        }
        // already holding it: the gun to switch back to stays the one remembered before
        if (weapons.currentWeapon != FlameThrower.Slot) flame.otherGunNum = weapons.currentWeapon;
        flame.PlayerWeaponComponent ??= weapons;
        flame.SwitchBtn?.SetActive(true);
        weapons.StartCoroutine(weapons.SelectWeapon(FlameThrower.Slot, false, false));
    }
}
