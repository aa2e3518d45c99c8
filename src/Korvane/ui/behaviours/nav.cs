using Korvane.Engine;

namespace Korvane;

/// <summary>Keeps the object <see cref="ai"/> at this object's place every frame (a marker riding on a moving thing).</summary>
#pragma warning disable CS8981 // the name scenes bind it by
public class nav : Component
#pragma warning restore CS8981
{
    public GameObject? ai;

    protected override void Update()
    {
        if (ai != null) ai.Transform.Position = Transform.Position;
    }
}
