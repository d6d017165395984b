namespace Gearwall.Game.Core;

/// <summary>How a panel animates in and out.</summary>
public enum UIAnimationType
{
    Move = 0,
    Scale = 1,
    ScaleX = 2,
    ScaleY = 3,
    Fade = 4,
}
