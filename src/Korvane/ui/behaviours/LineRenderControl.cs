using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Stretches its object's line from the object to <see cref="target"/> every frame: the object faces the target, the
/// line's far point sits at the target's distance straight ahead, and the material's "_DisTex" tiling follows that
/// distance so the pattern keeps its size however long the beam.
/// </summary>
public class LineRenderControl : Component
{
    public const string DistanceTexture = "_DisTex";

    public GameObject? target;
    public Material? mat;
    public LineRenderer? lR;
    /// <summary>The renderer drawing the line (the line renderer itself).</summary>
    public LineRenderer? rend;

    protected override void Start()
    {
        lR = GetComponent<LineRenderer>();
        rend = lR;
        if (lR == null) return;
        lR.UseWorldSpace = false;
        lR.TextureProperty = DistanceTexture;
        if (lR.PositionCount < 2) lR.PositionCount = 2;
    }

    protected override void Update()
    {
        if (target == null || lR == null) return;
        var to = target.Transform.Position;
        float d = Vector3.Distance(Transform.Position, to);
        lR.SetPosition(1, new Vector3(0f, 0f, d));
        if (mat != null)
        {
            mat.SetTextureScale(DistanceTexture, new Vector2(d, 1f));
            if (rend != null) rend.Material = mat;
        }
        Transform.LookAt(to);
    }
}
