using Korvane.Engine;

namespace Korvane;

public partial class AdManager
{
    public const string ReleaseNotReachedLine = "read date not reached";

    /// <summary>
    /// The message form (scenes send one argument): the request record names the type and whether the date check
    /// applies. The only one-argument <c>ShowInterstitial</c>, so a message always lands here.
    /// </summary>
    public void ShowInterstitial(game_starter.InterstitialRequest request) => ShowInterstitial(request.Type, request.WithDateCheck);

    /// <summary>The interstitial decision for a type (an <see cref="INTERSTITIALTYPE"/>), with or without the date check.</summary>
    public void ShowInterstitial(int Pr_InitType, bool DateChecker)
    {
        if (Offline) return;
        if (DateChecker && !read_date.dev_release)
        {
            Log.Info(ReleaseNotReachedLine);
            return;
        }
        bool more = PlayerPrefs.GetInt("levels_unlocked") > 3 || read_date.MyAdSettingValue >= 2;
        // a negative type counts as above every known one
        switch ((uint)Pr_InitType)
        {
            case 0:
            case 1:
                Log.Info("Showing interstitial ad for settings or exit.");
                if (HouseByDevelopmentDraw()) return;
                if (more) ShowInterstitial_MainMenu();
                return;
            case 2:
                Log.Info("Showing interstitial ad for level start.");
                if (HouseByDevelopmentDraw()) return;
                ShowInterstitial_LevelLoad();
                return;
            case 3:
                Log.Info("Showing interstitial ad for pause.");
                if (HouseByDevelopmentDraw()) return;
                if (more) ShowInterstitial_Pause();
                return;
            case 4:
                Log.Info("Showing interstitial ad for level end.");
                if (HouseByDevelopmentDraw()) return;
                ShowInterstitial_LevelEnd();
                return;
            default:
                Log.Info("Showing custom interstitial ad.");
                if (more) show_custom_inst();
                return;
        }
    }

    /// <summary>
    /// A development build replaces one interstitial in two by the house one, so testers see both; a player's build
    /// draws nothing.
    /// </summary>
    static bool HouseByDevelopmentDraw()
    {
        if (!BuildFlags.IsDevelopment) return false;
        if (Rand.Range(1, 3) != 2) return false;
        show_custom_inst();
        return true;
    }

    public void ShowInterstitial_MainMenu() => WalkPriority(MainMenuInitPriority);

    public void ShowInterstitial_LevelLoad() => WalkPriority(LevelLoadInitPriority);

    public void ShowInterstitial_LevelEnd() => WalkPriority(LevelEndInitPriority);

    public void ShowInterstitial_Pause() => WalkPriority(PauseInitPriority);

    /// <summary>
    /// Tries the sources in list order: a ready network interstitial is shown; one not ready is asked to load (once
    /// per walk, however often the list names it) and the next source is tried; the house interstitial is raised
    /// at once. Unknown tokens are skipped; a list that ends without a source shows nothing.
    /// </summary>
    void WalkPriority(string[]? list)
    {
        if (list is null) return;
        bool loadAsked = false;
        for (int i = 0; i < list.Length; i++)
        {
            string token = list[i];
            if (token == NetworkToken)
            {
                var adapter = videoAdsAdapter;
                var network = Network;
                if (adapter is null || network is null) continue;
                if (adapter.InterstitialBool)
                {
                    adapter.InterstitialBool = false;
                    network.Show(adapter.InterstitialString, adapter);
                    return;
                }
                if (!loadAsked)
                {
                    network.Load(adapter.InterstitialString, adapter);
                    loadAsked = true;
                }
            }
            else if (token == HouseToken)
            {
                show_custom_inst();
                return;
            }
        }
    }
}
