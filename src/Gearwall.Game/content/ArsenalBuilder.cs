/*
 * Creates the runtime tower templates, modules, recipes and shot templates from their parsed
 * definitions. Build runs in order of need: shots first, then tower kinds, which look shots up by
 * id, then modules, which need both, and last the recipes, which look modules up by name. The
 * finished objects are shared by reference, so two levels that name the same bullet hold the same
 * SceneObject. The lookups assume checked definitions: an unknown id or module name throws
 * KeyNotFoundException, and an unknown enum name throws ArgumentException.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Modules;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Content;

/// <summary>
/// Turns the checked tower kinds, modules and projectiles into the records and object templates the game runs on:
/// projectiles and beams through their builders first, then the kinds (whose levels and prefabs fire them), then the
/// modules, whose tower and exclusion lists are linked once every module exists.
/// </summary>
internal static class ArsenalBuilder
{
    /// <summary>
    /// The returned arrays keep the order of the definition lists, so the kind at index 2 comes
    /// from the third tower in the file. That order must hold, because saved towers refer to their
    /// kind by index.
    /// </summary>
    public static (TowerTemplate[] Towers, Module[] Modules, RecipeTemplate[] Recipes, Dictionary<string, SceneObject> Projectiles) Build(ArsenalDefs defs)
    {
        var projectiles = BuildProjectiles(defs.Projectiles);
        var byId = new Dictionary<string, TowerTemplate>(StringComparer.Ordinal);
        var towers = new TowerTemplate[defs.Towers.Towers.Count];
        for (int i = 0; i < towers.Length; i++)
        {
            var def = defs.Towers.Towers[i];
            towers[i] = BuildKind(def, projectiles);
            // The template carries the name but not the id, so this map is what lets the modules'
            // tower lists, written as ids, find the built kinds.
            byId[def.Id] = towers[i];
        }
        var modules = BuildModules(defs.Modules, byId, projectiles, out var byName);
        var recipes = new RecipeTemplate[defs.Modules.Recipes.Count];
        for (int i = 0; i < recipes.Length; i++)
        {
            var r = defs.Modules.Recipes[i];
            // These are the same Module instances as in the modules array, so a recipe's output
            // can be compared by reference with a module taken from there.
            recipes[i] = new RecipeTemplate { inputOne = byName[r.InputOne], inputTwo = byName[r.InputTwo], output = byName[r.Output] };
        }
        return (towers, modules, recipes, projectiles);
    }

    /// <summary>
    /// Projectiles and beams go into one dictionary, so an id must be unique across both lists;
    /// with a shared id the beam, stored later, would replace the projectile.
    /// </summary>
    private static Dictionary<string, SceneObject> BuildProjectiles(ProjectilesFile file)
    {
        var all = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var p in file.Projectiles)
        {
            var shot = TowerPrefabBuilder.BuildProjectile(new ProjectileSpec
            {
                kind = p.Class, name = p.Name, speed = p.Speed, projectileType = Enum.Parse<ProjectileType>(p.ProjectileType),
                onDestroyEffect = p.OnDestroyEffect, onDestroySound = p.OnDestroySound, effectOffset = ContentConvert.ToVector2(p.EffectOffset),
                sprite = p.Sprite, size = p.Size, damage = p.Damage,
            });
            // The spec has no field for splitting; the Replicate component on the finished
            // template is what marks the shot.
            if (p.Splits) shot.AddComponent<Replicate>();
            all[p.Id] = shot;
        }
        foreach (var b in file.Beams)
        {
            all[b.Id] = BeamBuilder.Build(new BeamSpec
            {
                kind = b.Class, name = b.Name, projectileType = Enum.Parse<ProjectileType>(b.ProjectileType), textures = b.Textures.ToArray(),
                fps = b.Fps, width = b.Width, startWidth = b.StartWidth, colour = ContentConvert.ToColor(b.Colour),
            });
        }
        return all;
    }

    private static TowerTemplate BuildKind(TowerKindDef def, Dictionary<string, SceneObject> projectiles)
    {
        var levels = new TowerLevel[def.Levels.Count];
        for (int i = 0; i < levels.Length; i++)
        {
            var l = def.Levels[i];
            // A null bullet stays null, for classes that fire nothing of their own. Otherwise the
            // level points at the shared template, so changing that object would change it for the
            // other levels and modules that use it.
            levels[i] = new TowerLevel
            {
                damage = l.Damage, range = l.Range, rateOfFire = l.RateOfFire, shootsMultiplier = l.ShootsMultiplier,
                moduleSlots = l.ModuleSlots, cost = l.Cost, sprite = l.Sprite, barrel = l.Barrel,
                bullet = l.Bullet is null ? null : projectiles[l.Bullet],
            };
        }
        var s = def.DisplayStats;
        return new TowerTemplate
        {
            name = def.Name, description = def.Description, levels = levels, script = def.Script,
            defaultTargetingOption = Enum.Parse<TargetSelectionOption>(def.DefaultTargetingOption), isTargeting = def.IsTargeting,
            displayStats = new TowerStats
            {
                damageDisplay = s.DamageDisplay, showDamage = s.ShowDamage, rangeDisplay = s.RangeDisplay, showRange = s.ShowRange,
                rateOfFireDisplay = s.RateOfFireDisplay, showRateOfFire = s.ShowRateOfFire,
                shootsMultiplierDisplay = s.ShootsMultiplierDisplay, showShootsMultiplier = s.ShowShootsMultiplier,
            },
            specialPrefab = def.SpecialPrefab is { } special ? BuildPrefab(def.Name, special, projectiles) : null,
        };
    }

    /// <summary>The default layout, with its aura showing and its drones, put away, under the holder (child 1).</summary>
    private static SceneObject BuildPrefab(string name, SpecialPrefabDef def, Dictionary<string, SceneObject> projectiles)
    {
        var root = TowerPrefabBuilder.BuildTower(name);
        // The child numbers depend on the order in which TowerPrefabBuilder.BuildTower attaches
        // its children: 1 is the holder and 2 the aura. Reordering them there means changing the
        // indexes here. Without an aura the child is left as BuildTower made it.
        if (def.Aura) root.Transform.GetChild(2).SceneObject.SetActive(true);
        var holder = root.Transform.GetChild(1);
        for (int i = 0; i < def.Drones; i++)
        {
            // The drone fields may be null in the definition when there are no drones. With Drones
            // at 0 the loop body never runs and they are not read; above 0 all three must be set,
            // which ArsenalRules.CheckTowers reports on.
            var drone = BuildDrone(def.DroneSprite!, def.DroneBarrel!, projectiles[def.DroneProjectile!]);
            drone.Transform.SetParent(holder, worldPositionStays: false);
        }
        return root;
    }

    /// <summary>
    /// Builds one drone as a small tower: a body, a range indicator and a barrel, with a Tower
    /// component that fires the given shot. Relative to BodySortingOrder the indicator sits at -5,
    /// the body at +2 and the barrel at +3, so the barrel ranks above its own body and both rank
    /// above the tower's.
    /// </summary>
    private static SceneObject BuildDrone(string sprite, string barrelSprite, SceneObject shot)
    {
        var drone = new SceneObject("Drone");
        var body = drone.AddComponent<SpriteRenderer>();
        body.Sprite = sprite;
        body.Size = new Vector2(0.4f, 0.4f);
        body.SortingOrder = TowerPrefabBuilder.BodySortingOrder + 2;
        var range = new SceneObject("Range Indicator");
        var indicator = range.AddComponent<SpriteRenderer>();
        indicator.Sprite = TowerPrefabBuilder.RangeIndicatorSprite;
        indicator.Size = new Vector2(2f, 2f);
        indicator.SortingOrder = TowerPrefabBuilder.BodySortingOrder - 5;
        range.SetActive(false);
        range.Transform.SetParent(drone.Transform, worldPositionStays: false);
        var barrelObj = new SceneObject("Barrel");
        var barrel = barrelObj.AddComponent<SpriteRenderer>();
        barrel.Sprite = barrelSprite;
        barrel.Size = new Vector2(0.4f, 0.4f);
        barrel.SortingOrder = TowerPrefabBuilder.BodySortingOrder + 3;
        barrelObj.Transform.SetParent(drone.Transform, worldPositionStays: false);
        drone.AddComponent<Tower>()._projectile = shot;
        // Put away until the hangar sends it out, so a ghost's drones never fire.
        drone.SetActive(false);
        return drone;
    }

    /// <summary>
    /// Works in two passes over the same list and hands back byName as well, since the recipes need
    /// it after the modules are done.
    /// </summary>
    private static Module[] BuildModules(ModulesFile file, Dictionary<string, TowerTemplate> towers, Dictionary<string, SceneObject> projectiles,
        out Dictionary<string, Module> byName)
    {
        byName = new Dictionary<string, Module>(StringComparer.Ordinal);
        var modules = new Module[file.Modules.Count];
        for (int i = 0; i < modules.Length; i++)
        {
            var d = file.Modules[i];
            var m = new Module
            {
                name = d.Name, description = d.Description, icon = d.Icon, tier = d.Tier, cost = d.Cost, damage = d.Damage, range = d.Range,
                rateOfFire = d.RateOfFire, shootMultiplier = d.ShootMultiplier, script = d.Script,
                projectile = d.Projectile is null ? null : projectiles[d.Projectile],
            };
            // Tower kinds are complete by now, so these lists can be linked at once, unlike the
            // exclusions below.
            foreach (var id in d.CompatibleTowers) m.compatibleTowers.Add(towers[id]);
            foreach (var id in d.UncompatibleTowers) m.uncompatibleTowers.Add(towers[id]);
            modules[i] = m;
            byName[d.Name] = m;
        }
        // Exclusions need a second pass because a module may name one that comes later: if module
        // 0 excludes module 3, byName has no entry for module 3 during the first loop. The link
        // goes one way, so module 3 excludes module 0 only if its own list says so.
        for (int i = 0; i < modules.Length; i++)
        {
            foreach (var name in file.Modules[i].ExclusiveModules) modules[i].exclusiveModules.Add(byName[name]);
        }
        return modules;
    }
}
