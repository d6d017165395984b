/*
 * Looks up the sprite, enemy kind, effect and module ids used by enemies, effects and levels, and
 * reports those that no record defines. Each public Check method wraps the shared error list in a
 * ContentChecker for the file at hand, walks its records by index and passes each id with its JSON
 * path to a lookup helper. The dictionaries and ModuleIds come from the caller and are only read
 * here, so they must be filled before the first check, or good ids would be reported as unknown.
 * Enemies also get a walk along their child chain.
 */
using Gearwall.Game.Core;
using Gearwall.Game.Services;

namespace Gearwall.Game.Content;

/// <summary>Resolves the ids that one file uses for another's records, once every file has been read.</summary>
internal sealed class ContentReferences
{
    private readonly List<ContentError> _errors;
    private readonly Dictionary<string, SpriteDef> _sprites;
    private readonly Dictionary<string, EnemyKindDef> _enemies;
    private readonly Dictionary<string, EffectDef> _effects;

    public ContentReferences(List<ContentError> errors, Dictionary<string, SpriteDef> sprites,
        Dictionary<string, EnemyKindDef> enemies, Dictionary<string, EffectDef> effects)
    {
        _errors = errors;
        _sprites = sprites;
        _enemies = enemies;
        _effects = effects;
    }

    /// <summary>Module ids (names) the levels may offer as rewards.</summary>
    public required ISet<string> ModuleIds { get; init; }

    /// <summary>Files that could not be read: nothing is reported missing from them (the file's own error says it all).</summary>
    public ISet<string> Unreadable { get; init; } = new HashSet<string>();

    public void CheckEnemies(string file, EnemyKindsFile enemies)
    {
        var check = new ContentChecker(_errors, file);
        for (int i = 0; i < enemies.Enemies.Count; i++)
        {
            var e = enemies.Enemies[i];
            var p = $"$.enemies[{i}]";
            Sprite(check, e.Sprite, p + ".sprite");
            Effect(check, e.OnDieEffect, p + ".onDieEffect");
            for (int j = 0; j < e.ShieldObjects.Count; j++) Sprite(check, e.ShieldObjects[j].Sprite, $"{p}.shieldObjects[{j}].sprite");
            for (int j = 0; j < e.Child.Count; j++) Enemy(check, e.Child[j], $"{p}.child[{j}]");
            // Runs for each kind and not once per chain, because any kind can be the start of a
            // chain and then needs enough shield objects of its own.
            CheckChildChain(check, e, p);
        }
    }

    /// <summary>The kind and every kind it turns into must fit its shield objects, and the chain must end.</summary>
    private void CheckChildChain(ContentChecker check, EnemyKindDef kind, string p)
    {
        // Starts with the kind's own id, so a kind that lists itself as its child is caught on the
        // first step.
        var seen = new HashSet<string>(StringComparer.Ordinal) { kind.Id };
        int longest = kind.Shield.Count;
        string longestId = kind.Id;
        // Follows the first child only. The walk ends at a kind without children or at an id
        // missing from the dictionary; CheckEnemies has already passed that id to Enemy, so it
        // needs no second error here.
        for (var cur = kind; cur.Child.Count > 0 && _enemies.TryGetValue(cur.Child[0], out var next); cur = next)
        {
            // Without this test a looping chain would keep the walk going for ever. For A, B, A: B
            // is added, then A is refused, and the return also skips the shield check.
            if (!seen.Add(next.Id))
            {
                check.Error(p + ".child", $"the child chain of '{kind.Id}' comes back to '{next.Id}', so the enemy could never be killed");
                return;
            }
            if (next.Shield.Count > longest) { longest = next.Shield.Count; longestId = next.Id; }
        }
        // The longest list in the chain decides: with shield lists of 2, 4 and 3 the first kind
        // needs at least 4 shield objects. Having more is accepted.
        if (kind.ShieldObjects.Count < longest)
            check.Error(p + ".shieldObjects", $"has {kind.ShieldObjects.Count} shield objects but the shield list of '{longestId}' switches {longest}");
    }

    public void CheckEffects(string file, EffectsFile effects)
    {
        var check = new ContentChecker(_errors, file);
        for (int i = 0; i < effects.Effects.Count; i++)
        {
            var e = effects.Effects[i];
            for (int j = 0; j < e.Particles.Count; j++)
            {
                // A particle may go without a sprite, so null is skipped, while a flash must name
                // one and is looked up in every case.
                if (e.Particles[j].Sprite is { } s) Sprite(check, s, $"$.effects[{i}].particles[{j}].sprite");
            }
            for (int j = 0; j < e.Flashes.Count; j++) Sprite(check, e.Flashes[j].Sprite, $"$.effects[{i}].flashes[{j}].sprite");
        }
    }

    public void CheckLevel(string file, LevelDef level)
    {
        var check = new ContentChecker(_errors, file);
        for (int i = 0; i < level.Paths.Count; i++)
        {
            var gens = level.Paths[i].Generators;
            for (int g = 0; g < gens.Count; g++)
            {
                var gp = $"$.paths[{i}].generators[{g}]";
                for (int j = 0; j < gens[g].Enemies.Count; j++) Enemy(check, gens[g].Enemies[j].Enemy, $"{gp}.enemies[{j}].enemy");
                for (int k = 0; k < gens[g].SpecialWaves.Count; k++)
                {
                    var sw = gens[g].SpecialWaves[k];
                    if (sw.Boss is { } boss) Enemy(check, boss, $"{gp}.specialWaves[{k}].boss");
                    for (int m = 0; m < sw.Modules.Count; m++)
                    {
                        if (!ModuleIds.Contains(sw.Modules[m]) && !Unreadable.Contains(ContentLoader.ModulesFile))
                            check.Error($"{gp}.specialWaves[{k}].modules[{m}]", $"unknown module '{sw.Modules[m]}' (not in {ContentLoader.ModulesFile})");
                    }
                }
            }
        }
    }

    private void Sprite(ContentChecker check, string id, string path)
    {
        // The key is the folder and not a single file, so once it is in Unreadable no unknown
        // sprite id is reported at all.
        if (!_sprites.ContainsKey(id) && !Unreadable.Contains(ContentLoader.SpritesFolder)) check.Error(path, $"unknown sprite '{id}' (no file in {ContentLoader.SpritesFolder}/ defines it)");
    }

    private void Enemy(ContentChecker check, string id, string path)
    {
        if (!_enemies.ContainsKey(id) && !Unreadable.Contains(ContentLoader.EnemiesFile)) check.Error(path, $"unknown enemy kind '{id}' (not in {ContentLoader.EnemiesFile})");
    }

    private void Effect(ContentChecker check, string name, string path)
    {
        if (!_effects.ContainsKey(name) && !Unreadable.Contains(ContentLoader.EffectsFile)) check.Error(path, $"unknown effect '{name}' (not in {ContentLoader.EffectsFile})");
    }
}
