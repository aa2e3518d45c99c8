using Korvane.Engine;

namespace Korvane;

/// <summary>
/// A rate prompt: rate now (the store page), close (in a match) or quit (on the menu's exit), or back to the panel
/// it came from. "rate_us_pressed" is stored only when the page really opened, so a refused or empty address does
/// not silence the prompts for good.
/// </summary>
#pragma warning disable CS8981 // the name the scenes know it by
public class rate_us_panel : Component
#pragma warning restore CS8981
{
    /// <summary>A rate prompt is open.</summary>
    public static bool is_rate_us;

    public static void ResetClassState() => is_rate_us = false;

    public GameObject? mainpanel;

    protected override void OnEnable() => is_rate_us = true;

    protected override void OnDisable() => is_rate_us = false;

    static void Click() => GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.Click);

    /// <summary>Opens the store's rating page; true when it opened (and "rate_us_pressed" is stored).</summary>
    public static bool OpenRatingPage()
    {
        if (!links.Open(links.rate_us_link))
        {
            Log.Warn("The rating page did not open; the prompts stay on.");
            return false;
        }
        PlayerPrefs.SetInt("rate_us_pressed", 1);
        return true;
    }

    public void rate_us_pressed()
    {
        Click();
        OpenRatingPage();
        is_rate_us = false;
    }

    public void rate_us_ingame_pressed()
    {
        rate_us_pressed();
        GameObject.SetActive(false);
    }

    public void close_ingame_pressed()
    {
        Click();
        is_rate_us = false;
        GameObject.SetActive(false);
    }

    public void close_main_menu_pressed()
    {
        Click();
        Application.Quit();
    }

    public void back_no_pressed()
    {
        Click();
        GameObject.SetActive(false);
        mainpanel?.SetActive(true);
    }
}
