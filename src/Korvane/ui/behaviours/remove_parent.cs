using Korvane.Engine;

namespace Korvane;

/// <summary>Leaves its parent at start, staying where it is in the world. <see cref="disbale_parent"/> does the same.</summary>
public class remove_parent : Component
{
    protected override void Start() => Transform.SetParent(null, true);
}
