namespace Korvane;

/// <summary>The HUD's simple store: three packs of each consumable and the armour; pauses on every opening.</summary>
#pragma warning disable CS8981 // the name the HUD looks it up by
public class store : ImmediateStore
#pragma warning restore CS8981
{
    public store()
    {
        medi_pack_deal = new[] { 1, 3, 5 };
        medi_prices = new[] { 250, 325, 400 };
        air_strike_pack_deal = new[] { 1, 3, 5 };
        air_strike_prices = new[] { 250, 325, 400 };
        armour_price = 325;
    }

    protected override bool PausesOnEveryOpening => true;

    protected override void WriteDefaults()
    {
        // the consumable counts are the first-launch screen's to give
        Default("total_coins", 0);
        Default("armour_selected", -1);
        Default("armour_equipped", 0);
        Default("rate_us_pressed", 0);
    }
}
