/*
 * Drives gift crates inside a loaded level and checks who opens them, what they pay out and which
 * crates a level is stocked with. The opening tests start a level through the HudTest helpers, put
 * a crate on a fresh spot, bring something onto it and step frames until the contact has been
 * handled. Results are read from the weapon components, the stored medic pack count and the
 * crate's active flag. The frames between placing, touching and asserting matter, because crates
 * and weapon switches do their work over several frames.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Tests.Hud.Gifts;

/// <summary>Gift crates in a running level: who opens them, what each gives, and the flamethrower and ammunition rules.</summary>
public class GiftCrateTests : HudTest
{
    PlayerWeapons Weapons => EngineObject.FindObjectOfType<PlayerWeapons>()!;
    PlayerCharacter Player => EngineObject.FindObjectOfType<PlayerCharacter>()!;

    /// <summary>A spot of open ground far from the fight, a new one per crate.</summary>
    int _spot;
    Vector3 FreeSpot()
    {
        // Counted up before use, so the first crate stands at x = -60 + 1 * 6 = -54 and the next
        // at -48. A player left standing on one spot is therefore not already on the next.
        _spot++;
        return new Vector3(-60f + _spot * 6f, 40f, 85f);
    }

    /// <summary>
    /// Hands the position back as well, because callers must move something onto the crate
    /// afterwards and FreeSpot gives a different answer on each call.
    /// </summary>
    gift CrateAt(GiftType type, out Vector3 at)
    {
        at = FreeSpot();
        return GiftCrates.Crate(null, type, at);
    }

    /// <summary>Puts <paramref name="body"/>'s object (or the lean collider alone) into the crate for a few frames.</summary>
    void Touch(GameObject mover, Vector3 at)
    {
        // The mover is teleported, so nothing is picked up until frames run and the overlap is
        // noticed.
        mover.Transform.Position = at + new Vector3(0f, 0.8f, 0f);
        Frames(3);
    }

    /// <summary>
    /// Columns are the mover, the crate type and whether the crate should open. The "body" rows
    /// cover an empty crate too, which must still open, and "lean" uses the collider on a child of
    /// the player instead of the player's own object.
    /// </summary>
    public static TheoryData<string, GiftType, bool> Touches => new()
    {
        { "soldier", GiftType.medikit, false },
        { "vehicle", GiftType.ammo, false },
        { "body", GiftType.medikit, true },
        { "body", GiftType.ammo, true },
        { "body", GiftType.nothing, true },
        { "body", GiftType.flamer, true },
        { "lean", GiftType.medikit, true },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_crate_opens_for_the_player_only_and_gives_what_it_holds(string who, GiftType type, bool opens)
    {
        LoadAndStart(0, 5);
        var weapons = Weapons;
        int gunSlot = weapons.currentWeapon;
        var gun = weapons.CurrentWeaponComponent!;
        // Baselines are read before the crate exists, so later differences can only come from what
        // happens after this point.
        int ammoBefore = gun.ammo, kitsBefore = PlayerPrefs.GetInt("medic_pack_count");
        var crate = CrateAt(type, out var at);
        Frames(2); // the crate finds the player

        // The soldier and the vehicle are created right on the crate, while the two player cases
        // pick an existing object that Touch still has to move there.
        GameObject mover = who switch
        {
            "soldier" => EngineObject.Instantiate(SoldierTemplates.Campaign(), at, Quaternion.Identity),
            "vehicle" => EngineObject.Instantiate(VehicleTemplates.Humvee(), at, Quaternion.Identity),
            "lean" => Player.GameObject.GetComponentInChildren<LeanColliderRelay>()!.GameObject,
            _ => Player.GameObject,
        };
        if (who is "soldier" or "vehicle") Frames(3);
        else Touch(mover, at);

        // An opened crate deactivates itself, so its active flag is the opposite of the expected
        // opening.
        Assert.Equal(!opens, crate.GameObject.ActiveSelf);
        int kits = PlayerPrefs.GetInt("medic_pack_count");
        Assert.Equal(opens && type == GiftType.medikit ? kitsBefore + 1 : kitsBefore, kits);
        if (opens && type == GiftType.medikit)
        {
            var badge = EngineObject.FindObjectOfType<InGameGUI>()!.medi_kit_count!;
            Assert.Equal(kits.ToString(), badge.Text);
        }
        // Both ends of the range count as valid. The other crates must leave this gun's rounds
        // alone, the flamethrower crate included, since gun still refers to the weapon held at the
        // start.
        if (opens && type == GiftType.ammo) Assert.InRange(gun.ammo - ammoBefore, 30, 99);
        else Assert.Equal(ammoBefore, gun.ammo);
        if (opens && type == GiftType.flamer)
        {
            // The change of weapon takes time, so the slot is checked only after 60 frames.
            // otherGunNum must then hold the slot that was in hand before.
            Frames(60);
            Assert.Equal(FlameThrower.Slot, weapons.currentWeapon);
            Assert.Equal(gunSlot, FlameThrougher.instance!.otherGunNum);
            Assert.True(FlameThrougher.instance.SwitchBtn!.ActiveSelf);
        }
        else Assert.Equal(gunSlot, weapons.currentWeapon);
    }

    [Fact]
    public void A_flamethrower_crate_taken_with_the_flamethrower_in_hand_keeps_the_gun_to_go_back_to()
    {
        LoadAndStart(0, 5);
        var weapons = Weapons;
        int gunSlot = weapons.currentWeapon;
        Touch(Player.GameObject, Place(GiftType.flamer));
        Frames(60);
        Assert.Equal(FlameThrower.Slot, weapons.currentWeapon);

        // With the flamethrower already in hand, recording the current slot again would overwrite
        // otherGunNum with the flamethrower's own slot, and the switch button would have no gun to
        // return to.
        Touch(Player.GameObject, Place(GiftType.flamer));
        Frames(60);
        Assert.Equal(gunSlot, FlameThrougher.instance!.otherGunNum);
        Press("FlameSwitch"); // back to the gun
        Frames(60);
        Assert.Equal(gunSlot, weapons.currentWeapon);
    }

    [Fact]
    public void Ammunition_adds_30_to_99_rounds_and_is_skipped_with_no_gun_in_hand()
    {
        LoadAndStart(0, 2);
        var weapons = Weapons;
        var gun = weapons.CurrentWeaponComponent!;
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            int before = gun.ammo;
            // Each pass needs a new crate because an opened one goes inactive. The gain is
            // measured against the count taken just before, as the rounds pile up over the 40
            // passes.
            Touch(Player.GameObject, Place(GiftType.ammo));
            seen.Add(gun.ammo - before);
        }
        Assert.All(seen, n => Assert.InRange(n, 30, 99));
        Assert.True(seen.Count > 10, "the rounds are drawn at random");

        // the grenade in hand is no gun: the crate goes, nothing is added anywhere
        weapons.StartCoroutine(weapons.SelectWeapon(PlayerWeapons.GrenadeSlot, true, false));
        // SelectWeapon runs as a coroutine, so the grenade is in hand only after some frames.
        Frames(2);
        int[] ammo = new int[PlayerWeapons.SlotCount];
        // A slot without a weapon counts as 0 here and in the comparison below. Checking the whole
        // row of slots would also reveal rounds added to a gun that is not in hand.
        for (int s = 0; s < ammo.Length; s++) ammo[s] = weapons.WeaponAt(s)?.ammo ?? 0;
        var crate = CrateAt(GiftType.ammo, out var at);
        Frames(1);
        Touch(Player.GameObject, at);
        Assert.False(crate.GameObject.ActiveSelf);
        for (int s = 0; s < ammo.Length; s++) Assert.Equal(ammo[s], weapons.WeaponAt(s)?.ammo ?? 0);
    }

    /// <summary>
    /// Runs one frame before returning, so the crate has found the player by the time Touch moves
    /// something onto it. Meant for tests that do not need the crate itself.
    /// </summary>
    Vector3 Place(GiftType type)
    {
        CrateAt(type, out var at);
        Frames(1);
        return at;
    }

    [Fact]
    public void The_levels_have_kit_and_ammunition_crates_and_the_flamethrower_only_from_level_5()
    {
        foreach (int level in new[] { 1, 4, 5, 9 })
        {
            // Seeding with the level number makes the drawn types repeatable. Levels 4 and 5 sit
            // on either side of the flamethrower limit.
            var types = GiftCrates.TypesFor(level, new Random(level));
            Assert.Contains(GiftType.medikit, types);
            Assert.Contains(GiftType.ammo, types);
            Assert.Equal(level >= 5, types.Contains(GiftType.flamer));
        }
        Load(0, 5);
        var crates = new List<gift>();
        EngineObject.FindObjectsOfType(crates);
        Assert.Equal(4, crates.Count); // those of the environment in use
        foreach (var c in crates)
        {
            var box = c.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            // The object's layer is an index and the constant is a bit mask, so the index is
            // shifted first: index 3, for example, would become mask 8.
            Assert.Equal(Physics.IgnoreRaycastLayer, 1 << c.GameObject.Layer);
        }
    }

    [Fact]
    public void Walking_into_a_crate_in_the_level_picks_it_up()
    {
        LoadAndStart(0, 3);
        var crates = new List<gift>();
        EngineObject.FindObjectsOfType(crates);
        var kit = crates.Find(c => c.giftType == GiftType.medikit)!;
        int kitsBefore = PlayerPrefs.GetInt("medic_pack_count");
        // stand a few steps before it, looking at it, and walk
        var body = Player.GameObject.Transform;
        var forward = body.Forward;
        // Dropping the vertical part and normalising again keeps the start point a full 5 units
        // away on the ground, even when the player looks up or down.
        forward.Y = 0f;
        forward = Vector3.Normalize(forward);
        body.Position = kit.Transform.Position - forward * 5f + new Vector3(0f, 1.2f, 0f);
        Frames(30);
        var input = InputSystem.Of(W);
        input.SetKey(KeyCode.W, true);
        // Stops as soon as the crate is taken. The limit of 240 frames turns a missed pickup into
        // a failed assertion instead of an endless loop.
        for (int i = 0; i < 240 && kit.GameObject.ActiveSelf; i++) Frames(1);
        input.SetKey(KeyCode.W, false);

        Assert.False(kit.GameObject.ActiveSelf);
        Assert.Equal(kitsBefore + 1, PlayerPrefs.GetInt("medic_pack_count"));
    }
}
