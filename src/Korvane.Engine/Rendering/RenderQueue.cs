using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>One thing to draw this frame.</summary>
public struct RenderItem
{
    public Matrix4x4 LocalToWorld;
    public Mesh Mesh;
    public Material Material;
    public MeshRenderer Renderer;
    public int Layer;
    /// <summary>
    /// For sorting: how far along the camera's forward the bounds reach (opaque items: their far side, so a big
    /// ground goes after what stands on it; transparent ones: their centre).
    /// </summary>
    public float Depth;
}

/// <summary>
/// What one camera sees this frame, filled by <see cref="RenderSystem.BuildQueue"/>: opaque items nearest first (by
/// their far side),
/// then transparent items farthest first. The host keeps one queue and refills it every frame; the arrays only grow.
/// </summary>
public sealed class RenderQueue
{
    RenderItem[] _opaque = new RenderItem[64];
    RenderItem[] _transparent = new RenderItem[16];
    int _opaqueCount, _transparentCount;

    public Camera? Camera { get; internal set; }

    public ReadOnlySpan<RenderItem> Opaque => new(_opaque, 0, _opaqueCount);
    public ReadOnlySpan<RenderItem> Transparent => new(_transparent, 0, _transparentCount);

    public int Count => _opaqueCount + _transparentCount;

    /// <summary>Renderers skipped by distance or by the view frustum in the last build.</summary>
    public int CulledCount { get; internal set; }

    internal void Clear()
    {
        // drop references so a destroyed level can be collected
        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_transparent, 0, _transparentCount);
        _opaqueCount = _transparentCount = 0;
        CulledCount = 0;
        Camera = null;
    }

    internal ref RenderItem Add(bool transparent)
    {
        if (transparent)
        {
            if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
            return ref _transparent[_transparentCount++];
        }
        if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
        return ref _opaque[_opaqueCount++];
    }

    // cached delegates: sorting a span with a struct comparer boxes it, and an IComparer becomes a new delegate per call
    static readonly Comparison<RenderItem> NearFirst = (a, b) => a.Depth.CompareTo(b.Depth);
    static readonly Comparison<RenderItem> FarFirst = (a, b) => b.Depth.CompareTo(a.Depth);

    internal void Sort()
    {
        _opaque.AsSpan(0, _opaqueCount).Sort(NearFirst);
        _transparent.AsSpan(0, _transparentCount).Sort(FarFirst);
    }
}
