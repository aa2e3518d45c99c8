using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A press highlight: while its button is held, the highlight image turns opaque white, and clear again on release
/// and whenever it is shown. It sits on the button's object, beside the image it lights; a button whose own image
/// is its face names a highlight image laid over it in <see cref="image"/>.
/// </summary>
public class buttonAlpha : Component, IPointerDownHandler, IPointerUpHandler
{
    public static readonly Color Off = new(1f, 1f, 1f, 0f);
    public static readonly Color On = new(1f, 1f, 1f, 1f);

    /// <summary>The image lit while pressed; the one beside this component when not set.</summary>
    public UiImage? image;

    UiImage? Target => image ??= GetComponent<UiImage>();

    protected override void OnEnable() => Set(Off);

    public void OnPointerDown(PointerEventData e) => Set(On);

    public void OnPointerUp(PointerEventData e) => Set(Off);

    void Set(Color c)
    {
        var t = Target;
        if (t != null) t.Color = c;
    }
}
