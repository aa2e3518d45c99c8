using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

public enum HudCorner { TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>Where one radar dot was put this frame: offset from the radar's centre in reference pixels (y down).</summary>
public readonly record struct HudRadarDot(HudNavigationElement Element, Vector2 Offset, bool AtRim);

/// <summary>
/// A round radar in a corner of the HUD: a dot for every marked object, placed relative to the player and turned
/// with the player's yaw so "up" on the radar is straight ahead. Objects beyond the range sit on the rim, dimmed.
/// </summary>
public class HudRadar : Component
{
    /// <summary>The player; the object tagged "Player" when unset.</summary>
    public Transform? player;

    /// <summary>World distance shown from the centre to the rim.</summary>
    public float range = 60f;

    public float size = 170f;
    public float dotSize = 10f;
    public HudCorner corner = HudCorner.TopLeft;
    public Vector2 margin = new(20f, 20f);
    public Color backgroundColor = new(0.05f, 0.08f, 0.05f, 0.55f);
    public Color rimColor = new(0.6f, 0.9f, 0.6f, 0.8f);

    RectTransform _rect = null!;
    Transform _dotLayer = null!;
    readonly List<UiImage> _dots = new();
    readonly List<HudRadarDot> _placed = new();

    public IReadOnlyList<HudRadarDot> Dots => _placed;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        PlaceInCorner();
        var bg = UiBuilder.Image("Background", Transform, 0f, 0f, size, size, backgroundColor);
        bg.Sprite = HudSprites.Disc;
        bg.RaycastTarget = false;
        var rim = UiBuilder.Image("Rim", Transform, 0f, 0f, size, size, rimColor);
        rim.Sprite = HudSprites.Ring;
        rim.RaycastTarget = false;
        _dotLayer = UiBuilder.Stretched("Dots", Transform).Transform;
        float a = dotSize * 1.4f;
        var me = UiBuilder.Image("Player", Transform, (size - a) * 0.5f, (size - a) * 0.5f, a, a, Color.White);
        me.Sprite = HudSprites.ArrowAt(6); // pointing up: straight ahead
        me.RaycastTarget = false;
    }

    void PlaceInCorner()
    {
        var anchor = corner switch
        {
            HudCorner.TopRight => new Vector2(1f, 0f),
            HudCorner.BottomLeft => new Vector2(0f, 1f),
            HudCorner.BottomRight => new Vector2(1f, 1f),
            _ => Vector2.Zero,
        };
        var offset = new Vector2(anchor.X > 0f ? -margin.X : margin.X, anchor.Y > 0f ? -margin.Y : margin.Y);
        _rect.SetAnchored(anchor, anchor, offset, new Vector2(size, size));
    }

    protected override void LateUpdate() => Layout();

    /// <summary>Places the dots for the current player pose (run every frame; tests call it too).</summary>
    public void Layout()
    {
        _placed.Clear();
        if (player == null) player = GameObject.FindWithTag(Tags.Player)?.Transform;
        int used = 0;
        if (player != null && range > 0f)
        {
            var origin = player.Position;
            var f = player.Forward;
            float yaw = f.X * f.X + f.Z * f.Z > 1e-8f ? MathF.Atan2(f.X, f.Z) : 0f;
            float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
            float radius = size * 0.5f;
            float scale = radius / range;
            var elements = HudNavigationSystem.Of(World.Current).Elements;
            for (int i = 0; i < elements.Count; i++)
            {
                var e = elements[i];
                if (!e.showOnRadar || e.Transform.Root == player.Root) continue;
                var rel = e.Transform.Position - origin;
                // into the player's frame: x to the right, z ahead
                float x = rel.X * cos - rel.Z * sin;
                float z = rel.X * sin + rel.Z * cos;
                var off = new Vector2(x, -z) * scale;
                float rim = radius - dotSize * 0.5f;
                bool atRim = off.LengthSquared() > rim * rim;
                if (atRim) off = Vector2.Normalize(off) * rim;
                Dot(used++, off, e.indicatorColor.WithAlpha(atRim ? 0.45f : 1f));
                _placed.Add(new HudRadarDot(e, off, atRim));
            }
        }
        for (int i = used; i < _dots.Count; i++)
            if (_dots[i].GameObject.ActiveSelf) _dots[i].GameObject.SetActive(false);
    }

    /// <summary>Makes dots for <paramref name="count"/> marked objects while loading, hidden until used.</summary>
    public void Reserve(int count)
    {
        if (_placed.Capacity < count) _placed.Capacity = count;
        for (int i = _dots.Count; i < count; i++)
        {
            Dot(i, Vector2.Zero, Color.White);
            _dots[i].GameObject.SetActive(false);
        }
    }

    void Dot(int index, Vector2 offset, Color color)
    {
        if (index == _dots.Count)
        {
            var img = UiBuilder.Image("Dot " + index, _dotLayer, 0f, 0f, dotSize, dotSize, color);
            img.Sprite = HudSprites.Dot;
            img.RaycastTarget = false;
            _dots.Add(img);
        }
        var d = _dots[index];
        if (!d.GameObject.ActiveSelf) d.GameObject.SetActive(true);
        d.Color = color;
        float c = size * 0.5f;
        d.RectTransform.SetRect(c + offset.X - dotSize * 0.5f, c + offset.Y - dotSize * 0.5f, dotSize, dotSize);
    }
}
