namespace Korvane;

/// <summary>
/// What the weapon screen charges, in one table: the price of each weapon and of each stat level. A won campaign
/// level pays about 360 coins on the first levels (seven soldiers at 20 to 24 coins each, the first-clear bonus,
/// doubled) and 600 to 900 from the twentieth on; so the shotgun comes after three wins, the rifle with the scope
/// after a dozen and the battle rifle after some thirty, with upgrades and medical kits bought on the way.
/// Upgrades cost more on dearer weapons; entry k of a row is the price of reaching level k (0 and 1 unused).
/// </summary>
public static class WeaponPrices
{
    public const int Weapons = 4;
    public const int TopLevel = 3;

    public readonly record struct Row(string Name, int Price, int[] Damage, int[] ClipSize, int[] Stability);

    /// <summary>Entry 0 is not a weapon; weapon 1 is owned from the first launch.</summary>
    static readonly Row[] Table =
    {
        new("", 0, Levels(0, 0), Levels(0, 0), Levels(0, 0)),
        new("KR-4 Rifle", 0, Levels(300, 650), Levels(250, 550), Levels(200, 450)),
        new("Breacher 12", 1000, Levels(450, 950), Levels(400, 850), Levels(300, 650)),
        new("Longshot", 4000, Levels(900, 1900), Levels(700, 1500), Levels(800, 1700)),
        new("KR-7 Battle Rifle", 9000, Levels(1500, 3200), Levels(1200, 2600), Levels(1100, 2400)),
    };

    static int[] Levels(int second, int third) => new[] { 0, 0, second, third };

    public static bool Has(int weapon) => weapon >= 1 && weapon < Table.Length;

    public static string Name(int weapon) => Has(weapon) ? Table[weapon].Name : "";

    /// <summary>The price of weapon <paramref name="weapon"/>; 0 for weapon 1 and for numbers past the table.</summary>
    public static int Price(int weapon) => Has(weapon) ? Table[weapon].Price : 0;

    /// <summary>
    /// The level prices of one stat ("damage", "clipsize", "stability") of a weapon: a fresh copy; empty for a weapon
    /// or stat not in the table, so nothing is sold for it.
    /// </summary>
    public static int[] Upgrades(int weapon, string stat)
    {
        if (!Has(weapon)) return Array.Empty<int>();
        var row = Table[weapon];
        var list = stat switch
        {
            "damage" => row.Damage,
            "clipsize" => row.ClipSize,
            "stability" => row.Stability,
            _ => null,
        };
        if (list is null)
        {
            // no price is no sale: an empty table leaves the bar without a button rather than free
            Korvane.Engine.Log.Warn($"No upgrade prices for stat '{stat}'.");
            return Array.Empty<int>();
        }
        return (int[])list.Clone();
    }
}
