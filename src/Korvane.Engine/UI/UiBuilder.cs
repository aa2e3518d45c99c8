using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>Builds common UI pieces in one call for screen-building code. Positions and sizes are reference pixels
/// from the parent's top-left corner.</summary>
public static class UiBuilder
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public static RectTransform Rect(string name, Transform parent, float x, float y, float width, float height)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SetRect(x, y, width, height);
        return rt;
    }

    /// <summary>An element filling its parent.</summary>
    public static RectTransform Stretched(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    public static UiImage Image(string name, Transform parent, float x, float y, float width, float height, Color color)
    {
        var img = Rect(name, parent, x, y, width, height).GameObject.AddComponent<UiImage>();
        img.Color = color;
        return img;
    }

    /// <summary>Text filling its parent, centred.</summary>
    public static UiText Label(string name, Transform parent, string text, float fontSize = 24f, Color? color = null)
    {
        var t = Stretched(name, parent).GameObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color ?? Color.Black;
        t.SetAlignment(TextAlignX.Center, TextAlignY.Middle);
        return t;
    }

    /// <summary>Text in a rectangle of its own, centred upright, aligned across as asked; clicks pass through it.</summary>
    public static UiText Text(string name, Transform parent, float x, float y, float width, float height, string text, float fontSize,
        Color color, TextAlignX alignX = TextAlignX.Center)
    {
        var t = Rect(name, parent, x, y, width, height).GameObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.SetAlignment(alignX, TextAlignY.Middle);
        return t;
    }

    /// <summary>A button with a plain background and an optional centred label.</summary>
    public static UiButton Button(string name, Transform parent, float x, float y, float width, float height, string? label = null, float fontSize = 24f)
    {
        var img = Image(name, parent, x, y, width, height, Color.White);
        var b = img.GameObject.AddComponent<UiButton>();
        if (label is not null) Label("Label", img.Transform, label, fontSize).ShrinkToFit = true;
        return b;
    }

    /// <summary>A left-to-right slider: background, a fill stretched from the left edge, a square handle.</summary>
    public static UiSlider Slider(string name, Transform parent, float x, float y, float width, float height)
    {
        var bg = Image(name, parent, x, y, width, height, Color.Gray);
        var fill = Stretched("Fill", bg.Transform).GameObject.AddComponent<UiImage>();
        fill.Color = Color.White;
        var handleArea = Stretched("Handle Slide Area", bg.Transform);
        var handle = Stretched("Handle", handleArea.Transform);
        handle.SizeDelta = new Vector2(height, 0f);
        var handleImg = handle.GameObject.AddComponent<UiImage>();
        var s = bg.GameObject.AddComponent<UiSlider>();
        s.TargetGraphic = handleImg;
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle;
        return s;
    }

    /// <summary>
    /// A scroll view: a viewport at (x, y) of the given size that clips what is inside it and takes drags anywhere on
    /// it, holding a "Content" element of <paramref name="contentWidth"/> x <paramref name="contentHeight"/> to fill
    /// with items (positions from the content's top-left corner).
    /// </summary>
    public static UiScrollView ScrollView(string name, Transform parent, float x, float y, float width, float height,
        float contentWidth, float contentHeight, bool horizontal = false, bool vertical = true)
    {
        var viewport = Rect(name, parent, x, y, width, height);
        viewport.GameObject.AddComponent<UiImage>().Color = Color.Clear; // an invisible target for drags between items
        viewport.GameObject.AddComponent<UiRectMask>();
        var content = Rect("Content", viewport.Transform, 0f, 0f, contentWidth, contentHeight);
        var view = viewport.GameObject.AddComponent<UiScrollView>();
        view.Horizontal = horizontal;
        view.Vertical = vertical;
        view.Content = content;
        return view;
    }

    /// <summary>A toggle: a box on the left holding the checkmark, and an optional label to its right.</summary>
    public static UiToggle Toggle(string name, Transform parent, float x, float y, float width, float height, string? label = null, bool isOn = false)
    {
        var root = Rect(name, parent, x, y, width, height);
        // an invisible graphic over the whole row, so the label and the gaps take the click too
        root.GameObject.AddComponent<UiImage>().Color = Color.Clear;
        var box = Image("Background", root.Transform, 0f, 0f, height, height, Color.White);
        var check = Image("Checkmark", box.Transform, height * 0.2f, height * 0.2f, height * 0.6f, height * 0.6f, Color.Black);
        check.RaycastTarget = false;
        if (label is not null)
        {
            var t = Label("Label", root.Transform, label, height * 0.6f);
            t.RectTransform.Stretch(left: height + 8f);
            t.AlignX = TextAlignX.Left;
        }
        var tg = root.GameObject.AddComponent<UiToggle>();
        tg.TargetGraphic = box;
        tg.Checkmark = check;
        tg.SetIsOnWithoutNotify(isOn);
        return tg;
    }
}
