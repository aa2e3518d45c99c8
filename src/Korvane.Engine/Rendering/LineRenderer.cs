using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>
/// A line through a few points (a laser, a beam, a marker), drawn by the host as a strip that always faces the camera,
/// <see cref="StartWidth"/> wide at the first point narrowing or widening to <see cref="EndWidth"/> at the last. The
/// points are in the object's own space unless <see cref="UseWorldSpace"/>. The material gives the colour (its alpha
/// counts when it is transparent) and the tiling along the line: the texture scale of <see cref="TextureProperty"/>,
/// whose x is how many times the host's line pattern repeats from the first point to the last.
/// </summary>
public sealed class LineRenderer : Component
{
    Vector3[] _points = { Vector3.Zero, Vector3.UnitZ };
    int _count = 2;
    internal int _registryIndex = -1;

    public bool UseWorldSpace;
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Material? Material;
    /// <summary>The material's texture slot whose scale tiles the pattern along the line.</summary>
    public string TextureProperty = Material.MainTextureProperty;
    /// <summary>Not drawn while false, without disabling the component.</summary>
    public bool Visible = true;

    public int PositionCount
    {
        get => _count;
        set
        {
            int n = Math.Max(0, value);
            if (n > _points.Length) Array.Resize(ref _points, Math.Max(n, _points.Length * 2));
            for (int i = _count; i < n; i++) _points[i] = Vector3.Zero;
            _count = n;
        }
    }

    /// <summary>Sets point <paramref name="index"/>; an index outside the line is ignored with a warning.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            Log.Warn($"Line '{Name}': point {index} is outside its {_count} points; ignored.");
            return;
        }
        _points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : Vector3.Zero;

    /// <summary>Point <paramref name="index"/> in the world, whatever space the points are kept in.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>The tiling along the line: the material's scale of <see cref="TextureProperty"/>, (1, 1) without a material.</summary>
    public Vector2 TextureScale => Material is null ? Vector2.One : Material.GetTextureScale(TextureProperty);

    protected internal override void OnEnable() => LineRenderers.Of(World.Current).Register(this);

    protected internal override void OnDisable() => LineRenderers.Of(World.Current).Unregister(this);
}

/// <summary>The lines to draw this frame: every enabled <see cref="LineRenderer"/> on an active object.</summary>
public sealed class LineRenderers : EngineSystem
{
    readonly List<LineRenderer> _lines = new();
    int _made; // lines in the world, on or off

    public static LineRenderers Of(World world) => world.GetOrAddSystem<LineRenderers>();

    public IReadOnlyList<LineRenderer> Lines => _lines;

    internal void Register(LineRenderer line)
    {
        if (line._registryIndex >= 0) return;
        line._registryIndex = _lines.Count;
        _lines.Add(line);
    }

    internal void Unregister(LineRenderer line)
    {
        int i = line._registryIndex;
        if (i < 0 || i >= _lines.Count || !ReferenceEquals(_lines[i], line)) return;
        // order does not matter for drawing: the last one takes the hole
        int last = _lines.Count - 1;
        if (i != last)
        {
            _lines[i] = _lines[last];
            _lines[i]._registryIndex = i;
        }
        _lines.RemoveAt(last);
        line._registryIndex = -1;
    }

    protected internal override void OnAddedToWorld()
    {
        _made = World.CountComponents<LineRenderer>();
        Room(_lines, _made);
    }

    protected internal override void OnComponentAdded(Component c)
    {
        if (c is LineRenderer) Room(_lines, ++_made);
    }

    protected internal override void OnComponentDestroyed(Component c)
    {
        if (c is LineRenderer) _made--;
    }
}
