namespace Gearwall.Game.Core;

/// <summary>A tower statistic that modules and the tower panel talk about.</summary>
public enum Stat
{
    Damage = 0,
    Range = 1,
    RateOfFire = 2,
    Multishot = 3,
}
