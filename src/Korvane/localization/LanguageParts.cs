using Korvane.Engine;

namespace Korvane;

/// <summary>
/// What every scene gets from the languages: its text table manager (the run keeps the first one; a later scene's
/// removes itself) and the translating component on every label its builders made.
/// </summary>
public static class LanguageParts
{
    public const string ManagerName = "Language_Changer_Manager";

    /// <summary>Called last by a scene builder, once every screen of the scene is made.</summary>
    public static void AddToScene()
    {
        new GameObject(ManagerName).AddComponent<Language_Changer_Manager>();
        Translate.AllLabels();
    }
}
