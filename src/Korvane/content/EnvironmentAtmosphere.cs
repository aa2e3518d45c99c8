using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>The sky, fog and sun of one environment, put into the render settings when it becomes the active one.</summary>
public sealed class EnvironmentAtmosphere
{
    public Color Ambient = new(0.38f, 0.40f, 0.46f);
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));
    public Color SunColor = new(1f, 0.96f, 0.88f);
    public float SunIntensity = 1f;
    public Color FogColor = new(0.70f, 0.78f, 0.86f);
    public float FogStart = 60f;
    public float FogEnd = 300f;
    public Color SkyTop = new(0.25f, 0.45f, 0.80f);
    public Color SkyHorizon = new(0.70f, 0.78f, 0.86f);
    public Color SkyBottom = new(0.32f, 0.31f, 0.30f);

    /// <summary>Writes these values into the current world's render settings; <paramref name="sun"/> becomes the sun when given.</summary>
    public void Apply(Light? sun)
    {
        RenderSettings.AmbientColor = Ambient;
        RenderSettings.SunDirection = SunDirection;
        RenderSettings.SunColor = SunColor;
        RenderSettings.SunIntensity = SunIntensity;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogStartDistance = FogStart;
        RenderSettings.FogEndDistance = FogEnd;
        RenderSettings.SkyTopColor = SkyTop;
        RenderSettings.SkyHorizonColor = SkyHorizon;
        RenderSettings.SkyBottomColor = SkyBottom;
        RenderSettings.Sun = sun;
        if (sun != null)
        {
            sun.Color = SunColor;
            sun.Intensity = SunIntensity;
            sun.Transform.Rotation = Korvane.Engine.VMath.LookRotation(SunDirection);
        }
    }
}
