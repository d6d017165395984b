using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Content;

/// <summary>
/// Builds every enemy kind: its data record and its object template — a root on the enemy layer tagged "Enemy" with
/// <see cref="EnemyAi"/>, a sprite and a circle collider; an inactive health bar, a barrier visual and the shield
/// objects, each a collider on the shield layer.
/// </summary>
public static class EnemyTemplateBuilder
{
    public const int EnemyLayer = 8;
    public const int ShieldLayer = 9;
    public const int EnemySorting = 10;
    public const string HealthBarSprite = "hud_bar";
    public const string BarrierSprite = "enemy_barrier";

    /// <summary>All kinds by id; children point at the records of their child kinds.</summary>
    public static Dictionary<string, EnemyTemplate> BuildAll(IReadOnlyList<EnemyKindDef> kinds)
    {
        var byId = new Dictionary<string, EnemyTemplate>(StringComparer.Ordinal);
        foreach (var def in kinds) byId[def.Id] = Record(def);
        foreach (var def in kinds)
        {
            var t = byId[def.Id];
            t.child = def.Child.Select(id => byId[id]).ToArray();
            t.enemyPrefab = Prefab(def);
        }
        return byId;
    }

    private static EnemyTemplate Record(EnemyKindDef def) => new()
    {
        name = def.Name,
        health = def.Health,
        shield = def.Shield.ToArray(),
        reward = def.Reward,
        damage = def.Damage,
        speed = def.Speed,
        isBoss = def.IsBoss,
        cannotHaveBarrier = def.CannotHaveBarrier,
        scaleUpPercentage = def.ScaleUpPercentage,
        difficultyLevel = def.DifficultyLevel,
        resistances = def.Resistances.Select(Enum.Parse<ProjectileType>).ToArray(),
        vulnerability = Enum.Parse<ProjectileType>(def.Vulnerability),
        sprite = def.Sprite,
        onDieEffect = def.OnDieEffect,
        onDieSound = def.OnDieSound,
    };

    private static SceneObject Prefab(EnemyKindDef def)
    {
        var root = new SceneObject("Enemy_" + def.Id) { Tag = "Enemy", Layer = EnemyLayer };
        var ai = root.AddComponent<EnemyAi>();
        var body = root.AddComponent<SpriteRenderer>();
        body.Sprite = def.Sprite;
        body.Size = new Vector2(def.Size, def.Size);
        body.SortingOrder = EnemySorting + (def.IsBoss ? 1 : 0);
        var hitbox = root.AddComponent<CircleCollider2D>();
        hitbox.Radius = def.ColliderRadius;
        // Towers and shots reach the enemy from the collider their queries return.
        hitbox.Owner = ai;

        // The bar's x scale is the share of health left × 1.5, so a 1-unit sprite spans 1.5 units at full health.
        var bar = Child(root, "HealthBar", new Vector3(0f, def.Size * 0.5f + 0.15f, 0f));
        bar.Transform.LocalScale = new Vector3(1.5f, 1f, 1f);
        var barSprite = bar.AddComponent<SpriteRenderer>();
        barSprite.Sprite = HealthBarSprite;
        barSprite.Size = new Vector2(1f, 0.12f);
        barSprite.SortingOrder = EnemySorting + 5;
        bar.SetActive(false);
        ai.healthBar = bar.Transform;

        var barrier = Child(root, "Barrier", Vector3.Zero);
        var barrierSprite = barrier.AddComponent<SpriteRenderer>();
        barrierSprite.Sprite = BarrierSprite;
        barrierSprite.Size = new Vector2(def.Size * 1.35f, def.Size * 1.35f);
        barrierSprite.SortingOrder = EnemySorting + 2;
        barrier.SetActive(false);
        ai.barrierEffect = barrier;

        var shields = new SceneObject[def.ShieldObjects.Count];
        for (int i = 0; i < shields.Length; i++)
        {
            var s = def.ShieldObjects[i];
            var shield = Child(root, s.Name, ContentConvert.ToPoint(s.Offset));
            shield.Layer = ShieldLayer;
            var sprite = shield.AddComponent<SpriteRenderer>();
            sprite.Sprite = s.Sprite;
            sprite.Size = new Vector2(s.Size, s.Size);
            sprite.SortingOrder = EnemySorting + 3;
            shield.AddComponent<CircleCollider2D>().Radius = s.Radius;
            shield.SetActive(i < def.Shield.Count && def.Shield[i]);
            shields[i] = shield;
        }
        ai.shields = shields;
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}
