namespace Korvane;

/// <summary>The player weapons the kit can build; picks the model, the sound and the default handling.</summary>
public enum WeaponKind
{
    Pistol,
    AssaultRifle,
    Shotgun,
    SniperRifle,
    BattleRifle,
    Grenade,
    FlameThrower,
}
