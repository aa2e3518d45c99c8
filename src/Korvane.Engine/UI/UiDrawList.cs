using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A solid rectangle of <see cref="UiDrawCommand.Color"/>.</summary>
    RectFill,
    /// <summary>A sprite region stretched over the rectangle, tinted by the colour (may be radially filled).</summary>
    Image,
    /// <summary>An in-memory texture with a normalized UV rectangle.</summary>
    RawImage,
    /// <summary>One line of text, its top-left at the rectangle's corner.</summary>
    Text,
}

/// <summary>
/// One thing for the host to draw, all in window pixels. Horizontal and vertical fills arrive already cut
/// (<see cref="Rect"/> and <see cref="SourceRect"/> are the visible part); a radial fill arrives whole and the
/// host cuts it with <see cref="UiFill.RadialPolygon"/>. When <see cref="HasClip"/> is set, the host scissors to
/// <see cref="ClipRect"/>.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public UiRect Rect;
    /// <summary>Final colour: the graphic's colour times any state tint.</summary>
    public Color Color;

    public bool HasClip;
    public UiRect ClipRect;

    // images
    public Sprite? Sprite;
    /// <summary>Texture pixels of the sprite to draw (already cut for horizontal/vertical fills).</summary>
    public UiRect SourceRect;
    public UiImageType ImageType;
    public UiFillMethod FillMethod;
    public UiFillOrigin FillOrigin;
    public float FillAmount;
    public bool FillClockwise;

    // in-memory textures (raw images, and sprites made from downloaded pictures)
    public Texture2DData? Texture;
    /// <summary>Texture version when the list was built: upload again when it differs from the last upload.</summary>
    public int TextureVersion;
    /// <summary>Normalized UV rectangle of a raw image.</summary>
    public UiRect UvRect;

    // text
    public string? Text;
    /// <summary>Font size in window pixels.</summary>
    public float FontSize;
    public TextAlignX AlignX;
    public TextAlignY AlignY;
    public bool RightToLeft;

    /// <summary>The graphic that produced this command.</summary>
    public Graphic? Source;
}

/// <summary>A reusable list of draw commands in drawing order (first drawn first). Building it again reuses the
/// same storage, so a steady UI adds nothing to the garbage collector.</summary>
public sealed class UiDrawList
{
    // room for a match's busiest screen (the HUD with its markers, toasts and panels), so one showing up in play
    // grows nothing
    UiDrawCommand[] _items = new UiDrawCommand[512];
    int _count;

    public int Count => _count;

    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public ReadOnlySpan<UiDrawCommand> AsSpan() => new(_items, 0, _count);

    public void Clear()
    {
        // drop references so destroyed graphics and textures can be collected
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    public void Add(in UiDrawCommand command)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = command;
    }
}
