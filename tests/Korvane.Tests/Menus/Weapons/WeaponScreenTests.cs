/*
 * Drives the weapon screen of the real main menu by presses and compares what shows with the
 * preferences behind it. Most tests set the preferences they need, open the screen with
 * OpenWeapons, which also stores the coins, and press buttons through Tap or PressIn. The weapon
 * on show and the one equipped are separate: browsing moves the first, while buying, equipping, or
 * Continue on an owned weapon moves the second. The equipped weapon is kept in both "weapon_sel_1"
 * and "MyWeapon", which must agree. Where a button is hidden, the tests call the method behind it
 * directly, to prove that the method refuses by itself.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Menus.Weapons;

/// <summary>The weapon screen as a player meets it from the main menu: browsing, buying, equipping, upgrading, leaving.</summary>
public class WeaponScreenTests : WeaponScreenTest
{
    [Fact]
    public void A_first_run_shows_weapon_1_owned_and_equipped_and_the_others_locked_with_their_price()
    {
        var screen = OpenWeapons();
        // No weapon was stored beforehand, so opening the screen must itself write weapon 1 to
        // both preferences.
        Assert.Equal(1, Equipped);
        Assert.Equal(1, PlayerPrefs.GetInt("MyWeapon"));
        Assert.Equal(1, ShownPanel());
        Assert.Equal(1, ShownModel());
        Assert.Equal(4, screen.total_weapons);
        Assert.False(screen.lockedGunLayer[1]!.ActiveSelf);
        // The arrays of the screen are indexed by weapon number, so the loops start at 1 and not
        // at 0.
        for (int w = 2; w <= 4; w++)
        {
            Assert.True(screen.lockedGunLayer[w]!.ActiveInHierarchy);
            Assert.Equal(WeaponPrices.Price(w).ToString(System.Globalization.CultureInfo.InvariantCulture), Text(screen.lockedGunLayer[w]!, "Price"));
        }
        // every stat at level 1, its bar filled to 0.2
        foreach (var fill in screen.guns[1]!.GetComponents<bar_fill>())
            Assert.Equal(0.2f, fill.bar_image!.FillAmount, 3);
        // Level 1 is written on the first opening rather than left as a missing key, which would
        // read as 0.
        Assert.Equal(1, PlayerPrefs.GetInt("weapon_1_clipsize"));
        // the owned weapon picked wears the outline
        Assert.NotNull(screen.GunBtn[1]!.GetComponent<SpriteOutline>());
        Assert.Equal("0", Menu.Weapon_Selection!.Transform.FindDeep("Coins")!.Find("Value")!.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// The first two rows sit on the boundary: the exact price buys, one coin less does not. The
    /// last column is read just for purchases that go through; 250 over the price leaves 250.
    /// </summary>
    public static TheoryData<int, bool, bool, int> Purchases => new()
    {
        // coins relative to the price, owned before -> bought, not-enough panel, coins left relative to the price
        { 0, false, false, 0 },
        { -1, false, true, -1 },
        { 250, false, false, 250 },
        { 0, true, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Buying_charges_the_price_once_and_equips_or_opens_the_not_enough_panel(int extra, bool ownedBefore, bool short_, int left)
    {
        int price = WeaponPrices.Price(2);
        // Set before the screen opens, so that the weapon is drawn as owned from the start.
        if (ownedBefore) PlayerPrefs.SetInt("weapons_unlocked_2", 1);
        var screen = OpenWeapons(price + extra);
        Tap("Gun 2");
        Assert.Equal(2, ShownPanel());
        if (ownedBefore)
        {
            // an owned weapon offers no buy button, and buying it anyway charges nothing
            Assert.Null(FindShowing(screen.guns[2]!.Transform, "BuyButton"));
            // There is no button left to press, so the call goes straight to the method, which
            // must see the ownership itself.
            screen.buy_weapon();
            Frames(1);
            Assert.Equal(price + extra, Coins);
            return;
        }
        Tap("BuyButton");
        if (short_)
        {
            Assert.True(NotEnough.ActiveInHierarchy);
            // Close returns to prev_panel, so it has to be the weapon screen and not the main
            // panel.
            Assert.Same(Menu.Weapon_Selection, NotEnough.GetComponent<NotEnoughCoinsPanel>()!.prev_panel);
            Assert.False(Owns(2));
            Assert.Equal(1, Equipped);
            Assert.Equal(price - 1, Coins);
            // its way back: the screen, still on the locked weapon
            PressIn(NotEnough, "Close");
            Assert.False(NotEnough.ActiveSelf);
            Assert.True(Menu.Weapon_Selection!.ActiveInHierarchy);
            Assert.Equal(2, ShownPanel());
            return;
        }
        Assert.False(NotEnough.ActiveSelf);
        Assert.True(Owns(2));
        Assert.Equal(2, Equipped);
        Assert.Equal(2, PlayerPrefs.GetInt("MyWeapon"));
        Assert.Equal(left, Coins);
        Assert.False(screen.lockedGunLayer[2]!.ActiveSelf);
        Assert.True(FindShowing(screen.guns[2]!.Transform, "Equipped") != null);
        Assert.NotNull(screen.GunBtn[2]!.GetComponent<SpriteOutline>());
        // buying it again charges nothing
        screen.buy_weapon();
        Assert.Equal(left, Coins);
    }

    [Fact]
    public void Browsing_wraps_both_ways_and_never_changes_the_equipped_weapon()
    {
        // Level 3 differs from the level 1 of the other weapons, so it would show if browsing
        // loaded another weapon's clip size into game_data.
        PlayerPrefs.SetInt("weapon_1_clipsize", 3);
        var screen = OpenWeapons();
        var data = game_data.Instance;
        Assert.Equal(3, data.ist_clip_size);
        // From weapon 1, back wraps to 4 and next wraps to 1 again; two more steps reach 3.
        Tap("PrevButton");
        Assert.Equal(4, ShownPanel());
        Assert.Equal(4, ShownModel());
        Tap("NextButton");
        Assert.Equal(1, ShownPanel());
        Tap("NextButton");
        Tap("NextButton");
        Assert.Equal(3, ShownPanel());
        // 9 is past the last weapon, and the screen answers with weapon 1.
        screen.next_weapon_btn_click(9);
        Assert.Equal(1, ShownPanel());
        Tap("Gun 4");
        Assert.Equal(4, ShownPanel());
        // a locked weapon's button is not outlined, and none other is
        for (int i = 1; i <= 4; i++) Assert.Null(screen.GunBtn[i]!.GetComponent<SpriteOutline>());
        Assert.Equal(1, Equipped);
        Assert.Equal(1, PlayerPrefs.GetInt("MyWeapon"));
        // the other weapons' bars only show their levels
        Assert.Equal(3, data.ist_clip_size);
    }

    [Fact]
    public void An_upgrade_runs_one_level_at_a_time_to_the_top_and_then_charges_nothing()
    {
        // The list is indexed by the level bought, so entry 2 is the price of going from level 1
        // to 2.
        var prices = WeaponPrices.Upgrades(1, "damage");
        // Pays for both damage steps and leaves 40, which is too little for the clip size upgrade
        // tried later.
        int start = prices[2] + prices[3] + 40;
        var screen = OpenWeapons(start);
        Tap("UpgradeButton");
        Assert.True(screen.upgrade_panel!.ActiveInHierarchy);
        Assert.False(screen.weapon_button!.ActiveSelf);
        var bar = Bar(1, "damage");
        var row = bar.GameObject;
        Assert.Equal(prices[2].ToString(System.Globalization.CultureInfo.InvariantCulture), bar.upgrade_price_text!.Text);
        Assert.Equal(0.2f, bar.bar_image!.FillAmount, 3);

        PressIn(row, "UpgradeButton");
        Assert.Equal(2, PlayerPrefs.GetInt("weapon_1_damage"));
        // The bar fills by 0.2 a level, so levels 1, 2 and 3 show as 0.2, 0.4 and 0.6.
        Assert.Equal(0.4f, bar.bar_image.FillAmount, 3);
        Assert.Equal(prices[3].ToString(System.Globalization.CultureInfo.InvariantCulture), bar.upgrade_price_text.Text);
        Assert.Equal(start - prices[2], Coins);
        // Weapon 1 is the equipped one, so its new level must also reach the running game_data and
        // not just the store.
        Assert.Equal(2, game_data.Instance.ist_damage);

        PressIn(row, "UpgradeButton");
        Assert.Equal(3, PlayerPrefs.GetInt("weapon_1_damage"));
        Assert.Equal(0.6f, bar.bar_image.FillAmount, 3);
        Assert.Equal("UPGRADED", bar.upgrade_price_text.Text);
        Assert.False(bar.upgrade_btn!.ActiveSelf);
        Assert.Equal(40, Coins);
        // The button is hidden at the top level, so the method is called directly to show that it
        // neither charges nor raises the level.
        bar.upgrade_pressed();
        Assert.Equal(3, PlayerPrefs.GetInt("weapon_1_damage"));
        Assert.Equal(40, Coins);
        // the other stats are untouched, and too dear now
        Assert.Equal(1, PlayerPrefs.GetInt("weapon_1_clipsize"));
        PressIn(Bar(1, "clipsize").GameObject, "UpgradeButton");
        Assert.True(NotEnough.ActiveInHierarchy);
        Assert.Equal(1, PlayerPrefs.GetInt("weapon_1_clipsize"));
        Assert.Equal(40, Coins);
        // Close must lead back to the upgrade panel, whose own back button is pressed next.
        PressIn(NotEnough, "Close");

        PressIn(screen.upgrade_panel, "UpgradeBackButton");
        Assert.False(screen.upgrade_panel.ActiveSelf);
        Assert.True(screen.weapon_button.ActiveInHierarchy);
        // the weapon's own panel shows the new level
        Assert.Equal(0.6f, Array.Find(screen.guns[1]!.GetComponents<bar_fill>(), f => f.inventory_name == "damage")!.bar_image!.FillAmount, 3);
    }

    [Fact]
    public void The_upgrade_screen_opens_on_the_weapon_shown()
    {
        // Weapon 3 is owned but not equipped, so a screen that opened on the equipped weapon 1
        // would fail.
        PlayerPrefs.SetInt("weapons_unlocked_3", 1);
        var screen = OpenWeapons();
        Tap("Gun 3");
        Tap("UpgradeButton");
        Assert.True(screen.upgrade_guns[3]!.ActiveInHierarchy);
        for (int w = 1; w <= 4; w++) if (w != 3) Assert.False(screen.upgrade_guns[w]!.ActiveSelf);
        Assert.Equal(3, Menu.Weapon_Upgrade_panel!.GetComponent<weapons_upgrade>()!.current_weapon);
    }

    [Fact]
    public void Continue_on_a_locked_weapon_keeps_the_equipped_one_and_on_an_owned_one_equips_it()
    {
        PlayerPrefs.SetInt("TutFirstLevel", 1);
        // Weapon 2 is owned and 3 stays locked, which gives one weapon for each half of the test.
        PlayerPrefs.SetInt("weapons_unlocked_2", 1);
        OpenWeapons();
        Tap("Gun 3");
        Tap("ContinueButton");
        Assert.Equal(1, Equipped);
        Assert.Equal(1, PlayerPrefs.GetInt("MyWeapon"));
        Assert.False(Menu.Weapon_Selection!.ActiveSelf);
        Assert.True(Menu.ModeSelection!.ActiveInHierarchy);

        // Goes back through the menu and opens the screen again in the same scene, so the second
        // half runs on a reopened screen.
        PressIn(Menu.ModeSelection, "BackButton");
        PressIn(Menu.main_menu_panel, "LoadoutButton");
        Tap("Gun 2");
        Tap("ContinueButton");
        Assert.Equal(2, Equipped);
        Assert.Equal(2, PlayerPrefs.GetInt("MyWeapon"));
    }

    [Fact]
    public void Equip_takes_an_owned_weapon_and_a_rewarded_unlock_equips_without_charging()
    {
        PlayerPrefs.SetInt("weapons_unlocked_2", 1);
        var screen = OpenWeapons(300);
        Tap("Gun 2");
        // An owned weapon not in use offers Equip and no Play; once equipped, it shows the mark
        // and Play instead.
        Assert.True(FindShowing(screen.guns[2]!.Transform, "EquipButton") != null);
        Assert.Null(FindShowing(screen.guns[2]!.Transform, "PlayButton"));
        Tap("EquipButton");
        Assert.Equal(2, Equipped);
        Assert.True(FindShowing(screen.guns[2]!.Transform, "Equipped") != null);
        Assert.True(FindShowing(screen.guns[2]!.Transform, "PlayButton") != null);

        // Weapon 2 is on show when 4 is granted, so the call must unlock and equip 4, turn the
        // screen to it and leave the 300 coins alone.
        screen.BuyThisWeapon(4);
        Frames(1);
        Assert.True(Owns(4));
        Assert.Equal(4, Equipped);
        Assert.Equal(4, ShownPanel());
        Assert.False(screen.lockedGunLayer[4]!.ActiveSelf);
        Assert.Equal(300, Coins);
    }

    [Fact]
    public void A_swipe_across_the_stand_browses_left_on_and_right_back()
    {
        OpenWeapons();
        var input = InputSystem.Of(W);
        var stand = Menu.Weapon_Selection!.GetComponent<WeaponStand>()!.window!.ScreenRect;
        // Presses at the centre, drags in four quarter steps of one frame each, then releases at
        // the end point. The frames between let the screen see a moving pointer rather than a
        // jump.
        void Swipe(float dx)
        {
            var from = stand.Center;
            input.SetPointer(0, from, true);
            Frames(1);
            for (int i = 1; i <= 4; i++)
            {
                input.SetPointer(0, from + new System.Numerics.Vector2(dx * i / 4f, 0f), true);
                Frames(1);
            }
            input.SetPointer(0, from + new System.Numerics.Vector2(dx, 0f), false);
            Frames(1);
        }
        // The drag starts at the centre, so 0.4 of the width ends a tenth of the width inside the
        // edge. One swipe left goes from 1 to 2, and two swipes right go through 1 and wrap to 4.
        Swipe(-stand.Width * 0.4f);
        Assert.Equal(2, ShownPanel());
        Swipe(stand.Width * 0.4f);
        Swipe(stand.Width * 0.4f);
        Assert.Equal(4, ShownPanel());
        Assert.Equal(1, Equipped);
    }

    /// <summary>
    /// 7 is past the four weapons, 3 is in the table but not owned, and 0 and -2 lie below the
    /// first weapon.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(3)]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_stored_weapon_past_the_table_or_not_owned_shows_and_equips_weapon_1(int stored)
    {
        PlayerPrefs.SetInt("weapon_sel_1", stored);
        OpenWeapons();
        Assert.Equal(1, ShownPanel());
        // The bad number is not just ignored: the stored choice itself is put right, and
        // "MyWeapon" with it.
        Assert.Equal(1, Equipped);
        Assert.Equal(1, PlayerPrefs.GetInt("MyWeapon"));
    }

    [Fact]
    public void Back_returns_to_the_main_panel_and_the_store_s_back_returns_here()
    {
        OpenWeapons();
        Tap("StoreButton");
        Assert.True(Menu.store_panel!.ActiveInHierarchy);
        Assert.False(Menu.Weapon_Selection!.ActiveSelf);
        // The store goes back to the panel it was opened from, here the weapon screen and not the
        // main panel.
        PressIn(Menu.store_panel, "Back");
        Assert.True(Menu.Weapon_Selection.ActiveInHierarchy);
        Tap("RateButton");
        // Single also requires that one press opens one link and no more.
        Assert.Equal(links.rate_us_link, Assert.Single(Opener.Opened));
        Tap("BackButton");
        Assert.False(Menu.Weapon_Selection.ActiveSelf);
        Assert.True(Menu.main_menu_panel!.ActiveInHierarchy);
    }

    [Fact]
    public void The_stand_shows_only_while_the_screen_does_and_the_menu_camera_leaves_it_out()
    {
        // Only the menu is opened, so the stand can be seen switched off before the weapon screen
        // is entered.
        OpenMenu();
        var stand = Menu.Weapon_Selection!.GetComponent<WeaponStand>()!;
        Assert.False(stand.room!.ActiveSelf);
        PressIn(Menu.main_menu_panel, "LoadoutButton");
        Assert.True(stand.room.ActiveInHierarchy);
        // Read before the 30 frames, as the turntable must turn with no input at all.
        var yaw = stand.turntable!.LocalRotation;
        Frames(30);
        Assert.NotEqual(yaw, stand.turntable.LocalRotation);
        // The stand camera draws its own layer and nothing else, and the menu camera must lack
        // that same bit, or the stand would show behind the menu.
        Assert.Equal(1 << WeaponStand.Layer, stand.standCamera!.CullingMask);
        var menuCamera = GameObject.FindWithTag(Tags.MainCamera)!.GetComponent<Korvane.Engine.Rendering.Camera>()!;
        Assert.Equal(0, menuCamera.CullingMask & (1 << WeaponStand.Layer));
        // the stand's view fills the window left for it
        var r = stand.window!.ScreenRect;
        // The camera's Rect is in fractions of the screen, so the window's pixels are divided by
        // the screen width before comparing.
        Assert.Equal(r.X / Screen.Width, stand.standCamera.Rect.X, 3);
        Assert.Equal(r.Width / Screen.Width, stand.standCamera.Rect.Width, 3);
        Tap("BackButton");
        Assert.False(stand.room.ActiveSelf);
    }

    [Fact]
    public void The_developer_overlay_is_built_only_in_a_development_build()
    {
        OpenMenu();
        Assert.Null(EngineObject.FindObjectOfType<test_weapon_selection>());
        // Decided before the scene is loaded again, because the overlay is built along with the
        // menu and is not added to one already open.
        BuildFlags.Decide(true, null);
        W.Scenes.LoadScene(MainMenuScene.Name);
        Frames(2);
        var overlay = EngineObject.FindObjectOfType<test_weapon_selection>();
        Assert.NotNull(overlay);
        Assert.Contains("Weapon no = 1", Logged);
        PressIn(overlay!.GameObject, "select_weapon_selection");
        Assert.True(Menu.Weapon_Selection!.ActiveInHierarchy);
        // Pressed on the overlay itself, which must still be in reach with the weapon screen open.
        PressIn(overlay.GameObject, "next scene");
        Frames(2);
        Assert.Equal(test_weapon_selection.TestScene, W.Scenes.Active.Name);
    }
}
