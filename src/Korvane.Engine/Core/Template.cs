using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A named factory for scene objects (soldier, vehicle, bullet...). Creating from it builds the whole hierarchy
/// first and then runs the creation moments at once, so components see the fields the factory set.
/// </summary>
public sealed class Template
{
    readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Create(Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var world = World.Current;
        GameObject go;
        var probe = world.AllocationProbe;
        probe?.Begin();
        world.BeginDeferredAwake();
        try
        {
            go = _build();
            if (parent is not null) go.Transform.SetParent(parent, false);
            if (position.HasValue) go.Transform.Position = position.Value;
            if (rotation.HasValue) go.Transform.Rotation = rotation.Value;
        }
        finally
        {
            world.EndDeferredAwake();
        }
        probe?.End(AllocationProbe.Stage.Instantiate, typeof(Template), Name);
        return go;
    }

    public override string ToString() => Name;
}
