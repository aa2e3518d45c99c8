using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// A root of UI covering the window. Layout below it is in reference pixels (1280 x 720 by default) and scales to
/// the window by <see cref="MatchWidthOrHeight"/>. Canvases draw and take the pointer in <see cref="SortOrder"/>
/// (higher on top; equal orders keep the order they were enabled in). Disable the component or deactivate the
/// object to hide it. A canvas inside another canvas is a root of its own with its own order.
/// </summary>
public sealed class Canvas : Component
{
    Vector2 _reference = UiScaler.DefaultReference;
    float _match = UiScaler.DefaultMatch;
    int _sortOrder;
    int _version;

    int _cW = -1, _cH = -1, _cVersion = -1, _stamp;
    float _scale = 1f;
    internal int _registrationSeq;
    UiEventSystem? _system;

    public Canvas() { RectTransform.StructureVersion++; }

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Warn($"Canvas '{Name}': reference resolution {value} refused; kept {_reference}.");
                return;
            }
            if (value == _reference) return;
            _reference = value;
            _version++;
        }
    }

    /// <summary>0 scales with the width, 1 with the height, between blends them geometrically.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Warn($"Canvas '{Name}': match NaN refused; kept {_match}.");
                return;
            }
            value = Mathf.Clamp01(value);
            if (value == _match) return;
            _match = value;
            _version++;
        }
    }

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (value == _sortOrder) return;
            _sortOrder = value;
            _system?.MarkCanvasOrderDirty();
        }
    }

    /// <summary>Window pixels per reference pixel.</summary>
    public float ScaleFactor { get { EnsureStamp(); return _scale; } }

    /// <summary>The window's size in this canvas's reference pixels.</summary>
    public Vector2 ReferenceSize
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    public UiRect ScreenRect => new(0f, 0f, Screen.Width, Screen.Height);

    internal int EnsureStamp()
    {
        int w = Screen.Width, h = Screen.Height;
        if (w != _cW || h != _cH || _version != _cVersion)
        {
            _cW = w;
            _cH = h;
            _cVersion = _version;
            _scale = UiScaler.Scale(w, h, _reference, _match);
            _stamp++;
        }
        return _stamp;
    }

    protected internal override void OnEnable()
    {
        _system = UiEventSystem.Of(World.Current);
        _system.Register(this);
    }

    protected internal override void OnDisable() => _system?.Unregister(this);

    protected internal override void OnDestroy() => RectTransform.StructureVersion++;

    protected internal override void OnCloned(Component original)
    {
        RectTransform.StructureVersion++;
        _system = null;
        _cW = -1;
    }
}
