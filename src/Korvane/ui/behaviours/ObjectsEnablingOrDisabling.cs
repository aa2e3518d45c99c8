using Korvane.Engine;

namespace Korvane;

/// <summary>
/// When its object shows, shows some objects and hides others; with <see cref="NeedOnDisable"/> it undoes that when its
/// object hides. Without it, hiding changes nothing.
/// </summary>
public class ObjectsEnablingOrDisabling : Component
{
    public GameObject? EnableWithThis, DisableWithThis;
    public GameObject?[] EnableWithThisMultiple = Array.Empty<GameObject?>();
    public GameObject?[] DisableWithThisMultiple = Array.Empty<GameObject?>();
    public bool NeedOnDisable;

    protected override void OnEnable() => Apply(true);

    protected override void OnDisable()
    {
        if (NeedOnDisable) Apply(false);
    }

    void Apply(bool showing)
    {
        if (EnableWithThis != null) EnableWithThis.SetActive(showing);
        if (DisableWithThis != null) DisableWithThis.SetActive(!showing);
        Set(EnableWithThisMultiple, showing);
        Set(DisableWithThisMultiple, !showing);
    }

    static void Set(GameObject?[]? objects, bool active)
    {
        if (objects is null) return;
        foreach (var go in objects)
            if (go != null && go.ActiveInHierarchy != active) go.SetActive(active);
    }
}
