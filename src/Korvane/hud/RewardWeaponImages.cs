using Korvane.Engine;

namespace Korvane;

/// <summary>The picture of the weapon won through rewarded videos: one picture per weapon number, one shown.</summary>
public class RewardWeaponImages : Component
{
    /// <summary>One picture per weapon number; entry 0 is never shown.</summary>
    public GameObject?[] WeaponsImage = Array.Empty<GameObject?>();

    public void WeaponToOn(int num)
    {
        for (int i = 0; i < WeaponsImage.Length; i++) WeaponsImage[i]?.SetActive(false);
        if (num >= 1 && num < WeaponsImage.Length) WeaponsImage[num]?.SetActive(true);
        else Log.Warn($"No reward picture for weapon {num}; none shown.");
    }
}
