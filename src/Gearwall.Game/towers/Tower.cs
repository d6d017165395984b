using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>A tower standing on a cell. Targeting, firing, levels and modules come with the tower work.</summary>
public class Tower : Component
{
}
