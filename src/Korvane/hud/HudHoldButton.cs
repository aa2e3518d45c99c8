using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>A control that reports being held down and let go (the fire button).</summary>
public class HudHoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public UiEvent<bool> Held { get; } = new();
    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        IsHeld = true;
        Held.Invoke(true);
    }

    public void OnPointerUp(PointerEventData e) => Release();

    protected override void OnDisable() => Release();

    void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        Held.Invoke(false);
    }
}
