using Korvane.Engine;

namespace Korvane;

/// <summary>Every scene of the game, by the names menus and loading screens use.</summary>
public static class GameScenes
{
    public static void RegisterAll(SceneManager scenes)
    {
        LevelScene.Register(scenes);
        FiringRangeScene.Register(scenes);
        MainMenuScene.Register(scenes);
    }
}
