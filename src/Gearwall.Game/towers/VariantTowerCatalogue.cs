using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>
/// The tower variants — two laser towers, the Neon Cutter, the frost coil and the drone hangar, three levels each —
/// the modules that attach the module effects or swap in heat rays, flamethrowers and splitting rockets, and the
/// pictures of all of them, their beams and their effects.
/// </summary>
public sealed class VariantTowerCatalogue
{
    public const string NeonCutter = "Neon Cutter";
    public const int DronesPerHangar = 6;

    public TowerTemplate[] towers { get; }
    public Module[] modules { get; }
    /// <summary>Beam templates by name: the level beams and the ones modules swap in.</summary>
    public IReadOnlyDictionary<string, SceneObject> beams => _beams;
    /// <summary>The rocket that splits on impact.</summary>
    public SceneObject replicatingRocket { get; }

    public IReadOnlyList<SpriteDescription> sprites => _sprites;

    private readonly List<SpriteDescription> _sprites = new();
    private readonly Dictionary<string, SceneObject> _beams = new(StringComparer.Ordinal);

    private sealed record Kind(string Id, string Name, string Description, string Script, string? Beam, Color Colour,
        SpriteShape Shape, TargetSelectionOption Targeting, bool IsTargeting, TowerStats Stats,
        (float Damage, float Range, float Rate, int Shots, int Slots, int Cost)[] Levels);

    private static readonly Kind[] Kinds =
    {
        new("laser", "Laser Emitter", "Burns up to five enemies at once, a share of their strength every second.", nameof(LaserTower),
            "Laser Beam", Color.FromHex("#ff5470"), SpriteShape.Diamond, TargetSelectionOption.First, true,
            new TowerStats { showDamage = true, damageDisplay = "Burn % Per Second ", showRange = true, showShootsMultiplier = true, shootsMultiplierDisplay = "Beams " },
            new[] { (3f, 2.6f, 0f, 1, 1, 110), (5f, 2.9f, 0f, 2, 2, 120), (8f, 3.2f, 0f, 3, 3, 180) }),
        new("lance", "Pulse Lance", "Charges up and strikes the leading enemy with one heavy pulse.", nameof(LaserTower),
            "Pulse Beam", Color.FromHex("#ffd166"), SpriteShape.Star, TargetSelectionOption.Strongest, true,
            new TowerStats { showDamage = true, showRange = true, showRateOfFire = true },
            new[] { (35f, 3.2f, 1.6f, 1, 1, 130), (60f, 3.6f, 1.4f, 1, 2, 140), (100f, 4f, 1.2f, 1, 3, 210) }),
        new("cutter", NeonCutter, "Spins cutting beams round itself, on and off in turn; it needs no aim.", nameof(MultidirectionalTower),
            "Cutter Beam", Color.FromHex("#ff4dff"), SpriteShape.Cross, TargetSelectionOption.First, true,
            new TowerStats { showDamage = true, damageDisplay = "Damage Per Second ", showRange = true, showShootsMultiplier = true, shootsMultiplierDisplay = "Beams " },
            new[] { (5f, 1.8f, 2f, 2, 1, 120), (8f, 2.1f, 2.2f, 3, 2, 130), (12f, 2.4f, 2.5f, 4, 3, 200) }),
        new("frost", "Frost Coil", "Slows every enemy in its field; the slowest field an enemy is in wins.", nameof(SlowTower),
            null, Color.FromHex("#6ec6ff"), SpriteShape.Ring, TargetSelectionOption.First, false,
            new TowerStats { showDamage = true, damageDisplay = "Slow % ", showRange = true },
            new[] { (30f, 1.8f, 1f, 0, 1, 80), (40f, 2.1f, 1f, 0, 2, 90), (50f, 2.4f, 1f, 0, 3, 140) }),
        new("hangar", "Drone Hangar", "Flies drones round itself; each drone shoots with half the hangar's reach.", nameof(Drones),
            null, Color.FromHex("#a1e44d"), SpriteShape.Polygon, TargetSelectionOption.First, true,
            new TowerStats { showDamage = true, showRange = true, showRateOfFire = true, showShootsMultiplier = true, shootsMultiplierDisplay = "Drones " },
            new[] { (6f, 2.4f, 0.6f, 2, 1, 140), (9f, 2.7f, 0.5f, 3, 2, 150), (14f, 3f, 0.45f, 4, 3, 220) }),
    };

    /// <summary>Builds the catalogue. With the projectile towers' catalogue, the splitting rocket also shuts out
    /// (and is shut out by) its projectile modules, so a tower never carries two projectiles.</summary>
    public VariantTowerCatalogue(ProjectileTowerCatalogue? projectileTowers = null)
    {
        BuildBeams();
        var droneShot = TowerPrefabBuilder.BuildProjectile(new ProjectileSpec
        {
            kind = nameof(Bullet), name = "Drone Shot", speed = 10f, projectileType = ProjectileType.Bullet,
            onDestroyEffect = "spark", sprite = "shot_drone", size = 0.18f,
        });
        _sprites.Add(Glowing("shot_drone", SpriteShape.Capsule, Color.FromHex("#a1e44d"), 32));
        replicatingRocket = TowerPrefabBuilder.BuildProjectile(new ProjectileSpec
        {
            kind = nameof(Rocket), name = "Cluster Rocket", speed = 5f, projectileType = ProjectileType.Bomb,
            onDestroyEffect = "explosion", onDestroySound = "explosion", sprite = "shot_cluster", size = 0.3f,
        });
        replicatingRocket.AddComponent<Replicate>();
        _sprites.Add(Glowing("shot_cluster", SpriteShape.Capsule, Color.FromHex("#ff8a65"), 32));

        towers = new TowerTemplate[Kinds.Length];
        for (int k = 0; k < Kinds.Length; k++) towers[k] = BuildKind(Kinds[k], droneShot);
        modules = BuildModules(projectileTowers);
        _sprites.AddRange(ModuleEffectBuilder.Sprites());
        _sprites.Add(DroneBody());
        _sprites.Add(DroneBarrel());
    }

    public TowerTemplate Tower(string name) => Array.Find(towers, t => t.name == name)
        ?? throw new ArgumentException($"no tower kind named '{name}'", nameof(name));

    public Module Module(string name) => Array.Find(modules, m => m.name == name)
        ?? throw new ArgumentException($"no module named '{name}'", nameof(name));

    /// <summary>Makes the catalogue's pictures known to the host so the program can draw them.</summary>
    public void RegisterSprites(SpriteLibrary library)
    {
        foreach (var s in _sprites) library.Register(s);
    }

    /// <summary>Gives a level controller the effect templates that the module effects instantiate.</summary>
    public static void AssignEffects(GameManager game) => ModuleEffectBuilder.AssignTo(game);

    private void BuildBeams()
    {
        AddBeam(new BeamSpec { kind = nameof(Laser), name = "Laser Beam", textures = Frames("beam_laser", Color.FromHex("#ff5470")), width = 0.05f, startWidth = 2f });
        AddBeam(new BeamSpec { kind = nameof(Laser), name = "Pulse Beam", textures = Frames("beam_pulse", Color.FromHex("#ffd166")), width = 0.07f, startWidth = LaserTower.PulseWidth });
        AddBeam(new BeamSpec { kind = nameof(HeatRay), name = "Heat Ray", textures = Frames("beam_heat", Color.FromHex("#ff8c42")), width = 0.06f, startWidth = LaserTower.PulseWidth, fps = 14f });
        AddBeam(new BeamSpec { kind = nameof(StaticLaser), name = "Cutter Beam", textures = Frames("beam_cutter", Color.FromHex("#ff4dff")), width = 0.1f });
        AddBeam(new BeamSpec { kind = nameof(Flamethrower), name = "Flame Jet", projectileType = ProjectileType.Fire,
            textures = Frames("beam_flame", Color.FromHex("#ff7043")), width = 0.14f, fps = 16f });
    }

    private void AddBeam(BeamSpec spec) => _beams[spec.name] = BeamBuilder.Build(spec);

    private TowerTemplate BuildKind(Kind kind, SceneObject droneShot)
    {
        var levels = new TowerLevel[kind.Levels.Length];
        for (int l = 0; l < levels.Length; l++)
        {
            var (damage, range, rate, shots, slots, cost) = kind.Levels[l];
            string body = $"tower_{kind.Id}_{l + 1}";
            _sprites.Add(BodySprite(body, kind, l));
            levels[l] = new TowerLevel
            {
                damage = damage, range = range, rateOfFire = rate, shootsMultiplier = shots, moduleSlots = slots, cost = cost,
                sprite = body, bullet = kind.Beam is null ? null : _beams[kind.Beam],
            };
        }
        return new TowerTemplate
        {
            name = kind.Name, description = kind.Description, levels = levels, script = kind.Script,
            defaultTargetingOption = kind.Targeting, isTargeting = kind.IsTargeting, displayStats = kind.Stats,
            specialPrefab = kind.Script switch
            {
                nameof(SlowTower) => SlowTowerPrefab(kind.Name),
                nameof(Drones) => HangarPrefab(kind.Name, droneShot),
                _ => null,
            },
        };
    }

    /// <summary>The default layout with its aura showing.</summary>
    private static SceneObject SlowTowerPrefab(string name)
    {
        var root = TowerPrefabBuilder.BuildTower(name);
        root.Transform.GetChild(2).SceneObject.SetActive(true);
        return root;
    }

    /// <summary>The default layout with its drones, put away, under the holder (child 1).</summary>
    private static SceneObject HangarPrefab(string name, SceneObject droneShot)
    {
        var root = TowerPrefabBuilder.BuildTower(name);
        var holder = root.Transform.GetChild(1);
        for (int i = 0; i < DronesPerHangar; i++)
        {
            var drone = new SceneObject("Drone");
            var body = drone.AddComponent<SpriteRenderer>();
            body.Sprite = "drone_body";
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
            barrel.Sprite = "drone_barrel";
            barrel.Size = new Vector2(0.4f, 0.4f);
            barrel.SortingOrder = TowerPrefabBuilder.BodySortingOrder + 3;
            barrelObj.Transform.SetParent(drone.Transform, worldPositionStays: false);
            drone.AddComponent<Tower>()._projectile = droneShot;
            // Put away until the hangar sends it out, so a ghost's drones never fire.
            drone.SetActive(false);
            drone.Transform.SetParent(holder, worldPositionStays: false);
        }
        return root;
    }

    private Module[] BuildModules(ProjectileTowerCatalogue? projectileTowers)
    {
        TowerTemplate laser = towers[0], lance = towers[1], cutter = towers[2], frost = towers[3], hangar = towers[4];
        var list = new List<Module>
        {
            Effect("EMP Emitter", 2, 180, "A pulse grows to the tower's range and jolts every enemy in it, harder while they still have a bonus or barrier.",
                nameof(EMP_Pulse)),
            Effect("Overcharge Core", 2, 150, "Fires 40 % faster with +10 % damage, but overheats after 25 quick volleys and stops to cool down.",
                nameof(Overcharge), damage: 10, rate: -40, never: towers),
            Effect("Microbot Hive", 3, 250, "A swarm of microbots launches at the tower's first target every second.",
                nameof(MicrobotSwarmParent), never: new[] { cutter, frost }),
            Effect("Central Vision", 1, 90, "The tower sees through blocking shields.",
                nameof(CentralVision), never: new[] { cutter, frost, hangar }),
            Stat("Beam Splitter", 2, 130, "One more beam, −10 % damage.", new[] { laser, cutter }, shots: 1, damage: -10),
            Stat("Focusing Lens", 1, 70, "+15 % beam damage.", new[] { laser, lance, cutter }, damage: 15),
            Stat("Cryo Booster", 1, 70, "+20 % slow strength.", new[] { frost }, damage: 20),
            Stat("Wide Field", 2, 110, "+20 % field range.", new[] { frost }, range: 20),
            Stat("Drone Bay", 3, 210, "One more drone out, −10 % damage.", new[] { hangar }, shots: 1, damage: -10),
        };
        var shots = new List<Module>
        {
            Swap("Heat Lens", 2, 160, "Beams set their targets on fire.", _beams["Heat Ray"], fits: new[] { laser, lance }),
            Swap("Flame Nozzle", 2, 170, "The spinning beams become flame jets that set enemies on fire.", _beams["Flame Jet"], fits: new[] { cutter }),
            Swap("Cluster Rockets", 3, 220, "Shots become rockets that burst and split, a third of their damage again around the impact.",
                replicatingRocket, never: towers),
        };
        var exclusive = new List<Module>(shots);
        if (projectileTowers is not null)
        {
            foreach (var m in projectileTowers.modules) if (m.projectile is not null) exclusive.Add(m);
        }
        // One projectile at a time: every projectile module shuts out the others, in both directions.
        foreach (var m in shots)
        {
            foreach (var other in exclusive)
            {
                if (other == m) continue;
                if (!m.exclusiveModules.Contains(other)) m.exclusiveModules.Add(other);
                if (!other.exclusiveModules.Contains(m)) other.exclusiveModules.Add(m);
            }
        }
        list.AddRange(shots);
        foreach (var m in list) _sprites.Add(ModuleIcon(m));
        return list.ToArray();
    }

    /// <summary>An effect module; a second copy on the same tower would only repeat the effect, so it shuts itself out.</summary>
    private static Module Effect(string name, int tier, int cost, string description, string script,
        float damage = 0, float rate = 0, IEnumerable<TowerTemplate>? never = null)
    {
        var m = new Module
        {
            name = name, description = description, tier = tier, cost = cost, icon = IconId(name), script = script,
            damage = damage, rateOfFire = rate,
        };
        if (never is not null) m.uncompatibleTowers.AddRange(never);
        m.exclusiveModules.Add(m);
        return m;
    }

    private static Module Stat(string name, int tier, int cost, string description, IEnumerable<TowerTemplate> fits,
        float damage = 0, float range = 0, int shots = 0)
    {
        var m = new Module
        {
            name = name, description = description, tier = tier, cost = cost, icon = IconId(name),
            damage = damage, range = range, shootMultiplier = shots,
        };
        m.compatibleTowers.AddRange(fits);
        return m;
    }

    private static Module Swap(string name, int tier, int cost, string description, SceneObject projectile,
        IEnumerable<TowerTemplate>? fits = null, IEnumerable<TowerTemplate>? never = null)
    {
        var m = new Module { name = name, description = description, tier = tier, cost = cost, icon = IconId(name), projectile = projectile };
        if (fits is not null) m.compatibleTowers.AddRange(fits);
        if (never is not null) m.uncompatibleTowers.AddRange(never);
        return m;
    }

    private static string IconId(string moduleName) => "module_" + moduleName.ToLowerInvariant().Replace(' ', '_');

    /// <summary>Four frames of a glowing stripe whose bright knots move along it, so the scrolling reads as flow.</summary>
    private string[] Frames(string id, Color colour)
    {
        var ids = new string[4];
        var core = Color.Lerp(colour, Color.White, 0.6f);
        for (int f = 0; f < ids.Length; f++)
        {
            ids[f] = $"{id}_{f}";
            var layers = new List<SpriteLayer>
            {
                new() { Shape = SpriteShape.Box, Width = 1f, Height = 0.5f, Fill = colour },
                new() { Shape = SpriteShape.Box, Width = 1f, Height = 0.18f, Fill = core },
            };
            for (int k = 0; k < 2; k++)
            {
                float x = -0.5f + ((f / 4f + k * 0.5f) % 1f);
                layers.Add(new SpriteLayer { Shape = SpriteShape.Circle, X = x, Width = 0.16f, Height = 0.4f, Fill = Color.White });
            }
            _sprites.Add(new SpriteDescription { Id = ids[f], PixelSize = 32, Glow = 0.8f, GlowColor = colour, Layers = layers });
        }
        return ids;
    }

    private static SpriteDescription BodySprite(string id, Kind kind, int level)
    {
        var dark = Color.Lerp(kind.Colour, Color.Black, 0.6f);
        var layers = new List<SpriteLayer>
        {
            new() { Shape = SpriteShape.Polygon, Sides = 8, Width = 0.94f, Height = 0.94f, Fill = dark, Outline = Color.Black, OutlineWidth = 0.04f },
            new() { Shape = kind.Shape, Width = 0.5f + 0.08f * level, Height = 0.5f + 0.08f * level, Fill = kind.Colour,
                Outline = Color.Black, OutlineWidth = 0.03f, Sides = 6, Inner = kind.Shape == SpriteShape.Ring ? 0.55f : 0.45f },
            new() { Shape = SpriteShape.Circle, Width = 0.16f, Height = 0.16f, Fill = Color.White },
        };
        // A dot on the rim per level, so levels read apart at a glance.
        for (int i = 0; i <= level; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI * 2f / 3f;
            layers.Add(new SpriteLayer { Shape = SpriteShape.Circle, X = 0.36f * MathF.Cos(a), Y = 0.36f * MathF.Sin(a), Width = 0.09f, Height = 0.09f, Fill = kind.Colour });
        }
        return new SpriteDescription { Id = id, Layers = layers, Glow = 0.25f, GlowColor = kind.Colour };
    }

    private static SpriteDescription DroneBody() => new()
    {
        Id = "drone_body", PixelSize = 32,
        Layers = new[]
        {
            new SpriteLayer { Shape = SpriteShape.Cross, Width = 1f, Height = 1f, Fill = Color.FromHex("#546e7a"), Inner = 0.3f },
            new SpriteLayer { Shape = SpriteShape.Circle, Width = 0.55f, Height = 0.55f, Fill = Color.FromHex("#a1e44d"), Outline = Color.Black, OutlineWidth = 0.06f },
        },
    };

    private static SpriteDescription DroneBarrel() => new()
    {
        Id = "drone_barrel", PixelSize = 32,
        Layers = new[] { new SpriteLayer { Shape = SpriteShape.Box, Y = -0.25f, Width = 0.16f, Height = 0.5f, Fill = Color.FromHex("#cfd8dc"), Outline = Color.Black, OutlineWidth = 0.05f } },
    };

    private static SpriteDescription Glowing(string id, SpriteShape shape, Color colour, int pixels) => new()
    {
        Id = id, PixelSize = pixels, Glow = 0.6f, GlowColor = colour,
        Layers = new[] { new SpriteLayer { Shape = shape, Width = 0.5f, Height = 0.9f, Rotation = 180f, Fill = colour } },
    };

    private static SpriteDescription ModuleIcon(Module m) => new()
    {
        Id = m.icon!, PixelSize = 48,
        Layers = new[]
        {
            new SpriteLayer { Shape = SpriteShape.RoundedBox, Width = 0.9f, Height = 0.9f, Fill = Color.FromHex("#263238"), Outline = Color.FromHex("#ff4dff"), OutlineWidth = 0.05f },
            new SpriteLayer
            {
                Shape = m.script.Length != 0 ? SpriteShape.Ring : m.projectile is not null ? SpriteShape.Star : SpriteShape.Polygon,
                Width = 0.5f, Height = 0.5f, Sides = 4 + m.tier, Inner = 0.6f,
                Fill = m.script.Length != 0 ? Color.FromHex("#8be9fd") : m.projectile is not null ? Color.FromHex("#ff8a65") : Color.FromHex("#f2c14e"),
            },
        },
    };
}
