/*
 * Plays the whole route to a weapon won by videos: real scenes are registered, the main menu is
 * loaded, the weapon screen is opened and gun 3 is chosen. Three videos are then watched in a
 * loop, with the stored count checked after each, before the unlock, the equipped weapon and the
 * reward picture are verified.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Ads;

/// <summary>A locked weapon on the real weapon screen, won by watching three videos instead of paying.</summary>
public class WeaponVideoUnlockTests : RewardTest
{
    [Fact]
    public void The_third_video_watched_unlocks_and_equips_the_weapon_and_shows_its_picture()
    {
        StartAds();
        PlayerPrefs.SetInt("language_selected", 1);
        // With no coins the weapon cannot have been bought, so the unlock must come from the
        // videos.
        PlayerPrefs.SetInt("total_coins", 0);
        GameScenes.RegisterAll(W.Scenes);
        W.Scenes.LoadScene(MainMenuScene.Name);
        Frames(2);
        var menu = main_menu_1.instance!;
        PressIn(menu.main_menu_panel, "LoadoutButton");
        var screen = menu.Weapon_Selection!;
        var sel = screen.GetComponent<weapon_selection>()!;
        PressIn(screen, "Gun 3");
        var panel = sel.guns[3]!;
        var offer = panel.GetComponentInChildren<reward_video_interface>()!;
        Assert.Equal("0/3", offer.NumberText!.Text);

        for (int watched = 1; watched <= 3; watched++)
        {
            RunUntil(() => Showing(offer), 3f);
            Assert.True(Showing(offer), $"no offer for video {watched}");
            // Read before every press, the third included, so an unlock after one or two videos
            // fails.
            Assert.Equal(0, PlayerPrefs.GetInt("weapons_unlocked_3"));
            PressOffer(offer);
            WatchToEnd();
            Assert.Equal(watched, PlayerPrefs.GetInt("3VideoAds"));
            if (watched == 2)
            {
                // The stored count is right at once, but the label may follow later, so the test
                // waits up to two seconds for it.
                RunUntil(() => offer.NumberText.Text == "2/3", 2f);
                Assert.Equal("2/3", offer.NumberText.Text);
            }
        }

        Assert.Equal(1, PlayerPrefs.GetInt("weapons_unlocked_3"));
        Assert.Equal(3, PlayerPrefs.GetInt("weapon_sel_1"));
        Assert.Equal(3, sel.current_weapon);
        Assert.Equal(0, PlayerPrefs.GetInt("total_coins"));
        var reward = offer.panel_to_enable_for_reward!;
        Assert.True(reward.ActiveInHierarchy);
        var pictures = reward.GetComponent<RewardWeaponImages>()!.WeaponsImage;
        // Pictures are indexed by weapon number and the check begins at 1, so only entry 3 may be
        // active.
        for (int w = 1; w < pictures.Length; w++) Assert.Equal(w == 3, pictures[w]!.ActiveSelf);
        PressIn(screen, "WeaponRewardOkButton");
        Assert.False(reward.ActiveSelf);
        Assert.False(offer.GameObject.ActiveInHierarchy); // an owned weapon has no locked controls
    }
}
