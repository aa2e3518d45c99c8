using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>A coin balance on a menu screen: reads "total_coins" when shown and whenever told (<see cref="show_values"/>).</summary>
public class CoinsLabel : Component
{
    public UiText? label;
    public string prefix = "";

    protected override void OnEnable() => show_values();

    public void show_values()
    {
        if (label != null) label.Text = prefix + PlayerPrefs.GetInt("total_coins").ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Every coin display showing now reads the balance again.</summary>
    public static void RefreshAll()
    {
        var all = new List<CoinsLabel>();
        FindObjectsOfType(all);
        for (int i = 0; i < all.Count; i++) all[i].show_values();
    }
}
