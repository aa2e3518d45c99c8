using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The sprite effects a world's UI images carry now, by image: the host's UI drawer asks here after drawing an image
/// whether to draw an effect over it. Effects enter when enabled and leave when disabled or removed.
/// </summary>
public sealed class SpriteEffects : EngineSystem
{
    readonly Dictionary<Graphic, SpriteEffect> _byGraphic = new(ReferenceEqualityComparer.Instance);

    public static SpriteEffects Of(World world) => world.GetOrAddSystem<SpriteEffects>();

    public int Count => _byGraphic.Count;

    /// <summary>The effect drawn over <paramref name="graphic"/>, if it carries one that is on.</summary>
    public bool TryGet(Graphic graphic, out SpriteEffect effect)
    {
        if (_byGraphic.Count != 0 && _byGraphic.TryGetValue(graphic, out var e) && e != null && e.Enabled)
        {
            effect = e;
            return true;
        }
        effect = null!;
        return false;
    }

    internal void Add(Graphic g, SpriteEffect e) => _byGraphic[g] = e;

    internal void Remove(Graphic g, SpriteEffect e)
    {
        if (_byGraphic.TryGetValue(g, out var now) && ReferenceEquals(now, e)) _byGraphic.Remove(g);
    }
}

/// <summary>
/// An effect a UI image carries (<see cref="SpriteOutline"/>, <see cref="SpriteGoldShine"/>): added to the image's
/// object to switch it on, removed to switch it off. One effect per image is drawn; the last one enabled wins.
/// </summary>
public abstract class SpriteEffect : Component
{
    Graphic? _graphic;

    /// <summary>The image the effect is drawn over (the graphic on the same object).</summary>
    public Graphic? Target => _graphic;

    protected override void OnEnable()
    {
        _graphic = GetComponent<UiImage>() ?? (Graphic?)GetComponent<UiRawImage>();
        if (_graphic == null)
        {
            Log.Warn($"Sprite effect on '{GameObject.Name}' has no image to draw over.");
            return;
        }
        SpriteEffects.Of(World.Current).Add(_graphic, this);
    }

    protected override void OnDisable()
    {
        if (_graphic != null) SpriteEffects.Of(World.Current).Remove(_graphic, this);
    }

    /// <summary>Removes every effect of type <typeparamref name="T"/> from <paramref name="go"/>; true when one was there.</summary>
    public static bool RemoveFrom<T>(GameObject? go) where T : SpriteEffect
    {
        var e = go != null ? go.GetComponent<T>() : null;
        if (e == null) return false;
        e.Enabled = false;
        Destroy(e);
        return true;
    }

    /// <summary>Adds an effect of type <typeparamref name="T"/> to <paramref name="go"/> unless it has one.</summary>
    public static T? AddTo<T>(GameObject? go) where T : SpriteEffect, new()
    {
        if (go == null) return null;
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }
}
