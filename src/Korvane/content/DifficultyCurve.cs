namespace Korvane;

/// <summary>
/// How a wave level's size grows with its number: a difficulty between 0 and 1 that rises and levels off, with a
/// sawtooth on top so every run of <see cref="SawtoothPeriod"/> levels starts a little easier than the one before
/// ended. Waves, soldiers, snipers, the distance band and the enemy soldiers' marksmanship are read off that one
/// number, and so are the guns of vehicles and helicopters.
/// </summary>
public sealed record DifficultyCurve
{
    /// <summary>Levels until the rise has covered about two thirds of the way (an exponential approach).</summary>
    public float RiseLevels { get; init; } = 60f;

    public int SawtoothPeriod { get; init; } = 10;

    /// <summary>Share of the difficulty given back at the start of every period, taken back by its last level.</summary>
    public float SawtoothDepth { get; init; } = 0.25f;

    public int WavesEasy { get; init; } = 2;
    // a player has one life in a campaign match: past a score or so of soldiers the count decided the match on its
    // own, so the count levels off early and the soldiers' aim and damage carry the rest of the rise
    public int WavesHard { get; init; } = 3;
    public int EnemiesEasy { get; init; } = 3;
    public int EnemiesHard { get; init; } = 7;
    public int SnipersHard { get; init; } = 1;

    /// <summary>Difficulty below which no sniper appears.</summary>
    public float SnipersFrom { get; init; } = 0.8f;

    /// <summary>The last wave of a level brings this many soldiers more (not past <see cref="EnemiesHard"/>).</summary>
    public int LastWaveBonus { get; init; } = 1;

    public float MinDistEasy { get; init; } = 20f;
    public float MinDistHard { get; init; } = 30f;
    public float MaxDistEasy { get; init; } = 55f;
    public float MaxDistHard { get; init; } = 90f;

    /// <summary>From this level on, the last level of every period drops the far limit: enemies may come from anywhere.</summary>
    public int OpenBandFromLevel { get; init; } = 100;

    /// <summary>
    /// An enemy rifle's spread as a share of its design spread: wide on the first levels (a new player learns to
    /// take cover before rounds land often), half the design spread as the difficulty nears 1, where the soldiers'
    /// marksmanship rather than their number makes the level hard.
    /// </summary>
    public float AimSpreadEasy { get; init; } = 2.4f;
    public float AimSpreadHard { get; init; } = 0.5f;

    /// <summary>An enemy round's damage as a share of its design damage, from the easiest level to the hardest.</summary>
    public float DamageEasy { get; init; } = 0.5f;
    public float DamageHard { get; init; } = 3f;

    /// <summary>
    /// In team mode a round from the enemy side does this many times its campaign damage, from the easiest level to
    /// the hardest: the player comes back after every death and fights beside companions, so only harder-hitting
    /// enemies make a high level's match close.
    /// </summary>
    public float TeamDamageEasy { get; init; } = 1f;
    public float TeamDamageHard { get; init; } = 14f;

    /// <summary>
    /// A companion's damage as a share of its design damage, from the easiest level to the hardest: the player's side
    /// outnumbers the enemy's four, and at full strength it won every match whatever the level.
    /// </summary>
    public float CompanionDamageEasy { get; init; } = 1f;
    public float CompanionDamageHard { get; init; } = 0.1f;

    /// <summary>In team mode, a factor on the campaign spread, from the easiest level to the hardest.</summary>
    public float TeamSpreadEasy { get; init; } = 1f;
    public float TeamSpreadHard { get; init; } = 0.15f;

    /// <summary>
    /// The guns of armed vehicles and helicopters (machine gun, chin turret, rockets): damage as a share of the
    /// design damage, and the time between shots as a multiple of the design interval. On the first levels a vehicle
    /// is a threat to take cover from, not a sudden death.
    /// </summary>
    public float VehicleDamageEasy { get; init; } = 0.25f;
    public float VehicleDamageHard { get; init; } = 0.6f;
    public float VehicleIntervalEasy { get; init; } = 2f;
    public float VehicleIntervalHard { get; init; } = 1.4f;

    public static DifficultyCurve Default { get; } = new();

    /// <summary>0 for level 1, approaching 1; levels below 1 count as level 1.</summary>
    public float Difficulty(int level)
    {
        if (level < 1) level = 1;
        float rise = RiseLevels > 0f ? 1f - MathF.Exp(-(level - 1) / RiseLevels) : 1f;
        return rise * (1f - SawtoothDepth + SawtoothDepth * Phase(level));
    }

    /// <summary>Where in its sawtooth period a level is: 0 at the first level, 1 at the last.</summary>
    public float Phase(int level)
    {
        if (SawtoothPeriod < 2) return 1f;
        if (level < 1) level = 1;
        return (float)((level - 1) % SawtoothPeriod) / (SawtoothPeriod - 1);
    }

    public int WaveCount(int level) => Lerp(WavesEasy, WavesHard, Difficulty(level));

    public int EnemiesPerWave(int level) => Lerp(EnemiesEasy, EnemiesHard, Difficulty(level));

    public int SnipersPerWave(int level)
    {
        float d = Difficulty(level);
        if (d < SnipersFrom || SnipersHard <= 0) return 0;
        return Lerp(0, SnipersHard, (d - SnipersFrom) / (1f - SnipersFrom));
    }

    /// <summary>Factor on an enemy soldier's spread at <paramref name="level"/>.</summary>
    public float AimSpread(int level) => AimSpreadEasy + (AimSpreadHard - AimSpreadEasy) * Difficulty(level);

    /// <summary>Factor on an enemy soldier's damage at <paramref name="level"/>.</summary>
    public float Damage(int level) => DamageEasy + (DamageHard - DamageEasy) * Difficulty(level);

    /// <summary>Factor on an enemy soldier's campaign damage in team mode at <paramref name="level"/>.</summary>
    public float TeamDamage(int level) => TeamDamageEasy + (TeamDamageHard - TeamDamageEasy) * Difficulty(level);

    /// <summary>Factor on an enemy soldier's campaign spread in team mode at <paramref name="level"/>.</summary>
    public float TeamSpread(int level) => TeamSpreadEasy + (TeamSpreadHard - TeamSpreadEasy) * Difficulty(level);

    /// <summary>Factor on a companion's damage at <paramref name="level"/>.</summary>
    public float CompanionDamage(int level) => CompanionDamageEasy + (CompanionDamageHard - CompanionDamageEasy) * Difficulty(level);

    /// <summary>Factor on a vehicle or helicopter gun's damage at <paramref name="level"/>.</summary>
    public float VehicleDamage(int level) => VehicleDamageEasy + (VehicleDamageHard - VehicleDamageEasy) * Difficulty(level);

    /// <summary>Factor on the time between a vehicle or helicopter gun's shots at <paramref name="level"/>.</summary>
    public float VehicleInterval(int level) => VehicleIntervalEasy + (VehicleIntervalHard - VehicleIntervalEasy) * Difficulty(level);

    /// <summary>The waves of a level, new each call.</summary>
    public LEVELS Waves(int level)
    {
        int n = Math.Max(1, WaveCount(level));
        int soldiers = Math.Max(1, EnemiesPerWave(level));
        int snipers = SnipersPerWave(level);
        var waves = new Waves[n];
        for (int i = 0; i < n; i++)
        {
            int s = i == n - 1 ? Math.Min(Math.Max(soldiers, EnemiesHard), soldiers + LastWaveBonus) : soldiers;
            waves[i] = new Waves { NumOfEnemiesInWave = s, NumOfSniperEnemies = snipers };
        }
        return new LEVELS { NumOfWaves = waves };
    }

    /// <summary>Soldiers and snipers of all waves together.</summary>
    public int TotalEnemies(int level)
    {
        int total = 0;
        foreach (var w in Waves(level).NumOfWaves) total += w.NumOfEnemiesInWave + w.NumOfSniperEnemies;
        return total;
    }

    /// <summary>Nearest distance of a soldier's spawn point from the player, in half metres.</summary>
    public float MinDist(int level) => Half(MinDistEasy + (MinDistHard - MinDistEasy) * Difficulty(level));

    /// <summary>Farthest distance of a soldier's spawn point from the player; 0 means no limit.</summary>
    public float MaxDist(int level)
    {
        if (level >= OpenBandFromLevel && Phase(level) >= 1f) return 0f;
        return Half(MaxDistEasy + (MaxDistHard - MaxDistEasy) * Difficulty(level));
    }

    static int Lerp(int a, int b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return (int)MathF.Round(a + (b - a) * t, MidpointRounding.AwayFromZero);
    }

    static float Half(float v) => MathF.Round(v * 2f, MidpointRounding.AwayFromZero) * 0.5f;
}
