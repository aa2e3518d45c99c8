using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The buttons of the result panels and the prompts over them: continue, next level, the coin store from the defeat
/// panel, double coins, share, rating and the gift panel.
/// </summary>
public partial class InGameGUI
{
    public UiText? double_coins_text;
    public GameObject? doubled_panel;
    public GameObject? share_us_panel, share_added_coins;
    public GameObject? want_to_rate, rate_us_panel_;
    public GameObject? reward_panel, not_enough_panel, store_panel;
    /// <summary>The scene's rate-or-more-games button; told to switch over after a "no" to rating.</summary>
    public GameObject? rate_button;
    public Share? ShareScript;

    public void ContinuePressed()
    {
        CharShowPanel?.SetActive(false);
        VictoryPanelAfterCharShow?.SetActive(true);
        Click();
    }

    public void next_button_pressed()
    {
        Time.TimeScale = 1f;
        int next = level_no + 1;
        level_no = next;
        GameManager.level_no = next;
        GameManager1.make_weapon_selection = true; // the main menu opens the weapon selection for the next level
        LoadThroughLoadingScreen(MainMenuScene.Name);
        Click();
    }

    public void buy_button_pressed()
    {
        if (store_panel != null)
        {
            store_panel.SetActive(true);
            store_panel.SendMessage(MessageNames.SetPrevPanel, level_fail_panel);
            level_fail_panel?.SetActive(false);
        }
        else Log.Info("No coin store in this level yet; the defeat panel stays.");
        GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.PlayClickSound);
    }

    /// <summary>The double-coins video was watched: the reward shown so far is paid once more and shown doubled.</summary>
    public void reward_video_add_coins()
    {
        AddStoredCoins(total_coins);
        doubled_panel?.SetActive(true);
        total_coins *= 2;
        SetText(double_coins_text, total_coins);
        SetText(game_end_total_coins, total_coins);
    }

    public void close_reward_panel()
    {
        reward_panel?.SetActive(false);
        if (not_enough_panel != null && not_enough_panel.ActiveSelf) not_enough_panel.SetActive(false);
        store_panel?.SetActive(true);
        Click();
        show_values.RefreshAll(); // the coins the video paid, in every count on screen
    }

    /// <summary>The share offer: 100 coins, paid only when the share happened (on a desktop, the copy).</summary>
    public void share_game()
    {
        PlayerPrefs.SetInt("share_us_propmt", 1);
        if (!RunShare())
        {
            Log.Warn("The share did not happen; no coins for it.");
            Click();
            return;
        }
        AddStoredCoins(100);
        total_coins += 100;
        SetText(game_end_total_coins, total_coins);
        Click();
        share_us_panel?.SetActive(false);
        share_added_coins?.SetActive(true);
        Click();
    }

    public void simple_share()
    {
        RunShare();
        Click();
    }

    bool RunShare()
    {
        var share = ShareScript != null ? ShareScript : FindObjectOfType<Share>();
        return share != null ? share.TryShare() : Share.ShareOnThisPlatform();
    }

    public void share_close_btn()
    {
        share_us_panel?.SetActive(false);
        Click();
    }

    public void ok_pressed_doubled()
    {
        doubled_panel?.SetActive(false);
        Click();
    }

    public void ok_pressed_share_added_coins()
    {
        share_us_panel?.SetActive(false);
        share_added_coins?.SetActive(false);
        Click();
    }

    public void rate_us_pressed()
    {
        Korvane.rate_us_panel.OpenRatingPage(); // stores "rate_us_pressed" only when the page opened
        rate_us_panel_?.SetActive(false);
        Click();
    }

    /// <summary>The answer to whether the player likes the game: 0 no, 1 yes.</summary>
    public void yes_or_no(int answer)
    {
        if (answer == 0)
        {
            want_to_rate?.SetActive(false);
            PlayerPrefs.SetInt("yes_no_rate_us", 0);
            rate_button?.SendMessage(MessageNames.DoRateUsThings);
        }
        else if (answer == 1)
        {
            want_to_rate?.SetActive(false);
            PlayerPrefs.SetInt("yes_no_rate_us", 1);
            check_is_heyzap_avail();
        }
        Click();
    }

    public void success_effect_completed()
    {
        if (level_no > 3) oprn_rate_check();
    }

    public void oprn_rate_check()
    {
        // the crate panel comes first: the question waits for its OK instead of covering it
        if (GiftPanelUp())
        {
            _rateCheckAfterGift = true;
            return;
        }
        switch (PlayerPrefs.GetInt("yes_no_rate_us"))
        {
            case -1: want_to_rate?.SetActive(true); break;
            case 1: check_is_heyzap_avail(); break;
        }
    }

    /// <summary>The rating offer: on level 1 until the player has rated, else only on every third level.</summary>
    public void check_is_heyzap_avail()
    {
        int pressed = PlayerPrefs.GetInt("rate_us_pressed", 0);
        if (pressed == 0 && GameManager.level_no == 1)
        {
            rate_us_panel_?.SetActive(true);
            return;
        }
        if (pressed != 0 || GameManager.level_no % 3 != 0)
        {
            rate_us_panel_?.SetActive(false);
            share_us_panel?.SetActive(false);
            return;
        }
        rate_us_panel_?.SetActive(true);
    }

    public void GiftOkPressed(GameObject panel)
    {
        panel?.SetActive(false);
        IsGiftShown = false;
        Click();
        if (!_rateCheckAfterGift) return;
        _rateCheckAfterGift = false;
        oprn_rate_check();
    }

    bool _rateCheckAfterGift;

    /// <summary>This level's crate panel is on screen.</summary>
    bool GiftPanelUp()
    {
        int n = level_no;
        if (n < 0 || n >= GiftWeaponPanel.Length) return false;
        var panel = GiftWeaponPanel[n];
        return panel != null && panel.ActiveInHierarchy;
    }
}
