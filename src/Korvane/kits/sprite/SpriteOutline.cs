using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>The outline-colour effect: a border of <see cref="Width"/> reference pixels drawn round the outside of the image.</summary>
public class SpriteOutline : SpriteEffect
{
    public Color Color = new(1f, 0.82f, 0.3f, 1f);
    /// <summary>In the canvas's reference pixels; scaled with the canvas.</summary>
    public float Width = 4f;

    /// <summary>The four strips of the border round <paramref name="image"/> (window pixels): top, bottom, left, right.</summary>
    public void Edges(in UiRect image, Span<UiRect> edges)
    {
        float scale = Target != null ? Target.RectTransform.ScreenScale.X : 1f;
        float w = MathF.Max(1f, Width * (scale > 0f && float.IsFinite(scale) ? scale : 1f));
        edges[0] = new UiRect(image.X - w, image.Y - w, image.Width + 2f * w, w);
        edges[1] = new UiRect(image.X - w, image.Bottom, image.Width + 2f * w, w);
        edges[2] = new UiRect(image.X - w, image.Y, w, image.Height);
        edges[3] = new UiRect(image.Right, image.Y, w, image.Height);
    }
}
