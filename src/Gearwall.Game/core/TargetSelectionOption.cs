namespace Gearwall.Game.Core;

/// <summary>How a tower orders its targets. Saved by name, so the names must not change.</summary>
public enum TargetSelectionOption
{
    /// <summary>Furthest along its path first.</summary>
    First = 0,
    Last = 1,
    Strongest = 2,
}
