using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>The light and air of one world: ambient, the sun, fog and the sky gradient. Read through <see cref="RenderSettings"/>.</summary>
public sealed class RenderEnvironment
{
    Vector3 _sunDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientColor { get; set; } = new(0.38f, 0.40f, 0.46f);

    /// <summary>The way sunlight travels (from the sun towards the ground), used when no directional <see cref="Light"/> is on.</summary>
    public Vector3 SunDirection
    {
        get => _sunDirection;
        set
        {
            if (value.LengthSquared() < 1e-12f || float.IsNaN(value.X + value.Y + value.Z))
            {
                Log.Warn($"Sun direction {value} refused; kept {_sunDirection}.");
                return;
            }
            _sunDirection = Vector3.Normalize(value);
        }
    }

    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    public float SunIntensity { get; set; } = 1f;

    /// <summary>A directional light to use as the sun; when unset the first enabled directional light is used.</summary>
    public Light? Sun { get; set; }

    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.70f, 0.78f, 0.86f);
    /// <summary>Distance where fog starts (linear fog).</summary>
    public float FogStartDistance { get; set; } = 80f;
    /// <summary>Distance where everything is fog colour.</summary>
    public float FogEndDistance { get; set; } = 450f;

    public Color SkyTopColor { get; set; } = new(0.25f, 0.45f, 0.80f);
    public Color SkyHorizonColor { get; set; } = new(0.70f, 0.78f, 0.86f);
    public Color SkyBottomColor { get; set; } = new(0.32f, 0.31f, 0.30f);
}

/// <summary>Static view of the current world's <see cref="RenderEnvironment"/>, for scene code.</summary>
public static class RenderSettings
{
    static RenderEnvironment E => RenderSystem.Of(World.Current).Environment;

    public static Color AmbientColor { get => E.AmbientColor; set => E.AmbientColor = value; }
    public static Vector3 SunDirection { get => E.SunDirection; set => E.SunDirection = value; }
    public static Color SunColor { get => E.SunColor; set => E.SunColor = value; }
    public static float SunIntensity { get => E.SunIntensity; set => E.SunIntensity = value; }
    public static Light? Sun { get => E.Sun; set => E.Sun = value; }
    public static bool Fog { get => E.Fog; set => E.Fog = value; }
    public static Color FogColor { get => E.FogColor; set => E.FogColor = value; }
    public static float FogStartDistance { get => E.FogStartDistance; set => E.FogStartDistance = value; }
    public static float FogEndDistance { get => E.FogEndDistance; set => E.FogEndDistance = value; }
    public static Color SkyTopColor { get => E.SkyTopColor; set => E.SkyTopColor = value; }
    public static Color SkyHorizonColor { get => E.SkyHorizonColor; set => E.SkyHorizonColor = value; }
    public static Color SkyBottomColor { get => E.SkyBottomColor; set => E.SkyBottomColor = value; }
}
