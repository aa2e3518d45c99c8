using Korvane.Engine;

namespace Korvane;

/// <summary>A crate that shows what it holds (<see cref="objs"/>) when its animation or a control says so.</summary>
public class ScifiCrate : Component
{
    public GameObject?[] objs = Array.Empty<GameObject?>();

    public void OnThem()
    {
        foreach (var go in objs)
            if (go != null) go.SetActive(true);
    }
}
