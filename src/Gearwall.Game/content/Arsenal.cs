using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>
/// Every tower kind and module a level sells or rewards: the projectile towers and the variants together, the kinds in
/// shop order (cheapest first, so a new player meets the simple guns before the beams and the hangar) and the modules in
/// the catalogues' display order. Read-only and shared by every scene built from the same content.
/// </summary>
public sealed class Arsenal
{
    /// <summary>The shop, left to right. A saved tower stores its kind as an index into this order.</summary>
    public static readonly string[] ShopOrder =
    [
        "Gun Turret", "Piercer", "Frost Coil", "Boomerang Post", "Quantum Bouncer", "Laser Emitter", "Rocket Battery",
        VariantTowerCatalogue.NeonCutter, "Pulse Lance", "Drone Hangar",
    ];

    private readonly List<SpriteDescription> _sprites = [];

    public Arsenal()
    {
        var projectiles = new ProjectileTowerCatalogue();
        var variants = new VariantTowerCatalogue(projectiles);
        var all = new List<TowerTemplate>(projectiles.towers);
        all.AddRange(variants.towers);
        if (all.Count != ShopOrder.Length)
            throw new InvalidOperationException($"the shop lists {ShopOrder.Length} tower kinds but the catalogues have {all.Count}");
        towers = new TowerTemplate[ShopOrder.Length];
        for (int i = 0; i < ShopOrder.Length; i++)
        {
            towers[i] = all.Find(t => t.name == ShopOrder[i])
                ?? throw new InvalidOperationException($"the shop lists '{ShopOrder[i]}', which no catalogue defines");
        }
        var modules = new List<Module>(projectiles.modules);
        modules.AddRange(variants.modules);
        this.modules = modules.ToArray();
        _sprites.AddRange(projectiles.sprites);
        _sprites.AddRange(variants.sprites);
    }

    /// <summary>Tower kinds in shop order.</summary>
    public TowerTemplate[] towers { get; }
    /// <summary>Every module, in display order.</summary>
    public Module[] modules { get; }
    /// <summary>The pictures of the kinds, their shots and beams, the modules and the module effects.</summary>
    public IReadOnlyList<SpriteDescription> sprites => _sprites;

    /// <summary>The names a level may offer as reward modules.</summary>
    public static HashSet<string> ModuleNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in new Arsenal().modules) names.Add(m.name);
        return names;
    }

    public TowerTemplate Tower(string name) => Array.Find(towers, t => t.name == name)
        ?? throw new KeyNotFoundException($"no tower kind named '{name}'");

    public Module Module(string name) => Array.Find(modules, m => m.name == name)
        ?? throw new KeyNotFoundException($"no module named '{name}'");

    public int IndexOf(TowerTemplate kind) => Array.IndexOf(towers, kind);

    /// <summary>Makes the pictures known to a host; ones it already has are left alone.</summary>
    public void RegisterSprites(SpriteLibrary library)
    {
        foreach (var s in _sprites) if (!library.Contains(s.Id)) library.Register(s);
    }
}
