/*
 * Expands a static table of tower kinds into templates the game can use, all within the
 * constructor. For each row it builds one projectile object, then the levels that share it, and
 * collects the pictures those levels name by id. The modules come last because some of them borrow
 * a projectile built for another tower and are tied to the first tower template. Pictures are only
 * gathered here; RegisterSprites has to be called before the host knows them. Templates and
 * modules refer to each other by reference, so the objects of one catalogue belong together.
 */
using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>
/// The plain projectile towers — gun, piercer, boomerang, bouncer and rocket launcher, three levels each — and a
/// first catalogue of stat and projectile modules, with the pictures they are drawn with.
/// </summary>
public sealed class ProjectileTowerCatalogue
{
    /// <summary>
    /// Same order as the rows of Kinds; BuildModules relies on index 0 being the gun.
    /// </summary>
    public TowerTemplate[] towers { get; }
    public Module[] modules { get; }

    /// <summary>Every sprite id the catalogue uses, with its drawing.</summary>
    public IReadOnlyList<SpriteDescription> sprites => _sprites;

    private readonly List<SpriteDescription> _sprites = new();

    /// <summary>
    /// Id only goes into sprite ids, while Name is what the Tower lookup matches. ProjectileClass
    /// decides how the shots behave, since all kinds run the same tower script. Rate is the time
    /// between volleys, so a smaller number fires faster.
    /// </summary>
    private sealed record Kind(string Id, string Name, string Description, string ProjectileClass, ProjectileType Type,
        float Speed, string Effect, string Sound, Color Colour, SpriteShape Shape, TargetSelectionOption Targeting,
        (float Damage, float Range, float Rate, int Shots, int Slots, int Cost)[] Levels);

    /// <summary>
    /// Level tuples are positional: damage, range, rate, shots, slots, cost. The gun's first row
    /// therefore means damage 10, range 2.5, 0.6 between volleys, one target, one module slot and a
    /// cost of 50. Keep the gun first, because the projectile modules are fitted to the first
    /// tower.
    /// </summary>
    private static readonly Kind[] Kinds =
    {
        new("gun", "Gun Turret", "Fires homing rounds at the enemy furthest along the path.", nameof(Bullet),
            ProjectileType.Bullet, 9f, "spark", "", Color.FromHex("#f2c14e"), SpriteShape.Box, TargetSelectionOption.First,
            new[] { (10f, 2.5f, 0.6f, 1, 1, 50), (16f, 2.8f, 0.5f, 1, 2, 60), (26f, 3.2f, 0.4f, 2, 3, 90) }),
        new("piercer", "Piercer", "Its needles fly straight on through every enemy in their way.", nameof(Piercing),
            ProjectileType.Piercing, 11f, "spark", "", Color.FromHex("#7ad3f7"), SpriteShape.Diamond, TargetSelectionOption.First,
            new[] { (8f, 3f, 0.9f, 1, 1, 70), (13f, 3.4f, 0.8f, 1, 2, 80), (20f, 3.8f, 0.7f, 2, 3, 120) }),
        new("boomerang", "Boomerang Post", "Throws blades that cut on the way out and again on the way back.", nameof(Boomerang),
            ProjectileType.Piercing, 7f, "spark", "", Color.FromHex("#9be564"), SpriteShape.Triangle, TargetSelectionOption.First,
            new[] { (7f, 2.4f, 1.1f, 1, 1, 80), (11f, 2.7f, 1f, 1, 2, 90), (17f, 3f, 0.9f, 2, 3, 130) }),
        new("bouncer", "Quantum Bouncer", "Its charge jumps on to further enemies, a quarter weaker each jump.", nameof(QuantumBounce),
            ProjectileType.Laser, 10f, "spark", "", Color.FromHex("#c792ea"), SpriteShape.Polygon, TargetSelectionOption.First,
            new[] { (14f, 2.6f, 1f, 1, 1, 90), (22f, 2.9f, 0.9f, 1, 2, 100), (34f, 3.2f, 0.8f, 1, 3, 150) }),
        new("rocket", "Rocket Battery", "Slow rockets that burst over everything within half its range.", nameof(Rocket),
            ProjectileType.Bomb, 5f, "explosion", "explosion", Color.FromHex("#f07167"), SpriteShape.RoundedBox, TargetSelectionOption.Strongest,
            new[] { (18f, 3.4f, 2f, 1, 1, 120), (28f, 3.8f, 1.8f, 1, 2, 130), (44f, 4.2f, 1.6f, 2, 3, 190) }),
    };

    public ProjectileTowerCatalogue()
    {
        _sprites.Add(Ring(TowerPrefabBuilder.RangeIndicatorSprite, new Color(1f, 1f, 1f, 0.35f)));
        _sprites.Add(Ring(TowerPrefabBuilder.AuraSprite, new Color(0.2f, 0.5f, 0.85f, 0.5f)));
        var projectiles = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        towers = new TowerTemplate[Kinds.Length];
        for (int k = 0; k < Kinds.Length; k++)
        {
            var kind = Kinds[k];
            // One template serves all levels of the kind; levels differ in the stats of the tower,
            // not in the shot. The sprite id given here must match the one passed to ShotSprite
            // below.
            var shot = TowerPrefabBuilder.BuildProjectile(new ProjectileSpec
            {
                kind = kind.ProjectileClass, name = kind.Name + " Shot", speed = kind.Speed, projectileType = kind.Type,
                onDestroyEffect = kind.Effect, onDestroySound = kind.Sound, sprite = "shot_" + kind.Id,
            });
            // Keyed by class name so BuildModules can fetch a shot by its behaviour. Two kinds
            // with the same class would leave only the later one's shot here.
            projectiles[kind.ProjectileClass] = shot;
            _sprites.Add(ShotSprite("shot_" + kind.Id, kind));
            var levels = new TowerLevel[kind.Levels.Length];
            for (int l = 0; l < levels.Length; l++)
            {
                var (damage, range, rate, shots, slots, cost) = kind.Levels[l];
                // Level indexes start at 0 but ids count from 1, so the gun's first level uses
                // tower_gun_1 and barrel_gun_1. The same strings name the pictures and go into the
                // level, which keeps the two in step.
                string body = $"tower_{kind.Id}_{l + 1}", barrel = $"barrel_{kind.Id}_{l + 1}";
                _sprites.Add(BodySprite(body, kind, l));
                _sprites.Add(BarrelSprite(barrel, kind, l));
                levels[l] = new TowerLevel
                {
                    damage = damage, range = range, rateOfFire = rate, shootsMultiplier = shots, moduleSlots = slots,
                    cost = cost, sprite = body, barrel = barrel, bullet = shot,
                };
            }
            towers[k] = new TowerTemplate
            {
                name = kind.Name, description = kind.Description, levels = levels, script = nameof(Tower),
                defaultTargetingOption = kind.Targeting, isTargeting = true,
                displayStats = new TowerStats { showDamage = true, showRange = true, showRateOfFire = true, showShootsMultiplier = true },
            };
        }
        // Must follow the loop: it reads towers[0] and looks up projectiles by class, and a class
        // absent from the dictionary would throw.
        modules = BuildModules(projectiles);
    }

    /// <summary>Makes the catalogue's pictures known to the host so the program can draw them.</summary>
    public void RegisterSprites(SpriteLibrary library)
    {
        foreach (var s in _sprites) library.Register(s);
    }

    /// <summary>
    /// Matches the full display name exactly, case included: "Gun Turret" is found, while "gun"
    /// throws.
    /// </summary>
    public TowerTemplate Tower(string name) => Array.Find(towers, t => t.name == name)
        ?? throw new ArgumentException($"no tower kind named '{name}'", nameof(name));

    public Module Module(string name) => Array.Find(modules, m => m.name == name)
        ?? throw new ArgumentException($"no module named '{name}'", nameof(name));

    private Module[] BuildModules(Dictionary<string, SceneObject> projectiles)
    {
        // The description texts are written by hand beside the numbers, so a changed percentage
        // needs its text changed too.
        var list = new List<Module>
        {
            Stat("Sharpened Rounds", 1, 40, "+10 % damage.", damage: 10),
            Stat("Hardened Rounds", 2, 80, "+25 % damage.", damage: 25),
            Stat("Long Barrel", 1, 40, "+10 % range.", range: 10),
            Stat("Scope", 2, 90, "+20 % range, −5 % damage.", range: 20, damage: -5),
            Stat("Oiled Gears", 1, 50, "Fires 10 % faster.", rate: -10),
            Stat("Overdrive Gears", 2, 100, "Fires 25 % faster, −10 % damage.", rate: -25, damage: -10),
            Stat("Split Feed", 2, 120, "One more target per volley, −15 % damage.", shots: 1, damage: -15),
            Stat("Twin Feed", 3, 200, "Two more targets per volley, −25 % damage.", shots: 2, damage: -25),
        };
        var gun = towers[0];
        list.Add(ProjectileModule("Needle Rounds", "Shots pierce through every enemy on their line.", projectiles[nameof(Piercing)], gun));
        list.Add(ProjectileModule("Quantum Rounds", "Shots jump on to three further enemies.", projectiles[nameof(QuantumBounce)], gun));
        list.Add(ProjectileModule("Rocket Rounds", "Shots burst over half the tower's range.", projectiles[nameof(Rocket)], gun));
        // One projectile at a time: each projectile module excludes the others.
        var shotModules = list.FindAll(m => m.projectile is not null);
        // Both directions are filled in, so a check from either module finds the conflict. Three
        // projectile modules end up with two exclusions each.
        foreach (var m in shotModules)
        {
            foreach (var other in shotModules) if (other != m) m.exclusiveModules.Add(other);
        }
        foreach (var m in list) _sprites.Add(ModuleIcon(m));
        return list.ToArray();
    }

    /// <summary>
    /// Stats left out stay 0 and change nothing. Rate is a percentage on the time between volleys,
    /// so a faster module passes a negative number, such as −10.
    /// </summary>
    private static Module Stat(string name, int tier, int cost, string description,
        float damage = 0, float range = 0, float rate = 0, int shots = 0) => new()
    {
        name = name, description = description, tier = tier, cost = cost, icon = IconId(name),
        damage = damage, range = range, rateOfFire = rate, shootMultiplier = shots,
    };

    /// <summary>
    /// The initializer adds to the list Module already creates. Since that list is then no longer
    /// empty, Module.Fits refuses all other tower kinds.
    /// </summary>
    private static Module ProjectileModule(string name, string description, SceneObject projectile, TowerTemplate fits) => new()
    {
        name = name, description = description, tier = 2, cost = 150, icon = IconId(name), projectile = projectile,
        compatibleTowers = { fits },
    };

    /// <summary>
    /// "Long Barrel" becomes module_long_barrel. Names that differ only in case would share one id.
    /// </summary>
    private static string IconId(string moduleName) => "module_" + moduleName.ToLowerInvariant().Replace(' ', '_');

    private static SpriteDescription Ring(string id, Color colour) => new()
    {
        Id = id, PixelSize = 128,
        Layers = new[] { new SpriteLayer { Shape = SpriteShape.Ring, Width = 1f, Height = 1f, Fill = colour, Inner = 0.94f } },
    };

    private static SpriteDescription BodySprite(string id, Kind kind, int level)
    {
        var dark = Color.Lerp(kind.Colour, Color.Black, 0.55f);
        var layers = new List<SpriteLayer>
        {
            new() { Shape = SpriteShape.RoundedBox, Width = 0.92f, Height = 0.92f, Fill = dark, Outline = Color.Black, OutlineWidth = 0.04f, Inner = 0.25f },
            new() { Shape = kind.Shape, Width = 0.56f + 0.06f * level, Height = 0.56f + 0.06f * level, Fill = kind.Colour, Outline = Color.Black, OutlineWidth = 0.03f, Sides = 6 },
        };
        // Each level adds a rivet at a corner, so levels read apart at a glance.
        for (int i = 0; i <= level; i++)
        {
            // Fills upper left, upper right, lower left, then lower right, so level index 2 shows
            // three rivets. There are four places: a fifth rivet would land on the third.
            float x = i % 2 == 0 ? -0.33f : 0.33f, y = i < 2 ? 0.33f : -0.33f;
            layers.Add(new SpriteLayer { Shape = SpriteShape.Circle, X = x, Y = y, Width = 0.1f, Height = 0.1f, Fill = Color.White });
        }
        return new SpriteDescription { Id = id, Layers = layers };
    }

    private static SpriteDescription BarrelSprite(string id, Kind kind, int level)
    {
        var light = Color.Lerp(kind.Colour, Color.White, 0.35f);
        // The picture points down (−y): the barrel runs from the centre towards the bottom edge.
        float width = 0.14f + 0.03f * level;
        // The box is centred at −0.22 and 0.46 high, so it runs from 0.01 down to −0.45, and the
        // circle covers its inner end. Width grows with the level: 0.14, 0.17, 0.20.
        return new SpriteDescription
        {
            Id = id,
            Layers = new[]
            {
                new SpriteLayer { Shape = SpriteShape.Box, Y = -0.22f, Width = width, Height = 0.46f, Fill = light, Outline = Color.Black, OutlineWidth = 0.03f },
                new SpriteLayer { Shape = SpriteShape.Circle, Width = 0.26f, Height = 0.26f, Fill = light, Outline = Color.Black, OutlineWidth = 0.03f },
            },
        };
    }

    /// <summary>
    /// Only a triangular kind keeps its shape in flight; the others fire a capsule in their own
    /// colour. The half turn goes with the rule in ProjectileSpec that shots are drawn pointing
    /// along −y.
    /// </summary>
    private static SpriteDescription ShotSprite(string id, Kind kind) => new()
    {
        Id = id, PixelSize = 32, Glow = 0.6f, GlowColor = kind.Colour,
        Layers = new[] { new SpriteLayer { Shape = kind.Shape == SpriteShape.Triangle ? SpriteShape.Triangle : SpriteShape.Capsule,
            Width = 0.5f, Height = 0.9f, Rotation = 180f, Fill = kind.Colour } },
    };

    /// <summary>
    /// The first gain found picks the fill: damage, then range, then faster fire, then a fallback
    /// colour. Scope has +20 range and −5 damage, so it takes the range colour; the feeds and the
    /// projectile modules take the fallback. Sides follow the tier, so a tier 1 polygon has five.
    /// Stat and ProjectileModule both set the icon, which is why it cannot be null here.
    /// </summary>
    private static SpriteDescription ModuleIcon(Module m) => new()
    {
        Id = m.icon!, PixelSize = 48,
        Layers = new[]
        {
            new SpriteLayer { Shape = SpriteShape.RoundedBox, Width = 0.9f, Height = 0.9f, Fill = Color.FromHex("#263238"), Outline = Color.FromHex("#5dc7fc"), OutlineWidth = 0.05f },
            new SpriteLayer { Shape = m.projectile is not null ? SpriteShape.Star : SpriteShape.Polygon, Width = 0.5f, Height = 0.5f,
                Fill = m.damage > 0 ? Color.FromHex("#f07167") : m.range > 0 ? Color.FromHex("#7ad3f7") : m.rateOfFire < 0 ? Color.FromHex("#9be564") : Color.FromHex("#f2c14e"),
                Sides = 4 + m.tier },
        },
    };
}
