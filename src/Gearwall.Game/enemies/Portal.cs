using Gearwall.Engine;

namespace Gearwall.Game.Enemies;

/// <summary>A trigger zone on a path that moves an entering enemy to its exit and points it at the next waypoint.</summary>
public class Portal : Component
{
    /// <summary>Where an entering enemy is put down.</summary>
    public Transform exitPortal = null!;
    /// <summary>The path waypoint the enemy heads for after the jump.</summary>
    public Transform nextPoint = null!;

    public override void OnZoneEnter(Collider2D other)
    {
        if (other.SceneObject.Layer != EnemyAi.EnemyLayer) return;
        var enemy = other.SceneObject.GetComponent<EnemyAi>();
        other.Transform.Position = exitPortal.Position;
        enemy?.SetNextPoint(nextPoint);
    }
}
