using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>A coin balance on a menu screen: reads "total_coins" when shown and whenever told (<see cref="show_values"/>).</summary>
public class CoinsLabel : Component
{
    public UiText? label;
    /// <summary>The format key the balance is shown in ("Coins {0}"); none shows the number alone.</summary>
    public string? format;

    protected override void OnEnable() => show_values();

    public void show_values()
    {
        if (label == null) return;
        int coins = PlayerPrefs.GetInt("total_coins");
        label.Text = format == null ? coins.ToString(CultureInfo.InvariantCulture) : Translate.Format(format, coins);
    }

    /// <summary>Every coin display showing now reads the balance again.</summary>
    public static void RefreshAll()
    {
        var all = new List<CoinsLabel>();
        FindObjectsOfType(all);
        for (int i = 0; i < all.Count; i++) all[i].show_values();
    }
}
