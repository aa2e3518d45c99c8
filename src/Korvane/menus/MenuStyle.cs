using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>The screens' one look (menus, HUD panels, dialogs): shared colours, and the button every menu screen builds.</summary>
public static class MenuStyle
{
    public static readonly Color PanelBack = new(0.06f, 0.08f, 0.1f, 0.82f);
    public static readonly Color ButtonBack = new(0.2f, 0.34f, 0.46f, 0.95f);
    public static readonly Color ButtonText = Color.White;
    /// <summary>Coins, highlights and outlines.</summary>
    public static readonly Color Gold = new(1f, 0.82f, 0.3f, 1f);

    /// <summary>A menu button: the menus' blue with white text, so its label reads on any backdrop.</summary>
    public static UiButton Button(Transform parent, string name, float x, float y, float w, float h, string text, float size, Action? onClick)
    {
        var b = UiBuilder.Button(name, parent, x, y, w, h, text, size);
        if (b.GetComponent<UiImage>() is { } img) img.Color = ButtonBack;
        if (b.Transform.Find("Label")?.GetComponent<UiText>() is { } label) label.Color = ButtonText;
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }
}
