using Korvane.Engine;

namespace Korvane;

/// <summary>The three mission buttons: each shows its open look once the progress has reached its mission.</summary>
public class mission_sel_locking : Component
{
    /// <summary>The levels that make up one mission.</summary>
    public const int levels_in_mission = 494;

    public int levels_unlocked = 1;
    public GameObject?[] mission_locked = Array.Empty<GameObject?>();
    public GameObject?[] mission_unlocked = Array.Empty<GameObject?>();

    protected override void OnEnable()
    {
        levels_unlocked = PlayerPrefs.GetInt("levels_unlocked");
        int mission = levels_unlocked / levels_in_mission;
        for (int i = 0; i < 3; i++)
        {
            bool locked = i > mission;
            if (i < mission_unlocked.Length) mission_unlocked[i]?.SetActive(!locked);
            if (i < mission_locked.Length) mission_locked[i]?.SetActive(locked);
            GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.Click);
        }
    }
}
