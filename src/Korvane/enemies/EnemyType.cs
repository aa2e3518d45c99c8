namespace Korvane;

/// <summary>Match mode a soldier template is meant for.</summary>
public enum EnemyType
{
    Compaign = 0,
    Tdm = 1,
}
