using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The one-per-run access a shared component uses: the stored instance, else the only one found in the loaded
/// scenes (renamed after its type), else a new object made for it that survives scene loads. Finding several is a
/// scene fault: all of them go, with an error line, and a fresh one takes their place.
/// </summary>
public static class SingleInstance
{
    public static T Get<T>(ref T? stored) where T : Component, new()
    {
        if (stored != null) return stored;
        string name = typeof(T).Name;
        var found = new List<T>();
        EngineObject.FindObjectsOfType(found);
        if (found.Count == 1)
        {
            stored = found[0];
            stored.GameObject.Name = name;
            return stored;
        }
        if (found.Count > 1)
        {
            Log.Error("You have more than one " + name + " in the scene. You only need 1, it's a singleton!");
            for (int i = 0; i < found.Count; i++) EngineObject.Destroy(found[i].GameObject);
        }
        var go = new GameObject(name);
        stored = go.AddComponent<T>();
        EngineObject.DontDestroyOnLoad(go);
        return stored;
    }
}
