using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The launch scene's component: decides testing mode from the build, asks for advertising consent once (and sends
/// the stored answer on every later start), writes the first-launch values and loads "main_menu" in the background,
/// held until the timed bar (<see cref="fake_loading"/>) is full.
/// </summary>
#pragma warning disable CS8981 // the name scenes bind it by
public class preloadingscene : Component
#pragma warning restore CS8981
{
    public const string MenuScene = "main_menu";

    /// <summary>Decides the first value of "yes_no_rate_us".</summary>
    public bool can_show_direct_rate_us;
    /// <summary>Read by the local release gate; copied from <see cref="can_ignour_country"/> when started.</summary>
    public static bool ignore_country;
    /// <summary>Testing mode: ignore the stored country.</summary>
    public bool can_ignour_country;
    /// <summary>In testing mode, start with 20 coins instead of 999999.</summary>
    public bool doNotIncreaseCoins;
    /// <summary>The ads object; without one (adverts off) the adverts are not initialised.</summary>
    public GameObject? ads_obj;
    public GameObject? loading_panel;
    public GameObject? dialog;
    public AsyncOperation? asyncOperation;
    public int default_coins = FirstLaunchDefaults.ReleaseCoins;

    protected override void Awake()
    {
        // from the build flag at once, so the values are right before the table is written
        var t = FirstLaunchDefaults.Testing.Current(doNotIncreaseCoins);
        can_ignour_country = t.IgnoreCountry;
        default_coins = t.StartingCoins;
    }

    protected override void Start()
    {
        if (AdConsent.Stored is bool answer)
        {
            dialog?.SetActive(false);
            // the network hears the player's choice on every start, not only the first
            AdConsent.Send(answer);
            consent_taken();
        }
        else dialog?.SetActive(true);

        ignore_country = can_ignour_country;
        set_player_prefs();

        asyncOperation = World.Current.Scenes.LoadSceneAsync(MenuScene);
        if (asyncOperation.Failed)
            Log.Warn($"Launch: the background load of '{MenuScene}' did not start; it will be loaded directly when the bar is full.");
        else asyncOperation.AllowSceneActivation = false;
    }

    /// <summary>Testing mode on: the country is ignored and the large (or small) testing coins are written.</summary>
    public void MakeTestingModeEnable()
    {
        var t = FirstLaunchDefaults.Testing.ForBuild(development: true, doNotIncreaseCoins);
        can_ignour_country = t.IgnoreCountry;
        default_coins = t.StartingCoins;
    }

    /// <summary>The consent dialog's answer: true for Agree, false for Decline.</summary>
    public void yes_consent(bool temp)
    {
        AdConsent.Record(temp);
        dialog?.SetActive(false);
        consent_taken();
        GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.Click);
    }

    public void consent_taken()
    {
        ads_obj?.SendMessage(MessageNames.InitializeAds);
        start_loading();
    }

    public void start_loading() => loading_panel?.SetActive(true);

    /// <summary>The bar is full: the held menu may take over (at once if it has finished loading).</summary>
    public void now_start()
    {
        var op = asyncOperation;
        if (op is null || op.Failed)
        {
            // a held load that never comes would leave the bar full for ever
            Log.Warn($"Launch: no background load of '{MenuScene}' to release; loading it directly.");
            World.Current.Scenes.LoadScene(MenuScene);
            return;
        }
        op.AllowSceneActivation = true;
    }

    public void set_player_prefs()
    {
        FirstLaunchDefaults.Write(default_coins, can_show_direct_rate_us);
        show_values.RefreshAll(); // the first counts, wherever they already show
    }

    public static void ResetClassState() => ignore_country = false;
}
