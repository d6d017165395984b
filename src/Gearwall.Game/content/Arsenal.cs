using Gearwall.Engine;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Content;

/// <summary>
/// Every tower kind and module a level sells or rewards, built from towers.json, modules.json and projectiles.json:
/// the kinds in shop order (the file's order) and the modules in display order. Read-only and shared by every scene
/// built from the same content.
/// </summary>
public sealed class Arsenal
{
    private readonly Dictionary<string, SceneObject> _projectiles;
    private readonly List<SpriteDescription> _sprites = [];

    public Arsenal(ContentSet set)
    {
        (towers, modules, recipes, _projectiles) = ArsenalBuilder.Build(set.Arsenal);
        foreach (var def in set.Sprites.Values) _sprites.Add(SpriteBuilder.Build(def));
    }

    /// <summary>Tower kinds in shop order. A saved tower stores its kind as an index into this order.</summary>
    public TowerTemplate[] towers { get; }
    /// <summary>Every module, in display order.</summary>
    public Module[] modules { get; }
    /// <summary>Module recipes; authored only.</summary>
    public RecipeTemplate[] recipes { get; }
    /// <summary>Projectile and beam templates by their id.</summary>
    public IReadOnlyDictionary<string, SceneObject> projectiles => _projectiles;
    /// <summary>The pictures the kinds, their shots and beams, the modules and the module effects are drawn with.</summary>
    public IReadOnlyList<SpriteDescription> sprites => _sprites;

    public TowerTemplate Tower(string name) => Array.Find(towers, t => t.name == name)
        ?? throw new KeyNotFoundException($"no tower kind named '{name}'");

    public Module Module(string name) => Array.Find(modules, m => m.name == name)
        ?? throw new KeyNotFoundException($"no module named '{name}'");

    public SceneObject Projectile(string id) =>
        _projectiles.TryGetValue(id, out var p) ? p : throw new KeyNotFoundException($"no projectile or beam '{id}'");

    public int IndexOf(TowerTemplate kind) => Array.IndexOf(towers, kind);

    /// <summary>Makes the pictures known to a host; ones it already has are left alone.</summary>
    public void RegisterSprites(SpriteLibrary library)
    {
        foreach (var s in _sprites) if (!library.Contains(s.Id)) library.Register(s);
    }
}
