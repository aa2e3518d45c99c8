namespace Korvane;

/// <summary>The dearer simple store: consumables only, and it pauses only the first time it is opened.</summary>
public class store1 : ImmediateStore
{
    public store1()
    {
        medi_pack_deal = new[] { 1, 3, 5 };
        medi_prices = new[] { 500, 800, 1000 };
        air_strike_pack_deal = new[] { 1, 3, 5 };
        air_strike_prices = new[] { 500, 800, 1000 };
    }

    protected override bool PausesOnEveryOpening => false;

    protected override void WriteDefaults()
    {
        // the consumable counts are the first-launch screen's to give
        Default("total_coins", 0);
        Default("armour_selected", -1);
        Default("armour_equipped", 0);
    }
}
