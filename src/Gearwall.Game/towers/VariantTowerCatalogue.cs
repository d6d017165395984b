namespace Gearwall.Game.Towers;

/// <summary>
/// The variant kinds are data now (towers.json); what stays is the one kind name that code still keys on: the
/// targeting selector words the spinning cutter's options as turning directions.
/// </summary>
public static class VariantTowerCatalogue
{
    public const string NeonCutter = "Neon Cutter";
}
