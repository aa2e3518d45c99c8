namespace Korvane.Engine.UI;

/// <summary>Clips everything below it (and its own graphics) to its rectangle, for drawing and for the pointer.</summary>
public sealed class UiRectMask : Component
{
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = RectTransform;
}
