/*
 * Follows a weapon from the menu into play and checks what PlayerWeapons holds there. The choice
 * reaches a level through the "MyWeapon" preference and the firing range through
 * FiringRangeScene.TestWeaponKey. In a level requireOwnership is on, so weapons not bought cannot
 * be taken up; in the range it is off and they can. The tests wait some frames after each scene
 * change or weapon change, since neither is finished in the frame that asks for it.
 */
using Korvane.Engine;

namespace Korvane.Tests.Menus.Weapons;

/// <summary>From the weapon screen into a level or the firing range: what the player holds there.</summary>
public class WeaponPathTests : WeaponScreenTest
{
    /// <summary>
    /// Searched for at each read, so it must be read after the level or range has loaded.
    /// </summary>
    PlayerWeapons Switcher => EngineObject.FindObjectOfType<PlayerWeapons>()!;

    [Fact]
    public void A_weapon_bought_and_upgraded_in_the_menu_is_in_hand_in_the_level_and_an_unbought_one_cannot_be_picked()
    {
        // Exactly the price of weapon 2 plus its step to damage level 2, so the purse reaches 0
        // only if both are charged in full.
        int coins = WeaponPrices.Price(2) + WeaponPrices.Upgrades(2, "damage")[2];
        var screen = OpenWeapons(coins);
        Tap("Gun 2");
        Tap("BuyButton");
        Tap("UpgradeButton");
        PressIn(Bar(2, "damage").GameObject, "UpgradeButton");
        Assert.Equal(0, Coins);
        PressIn(screen.upgrade_panel, "UpgradeBackButton");
        Tap("ContinueButton");
        PressIn(Menu.ModeSelection, "CampaignButton");
        Frames(40);
        Assert.Equal(LevelScene.Name, W.Scenes.Active.Name);
        Press("StartButton");
        Frames(60);

        var switcher = Switcher;
        Assert.True(switcher.requireOwnership);
        var inHand = switcher.CurrentWeaponComponent!;
        Assert.Equal(2, inHand.slot);
        // the shotgun's second damage level, not its first
        var row = WeaponBuilder.DefaultInventory().Find(r => r.WeaponNumber == 2)!;
        // DamageList is indexed by level, so entry 2 is the damage after one upgrade.
        Assert.Equal(row.DamageList[2], (int)inHand.damage);
        Assert.True(inHand.damage > WeaponBuilder.Weapons[2].Damage);

        // the wheel, the number keys and a weapon button never reach the weapons not bought
        var seen = new HashSet<int>();
        // Weapons 1 and 2 are owned here. The 70 frames let a change finish before the next input,
        // so each stop is recorded.
        for (int i = 0; i < 8; i++)
        {
            Key(KeyCode.MouseWheelDown);
            Frames(70);
            seen.Add(switcher.currentWeapon);
        }
        foreach (var key in new[] { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5 })
        {
            Key(key);
            Frames(70);
            seen.Add(switcher.currentWeapon);
        }
        Assert.Contains(2, seen);
        Assert.Contains(1, seen);
        Assert.DoesNotContain(3, seen);
        Assert.DoesNotContain(4, seen);
        // Weapon 2 is taken up first, so the refused 3 must leave a known weapon in hand.
        switcher.WeaponButtonPressed(2);
        Frames(70);
        switcher.WeaponButtonPressed(3);
        Frames(70);
        Assert.Equal(2, switcher.currentWeapon);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void The_firing_range_starts_on_the_weapon_brought_to_it_and_keeps_every_weapon(int weapon)
    {
        OpenWeapons();
        Tap("Gun " + weapon);
        Tap("TryButton");
        Assert.Equal(weapon, PlayerPrefs.GetInt(FiringRangeScene.TestWeaponKey));
        Frames(40);
        Assert.Equal(FiringRangeScene.Name, W.Scenes.Active.Name);
        Frames(5);
        var switcher = Switcher;
        Assert.Equal(weapon, switcher.currentWeapon);
        Assert.False(switcher.requireOwnership);
        // a weapon not bought can be taken up here, and it does not become the match's start weapon
        switcher.WeaponButtonPressed(4);
        Frames(70);
        Assert.Equal(4, switcher.currentWeapon);
        // Still 1 even in the case that brought weapon 3 here and then took up 4.
        Assert.Equal(1, PlayerPrefs.GetInt("MyWeapon"));
    }

    [Fact]
    public void A_stored_start_slot_not_owned_starts_the_level_on_weapon_1()
    {
        // Slot 4 is stored with no unlock for it, and the level must fall back to weapon 1.
        PlayerPrefs.SetInt("MyWeapon", 4);
        LoadAndStart(0, 1);
        Frames(30);
        Assert.Equal(1, Switcher.currentWeapon);
    }
}
