using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Developer aid: marks a spot (a spawn point, a waypoint) with a small sphere of <see cref="color"/>, only in
/// development builds; a player's build draws nothing and the component switches itself off.
/// </summary>
public class draw_gizmos : Component
{
    public Color color = Color.White;
    public float size = 0.4f;

    GameObject? _marker;
    MeshRenderer? _renderer;

    protected override void Start()
    {
        if (!BuildFlags.IsDevelopment)
        {
            Enabled = false;
            return;
        }
        _marker = new GameObject("gizmo") { Layer = GameObject.Layer };
        _marker.Transform.SetParent(Transform, false);
        _renderer = _marker.AddComponent<MeshRenderer>();
        _renderer.Mesh = GizmoSphere();
        _renderer.Material = new Material("gizmo", color) { Unlit = true };
        Update();
    }

    protected override void Update()
    {
        if (_marker == null || _renderer == null) return;
        // follows what is set on the component while playing, as the editor's view would
        if (_renderer.Material.Color != color) _renderer.Material.Color = color;
        float parentScale = MathF.Abs(Transform.LossyScale.X) > 1e-6f ? Transform.LossyScale.X : 1f;
        var want = new System.Numerics.Vector3(size / parentScale);
        if (_marker.Transform.LocalScale != want) _marker.Transform.LocalScale = want;
    }

    static Mesh GizmoSphere() => new MeshBuilder().SetColor(Color.White).AddSphere(1f, 10, 6, System.Numerics.Vector3.Zero).ToMesh("gizmo sphere");
}
