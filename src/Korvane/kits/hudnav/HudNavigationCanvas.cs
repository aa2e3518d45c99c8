using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>Where one marker was put this frame (canvas reference pixels, from the top left).</summary>
public readonly record struct HudMarkerInfo(HudNavigationElement Element, Vector2 Position, bool AtEdge, int ArrowIndex);

/// <summary>
/// The on-screen markers of the HUD-navigation kit, on a UI canvas object. Every frame it projects each marked
/// object through the main camera and puts a marker there; an object off screen or behind the camera gets an
/// arrow on the screen edge pointing its way. The level shows or hides the whole canvas by activating its object.
/// </summary>
public class HudNavigationCanvas : Component
{
    /// <summary>Camera the markers are projected through; the main camera when unset.</summary>
    public Camera? worldCamera;

    public float markerSize = 18f;
    public float arrowSize = 30f;

    /// <summary>Distance of edge arrows from the screen border, in reference pixels.</summary>
    public float edgeMargin = 36f;

    public HudRadar? radar;

    sealed class Marker
    {
        public GameObject Go = null!;
        public RectTransform Rect = null!;
        public UiImage Image = null!;
        public int Sprite = -2; // -1 dot, 0..7 arrow
    }

    readonly List<Marker> _pool = new();
    readonly List<HudMarkerInfo> _placed = new();
    Canvas _canvas = null!;
    Transform _layer = null!;

    /// <summary>Markers placed by the last layout.</summary>
    public IReadOnlyList<HudMarkerInfo> Markers => _placed;

    public bool IsShown => GameObject.ActiveInHierarchy && Enabled;

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    /// <summary>A ready canvas object: markers, and a radar in the top-left corner unless told otherwise.</summary>
    public static HudNavigationCanvas Create(string name = "HudNavigationCanvas", bool withRadar = true, int sortOrder = 5)
    {
        var canvas = UiBuilder.Canvas(name, sortOrder);
        var nav = canvas.GameObject.AddComponent<HudNavigationCanvas>();
        if (withRadar)
        {
            var r = UiBuilder.Rect("Radar", canvas.Transform, 0f, 0f, 10f, 10f).GameObject;
            nav.radar = r.AddComponent<HudRadar>();
        }
        return nav;
    }

    protected override void Awake()
    {
        var c = GetComponent<Canvas>();
        if (c == null)
        {
            Log.Warn($"HudNavigationCanvas on '{Name}' has no canvas; adding one.");
            if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
            c = GameObject.AddComponent<Canvas>();
        }
        _canvas = c;
        var layer = UiBuilder.Stretched("Markers", Transform);
        _layer = layer.Transform;
    }

    protected override void LateUpdate() => Layout();

    /// <summary>
    /// Makes the markers (and the radar's dots) for <paramref name="count"/> marked objects while loading, hidden
    /// until used, so the first crowded moment of a match builds none.
    /// </summary>
    public void Reserve(int count)
    {
        HudNavigationSystem.Of(World.Current).Reserve(count);
        if (_placed.Capacity < count) _placed.Capacity = count;
        for (int i = _pool.Count; i < count; i++)
        {
            Place(i, Vector2.Zero, 1f, -1, Color.White);
            _pool[i].Go.SetActive(false);
        }
        if (radar != null) radar.Reserve(count);
    }

    /// <summary>Places the markers for the current camera and objects (run every frame; tests call it too).</summary>
    public void Layout()
    {
        _placed.Clear();
        var cam = worldCamera != null ? worldCamera : Camera.Main;
        int used = 0;
        if (cam != null)
        {
            float s = _canvas.ScaleFactor;
            var size = _canvas.ReferenceSize;
            var camPos = cam.Transform.Position;
            var elements = HudNavigationSystem.Of(World.Current).Elements;
            for (int i = 0; i < elements.Count; i++)
            {
                var e = elements[i];
                if (!e.showIndicator) continue;
                var p = e.MarkerPosition;
                if (e.indicatorRange > 0f && Vector3.DistanceSquared(p, camPos) > e.indicatorRange * e.indicatorRange) continue;
                var sp = cam.WorldToScreenPoint(p);
                var pt = new Vector2(sp.X / s, sp.Y / s);
                bool inFront = sp.Z > cam.NearClipPlane;
                if (inFront && pt.X >= 0f && pt.Y >= 0f && pt.X <= size.X && pt.Y <= size.Y)
                {
                    Place(used++, pt, markerSize, -1, e.indicatorColor);
                    _placed.Add(new HudMarkerInfo(e, pt, false, -1));
                }
                else if (e.clampToEdge)
                {
                    var centre = size * 0.5f;
                    var d = pt - centre;
                    if (!inFront) d = -d; // behind the camera the projection is mirrored
                    if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, 1f);
                    var half = Vector2.Max(centre - new Vector2(edgeMargin), new Vector2(1f));
                    float k = MathF.Min(d.X != 0f ? half.X / MathF.Abs(d.X) : float.MaxValue,
                                        d.Y != 0f ? half.Y / MathF.Abs(d.Y) : float.MaxValue);
                    var edge = centre + d * k;
                    int arrow = HudSprites.ArrowIndex(d.X, d.Y);
                    Place(used++, edge, arrowSize, arrow, e.indicatorColor);
                    _placed.Add(new HudMarkerInfo(e, edge, true, arrow));
                }
            }
        }
        for (int i = used; i < _pool.Count; i++)
            if (_pool[i].Go.ActiveSelf) _pool[i].Go.SetActive(false);
    }

    void Place(int index, Vector2 centre, float size, int sprite, Color color)
    {
        if (index == _pool.Count)
        {
            var img = UiBuilder.Image("Marker " + index, _layer, 0f, 0f, size, size, color);
            img.RaycastTarget = false;
            _pool.Add(new Marker { Go = img.GameObject, Rect = img.RectTransform, Image = img });
        }
        var m = _pool[index];
        if (!m.Go.ActiveSelf) m.Go.SetActive(true);
        if (m.Sprite != sprite)
        {
            m.Image.Sprite = sprite < 0 ? HudSprites.Dot : HudSprites.ArrowAt(sprite);
            m.Sprite = sprite;
        }
        m.Image.Color = color;
        m.Rect.SetRect(centre.X - size * 0.5f, centre.Y - size * 0.5f, size, size);
    }
}
