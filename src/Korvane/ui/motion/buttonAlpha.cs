using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A press highlight: the image beside it turns white while the pointer holds it, and clear again on release and
/// whenever it is shown. <see cref="Add"/> lays one over a button, where it takes the press (the click still goes
/// on to the button below it).
/// </summary>
public class buttonAlpha : Component, IPointerDownHandler, IPointerUpHandler
{
    public static readonly Color Off = new(1f, 1f, 1f, 0f);
    public static readonly Color On = new(1f, 1f, 1f, 1f);
    /// <summary>How strongly a highlight laid over a button shows: a flash that leaves the label readable.</summary>
    public static readonly Color Soft = new(1f, 1f, 1f, 0.3f);

    /// <summary>The name of a highlight laid over a button.</summary>
    public const string ObjectName = "PressGlow";

    UiImage? _image;
    UiSelectable? _button;

    protected override void Awake()
    {
        _image = GetComponent<UiImage>();
        _button = GetComponentInParent<UiSelectable>();
    }

    protected override void OnEnable() => Set(Off);

    public void OnPointerDown(PointerEventData e)
    {
        // a button that cannot be pressed does not light up
        if (_button == null || _button.Interactable) Set(On);
    }

    public void OnPointerUp(PointerEventData e) => Set(Off);

    void Set(Color c)
    {
        if (_image != null) _image.Color = c;
    }

    /// <summary>A white highlight over the whole button, on top of its label.</summary>
    public static buttonAlpha Add(UiButton button)
    {
        var glow = UiBuilder.Image(ObjectName, button.Transform, 0f, 0f, 0f, 0f, Off);
        glow.RectTransform.Stretch();
        glow.StateTint = Soft;
        glow.Transform.SetAsLastSibling();
        return glow.GameObject.AddComponent<buttonAlpha>();
    }
}
