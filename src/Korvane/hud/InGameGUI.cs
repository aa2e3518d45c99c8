using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The in-match HUD on the object tagged "ingamegui" (beside GameManager). This holds what the match needs to
/// end; the panels, counters and buttons are built on it by the HUD work.
/// </summary>
public partial class InGameGUI : Component
{
    public GameObject? GamePlayCanvas;
    public GameObject? GamePLayUiCanvas;
    public GameObject? HeadShotBanner;
    public bool AirStrikePressed;
    public GameObject? AirStrikeEnvImpact;

    /// <summary>True once the first end of the match was accepted.</summary>
    public bool match_ended;
    public bool match_won;

    /// <summary>Raised with the outcome of the first end of the match.</summary>
    public event Action<bool>? MatchEnded;

    /// <summary>Accepts the first end of the match and ignores any later one.</summary>
    public void game_is_ended(bool won)
    {
        if (match_ended) return;
        match_ended = true;
        match_won = won;
        PlayerPrefs.SetInt("TutFirstLevel", 1);
        PlayerPrefs.SetInt("TutSecondLevel", 1);
        PlayerPrefs.SetInt("Playing_first_time", 0);
        Log.Info(won ? "Match won." : "Match lost.");
        MatchEnded?.Invoke(won);
    }

    public void PlayHeadShot()
    {
        if (HeadShotBanner == null) return;
        HeadShotBanner.SetActive(false);
        HeadShotBanner.SetActive(true);
        Invoke(nameof(OffHeadShot), 3f);
    }

    public void OffHeadShot() => HeadShotBanner?.SetActive(false);

    public void UpdateDeathCounts() => DeathCountsChanged?.Invoke();

    public event Action? DeathCountsChanged;

    public void AllowAirStrikeAgain()
    {
        AirStrikePressed = false;
        AirStrikeEnvImpact?.SetActive(false);
    }
}
