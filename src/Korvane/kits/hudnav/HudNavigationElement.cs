using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Marks its object for the HUD: an on-screen marker (clamped to the screen edge with an arrow when the object is
/// off screen) and a dot on the radar. Turning <see cref="showIndicator"/> off hides the marker but keeps the dot.
/// </summary>
public class HudNavigationElement : Component
{
    /// <summary>Show the on-screen marker / edge arrow.</summary>
    public bool showIndicator = true;

    /// <summary>Show a dot on the radar.</summary>
    public bool showOnRadar = true;

    /// <summary>Keep the marker on the screen edge while the object is off screen or behind the camera.</summary>
    public bool clampToEdge = true;

    public Color indicatorColor = new(0.95f, 0.25f, 0.2f);

    /// <summary>Where the marker points, relative to the object's origin (above a soldier's head, say).</summary>
    public Vector3 offset = new(0f, 2.1f, 0f);

    /// <summary>Farther than this the marker is not shown (0: any distance). The radar keeps its own range.</summary>
    public float indicatorRange;

    internal int _slot = -1;

    /// <summary>The world point the marker points at.</summary>
    public Vector3 MarkerPosition => Transform.Position + offset;

    protected override void OnEnable() => HudNavigationSystem.Of(World.Current).Add(this);

    protected override void OnDisable() => World.Current.GetSystem<HudNavigationSystem>()?.Remove(this);

    protected override void OnCloned(Component original) => _slot = -1;
}
