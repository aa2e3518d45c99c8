namespace Korvane.Engine.UI;

/// <summary>An in-memory texture (a downloaded picture, generated pixels) drawn over the rectangle; the colour tints
/// it. Without a texture it draws as plain colour.</summary>
public sealed class UiRawImage : Graphic
{
    UiRect _uv = new(0f, 0f, 1f, 1f);

    public UiRawImage() : base(raycastTarget: true) { }

    public Texture2DData? Texture { get; set; }

    /// <summary>Part of the texture to show, normalized (0..1, origin top-left).</summary>
    public UiRect UvRect
    {
        get => _uv;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Width) || !float.IsFinite(value.Height))
            {
                Log.Warn($"Raw image '{Name}': UV rectangle {value} refused.");
                return;
            }
            _uv = value;
        }
    }

    internal override void Emit(UiDrawList list, in UiClip clip, UiEventSystem system)
    {
        var rect = RectTransform.ScreenRect;
        if (rect.IsEmpty || clip.Excludes(rect) || DrawColor.A <= 0f) return;
        var tex = Texture;
        var cmd = Command(tex is null ? UiDrawKind.RectFill : UiDrawKind.RawImage, rect, clip);
        if (tex is not null)
        {
            cmd.Texture = tex;
            cmd.TextureVersion = tex.Version;
            cmd.UvRect = _uv;
        }
        list.Add(cmd);
    }
}
