using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>Clip rectangle handed down the hierarchy while the draw list is built.</summary>
internal readonly struct UiClip
{
    public readonly bool Has;
    public readonly UiRect Rect;

    public UiClip(UiRect rect)
    {
        Has = true;
        Rect = rect;
    }

    public UiClip Narrow(in UiRect r) => Has ? new UiClip(UiRect.Intersect(Rect, r)) : new UiClip(r);

    public bool Excludes(in UiRect r) => Has && !Rect.Overlaps(r);

    public bool Excludes(Vector2 p) => Has && !Rect.Contains(p);
}

/// <summary>
/// Something a canvas draws: a rectangle of colour, a picture or text, laid out by the
/// <see cref="UI.RectTransform"/> on the same object (added when missing). Graphics are plain data for the host;
/// there are no materials. A raycast target stops the pointer from reaching what lies under it.
/// </summary>
public abstract class Graphic : Component
{
    Color _color = Color.White;
    Color _tint = Color.White;
    RectTransform? _rect;

    private protected Graphic(bool raycastTarget) { RaycastTarget = raycastTarget; }

    public Color Color { get => _color; set => _color = value; }

    /// <summary>Whether this graphic takes the pointer (and hides what is under it from the pointer).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Multiplies <see cref="Color"/>; buttons and other controls set it from their state.</summary>
    public Color StateTint { get => _tint; set => _tint = value; }

    /// <summary>Colour the host draws with.</summary>
    public Color DrawColor => _color * _tint;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect._destroyed)
                _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnCloned(Component original) => _rect = null;

    /// <summary>True when the window point falls on this graphic.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ScreenRect.Contains(screenPoint);

    internal abstract void Emit(UiDrawList list, in UiClip clip, UiEventSystem system);

    private protected UiDrawCommand Command(UiDrawKind kind, in UiRect rect, in UiClip clip)
    {
        return new UiDrawCommand
        {
            Kind = kind,
            Rect = rect,
            Color = DrawColor,
            HasClip = clip.Has,
            ClipRect = clip.Rect,
            UvRect = new UiRect(0f, 0f, 1f, 1f),
            Source = this,
        };
    }
}
