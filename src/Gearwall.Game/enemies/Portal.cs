using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>A trigger zone on a path that moves an entering enemy to its exit.</summary>
public class Portal : Component
{
    /// <summary>Where an entering enemy is put down.</summary>
    public Transform exitPortal = null!;
    /// <summary>The path waypoint the enemy heads for after the jump.</summary>
    public Transform nextPoint = null!;
}
