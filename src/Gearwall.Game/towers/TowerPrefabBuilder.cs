using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Projectiles;

namespace Gearwall.Game.Towers;

/// <summary>
/// Builds the object templates of towers and projectiles in code. A tower template is laid out as its tower class
/// expects: the body sprite and a box collider (off until placed) on the root, child 0 the range indicator, child 1
/// the holder of beams or drones, child 2 the slow aura, the last child the barrel.
/// </summary>
public static class TowerPrefabBuilder
{
    public const string RangeIndicatorSprite = "tower_range";
    public const string AuraSprite = "tower_aura";
    public const int BodySortingOrder = 20;

    /// <summary>The default tower template: the tower class is attached by name when a ghost is made from it.</summary>
    public static SceneObject BuildTower(string name = "Tower")
    {
        var root = new SceneObject(name);
        var body = root.AddComponent<SpriteRenderer>();
        body.SortingOrder = BodySortingOrder;
        body.Size = new Vector2(0.9f, 0.9f);
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.9f, 0.9f);
        box.Enabled = false;

        HiddenCircle(root, "Range Indicator", RangeIndicatorSprite, BodySortingOrder - 5);
        Child(root, "Holder");
        HiddenCircle(root, "Aura", AuraSprite, BodySortingOrder - 4);

        var barrel = Child(root, "Barrel").AddComponent<SpriteRenderer>();
        barrel.SortingOrder = BodySortingOrder + 1;
        barrel.Size = new Vector2(0.9f, 0.9f);
        barrel.Enabled = false;
        return root;
    }

    /// <summary>A circle under the tower, off until shown. Two units across, so its scale is the radius it shows.</summary>
    private static void HiddenCircle(SceneObject root, string name, string sprite, int sortingOrder)
    {
        var child = Child(root, name);
        var picture = child.AddComponent<SpriteRenderer>();
        picture.Sprite = sprite;
        picture.SortingOrder = sortingOrder;
        picture.Size = new Vector2(2f, 2f);
        child.SetActive(false);
    }

    public static SceneObject BuildProjectile(ProjectileSpec spec)
    {
        // Shots come and go many times a second: a spent one is refilled for the next.
        var root = new SceneObject(spec.name) { Recyclable = true };
        var picture = root.AddComponent<SpriteRenderer>();
        picture.Sprite = spec.sprite;
        picture.SortingOrder = BodySortingOrder + 5;
        picture.Size = new Vector2(spec.size, spec.size);
        Bullet bullet = spec.kind switch
        {
            nameof(Bullet) => root.AddComponent<Bullet>(),
            nameof(Piercing) => root.AddComponent<Piercing>(),
            nameof(Boomerang) => root.AddComponent<Boomerang>(),
            nameof(QuantumBounce) => root.AddComponent<QuantumBounce>(),
            nameof(Rocket) => root.AddComponent<Rocket>(),
            nameof(Microbot) => root.AddComponent<Microbot>(),
            _ => throw new ArgumentException($"projectile '{spec.name}': no projectile class named '{spec.kind}'", nameof(spec)),
        };
        bullet.speed = spec.speed;
        bullet.projectileType = spec.projectileType;
        bullet.onDestroyEffect = spec.onDestroyEffect;
        bullet.onDestroySound = spec.onDestroySound;
        bullet.effectOffset = spec.effectOffset;
        bullet.damage = spec.damage;
        return root;
    }

    /// <summary>Builds a placed tower of a kind at a position without the placement controller (tests, benchmarks,
    /// tools): the kind's class attached by name, level 0 applied, collider on, targeting set to the kind's default.</summary>
    public static Tower PlaceTower(GameHost host, SceneObject template, TowerTemplate kind, Vector3 position, ClassRegistry? classes = null)
    {
        var obj = host.Instantiate(kind.specialPrefab ?? template, position);
        if ((classes ?? ClassRegistry.For(host)).Attach(obj, kind.script) is not Tower tower)
            throw new InvalidOperationException($"tower kind '{kind.name}': '{kind.script}' is not a tower class");
        tower.PopulateInfo(kind);
        tower.isBuilding = false;
        tower.howToSelectTarget = kind.defaultTargetingOption;
        var box = obj.GetComponent<BoxCollider2D>();
        if (box is not null) box.Enabled = true;
        return tower;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
