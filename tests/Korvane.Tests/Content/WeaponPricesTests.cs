namespace Korvane.Tests.Content;

/// <summary>The prices against what winning pays.</summary>
public class WeaponPricesTests
{
    /// <summary>
    /// Won levels, each the first clear of the highest open level, until the balance reaches <paramref name="goal"/>:
    /// every soldier at the middle of the 20 to 24 coins, no head shots or vehicles, the first-clear bonus of
    /// 5 x level + 20, and the whole doubled; the release build's 10 starting coins.
    /// </summary>
    static int WinsFor(int goal)
    {
        int coins = 10, level = 0;
        while (coins < goal && level < 1000)
        {
            level++;
            coins += 2 * (22 * DifficultyCurve.Default.TotalEnemies(level) + 5 * level + 20);
        }
        return level;
    }

    [Fact]
    public void The_second_weapon_takes_a_few_wins_and_the_last_a_few_dozen()
    {
        int second = WinsFor(WeaponPrices.Price(2));
        Assert.InRange(second, 2, 5);
        int all = 0;
        for (int w = 2; w <= WeaponPrices.Weapons; w++) all += WeaponPrices.Price(w);
        Assert.InRange(WinsFor(all), 20, 48);
        // dearer weapons come later, and their upgrades cost more
        for (int w = 2; w < WeaponPrices.Weapons; w++)
        {
            Assert.True(WeaponPrices.Price(w + 1) > WeaponPrices.Price(w));
            Assert.True(WeaponPrices.Upgrades(w + 1, "damage")[3] > WeaponPrices.Upgrades(w, "damage")[3]);
        }
    }
}
