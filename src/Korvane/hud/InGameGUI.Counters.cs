using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// What the match tells the player while it runs: the kill and death counts, and the head-shot banner.
/// </summary>
public partial class InGameGUI
{
    // ---- counters ----
    public UiText? PlayerDeathsCount;
    public UiText? EnemyDeathCount;
    public UiText? enemies_killed_count;

    // ---- head shot ----
    /// <summary>The banner's object; deactivated and activated again so its animation restarts.</summary>
    public GameObject? HeadShotBanner;
    public UiImage? HeadShotImage;

    /// <summary>
    /// Shows the kill and death counts. Whoever changes a count calls this (the wave system's death accounting,
    /// the level start-up's respawn and companion deaths); nothing polls the counters.
    /// </summary>
    public void UpdateDeathCounts()
    {
        if (PlayerDeathsCount != null) PlayerDeathsCount.Text = IntText(GameManager.soldier_killed);
        if (EnemyDeathCount != null) EnemyDeathCount.Text = IntText(GameManager.player_killed);
        update_soldier_killed();
    }

    public void update_soldier_killed()
    {
        if (enemies_killed_count != null) enemies_killed_count.Text = IntText(GameManager.soldier_killed);
        if (game_end_enimies_killed_count != null) game_end_enimies_killed_count.Text = IntText(GameManager.soldier_killed);
    }

    // ---- head shot ----

    public void PlayHeadShot()
    {
        if (HeadShotBanner == null) return;
        HeadShotBanner.SetActive(false);
        if (HeadShotImage != null) HeadShotImage.Enabled = true;
        HeadShotBanner.SetActive(true);
        Invoke(nameof(OffHeadShot), 3f);
    }

    public void OffHeadShot() => HeadShotBanner?.SetActive(false);
}
