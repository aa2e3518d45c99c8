using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The main menu component. This file holds how a level is started from the level page: a press on an open level
/// button starts that level in campaign, a press on a locked one only sounds. The menu's panels and its other
/// operations sit in its other files.
/// </summary>
public partial class main_menu_1 : Component
{
    /// <summary>The mission whose levels the level page shows; nothing changes it.</summary>
    public static int mission_no;

    /// <summary>Back to a fresh run (tests).</summary>
    public static void ResetClassState()
    {
        mission_no = 0;
        instance = null;
    }

    /// <summary>The level page; hidden when a level starts.</summary>
    public GameObject? level_selection_panel;
    /// <summary>The loading screen panel (<see cref="loading_text"/>).</summary>
    public GameObject? loading_panel;
    /// <summary>The last level this menu sent to the match state.</summary>
    public int level_no;
    /// <summary>The stored progress as last read.</summary>
    public int levels_unlocked;

    /// <summary>
    /// An open level button: starts the level its <see cref="LevelUnlockedHandler"/> carries. The level page lists
    /// campaign progress, and a team match has no level progress of its own, so the level starts in campaign even
    /// when team mode was chosen before.
    /// </summary>
    public void LevelButtonPressed(GameObject? PrButton)
    {
        var handler = PrButton?.GetComponent<LevelUnlockedHandler>();
        if (handler == null)
        {
            Log.Warn($"Level button '{PrButton?.Name ?? "none"}' carries no level; nothing started.");
            return;
        }
        if (handler.MyLevel < 1)
        {
            Log.Warn($"Level button '{PrButton!.Name}' carries level {handler.MyLevel}; nothing started.");
            return;
        }
        GameManager.ModeNum = 0;
        level_no = handler.MyLevel;
        GameManager.level_no = level_no;
        level_selection_panel?.SetActive(false);
        StartLoadingLevel();
        CameraCue(MessageNames.LevelBtn);
    }

    /// <summary>A locked level button: it only sounds.</summary>
    public void LockButtonPressed() => CameraCue(MessageNames.LockButton);

    void StartLoadingLevel()
    {
        if (loading_panel == null)
        {
            Log.Warn($"No loading screen in the menu; loading '{LevelScene.Name}' directly.");
            World.Current.Scenes.LoadScene(LevelScene.Name);
            return;
        }
        loading_panel.SetActive(true);
        loading_panel.SendMessage(MessageNames.StartLoading, LevelScene.Name, true);
    }

    static void CameraCue(string cue) => GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(cue);
}
