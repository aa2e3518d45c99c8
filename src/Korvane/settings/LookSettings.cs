using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The look sensitivity's one piece of arithmetic: the stored "sen_value" s becomes the match manager's class-wide
/// sensitivity s and the look controller's s × 1.5. The level applies it when it starts and the settings panel
/// after every change, so both always agree.
/// </summary>
public static class LookSettings
{
    public const string SensitivityKey = "sen_value";
    /// <summary>What a store without the key counts as (the settings panel writes it on first opening).</summary>
    public const float DefaultSensitivity = 1f;
    public const float MinSensitivity = 0.1f, MaxSensitivity = 2f;
    /// <summary>Look speed per unit of "sen_value".</summary>
    public const float LookPerSensitivity = 1.5f;

    /// <summary>
    /// Reads "sen_value" and applies it; returns the value applied. A value outside 0.1..2 (a hand-edited file) is
    /// clamped with a warning, one that is no number falls back to the default; the store itself is left as it is.
    /// </summary>
    public static float ApplyStored()
    {
        float s = DefaultSensitivity;
        if (PlayerPrefs.HasKey(SensitivityKey))
        {
            float stored = PlayerPrefs.GetFloat(SensitivityKey, DefaultSensitivity);
            if (!float.IsFinite(stored))
                Log.Warn($"\"{SensitivityKey}\" = {stored} is no sensitivity; the look uses {DefaultSensitivity}.");
            else
            {
                s = Math.Clamp(stored, MinSensitivity, MaxSensitivity);
                if (s != stored) Log.Warn($"\"{SensitivityKey}\" = {stored} is outside {MinSensitivity}..{MaxSensitivity}; the look uses {s}.");
            }
        }
        Apply(s);
        return s;
    }

    /// <summary>Applies sensitivity <paramref name="s"/> without storing it.</summary>
    public static void Apply(float s)
    {
        GameManager.SensitivityNew = s;
        LookController.sensitivity = s * LookPerSensitivity;
    }
}
