/*
 * Checks what can be judged from one file alone, before ids are resolved across files. Each Check
 * method also receives a dictionary named all for the records it accepts, and CheckProjectiles
 * puts its projectiles and beams into the same one. Problems go to the ContentChecker and the
 * loops carry on, so one run can report several. ArsenalBuilder relies on these rules: it parses
 * enum names and reads the drone fields without testing them again.
 */
using Gearwall.Game.Core;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Content;

/// <summary>
/// The checks of the tower kinds, modules and projectiles files on their own: values in range, unique ids, and every
/// class a file names (tower, module effect, projectile, beam) known to the game.
/// </summary>
internal static class ArsenalRules
{
    /// <summary>The classes <see cref="TowerPrefabBuilder.BuildProjectile"/> can build.</summary>
    public static readonly string[] ProjectileClasses =
        [nameof(Bullet), nameof(Piercing), nameof(Boomerang), nameof(QuantumBounce), nameof(Rocket), nameof(Microbot)];

    /// <summary>The classes <see cref="BeamBuilder.Build"/> can build.</summary>
    public static readonly string[] BeamClasses = [nameof(Laser), nameof(HeatRay), nameof(StaticLaser), nameof(Flamethrower)];

    /// <summary>
    /// Taken from the enum, so a new option is accepted without a change here. The match is on
    /// exact names, which is stricter than the Enum.Parse used in the builder: that would also take
    /// a number written as text.
    /// </summary>
    private static readonly string[] Targeting = Enum.GetNames<TargetSelectionOption>();

    public static void CheckProjectiles(ContentChecker check, ProjectilesFile file, Dictionary<string, ProjectileKind> all)
    {
        for (int i = 0; i < file.Projectiles.Count; i++)
        {
            var s = file.Projectiles[i];
            var p = $"$.projectiles[{i}]";
            CheckShot(check, s, p, ProjectileKind.Projectile, all);
            check.Vector2(s.EffectOffset, p + ".effectOffset");
            // ArsenalBuilder adds the splitting component to whatever class has the flag set, so
            // this check is what keeps it to rockets.
            if (s.Splits && s.Class != nameof(Rocket)) check.Error(p + ".splits", $"only a {nameof(Rocket)} can split on impact (this is a {s.Class})");
        }
        for (int i = 0; i < file.Beams.Count; i++)
        {
            var b = file.Beams[i];
            var p = $"$.beams[{i}]";
            CheckShot(check, b, p, ProjectileKind.Beam, all);
            if (b.Textures.Count == 0) check.Error(p + ".textures", "a beam needs at least one texture frame");
            check.Color(b.Colour, p + ".colour");
        }
    }

    public static void CheckTowers(ContentChecker check, TowersFile file, ClassRegistry classes, Dictionary<string, TowerKindDef> all)
    {
        check.UniqueIds(file.Towers, t => t.Id, "$.towers", "tower kind id", all);
        // Names must be unique as well, because Arsenal.Tower finds a kind by name and returns the
        // first match. The throwaway dictionary keeps names out of the map of ids.
        check.UniqueIds(file.Towers, t => t.Name, "$.towers", "tower kind name", new Dictionary<string, TowerKindDef>(StringComparer.Ordinal));
        if (file.Towers.Count == 0) check.Error("$.towers", "the shop needs at least one tower kind");
        for (int i = 0; i < file.Towers.Count; i++)
        {
            var t = file.Towers[i];
            var p = $"$.towers[{i}]";
            var type = classes.TypeOf(t.Script);
            // The registry holds tower classes and module effects alike, so a known name is not
            // enough: the type must be Tower or derive from it.
            if (type is null || !typeof(Tower).IsAssignableFrom(type))
                check.Error(p + ".script", $"'{t.Script}' is not a tower class (use one of {string.Join(", ", TowerClasses(classes))})");
            if (Array.IndexOf(Targeting, t.DefaultTargetingOption) < 0)
                check.Error(p + ".defaultTargetingOption", $"unknown targeting option '{t.DefaultTargetingOption}' (use one of {string.Join(", ", Targeting)})");
            if (t.Levels.Count == 0) check.Error(p + ".levels", "a tower kind needs at least one level");
            // These fire one volley per rateOfFire seconds; the beam towers read 0 as a beam that never stops.
            bool periodic = type == typeof(Tower) || type == typeof(Drones);
            for (int j = 0; j < t.Levels.Count; j++)
            {
                // Written as "not above 0" rather than "0 or less" so that NaN, which fails every
                // comparison, is reported too.
                if (periodic && !(t.Levels[j].RateOfFire > 0f))
                    check.Error($"{p}.levels[{j}].rateOfFire", $"a {t.Script} fires once every rateOfFire seconds: it must be above 0 (got {FieldRules.Text(t.Levels[j].RateOfFire)})");
            }
            if (t.SpecialPrefab is { } sp)
            {
                var pp = p + ".specialPrefab";
                // The drone fields are optional in the definition and become required once there
                // is a drone to build.
                if (sp.Drones > 0)
                {
                    if (sp.DroneProjectile is null) check.Error(pp + ".droneProjectile", "drones need a projectile to fire");
                    if (sp.DroneSprite is null) check.Error(pp + ".droneSprite", "drones need a body sprite");
                    if (sp.DroneBarrel is null) check.Error(pp + ".droneBarrel", "drones need a barrel sprite");
                }
            }
            // A missing special prefab counts as 0 drones, so a Drones kind without one is
            // reported here as well.
            if (type == typeof(Drones) && (t.SpecialPrefab?.Drones ?? 0) == 0)
                check.Error(p + ".specialPrefab", $"a {nameof(Drones)} kind needs drones in its special prefab");
        }
    }

    public static void CheckModules(ContentChecker check, ModulesFile file, ClassRegistry classes, Dictionary<string, ModuleDef> all)
    {
        // Modules have no separate id; the name is the key that exclusion lists and recipes use,
        // so two modules must not share one.
        check.UniqueIds(file.Modules, m => m.Name, "$.modules", "module name", all);
        for (int i = 0; i < file.Modules.Count; i++)
        {
            var m = file.Modules[i];
            var p = $"$.modules[{i}]";
            // An empty script is allowed and means the module has no effect class, so there is
            // nothing to look up.
            if (m.Script.Length == 0) continue;
            var type = classes.TypeOf(m.Script);
            // The reverse of the tower test: a known class that is a Tower is refused, since
            // anything else in the registry counts as an effect.
            if (type is null || typeof(Tower).IsAssignableFrom(type))
                check.Error(p + ".script", $"'{m.Script}' is not a module effect class (use one of {string.Join(", ", EffectClasses(classes))}, or leave it empty)");
        }
    }

    /// <summary>
    /// Holds the rules common to projectiles and beams, and records the id with its kind for later
    /// lookups.
    /// </summary>
    private static void CheckShot(ContentChecker check, IShotDef shot, string path, ProjectileKind kind, Dictionary<string, ProjectileKind> all)
    {
        // An empty id is reported and not recorded. For a duplicate the first entry stays: if a
        // projectile and a beam are both called "arc", the beam is reported and "arc" remains a
        // projectile.
        if (string.IsNullOrWhiteSpace(shot.Id)) check.Error(path + ".id", "a projectile id must not be empty");
        else if (!all.TryAdd(shot.Id, kind)) check.Error(path + ".id", $"projectile id '{shot.Id}' is used twice (projectiles and beams share their ids)");
        if (kind == ProjectileKind.Beam) Class(check, shot.Class, BeamClasses, "beam", path + ".class");
        else Class(check, shot.Class, ProjectileClasses, "projectile", path + ".class");
        check.NotEmpty(shot.Name, path + ".name");
        ContentRules.DamageType(check, shot.ProjectileType, path + ".projectileType");
    }

    private static void Class(ContentChecker check, string name, string[] known, string what, string path)
    {
        // The comparison is exact, so "rocket" is refused where "Rocket" is accepted.
        if (Array.IndexOf(known, name) < 0) check.Error(path, $"unknown {what} class '{name}' (use one of {string.Join(", ", known)})");
    }

    /// <summary>
    /// Evaluated lazily, and used just for the list of choices in an error message, so valid files
    /// never pay for it.
    /// </summary>
    private static IEnumerable<string> TowerClasses(ClassRegistry classes) =>
        classes.Names.Where(n => typeof(Tower).IsAssignableFrom(classes.TypeOf(n)));

    /// <summary>
    /// The complement of TowerClasses: each registered name appears in exactly one of the two
    /// lists.
    /// </summary>
    private static IEnumerable<string> EffectClasses(ClassRegistry classes) =>
        classes.Names.Where(n => !typeof(Tower).IsAssignableFrom(classes.TypeOf(n)));
}

/// <summary>What a projectile id names: a projectile in flight or a beam.</summary>
internal enum ProjectileKind { Projectile, Beam }
