using Gearwall.Game.Core;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Content;

/// <summary>
/// Whether what the tower kinds and modules name fits together, once every file has been read and its references
/// checked: a level's bullet must be what its tower class fires, a drone fires no beam, a swapped-in shot suits every
/// kind its module fits; and the sprites the builders draw must exist. An unknown id is reported by the reference check,
/// not here.
/// </summary>
internal sealed class ArsenalFit
{
    private readonly List<ContentError> _errors;
    private readonly IReadOnlyDictionary<string, SpriteDef> _sprites;
    private readonly IReadOnlyDictionary<string, ProjectileKind> _projectiles;
    private readonly IReadOnlyDictionary<string, TowerKindDef> _towers;
    private readonly ClassRegistry _classes;

    public ArsenalFit(List<ContentError> errors, IReadOnlyDictionary<string, SpriteDef> sprites, IReadOnlyDictionary<string, ProjectileKind> projectiles,
        IReadOnlyDictionary<string, TowerKindDef> towers, ClassRegistry classes)
    {
        _errors = errors;
        _sprites = sprites;
        _projectiles = projectiles;
        _towers = towers;
        _classes = classes;
    }

    public void CheckTowers(string file, TowersFile towers)
    {
        var check = new ContentChecker(_errors, file);
        for (int i = 0; i < towers.Towers.Count; i++)
        {
            var t = towers.Towers[i];
            var p = $"$.towers[{i}]";
            var fires = Fires(t);
            for (int j = 0; j < t.Levels.Count; j++)
            {
                var l = t.Levels[j];
                var lp = $"{p}.levels[{j}]";
                if (l.Bullet is null)
                {
                    if (fires is { } kind) check.Error(lp, $"missing required field 'bullet': a {t.Script} fires a {Word(kind)}");
                }
                else if (Projectile(l.Bullet) is { } kind)
                {
                    if (fires is null) check.Error(lp + ".bullet", $"a {t.Script} fires nothing of its own; leave the bullet out");
                    else if (kind != fires) check.Error(lp + ".bullet", $"'{l.Bullet}' is a {Word(kind)} but a {t.Script} fires a {Word(fires.Value)}");
                }
            }
            if (t.SpecialPrefab is { Drones: > 0, DroneProjectile: { } shot } && Projectile(shot) == ProjectileKind.Beam)
                check.Error(p + ".specialPrefab.droneProjectile", $"'{shot}' is a beam; drones fire projectiles");
        }
    }

    public void CheckModules(string file, ModulesFile modules)
    {
        var check = new ContentChecker(_errors, file);
        for (int i = 0; i < modules.Modules.Count; i++)
        {
            var m = modules.Modules[i];
            if (m.Projectile is { } swap && Projectile(swap) is { } kind) CheckSwapFits(check, m, swap, kind, $"$.modules[{i}]");
        }
    }

    /// <summary>The sprites the template builders draw must be defined by some sprite file.</summary>
    public void CheckBuilderSprites()
    {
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
            bool fits = (m.CompatibleTowers.Count == 0 || m.CompatibleTowers.Contains(t.Id)) && !m.UncompatibleTowers.Contains(t.Id);
            if (!fits || Fires(t) == kind) continue;
            string fires = Fires(t) is { } own ? "fires a " + Word(own) : "fires nothing it could swap";
            check.Error(p + ".projectile", $"'{swap}' is a {Word(kind)} but the module fits '{t.Id}', which {fires}");
            return;
        }
    }

    /// <summary>What a tower class fires: beams for the beam towers, nothing for the frost coil and the hangar (its drones fire).</summary>
    private ProjectileKind? Fires(TowerKindDef t)
    {
        var type = _classes.TypeOf(t.Script);
        if (type is null || type == typeof(SlowTower) || type == typeof(Drones)) return null;
        return typeof(LaserTower).IsAssignableFrom(type) || typeof(MultidirectionalTower).IsAssignableFrom(type)
            ? ProjectileKind.Beam : ProjectileKind.Projectile;
    }

    private static string Word(ProjectileKind kind) => kind == ProjectileKind.Beam ? "beam" : "projectile";

    private ProjectileKind? Projectile(string id) => _projectiles.TryGetValue(id, out var kind) ? kind : null;
}
