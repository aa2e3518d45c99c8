using Korvane.Engine;

namespace Korvane;

#pragma warning disable CS8981 // the name the level scene binds it by
/// <summary>
/// In the level scene: "level_start_count" moves on only when the player starts, for the first time, the level it
/// holds, so it is one more than the number of levels started in order. A level started as number 0 counts as 1.
/// </summary>
public class level_Start_analytics : Component
#pragma warning restore CS8981
{
    public const string Key = "level_start_count";

    protected override void Start()
    {
        int n = GameManager.level_no;
        int s = PlayerPrefs.GetInt(Key);
        if (n <= 0)
        {
            n++;
            GameManager.level_no = n;
        }
        if (s == n) PlayerPrefs.SetInt(Key, s + 1);
    }
}
