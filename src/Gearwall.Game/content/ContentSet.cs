using Gearwall.Game.Core;

namespace Gearwall.Game.Content;

/// <summary>Everything read from the content folder, checked and with its references resolved. Read-only and shared.</summary>
public sealed class ContentSet
{
    internal ContentSet(string directory, List<EnemyKindDef> enemies, Dictionary<string, SpriteDef> sprites,
        List<EffectDef> effects, SoundsFile sounds, List<LevelDef> levels, ArsenalDefs arsenal)
    {
        Arsenal = arsenal;
        Directory = directory;
        Enemies = enemies;
        Sprites = sprites;
        Effects = effects;
        Sounds = sounds.Sounds;
        Themes = sounds.Themes;
        Levels = levels;
        foreach (var e in enemies) _enemiesById[e.Id] = e;
        foreach (var l in levels) _levelsByName[l.Name] = l;
    }

    private readonly Dictionary<string, EnemyKindDef> _enemiesById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LevelDef> _levelsByName = new(StringComparer.Ordinal);

    /// <summary>The folder the content was read from.</summary>
    public string Directory { get; }
    public IReadOnlyList<EnemyKindDef> Enemies { get; }
    public IReadOnlyDictionary<string, SpriteDef> Sprites { get; }
    public IReadOnlyList<EffectDef> Effects { get; }
    public IReadOnlyList<SoundDef> Sounds { get; }
    public IReadOnlyList<SoundDef> Themes { get; }
    /// <summary>The tower kinds (in shop order), the modules and the projectiles they fire, as written.</summary>
    public ArsenalDefs Arsenal { get; }
    /// <summary>The tutorial and the acts with their levels, in the order they are played.</summary>
    public required CampaignDef Campaign { get; init; }
    /// <summary>The lore archive's entries, checked; shared read-only by every archive screen.</summary>
    public IReadOnlyList<ArchiveInfo> Archive { get; internal init; } = [];
    /// <summary>The interface's palettes and text sizes.</summary>
    public required ThemeFile Theme { get; init; }
    /// <summary>Levels in file-name order.</summary>
    public IReadOnlyList<LevelDef> Levels { get; }

    public EnemyKindDef Enemy(string id) =>
        _enemiesById.TryGetValue(id, out var e) ? e : throw new KeyNotFoundException($"no enemy kind '{id}'");

    public LevelDef Level(string name) =>
        _levelsByName.TryGetValue(name, out var l) ? l : throw new KeyNotFoundException($"no level '{name}'");

    public bool HasLevel(string name) => _levelsByName.ContainsKey(name);
}

/// <summary>The three files the shop is built from, checked together.</summary>
public sealed record ArsenalDefs(TowersFile Towers, ModulesFile Modules, ProjectilesFile Projectiles);
