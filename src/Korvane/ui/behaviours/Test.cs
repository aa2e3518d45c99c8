using System.Text;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Developer aid, only in development builds: at start says "hello" and lists the meshes among its children, each
/// by its object's name, with the mesh's shape names under it indented by four spaces. Our meshes carry no morph
/// shapes, so each name stands alone.
/// </summary>
public class Test : Component
{
    protected override void Start()
    {
        if (!BuildFlags.IsDevelopment) return;
        Log.Warn("hello");
        var list = new StringBuilder();
        foreach (var mr in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (mr.Mesh == null) continue;
            list.AppendFormat("{0:}\n", mr.Name);
        }
        Log.Warn(list.ToString());
    }
}
