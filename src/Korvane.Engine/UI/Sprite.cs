using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// A picture for an image: a region of a texture. The texture is either named by a content path (the host loads
/// it) or held in memory (<see cref="Texture2DData"/>, e.g. a downloaded picture). A sprite whose path was refused
/// has neither and draws as a plain colour.
/// </summary>
public sealed record Sprite
{
    /// <summary>A texture from the game's content, by a relative path the host resolves. <paramref name="sourceRect"/>
    /// is in texture pixels; an empty one means the whole texture (its size is then unknown to the engine).</summary>
    public Sprite(string texturePath, UiRect sourceRect, string? name = null)
    {
        TexturePath = SafePath(texturePath);
        SourceRect = sourceRect.IsEmpty ? new UiRect(0f, 0f, 0f, 0f) : sourceRect;
        Name = name ?? TexturePath ?? "sprite";
    }

    /// <summary>The whole of an in-memory texture.</summary>
    public Sprite(Texture2DData texture, string? name = null)
        : this(texture, new UiRect(0f, 0f, texture.Width, texture.Height), name) { }

    /// <summary>A region of an in-memory texture, kept inside the texture.</summary>
    public Sprite(Texture2DData texture, UiRect sourceRect, string? name = null)
    {
        Texture = texture;
        Name = name ?? texture.Name;
        var full = new UiRect(0f, 0f, texture.Width, texture.Height);
        var cut = UiRect.Intersect(sourceRect, full);
        if (cut.IsEmpty)
        {
            Log.Warn($"Sprite '{Name}': source {sourceRect} lies outside its {texture.Width} x {texture.Height} texture; using all of it.");
            cut = full;
        }
        else if (cut != sourceRect)
            Log.Warn($"Sprite '{Name}': source {sourceRect} cut to the texture, {cut}.");
        SourceRect = cut;
    }

    public string Name { get; }

    /// <summary>Content path with forward slashes, never rooted and never climbing out of the content folder.</summary>
    public string? TexturePath { get; }

    public Texture2DData? Texture { get; }

    /// <summary>Region of the texture, in texture pixels, origin top-left.</summary>
    public UiRect SourceRect { get; }

    /// <summary>Size in pixels (zero when a path sprite uses a whole texture of unknown size).</summary>
    public Vector2 Size => SourceRect.Size;

    public bool HasTexture => Texture is not null || TexturePath is not null;

    static string? SafePath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Warn("Sprite without a texture path; it draws as a plain colour.");
            return null;
        }
        var p = path.Replace('\\', '/');
        bool bad = p.StartsWith('/') || p.Contains(':') || p.IndexOf('\0') >= 0;
        if (!bad)
            foreach (var part in p.Split('/'))
                if (part == "..") { bad = true; break; }
        if (bad)
        {
            Log.Warn($"Sprite texture path '{path}' refused (must be relative inside the content folder).");
            return null;
        }
        return p;
    }
}
