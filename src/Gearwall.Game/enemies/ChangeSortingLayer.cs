using Gearwall.Engine;

namespace Gearwall.Game.Enemies;

/// <summary>A scenery zone that redraws the enemies entering it at another sorting order (bosses one above).</summary>
public class ChangeSortingLayer : Component
{
    public int newSortingLayer;

    public override void OnZoneEnter(Collider2D other)
    {
        var obj = other.SceneObject;
        if (!obj.Exists() || obj.Layer != EnemyAi.EnemyLayer) return;
        var sprite = obj.GetComponent<SpriteRenderer>();
        if (sprite is null) return;
        bool boss = obj.GetComponent<EnemyAi>()?.enemyTemplate is { isBoss: true };
        sprite.SortingOrder = newSortingLayer + (boss ? 1 : 0);
    }
}
