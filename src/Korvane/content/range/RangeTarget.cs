using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>A steel plate on a post: a hit knocks it back and flashes it, then it stands up again. Counts its hits.</summary>
public class RangeTarget : Component
{
    public static int TotalHits;

    /// <summary>Back to a fresh run.</summary>
    public static void ResetClassState() => TotalHits = 0;

    public int Hits;
    public MeshRenderer? Plate;
    public Color Normal = new(0.85f, 0.85f, 0.8f);
    public Color Struck = new(0.95f, 0.25f, 0.15f);
    float _struckAt = -10f;
    Quaternion _rest;

    protected override void Start() => _rest = Transform.LocalRotation;

    /// <summary>What the player's weapons send to anything they hit.</summary>
    public void ApplyDamage(float amount)
    {
        Hits++;
        TotalHits++;
        _struckAt = Time.GameTime;
        if (Plate != null) Plate.Material.Color = Struck;
    }

    protected override void Update()
    {
        float since = Time.GameTime - _struckAt;
        float tip = since < 0.15f ? since / 0.15f : Mathf.Clamp01(1f - (since - 0.15f) / 0.6f);
        Transform.LocalRotation = _rest * VMath.Euler(-25f * tip, 0f, 0f);
        if (since > 0.6f && Plate != null && Plate.HasOwnMaterial) Plate.Material.Color = Normal;
    }
}
