using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent rectangle, in reference pixels (origin top-left, Y down). Anchors are
/// fractions of the parent; the pivot is a fraction of this rectangle and is where <see cref="AnchoredPosition"/>
/// puts it, relative to the anchor point. The Transform beside it adds only its local X/Y scale, about the pivot.
/// The window rectangle is worked out when asked and cached until the window, this element, or anything above it
/// changes, so reading it every frame costs a few compares.
/// </summary>
public sealed class RectTransform : Component
{
    // bumped whenever a RectTransform or Canvas appears or goes away, which can change who is whose parent
    internal static int StructureVersion;
    static int _stampSeed;

    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _anchoredPosition, _sizeDelta = new(100f, 100f);
    int _version;

    // parent lookup, valid while the transform version and the structure version hold
    int _pTv = int.MinValue, _pSv = int.MinValue;
    RectTransform? _parentRect;
    Canvas? _parentCanvas, _ownCanvas;

    // computed layout
    int _cW = -1, _cH = -1, _cVersion, _cTv, _cSv, _cParentStamp;
    internal int Stamp;
    UiRect _local;          // in the parent's frame, reference pixels
    Vector2 _mapOrigin;     // window = origin + scale * frame point
    Vector2 _mapScale = Vector2.One;
    UiRect _screen;

    public RectTransform() { StructureVersion++; }

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value, nameof(AnchorMin)); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value, nameof(AnchorMax)); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value, nameof(Pivot)); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value, nameof(AnchoredPosition)); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value, nameof(SizeDelta)); }

    /// <summary>Bumped by every change of the values above.</summary>
    public int Version => _version;

    /// <summary>This element in window pixels.</summary>
    public UiRect ScreenRect { get { Ensure(); return _screen; } }

    /// <summary>This element's size in reference pixels (before the Transform's scale).</summary>
    public Vector2 Size { get { Ensure(); return _local.Size; } }

    /// <summary>Window pixels per reference pixel here (canvas scale times the Transforms' scales).</summary>
    public Vector2 ScreenScale { get { Ensure(); return _mapScale; } }

    /// <summary>The canvas this element belongs to (its own, or the nearest above), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            RefreshParent();
            if (_ownCanvas is not null) return _ownCanvas;
            if (_parentCanvas is not null) return _parentCanvas;
            return _parentRect?.Canvas;
        }
    }

    /// <summary>Places this element at (x, y) with size (w, h) in reference pixels from its parent's top-left corner.</summary>
    public void SetRect(float x, float y, float width, float height)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.Zero;
        Pivot = Vector2.Zero;
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(width, height);
    }

    /// <summary>Fills the parent, with optional insets in reference pixels.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), then offset and size.</summary>
    public void SetAnchored(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    void Set(ref Vector2 field, Vector2 value, string what)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            Log.Warn($"RectTransform '{Name}': {what} {value} refused; kept {field}.");
            return;
        }
        if (field == value) return;
        field = value;
        _version++;
    }

    void RefreshParent()
    {
        int tv = Transform.Version, sv = StructureVersion;
        if (tv == _pTv && sv == _pSv) return;
        _pTv = tv;
        _pSv = sv;
        _ownCanvas = GameObject.GetComponent<Canvas>();
        _parentRect = null;
        _parentCanvas = null;
        if (_ownCanvas is not null) return;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            var rt = go.GetComponent<RectTransform>();
            if (rt is not null) { _parentRect = rt; return; }
            var cv = go.GetComponent<Canvas>();
            if (cv is not null) { _parentCanvas = cv; return; }
        }
    }

    internal void Ensure()
    {
        RefreshParent();
        int w = Screen.Width, h = Screen.Height;
        int parentStamp;
        if (_ownCanvas is not null) parentStamp = _ownCanvas.EnsureStamp();
        else if (_parentRect is not null) { _parentRect.Ensure(); parentStamp = _parentRect.Stamp; }
        else if (_parentCanvas is not null) parentStamp = _parentCanvas.EnsureStamp();
        else parentStamp = 0;

        int tv = Transform.Version, sv = StructureVersion;
        if (w == _cW && h == _cH && _version == _cVersion && tv == _cTv && sv == _cSv && parentStamp == _cParentStamp) return;
        _cW = w;
        _cH = h;
        _cVersion = _version;
        _cTv = tv;
        _cSv = sv;
        _cParentStamp = parentStamp;
        Compute(w, h);
        Stamp = ++_stampSeed;
    }

    void Compute(int w, int h)
    {
        if (_ownCanvas is not null)
        {
            // a canvas is the whole window, whatever its own anchors say
            float s = _ownCanvas.ScaleFactor;
            _local = new UiRect(0f, 0f, w / s, h / s);
            _mapOrigin = Vector2.Zero;
            _mapScale = new Vector2(s);
            _screen = new UiRect(0f, 0f, w, h);
            return;
        }

        UiRect parent;
        Vector2 pOrigin, pScale;
        if (_parentRect is not null)
        {
            parent = _parentRect._local;
            pOrigin = _parentRect._mapOrigin;
            pScale = _parentRect._mapScale;
        }
        else
        {
            float s = _parentCanvas is not null ? _parentCanvas.ScaleFactor : 1f;
            parent = new UiRect(0f, 0f, w / s, h / s);
            pOrigin = Vector2.Zero;
            pScale = new Vector2(s);
        }

        var pPos = parent.Position;
        var pSize = parent.Size;
        var aMin = pPos + _anchorMin * pSize;
        var aMax = pPos + _anchorMax * pSize;
        var size = Vector2.Max(Vector2.Zero, aMax - aMin + _sizeDelta);
        var pivotPoint = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        var min = pivotPoint - _pivot * size;
        _local = new UiRect(min.X, min.Y, size.X, size.Y);

        var ls = Transform.LocalScale;
        _mapScale = pScale * new Vector2(ls.X, ls.Y);
        _mapOrigin = pOrigin + pScale * pivotPoint - _mapScale * pivotPoint;
        _screen = UiRect.FromMinMax(_mapOrigin + _mapScale * min, _mapOrigin + _mapScale * (min + size));
    }

    protected internal override void OnDestroy() => StructureVersion++;

    protected internal override void OnCloned(Component original)
    {
        StructureVersion++;
        _pTv = _pSv = int.MinValue;
        _cW = -1;
    }
}
