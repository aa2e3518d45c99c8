/*
 * Builds the kit's weapons under a camera with a bare HUD, without the full player rig, and tests
 * three pieces of UI that work with the weapon switcher: the loadout panel, the flamethrower
 * switch and the clip icons. Weapons must run first where a test needs _switcher or _gui; the
 * other tests pass null to the panel. Choices travel through PlayerPrefs and UI clicks, and the
 * tests run enough frames for panel timers and weapon changes to finish before they read the
 * result.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Player;

/// <summary>The loadout panel over the kit's weapons under a camera, the flamethrower switch and the clip icons.</summary>
public class LoadoutTests : EngineTest
{
    PlayerWeapons _switcher = null!;
    InGameGUI _gui = null!;

    void Weapons(int startSlot = 0)
    {
        // Stored before Build so that the switcher can start on this slot; the 60 frames at the
        // end give the first weapon time to come up.
        PlayerPrefs.SetInt("MyWeapon", startSlot);
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var weaponObj = new GameObject("Weapon");
        weaponObj.Transform.SetParent(cam.Transform, false);
        _switcher = WeaponBuilder.Build(weaponObj);
        var hud = new GameObject("HUD") { Tag = "ingamegui" };
        _gui = hud.AddComponent<InGameGUI>();
        _gui.GamePlayCanvas = UiBuilder.Canvas("GamePlayCanvas").GameObject;
        Frames(60);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    public void Panel_opens_on_the_stored_loadout_and_takes_its_weapon_after_three_seconds(int pick, int expected)
    {
        Weapons();
        var lp = LoadoutPanel.Build(_gui, _switcher);
        lp.Panel.SetActive(true);
        Frames(1);
        Assert.False(lp.Handler.PlayerCanGetDamage);
        Assert.True(lp.Handler.PanelsOfLoadOut[0]!.ActiveSelf);
        Assert.Equal(lp.Handler.SelectedColor, lp.Buttons[0].GetComponent<UiImage>()!.Color);
        if (pick >= 0) Assert.True(UiEventSystem.Current.Click(lp.Buttons[pick].GameObject));

        Assert.Equal(expected, PlayerPrefs.GetInt("SelectedLoadOut", 0));
        for (int i = 0; i < lp.WeaponButtons.Length; i++) Assert.Equal(i == expected, lp.WeaponButtons[i].ActiveSelf);
        for (int i = 0; i < lp.Buttons.Length; i++)
            Assert.Equal(i == expected ? lp.Handler.SelectedColor : lp.Handler.DeSelectedColor, lp.Buttons[i].GetComponent<UiImage>()!.Color);

        // At about 60 frames a second this brackets the three seconds: 171 frames since opening is
        // 2.85 s, and 15 more make 3.1 s.
        Frames(170);
        Assert.True(lp.Panel.ActiveSelf);
        Frames(15);
        Assert.False(lp.Panel.ActiveSelf);
        Assert.True(lp.Handler.PlayerCanGetDamage);
        Frames(120);
        // Loadouts count from 0 and their weapons from slot 1, so loadout 2 puts slot 3 in hand.
        // The change itself takes time, hence the 120 frames after closing.
        Assert.Equal(expected + 1, _switcher.currentWeapon);

        // the next respawn shows it again on the stored loadout
        lp.Panel.SetActive(true);
        Assert.False(lp.Handler.PlayerCanGetDamage);
        Assert.True(lp.Handler.PanelsOfLoadOut[expected]!.ActiveSelf);
    }

    [Fact]
    public void The_player_is_not_hurt_in_team_mode_while_the_panel_is_up()
    {
        GameManager.ModeNum = 1;
        var lp = LoadoutPanel.Build(null, null);
        var player = new GameObject("Player") { Tag = "Player" }.AddComponent<PlayerCharacter>();
        Frames(1);
        lp.Panel.SetActive(true);
        Frames(1);
        player.ApplyDamage(30f);
        Assert.Equal(100f, player.hitPoints);
        // Longer than the panel's three seconds: it closes itself, and that alone makes the same
        // 30 damage count, from 100 to 70.
        Frames(200);
        Assert.False(lp.Panel.ActiveSelf);
        player.ApplyDamage(30f);
        Assert.Equal(70f, player.hitPoints);
    }

    [Fact]
    public void A_stored_loadout_that_does_not_exist_falls_back_to_the_first()
    {
        PlayerPrefs.SetInt("SelectedLoadOut", 9);
        var lp = LoadoutPanel.Build(null, null);
        lp.Panel.SetActive(true);
        // Read straight after activation, with no frame in between: the fallback happens as the
        // panel is switched on, and it overwrites the stored 9 too.
        Assert.Equal(0, PlayerPrefs.GetInt("SelectedLoadOut"));
        Assert.True(lp.Handler.PanelsOfLoadOut[0]!.ActiveSelf);
        Assert.Contains(Logged, l => l.Contains("Loadout 9"));
    }

    [Fact]
    public void Flamethrower_switch_swaps_both_ways()
    {
        Weapons(startSlot: 1);
        var f = LoadoutPanel.FlameSwitch(_gui.GamePlayCanvas!.Transform, _switcher);
        Assert.Same(f, FlameThrougher.instance);
        Assert.False(f.GameObject.ActiveSelf); // until the gift crate hands it out
        Assert.False(FlameThrougher.FlameInHand);

        // The slot to return to has to be known before the first click, because the second click
        // goes back to it.
        f.otherGunNum = _switcher.currentWeapon;
        f.SwitchBtn!.SetActive(true);
        Assert.True(UiEventSystem.Current.Click(f.GameObject));
        Frames(120);
        Assert.Equal(FlameThrower.Slot, _switcher.currentWeapon);
        Assert.True(FlameThrougher.FlameInHand);
        Assert.True(UiEventSystem.Current.Click(f.GameObject));
        Frames(120);
        Assert.Equal(1, _switcher.currentWeapon);
    }

    [Fact]
    public void Clip_icons_hide_all_but_the_first_at_zero_and_follow_the_weapon()
    {
        Weapons(startSlot: 1);
        var fired = new GameObject("fired");
        // Starts hidden, so finding it active later shows that the call with 0 switched it on.
        fired.SetActive(false);
        var clip = LoadoutPanel.ClipDisplay(_gui.GamePlayCanvas!.Transform, _switcher, icons: 30);
        clip.fired_bullet_anim = fired;
        Frames(1);
        var weapon = _switcher.CurrentWeaponComponent!;
        // The clip size equals the number of icons, so a full clip shows all 30.
        Assert.Equal(30, weapon.bulletsPerClip);
        Assert.All(clip.bullets, b => Assert.True(b!.ActiveSelf));

        clip.set_bullet_active(0);
        Assert.True(clip.bullets[0]!.ActiveSelf);
        for (int i = 1; i < clip.bullets.Length; i++) Assert.False(clip.bullets[i]!.ActiveSelf);
        Assert.True(fired.ActiveSelf);

        weapon.bulletsLeft = 12;
        Frames(1);
        // Icon i is shown while i is at most bulletsLeft: with 12 rounds, icons 1 to 12 are on and
        // 13 to 29 are off. Icon 0 is left out because it stays on even at zero.
        for (int i = 1; i < clip.bullets.Length; i++) Assert.Equal(i <= 12, clip.bullets[i]!.ActiveSelf);
    }
}
