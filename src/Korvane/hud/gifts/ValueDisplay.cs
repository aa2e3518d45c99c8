using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>Lays out a caption ("Coins") and its <see cref="show_values"/> number side by side, for any screen.</summary>
public static class ValueDisplay
{
    /// <summary>
    /// A box of <paramref name="w"/> x <paramref name="h"/> at (<paramref name="x"/>, <paramref name="y"/>): the caption on
    /// the left, the number right-aligned. Returns the display.
    /// </summary>
    public static show_values Build(Transform parent, string name, float x, float y, float w, float h, string caption, int type,
        float size, Color color)
    {
        var box = UiBuilder.Rect(name, parent, x, y, w, h);
        var label = UiBuilder.Text("Caption", box.Transform, 0f, 0f, w * 0.55f, h, caption, size * 0.8f, color, TextAlignX.Left);
        label.RaycastTarget = false;
        var number = UiBuilder.Text("Value", box.Transform, w * 0.45f, 0f, w * 0.55f, h, "0", size, color, TextAlignX.Right);
        number.RaycastTarget = false;
        return show_values.On(number, type);
    }
}
