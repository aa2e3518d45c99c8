using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// The kit's weapon designs (the tables below) and what builds them: <see cref="Build"/> puts the player's weapons
/// under the weapon object, one object per slot with its model, arms, muzzle, flash and sound, the weapon switcher
/// with the upgrade table, and the scene's weapon effects. The slots follow the weapon
/// numbers of the weapon screen (1 to 4), with the pistol in 0, grenades in 9 and the flamethrower in 10.
/// </summary>
public static class WeaponBuilder
{
    /// <summary>One weapon's handling, before upgrades.</summary>
    public readonly record struct Design(
        int Slot, WeaponKind Kind, string Name, bool Automatic, float FireRate, int Pellets, float Damage, float Range,
        int Clip, int Ammo, float Reload, float Spread, float Ready, float ZoomFov, float RecoilUp, float RecoilSide);

    /// <summary>The kit's weapons in slot order.</summary>
    public static readonly Design[] Weapons =
    {
        new(Slot: 0, Kind: WeaponKind.Pistol, Name: "K9 Pistol", Automatic: false,
            FireRate: 0.15f, Pellets: 1, Damage: 22f, Range: 250f, Clip: 12, Ammo: 144,
            Reload: 1.4f, Spread: 0.8f, Ready: 0.35f, ZoomFov: 50f, RecoilUp: 1.4f, RecoilSide: 0.4f),
        new(Slot: 1, Kind: WeaponKind.AssaultRifle, Name: "KR-4 Rifle", Automatic: true,
            FireRate: 0.1f, Pellets: 1, Damage: 20f, Range: 400f, Clip: 30, Ammo: 360,
            Reload: 2.0f, Spread: 1.1f, Ready: 0.5f, ZoomFov: 45f, RecoilUp: 0.8f, RecoilSide: 0.35f),
        new(Slot: 2, Kind: WeaponKind.Shotgun, Name: "Breacher 12", Automatic: false,
            FireRate: 0.8f, Pellets: 8, Damage: 14f, Range: 60f, Clip: 6, Ammo: 90,
            Reload: 2.6f, Spread: 4.5f, Ready: 0.55f, ZoomFov: 50f, RecoilUp: 3.5f, RecoilSide: 0.8f),
        new(Slot: 3, Kind: WeaponKind.SniperRifle, Name: "Longshot", Automatic: false,
            FireRate: 1.2f, Pellets: 1, Damage: 95f, Range: 1000f, Clip: 5, Ammo: 75,
            Reload: 2.8f, Spread: 3.0f, Ready: 0.7f, ZoomFov: 20f, RecoilUp: 3.2f, RecoilSide: 0.5f),
        new(Slot: 4, Kind: WeaponKind.BattleRifle, Name: "KR-7 Battle Rifle", Automatic: true,
            FireRate: 0.125f, Pellets: 1, Damage: 30f, Range: 500f, Clip: 20, Ammo: 300,
            Reload: 2.3f, Spread: 1.0f, Ready: 0.55f, ZoomFov: 40f, RecoilUp: 1.25f, RecoilSide: 0.45f),
        new(Slot: PlayerWeapons.GrenadeSlot, Kind: WeaponKind.Grenade, Name: "Frag Grenade", Automatic: false,
            FireRate: 1.0f, Pellets: 1, Damage: 150f, Range: 0f, Clip: 1, Ammo: 1,
            Reload: 0.8f, Spread: 0f, Ready: 0.4f, ZoomFov: 0f, RecoilUp: 0f, RecoilSide: 0f),
        new(Slot: FlameThrower.Slot, Kind: WeaponKind.FlameThrower, Name: "Flamethrower", Automatic: true,
            FireRate: 0.1f, Pellets: 1, Damage: 80f, Range: 9f, Clip: 100, Ammo: 200,
            Reload: 3.0f, Spread: 0f, Ready: 0.6f, ZoomFov: 0f, RecoilUp: 0.05f, RecoilSide: 0.05f),
    };

    /// <summary>
    /// The upgrade table: per weapon number, ammunition (by clip-size level), damage and clip size per level 1 to 3;
    /// entry 0 repeats level 1. A gun carries a dozen clips or so: a match has nowhere to pick up more, and a level
    /// of a few waves and a vehicle took more rounds than a handful of clips holds.
    /// </summary>
    public static List<WeaponInventoryProperties> DefaultInventory() => new()
    {
        new(0, new[] { 144, 144, 216, 288 }, new[] { 22, 22, 28, 34 }, new[] { 12, 12, 15, 18 }),
        new(1, new[] { 360, 360, 450, 540 }, new[] { 20, 20, 25, 30 }, new[] { 30, 30, 36, 42 }),
        new(2, new[] { 90, 90, 108, 126 }, new[] { 14, 14, 17, 20 }, new[] { 6, 6, 8, 10 }),
        new(3, new[] { 75, 75, 90, 105 }, new[] { 95, 95, 120, 150 }, new[] { 5, 5, 7, 10 }),
        new(4, new[] { 300, 300, 360, 420 }, new[] { 30, 30, 36, 42 }, new[] { 20, 20, 25, 30 }),
        new(PlayerWeapons.GrenadeSlot, new[] { 1, 1, 2, 3 }, new[] { 150, 150, 180, 220 }, new[] { 1, 1, 1, 1 }),
        new(FlameThrower.Slot, new[] { 200, 200, 300, 400 }, new[] { 80, 80, 100, 120 }, new[] { 100, 100, 150, 200 }),
    };

    /// <summary>Sniper zoom per stability level: the field of view through the scope (entry 0 unused).</summary>
    public static readonly float[] SniperZoomByStability = { 20f, 20f, 14f, 9f };

    /// <summary>Builds every weapon under <paramref name="weaponObj"/> and returns its switcher.</summary>
    public static PlayerWeapons Build(GameObject weaponObj)
    {
        WeaponEffects.Find();
        var switcher = weaponObj.GetComponent<PlayerWeapons>() ?? weaponObj.AddComponent<PlayerWeapons>();
        if (switcher.weaponOrder.Length < PlayerWeapons.SlotCount) Array.Resize(ref switcher.weaponOrder, PlayerWeapons.SlotCount);
        var material = new Material("Weapon", Color.White);
        var flashMaterial = new Material("MuzzleFlash", new Color(1f, 0.85f, 0.5f, 0.9f)) { Unlit = true, Transparent = true };
        for (int i = 0; i < Weapons.Length; i++)
        {
            var w = CreateWeapon(weaponObj, Weapons[i], material, flashMaterial);
            switcher.weaponOrder[Weapons[i].Slot] = w.GameObject;
        }
        switcher.WeaponInventory = DefaultInventory();
        return switcher;
    }

    /// <summary>One weapon object from its design, parented to <paramref name="weaponObj"/> and put away.</summary>
    public static Weapon CreateWeapon(GameObject weaponObj, Design design, Material? material = null, Material? flashMaterial = null)
    {
        material ??= new Material("Weapon", Color.White);
        flashMaterial ??= new Material("MuzzleFlash", new Color(1f, 0.85f, 0.5f, 0.9f)) { Unlit = true, Transparent = true };

        var go = new GameObject("Weapon_" + design.Name);
        go.Transform.SetParent(weaponObj.Transform, false);
        go.SetActive(false);

        var modelGo = new GameObject("Model");
        modelGo.Transform.SetParent(go.Transform, false);
        modelGo.Transform.LocalPosition = HoldOffset(design.Kind);
        // long guns turn a little in towards the middle of the view
        modelGo.Transform.LocalRotation = VMath.Euler(0f, design.Kind == WeaponKind.Pistol ? -2f : -3f, 0f);
        var mr = modelGo.AddComponent<MeshRenderer>();
        mr.Mesh = WeaponModels.Get(design.Kind);
        mr.SharedMaterial = material;

        var arms = new GameObject("Arms");
        arms.Transform.SetParent(modelGo.Transform, false);
        var amr = arms.AddComponent<MeshRenderer>();
        amr.Mesh = WeaponModels.Arms(design.Kind);
        amr.SharedMaterial = material;

        var muzzle = new GameObject("Muzzle");
        muzzle.Transform.SetParent(modelGo.Transform, false);
        muzzle.Transform.LocalPosition = WeaponModels.MuzzleOffset(design.Kind);

        GameObject? flash = null;
        if (design.Kind != WeaponKind.Grenade)
        {
            flash = new GameObject("MuzzleFlash");
            flash.Transform.SetParent(muzzle.Transform, false);
            var fmr = flash.AddComponent<MeshRenderer>();
            fmr.Mesh = WeaponModels.MuzzleFlash();
            fmr.SharedMaterial = flashMaterial;
            var light = flash.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.75f, 0.4f);
            light.Range = 6f;
            light.Intensity = design.Kind == WeaponKind.FlameThrower ? 0.8f : 1.6f;
            if (design.Kind == WeaponKind.FlameThrower) flash.Transform.LocalScale = new Vector3(0.35f, 0.35f, 0.35f);
            flash.SetActive(false);
        }

        var audio = go.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.SpatialBlend = 0f;
        audio.Volume = design.Kind == WeaponKind.FlameThrower ? 0.6f : 0.9f;

        Weapon w = design.Kind == WeaponKind.FlameThrower ? go.AddComponent<FlameThrower>() : go.AddComponent<Weapon>();
        w.kind = design.Kind;
        w.weaponName = design.Name;
        w.slot = design.Slot;
        w.automatic = design.Automatic;
        w.fireRate = design.FireRate;
        w.pellets = design.Pellets;
        w.damage = design.Damage;
        w.range = design.Range;
        w.bulletsPerClip = design.Clip;
        w.bulletsLeft = design.Clip;
        w.maxAmmo = design.Ammo;
        w.ammo = design.Ammo;
        w.reloadTime = design.Reload;
        w.spread = design.Spread;
        w.readyTime = design.Ready;
        w.zoomFov = design.ZoomFov;
        w.recoilUp = design.RecoilUp;
        w.recoilSide = design.RecoilSide;
        w.model = modelGo.Transform;
        if (AimOffset(design.Kind) is Vector3 aimAt)
        {
            w.aimsDownSights = true;
            w.aimPosition = aimAt;
        }
        w.muzzle = muzzle.Transform;
        w.muzzleFlash = flash;
        w.audioSource = audio;
        w.fireSound = WeaponSounds.Shot(design.Kind);
        w.reloadSound = WeaponSounds.Reload();
        w.emptySound = WeaponSounds.Empty();
        w.drawSound = WeaponSounds.Draw();

        switch (design.Kind)
        {
            case WeaponKind.Shotgun:
                // the pellet pattern stays wide however the gun is held
                w.movingSpreadFactor = 1.25f;
                w.crouchSpreadFactor = 0.9f;
                w.zoomSpreadFactor = 0.8f;
                w.spreadPerShot = 0f;
                break;
            case WeaponKind.SniperRifle:
                w.hasScope = true;
                w.scopeForcesFirstPerson = true;
                w.zoomFovByStability = SniperZoomByStability;
                w.zoomSpreadFactor = 0.01f;
                w.movingSpreadFactor = 2.5f;
                w.spreadPerShot = 0f;
                w.hitForce = 12f;
                break;
            case WeaponKind.Grenade:
                w.isGrenade = true;
                w.explosionRadius = 7f;
                w.fuseTime = 3f;
                w.fireSound = WeaponSounds.Throw();
                w.reloadSound = null;
                w.drawSound = null;
                w.lowerTime = 0.2f;
                break;
            case WeaponKind.FlameThrower:
                var ft = (FlameThrower)w;
                ft.damagePerSecond = design.Damage;
                ft.flameRange = design.Range;
                ft.flame = FlameThrower.MakeFlame(muzzle.Transform);
                w.spread = 0f;
                w.muzzleFlashTime = 0.12f;
                break;
        }
        return w;
    }

    /// <summary>Where the gun sits at the hip, from the view (the weapon object sits at the camera).</summary>
    static Vector3 HoldOffset(WeaponKind kind) => kind switch
    {
        WeaponKind.Pistol => new Vector3(0.13f, -0.15f, 0.3f),
        WeaponKind.Shotgun => new Vector3(0.17f, -0.19f, 0.27f),
        WeaponKind.SniperRifle => new Vector3(0.17f, -0.19f, 0.26f),
        WeaponKind.Grenade => new Vector3(0.15f, -0.17f, 0.33f),
        WeaponKind.FlameThrower => new Vector3(0.18f, -0.17f, 0.28f),
        _ => new Vector3(0.17f, -0.19f, 0.28f),
    };

    /// <summary>Where the gun sits while aiming: its sights on the line of view; null for weapons that do not aim.</summary>
    static Vector3? AimOffset(WeaponKind kind) => kind switch
    {
        WeaponKind.Pistol => new Vector3(0f, -0.078f, 0.36f),
        WeaponKind.AssaultRifle => new Vector3(0f, -0.097f, 0.2f),
        WeaponKind.Shotgun => new Vector3(0f, -0.076f, 0.2f),
        WeaponKind.SniperRifle => new Vector3(0f, -0.115f, 0.12f),
        WeaponKind.BattleRifle => new Vector3(0f, -0.1f, 0.18f),
        _ => null,
    };
}
