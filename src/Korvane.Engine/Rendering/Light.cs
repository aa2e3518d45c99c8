namespace Korvane.Engine.Rendering;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// A light. The renderer lights the world with one directional light, the sun: <see cref="RenderEnvironment.Sun"/>
/// or else the first enabled directional light; it shines along its object's forward.
/// </summary>
public sealed class Light : Component
{
    internal int _rsIndex = -1;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of point and spot lights in metres.</summary>
    public float Range { get; set; } = 10f;
    public float SpotAngle { get; set; } = 30f;

    protected internal override void OnEnable() => RenderSystem.Of(World.Current).AddLight(this);

    protected internal override void OnDisable() => RenderSystem.Of(World.Current).RemoveLight(this);

    protected internal override void OnCloned(Component original) => _rsIndex = -1;
}
