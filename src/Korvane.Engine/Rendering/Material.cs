using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, a few named properties, and whether it is lit and see-through. One material is
/// shared by every renderer that uses it; <see cref="MeshRenderer.Material"/> gives a renderer its own copy.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    /// <summary>A fade amount, 0 to 1: the alpha the whole surface is drawn with.</summary>
    public const string FadeProperty = "_p";
    /// <summary>A tint laid over the main colour; its alpha fades the surface.</summary>
    public const string TintProperty = "_TintColor";

    Color _color;
    bool _unlit, _transparent;
    Dictionary<string, float>? _floats;
    Dictionary<string, Color>? _colors;
    // the first texture slot given a tiling is kept here, so a line retiled every frame makes no table
    string? _scaleSlot;
    Vector2 _slotScale;
    Dictionary<string, Vector2>? _textureScales;
    int _drawVersion = -1;
    Color _drawColor;
    bool _drawBlended;

    public Material(string name, Color color)
    {
        Name = name;
        _color = color;
    }

    public Material(string name = "Material") : this(name, Color.White) { }

    /// <summary>A copy with its own properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _color = source._color;
        _unlit = source._unlit;
        _transparent = source._transparent;
        if (source._floats is not null) _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        if (source._colors is not null) _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
        _scaleSlot = source._scaleSlot;
        _slotScale = source._slotScale;
        if (source._textureScales is not null) _textureScales = new Dictionary<string, Vector2>(source._textureScales, StringComparer.Ordinal);
    }

    public string Name { get; set; }

    /// <summary>Bumped on every change, so a host can cache what it derives from the material.</summary>
    public int Version { get; private set; }

    /// <summary>Main colour, multiplied with the mesh's vertex colours. Its alpha matters only when <see cref="Transparent"/>.</summary>
    public Color Color
    {
        get => _color;
        set { _color = value; Version++; }
    }

    /// <summary>Drawn in its own colour, without sun, ambient or shade (lamps, muzzle flashes, sky props).</summary>
    public bool Unlit
    {
        get => _unlit;
        set { _unlit = value; Version++; }
    }

    /// <summary>Blended over what is behind it, drawn after the opaque surfaces, farthest first.</summary>
    public bool Transparent
    {
        get => _transparent;
        set { _transparent = value; Version++; }
    }

    public void SetFloat(string name, float value)
    {
        (_floats ??= new Dictionary<string, float>(StringComparer.Ordinal))[name] = value;
        Version++;
    }

    /// <summary>
    /// The colour a host draws with: the main colour times the tint, its alpha (kept only when see-through) times the
    /// tint's alpha and the fade amount. Worked out once per change.
    /// </summary>
    public Color DrawColor
    {
        get
        {
            Refresh();
            return _drawColor;
        }
    }

    /// <summary>Drawn in the see-through pass: marked so, or faded below full by "_p" or the tint's alpha.</summary>
    public bool DrawsBlended
    {
        get
        {
            Refresh();
            return _drawBlended;
        }
    }

    void Refresh()
    {
        if (_drawVersion == Version) return;
        _drawVersion = Version;
        var c = _color;
        float alpha = _transparent ? c.A : 1f;
        bool faded = false;
        if (_colors is not null && _colors.TryGetValue(TintProperty, out var tint))
        {
            c = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A);
            alpha *= Mathf.Clamp01(tint.A);
            faded = tint.A < 1f;
        }
        if (_floats is not null && _floats.TryGetValue(FadeProperty, out var fade))
        {
            // a fade that is not a number draws the surface whole
            fade = float.IsFinite(fade) ? Mathf.Clamp01(fade) : 1f;
            alpha *= fade;
            faded |= fade < 1f;
        }
        _drawColor = new Color(c.R, c.G, c.B, alpha);
        _drawBlended = _transparent || faded;
    }

    public float GetFloat(string name, float defaultValue = 0f)
        => _floats is not null && _floats.TryGetValue(name, out var v) ? v : defaultValue;

    /// <summary>Named colours; "_Color" is the main <see cref="Color"/>.</summary>
    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty)
        {
            Color = value;
            return;
        }
        (_colors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[name] = value;
        Version++;
    }

    public Color GetColor(string name) => GetColor(name, Color.White);

    public Color GetColor(string name, Color defaultValue)
    {
        if (name == ColorProperty) return _color;
        return _colors is not null && _colors.TryGetValue(name, out var v) ? v : defaultValue;
    }

    /// <summary>Tiling of a texture slot ("_MainTex" by default); (1, 1) when never set.</summary>
    public void SetTextureScale(string name, Vector2 scale)
    {
        ArgumentNullException.ThrowIfNull(name);
        _scaleSlot ??= name;
        if (string.Equals(_scaleSlot, name, StringComparison.Ordinal)) _slotScale = scale;
        else (_textureScales ??= new Dictionary<string, Vector2>(StringComparer.Ordinal))[name] = scale;
        Version++;
    }

    public Vector2 GetTextureScale(string name = MainTextureProperty)
    {
        if (_scaleSlot is not null && string.Equals(_scaleSlot, name, StringComparison.Ordinal)) return _slotScale;
        return _textureScales is not null && _textureScales.TryGetValue(name, out var v) ? v : Vector2.One;
    }

    public bool HasProperty(string name)
        => name == ColorProperty
           || (_floats?.ContainsKey(name) ?? false)
           || (_colors?.ContainsKey(name) ?? false)
           || string.Equals(_scaleSlot, name, StringComparison.Ordinal)
           || (_textureScales?.ContainsKey(name) ?? false);

    public override string ToString() => Name;
}
