using Korvane.Engine;

namespace Korvane;

/// <summary>
/// An object that lives for the whole run: the first one made survives every scene change, and any later one (the same
/// object arriving again with a reloaded scene) destroys itself at once.
/// </summary>
public class infinite_object : Component
{
    /// <summary>Whether the run's survivor exists.</summary>
    public static bool objCreated;

    bool _isSurvivor;

    public static void ResetClassState() => objCreated = false;

    protected override void Awake()
    {
        if (objCreated)
        {
            Destroy(GameObject);
            return;
        }
        _isSurvivor = true;
        objCreated = true;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        // once the survivor is gone the next one may take its place
        if (_isSurvivor) objCreated = false;
    }
}
