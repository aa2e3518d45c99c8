using Korvane.Engine;

namespace Korvane;

public static class GameScenes
{
    public static void RegisterAll(SceneManager scenes)
    {
    }
}
