using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// One pointer's event, in window pixels. The event system keeps one per pointer and reuses it, so copy what you
/// want to keep after the handler returns.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>0 is the mouse, others are fingers.</summary>
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the pointer was last routed.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object of the topmost raycast target under the pointer.</summary>
    public GameObject? Hovered { get; internal set; }
    /// <summary>The object that took the press (got pointer down).</summary>
    public GameObject? PressTarget { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>A drag handler can turn this off at press time to follow the pointer at once.</summary>
    public bool UseDragThreshold { get; set; } = true;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Called at press on the object that would be dragged, before any drag starts.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
