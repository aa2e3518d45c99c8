using Korvane.Engine;

namespace Korvane;

/// <summary>Every scene of the game, by the names menus and loading screens use.</summary>
public static class GameScenes
{
    /// <summary>The scene the desktop program opens without <c>--scene</c>: the launch, which hands over to the main menu.</summary>
    public const string StartScene = LaunchScene.Name;

    public static void RegisterAll(SceneManager scenes)
    {
        // the launch is the first scene of the game
        LaunchScene.Register(scenes);
        LevelScene.Register(scenes);
        FiringRangeScene.Register(scenes);
        MainMenuScene.Register(scenes);
        // the weapon screen's developer overlay loads these two
        scenes.Register(test_weapon_selection.WeaponScreenScene, MainMenuScene.BuildOnWeapons);
        scenes.Register(test_weapon_selection.TestScene, FiringRangeScene.Build);
    }
}
