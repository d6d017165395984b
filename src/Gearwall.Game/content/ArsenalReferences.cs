/*
 * Reports ids that no loaded record defines, and shots that do not match what a tower class fires.
 * CheckProjectiles, CheckTowers and CheckModules each wrap the shared error list in a
 * ContentChecker for their file, walk its records by index and build a JSON path such as
 * $.towers[0].levels[1].bullet for the message. The small lookup methods at the end make the
 * actual test and stay silent when the defining file is marked unreadable. The maps must be filled
 * from all the files before a check runs, because a lookup sees just what they hold at that
 * moment.
 */
using Gearwall.Game.Core;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Content;

/// <summary>
/// Resolves the ids that the tower kinds, modules and projectiles files use for each other's records and for sprites,
/// effects and sounds (unchecked when the sounds file itself is unreadable), once every file has been read. A level's bullet must also be what its tower class fires.
/// </summary>
internal sealed class ArsenalReferences
{
    private readonly List<ContentError> _errors;
    private readonly IReadOnlyDictionary<string, SpriteDef> _sprites;
    private readonly IReadOnlyDictionary<string, EffectDef> _effects;
    /// <summary>
    /// Null switches the sound check off, whereas an empty set would have each named sound reported
    /// as unknown.
    /// </summary>
    private readonly ISet<string>? _sounds;
    /// <summary>
    /// Holds projectiles and beams together; the value tells which of the two an id names.
    /// </summary>
    private readonly IReadOnlyDictionary<string, ProjectileKind> _projectiles;
    private readonly IReadOnlyDictionary<string, TowerKindDef> _towers;
    /// <summary>
    /// Keyed by module name, which is how exclusion lists and recipes refer to modules.
    /// </summary>
    private readonly IReadOnlyDictionary<string, ModuleDef> _modules;
    private readonly ClassRegistry _classes;

    /// <summary>Files that could not be read: what they would define is unknown, so nothing is reported missing from
    /// them (the file's own error says it all).</summary>
    public ISet<string> Unreadable { get; init; } = new HashSet<string>();

    /// <summary>
    /// Keeps references to the collections rather than copies, so errors found here appear in the
    /// caller's list and later additions to the maps are seen.
    /// </summary>
    public ArsenalReferences(List<ContentError> errors, IReadOnlyDictionary<string, SpriteDef> sprites, IReadOnlyDictionary<string, EffectDef> effects,
        ISet<string>? sounds, IReadOnlyDictionary<string, ProjectileKind> projectiles, IReadOnlyDictionary<string, TowerKindDef> towers,
        IReadOnlyDictionary<string, ModuleDef> modules, ClassRegistry classes)
    {
        _errors = errors;
        _sprites = sprites;
        _effects = effects;
        _sounds = sounds;
        _projectiles = projectiles;
        _towers = towers;
        _modules = modules;
        _classes = classes;
    }

    public void CheckProjectiles(string file, ProjectilesFile projectiles)
    {
        var check = new ContentChecker(_errors, file);
        for (int i = 0; i < projectiles.Projectiles.Count; i++)
        {
            var s = projectiles.Projectiles[i];
            var p = $"$.projectiles[{i}]";
            Sprite(check, s.Sprite, p + ".sprite");
            // An empty effect or sound name means there is none, so it is not looked up.
            if (s.OnDestroyEffect.Length != 0 && !_effects.ContainsKey(s.OnDestroyEffect) && !Unreadable.Contains(ContentLoader.EffectsFile))
                check.Error(p + ".onDestroyEffect", $"unknown effect '{s.OnDestroyEffect}' (not in {ContentLoader.EffectsFile})");
            if (s.OnDestroySound.Length != 0 && _sounds is not null && !_sounds.Contains(s.OnDestroySound))
                check.Error(p + ".onDestroySound", $"unknown sound '{s.OnDestroySound}' (not in {ContentLoader.SoundsFile})");
        }
        for (int i = 0; i < projectiles.Beams.Count; i++)
        {
            var b = projectiles.Beams[i];
            for (int j = 0; j < b.Textures.Count; j++) Sprite(check, b.Textures[j], $"$.beams[{i}].textures[{j}]");
        }
    }

    public void CheckTowers(string file, TowersFile towers)
    {
        var check = new ContentChecker(_errors, file);
        for (int i = 0; i < towers.Towers.Count; i++)
        {
            var t = towers.Towers[i];
            var p = $"$.towers[{i}]";
            // Null here means the class fires nothing of its own or is not known to the registry,
            // so a level without a bullet is then accepted.
            var fires = Fires(t);
            for (int j = 0; j < t.Levels.Count; j++)
            {
                var l = t.Levels[j];
                var lp = $"{p}.levels[{j}]";
                Sprite(check, l.Sprite, lp + ".sprite");
                if (l.Barrel is { } barrel) Sprite(check, barrel, lp + ".barrel");
                if (l.Bullet is null)
                {
                    // A firing class needs a bullet on each level, not just the first: a plain
                    // Tower with a bullet on level 0 and none on level 1 gets an error at
                    // levels[1].
                    if (fires is { } kind) check.Error(lp, $"missing required field 'bullet': a {t.Script} fires a {Word(kind)}");
                }
                else if (Projectile(check, l.Bullet, lp + ".bullet") is { } kind)
                {
                    // Reached only when the id resolved, since Projectile has already dealt with
                    // an unknown one. A LaserTower level naming a projectile fails the second
                    // test; a SlowTower level naming anything fails the first.
                    if (fires is null) check.Error(lp + ".bullet", $"a {t.Script} fires nothing of its own; leave the bullet out");
                    else if (kind != fires) check.Error(lp + ".bullet", $"'{l.Bullet}' is a {Word(kind)} but a {t.Script} fires a {Word(fires.Value)}");
                }
            }
            // With no drones the drone fields are never built from, so their ids are not looked
            // up. Fields left null are skipped here, as ArsenalRules reports them.
            if (t.SpecialPrefab is { Drones: > 0 } sp)
            {
                var pp = p + ".specialPrefab";
                // Projectile reports an unknown id itself and returns null, which is not equal to
                // Beam, so one bad id gives one error and not two.
                if (sp.DroneProjectile is { } shot && Projectile(check, shot, pp + ".droneProjectile") == ProjectileKind.Beam)
                    check.Error(pp + ".droneProjectile", $"'{shot}' is a beam; drones fire projectiles");
                if (sp.DroneSprite is { } body) Sprite(check, body, pp + ".droneSprite");
                if (sp.DroneBarrel is { } drone) Sprite(check, drone, pp + ".droneBarrel");
            }
        }
    }

    public void CheckModules(string file, ModulesFile modules)
    {
        var check = new ContentChecker(_errors, file);
        for (int i = 0; i < modules.Modules.Count; i++)
        {
            var m = modules.Modules[i];
            var p = $"$.modules[{i}]";
            Sprite(check, m.Icon, p + ".icon");
            for (int j = 0; j < m.CompatibleTowers.Count; j++) Tower(check, m.CompatibleTowers[j], $"{p}.compatibleTowers[{j}]");
            for (int j = 0; j < m.UncompatibleTowers.Count; j++) Tower(check, m.UncompatibleTowers[j], $"{p}.uncompatibleTowers[{j}]");
            for (int j = 0; j < m.ExclusiveModules.Count; j++) Module(check, m.ExclusiveModules[j], $"{p}.exclusiveModules[{j}]");
            // The fit is tested only for a shot whose kind is known; an unresolved id says nothing
            // about which towers it would suit.
            if (m.Projectile is { } swap && Projectile(check, swap, p + ".projectile") is { } kind) CheckSwapFits(check, m, swap, kind, p);
        }
        // All three names of a recipe must resolve, because ArsenalBuilder indexes its module map
        // with them directly.
        for (int i = 0; i < modules.Recipes.Count; i++)
        {
            var r = modules.Recipes[i];
            Module(check, r.InputOne, $"$.recipes[{i}].inputOne");
            Module(check, r.InputTwo, $"$.recipes[{i}].inputTwo");
            Module(check, r.Output, $"$.recipes[{i}].output");
        }
    }

    /// <summary>The sprites the template builders draw must be defined by some sprite file.</summary>
    public void CheckBuilderSprites()
    {
        // These ids are named by code and not by a content record, so the error points at the
        // sprites folder and the root path instead of a field.
        foreach (var id in GameNames.Sprites)
        {
            if (!_sprites.ContainsKey(id))
                _errors.Add(new ContentError(ContentLoader.SpritesFolder + "/", "$", $"the game draws the sprite '{id}', which no file defines"));
        }
    }

    /// <summary>A swapped-in shot replaces the tower's own, so every kind the module fits must fire that sort of thing.</summary>
    private void CheckSwapFits(ContentChecker check, ModuleDef m, string swap, ProjectileKind kind, string p)
    {
        foreach (var t in _towers.Values)
        {
            // An empty compatible list means all kinds, and the uncompatible list wins over it.
            // With compatible empty and uncompatible holding "a", the module fits each kind except
            // "a"; with "a" in both lists it does not fit "a".
            bool fits = (m.CompatibleTowers.Count == 0 || m.CompatibleTowers.Contains(t.Id)) && !m.UncompatibleTowers.Contains(t.Id);
            // A kind that fires nothing yields null, which never equals the swap's kind, so it
            // counts as a mismatch too. The first mismatch ends the search, giving at most one
            // such error per module.
            if (!fits || Fires(t) == kind) continue;
            string fires = Fires(t) is { } own ? "fires a " + Word(own) : "fires nothing it could swap";
            check.Error(p + ".projectile", $"'{swap}' is a {Word(kind)} but the module fits '{t.Id}', which {fires}");
            return;
        }
    }

    /// <summary>What a tower class fires: beams for the beam towers, nothing for the frost coil and the hangar (its drones fire).</summary>
    private ProjectileKind? Fires(TowerKindDef t)
    {
        // SlowTower and Drones are matched exactly, while the beam towers are matched with their
        // subclasses. Everything else counts as firing projectiles, so a new beam tower that
        // derives from neither LaserTower nor MultidirectionalTower has to be added here.
        var type = _classes.TypeOf(t.Script);
        if (type is null || type == typeof(SlowTower) || type == typeof(Drones)) return null;
        return typeof(LaserTower).IsAssignableFrom(type) || typeof(MultidirectionalTower).IsAssignableFrom(type)
            ? ProjectileKind.Beam : ProjectileKind.Projectile;
    }

    private static string Word(ProjectileKind kind) => kind == ProjectileKind.Beam ? "beam" : "projectile";

    /// <summary>
    /// Returns the kind, or null after reporting an unknown id. Null without a report means the
    /// projectiles file was unreadable; callers treat both alike and skip their further tests.
    /// </summary>
    private ProjectileKind? Projectile(ContentChecker check, string id, string path)
    {
        if (_projectiles.TryGetValue(id, out var kind)) return kind;
        if (Unreadable.Contains(ContentLoader.ProjectilesFile)) return null;
        check.Error(path, $"unknown projectile '{id}' (not in {ContentLoader.ProjectilesFile})");
        return null;
    }

    private void Sprite(ContentChecker check, string id, string path)
    {
        // The unreadable mark looked for is the sprites folder's name, not that of a single sprite
        // file, because any file in the folder could have defined the id.
        if (!_sprites.ContainsKey(id) && !Unreadable.Contains(ContentLoader.SpritesFolder)) check.Error(path, $"unknown sprite '{id}' (no file in {ContentLoader.SpritesFolder}/ defines it)");
    }

    private void Tower(ContentChecker check, string id, string path)
    {
        if (!_towers.ContainsKey(id) && !Unreadable.Contains(ContentLoader.TowersFile)) check.Error(path, $"unknown tower kind '{id}' (not in {ContentLoader.TowersFile})");
    }

    private void Module(ContentChecker check, string name, string path)
    {
        if (!_modules.ContainsKey(name) && !Unreadable.Contains(ContentLoader.ModulesFile)) check.Error(path, $"unknown module '{name}' (not in {ContentLoader.ModulesFile})");
    }
}
