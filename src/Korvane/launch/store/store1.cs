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
        Default("total_coins", 0);
        Default("air_strike_count", 1);
        Default("medic_pack_count", 1);
        Default("armour_selected", -1);
        Default("armour_equipped", 0);
    }
}
