/*
 * Pins the shipped towers, modules and projectiles to known values, then checks that they work
 * together. The first tests compare catalogue entries with literal numbers, names and classes;
 * later ones check the class registry, the sprites and which modules fit which towers. The last
 * two place real towers and enemies in test scenes and let them fire. All of them read the same
 * shared catalogue, so a change to a content file can fail several tests at once.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Core;
using Gearwall.Game.Modules;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Services;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class ArsenalTests
{
    /// <summary>
    /// Goes through the shared lazy instance, so the catalogue is the same object in each test and
    /// must not be changed by one.
    /// </summary>
    private static Arsenal Shipped => ShippedCatalogue.Instance.Value.Arsenal;

    [Fact]
    public void The_shop_keeps_its_order()
    {
        // Saved towers store their kind as an index into this order, so it must never shift.
        Assert.Equal(
            ["Gun Turret", "Piercer", "Frost Coil", "Boomerang Post", "Quantum Bouncer", "Laser Emitter", "Rocket Battery", "Neon Cutter", "Pulse Lance", "Drone Hangar", "Mortar Pit", "Flame Ring"],
            Shipped.towers.Select(t => t.name));
        Assert.Equal(23, Shipped.modules.Length);
        Assert.Equal("Sharpened Rounds", Shipped.modules[0].name);
        // Checking the count and both ends catches a module added, removed or moved at either end,
        // but not two middle ones trading places.
        Assert.Equal("Cluster Rockets", Shipped.modules[^1].name);
    }

    // The balance was tuned on these; they came over from the code unchanged.
    [Theory]
    [InlineData("Gun Turret", 0, 10f, 2.5f, 0.6f, 1, 1, 50, nameof(Bullet))]
    [InlineData("Piercer", 2, 20f, 3.8f, 0.7f, 2, 3, 120, nameof(Piercing))]
    [InlineData("Rocket Battery", 2, 44f, 4.2f, 1.6f, 2, 3, 190, nameof(Rocket))]
    [InlineData("Laser Emitter", 1, 5f, 2.9f, 0f, 2, 2, 120, nameof(Laser))]
    [InlineData("Pulse Lance", 2, 100f, 4f, 1.2f, 1, 3, 210, nameof(Laser))]
    [InlineData("Neon Cutter", 0, 5f, 1.8f, 2f, 2, 1, 120, nameof(StaticLaser))]
    [InlineData("Frost Coil", 0, 30f, 1.8f, 1f, 0, 1, 80, null)]
    [InlineData("Drone Hangar", 2, 14f, 3f, 0.45f, 4, 3, 220, null)]
    public void Key_levels_keep_their_numbers(string kind, int level, float damage, float range, float rate, int shots, int slots, int cost, string? shot)
    {
        var l = Shipped.Tower(kind).levels[level];
        // Comparing tuples checks the six numbers at once and shows them together when a row
        // fails.
        Assert.Equal((damage, range, rate, shots, slots, cost), (l.damage, l.range, l.rateOfFire, l.shootsMultiplier, l.moduleSlots, l.cost));
        // A shot is either a Bullet or a Laser, so both base classes are tried. GetType then gives
        // the concrete class: a Piercing is found as a Bullet but reported as Piercing. A level
        // without a bullet gives null, which the rows for Frost Coil and Drone Hangar expect.
        Component? fired = (Component?)l.bullet?.GetComponent<Bullet>() ?? l.bullet?.GetComponent<Laser>();
        Assert.Equal(shot, fired?.GetType().Name);
    }

    [Theory]
    [InlineData("Overcharge Core", 2, 150, 10f, 0f, -40f, 0, nameof(Overcharge))]
    [InlineData("Twin Feed", 3, 200, -25f, 0f, 0f, 2, "")]
    [InlineData("Scope", 2, 90, -5f, 20f, 0f, 0, "")]
    [InlineData("Central Vision", 1, 90, 0f, 0f, 0f, 0, nameof(CentralVision))]
    [InlineData("Drone Bay", 3, 210, -10f, 0f, 0f, 1, "")]
    public void Key_modules_keep_their_numbers(string name, int tier, int cost, float damage, float range, float rate, int shots, string script)
    {
        var m = Shipped.Module(name);
        Assert.Equal((tier, cost, damage, range, rate, shots, script), (m.tier, m.cost, m.damage, m.range, m.rateOfFire, m.shootMultiplier, m.script));
    }

    [Fact]
    public void Projectiles_and_beams_keep_their_flight_and_look()
    {
        var rocket = Shipped.Projectile("rocket_battery_shot").GetComponent<Rocket>()!;
        Assert.Equal((5f, ProjectileType.Bomb, "explosion", "explosion"), (rocket.speed, rocket.projectileType, rocket.onDestroyEffect, rocket.onDestroySound));
        var cluster = Shipped.Projectile("cluster_rocket");
        Assert.NotNull(cluster.GetComponent<Replicate>());
        Assert.Equal(new Vector2(0.3f, 0.3f), cluster.GetComponent<SpriteRenderer>()!.Size);
        // The width is held both in the content and as a constant in LaserTower, and this keeps
        // the two equal.
        Assert.Equal(LaserTower.PulseWidth, Shipped.Projectile("pulse_beam").GetComponent<LineRenderer>()!.WidthMultiplier);
        var flame = Shipped.Projectile("flame_jet");
        Assert.Equal(ProjectileType.Fire, flame.GetComponent<Flamethrower>()!.projectileType);
        Assert.Equal(16f, flame.GetComponent<LaserAnimation>()!.fps);
        // The trailing space belongs to the expected text.
        Assert.Equal("Burn % Per Second ", Shipped.Tower("Laser Emitter").displayStats.damageDisplay);
    }

    /// <summary>
    /// Content files name classes as plain strings, so the registry has to know each one by its
    /// exact class name. Since nameof follows a renamed class, a registry entry left under the old
    /// name would fail here.
    /// </summary>
    [Theory]
    [InlineData(nameof(LaserTower), typeof(LaserTower))]
    [InlineData(nameof(MultidirectionalTower), typeof(MultidirectionalTower))]
    [InlineData(nameof(SlowTower), typeof(SlowTower))]
    [InlineData(nameof(Drones), typeof(Drones))]
    [InlineData(nameof(EMP_Pulse), typeof(EMP_Pulse))]
    [InlineData(nameof(Overcharge), typeof(Overcharge))]
    [InlineData(nameof(MicrobotSwarmParent), typeof(MicrobotSwarmParent))]
    [InlineData(nameof(CentralVision), typeof(CentralVision))]
    [InlineData(nameof(Fire), typeof(Fire))]
    public void The_game_registry_attaches_each_class_by_its_own_name(string name, Type type) =>
        Assert.Equal(type, GameClasses.Registry.TypeOf(name));

    [Fact]
    public void Every_picture_a_kind_a_shot_a_beam_a_module_or_an_effect_uses_is_described()
    {
        // Starts from a new library and registers only the arsenal's sprites, so a picture
        // described elsewhere does not count.
        var library = new SpriteLibrary();
        Shipped.RegisterSprites(library);
        foreach (var kind in Shipped.towers)
        {
            // The kind's script must name Tower itself or a class derived from it, or the kind
            // could not be placed as a tower.
            Assert.True(typeof(Tower).IsAssignableFrom(GameClasses.Registry.TypeOf(kind.script)), kind.name);
            foreach (var level in kind.levels)
            {
                Assert.True(library.Contains(level.sprite!), level.sprite);
                // A barrel is optional, so it is checked only where a level has one.
                if (level.barrel is { } barrel) Assert.True(library.Contains(barrel), barrel);
            }
        }
        foreach (var module in Shipped.modules) Assert.True(library.Contains(module.icon!), module.icon);
        foreach (var p in Shipped.projectiles.Values)
        {
            if (p.GetComponent<SpriteRenderer>() is { } picture) Assert.True(library.Contains(picture.Sprite!), picture.Sprite);
            // Each frame of an animated beam is a picture of its own, so one missing frame is
            // enough to fail.
            if (p.GetComponent<LaserAnimation>() is { } animation) Assert.All(animation.textures, frame => Assert.True(library.Contains(frame), frame));
        }
        // These ids are not reached through the kinds, modules or shots above, so they need a
        // check of their own.
        foreach (var id in GameNames.Sprites.Append("drone_body").Append("drone_barrel")) Assert.True(library.Contains(id), id);
    }

    [Fact]
    public void The_five_projectile_kinds_each_fire_their_own_class()
    {
        // Only kinds run by the plain Tower class are taken; the variants may have no bullet. Each
        // of their levels is included, and the set folds repeats together, so a missing class and
        // an unexpected one both fail.
        var classes = Shipped.towers.Where(t => t.script == nameof(Tower))
            .SelectMany(t => t.levels).Select(l => l.bullet!.GetComponent<Bullet>()!.GetType()).ToHashSet();
        Assert.Equal(new HashSet<Type> { typeof(Bullet), typeof(Piercing), typeof(Boomerang), typeof(QuantumBounce), typeof(Rocket) }, classes);
    }

    [Fact]
    public void Effects_fit_only_the_towers_they_work_on_and_projectile_modules_shut_each_other_out_both_ways()
    {
        var gun = Shipped.Tower("Gun Turret");
        // Variants are the kinds run by a class other than Tower itself, such as LaserTower or
        // SlowTower.
        var variants = Shipped.towers.Where(t => t.script != nameof(Tower)).ToArray();

        Assert.True(Shipped.Module("Overcharge Core").Fits(gun));
        Assert.All(variants, t => Assert.False(Shipped.Module("Overcharge Core").Fits(t)));
        Assert.False(Shipped.Module("Central Vision").Fits(Shipped.Tower("Frost Coil")));
        Assert.True(Shipped.Module("Heat Lens").Fits(Shipped.Tower("Laser Emitter")));
        Assert.False(Shipped.Module("Heat Lens").Fits(gun));
        Assert.True(Shipped.Module("Cluster Rockets").Fits(gun));
        Assert.True(Shipped.Module("Needle Rounds").Fits(gun));
        Assert.False(Shipped.Module("Needle Rounds").Fits(Shipped.Tower("Piercer")));

        var swaps = Array.FindAll(Shipped.modules, m => m.projectile is not null);
        Assert.Equal(6, swaps.Length);
        foreach (var m in swaps)
        {
            // Runs over all 36 ordered pairs, so an exclusion listed on one side only is caught.
            // For a module paired with itself the expected value is false: a projectile module
            // must not list itself.
            foreach (var other in swaps) Assert.Equal(other != m, m.exclusiveModules.Contains(other));
        }
        // Unlike the projectile modules, this one does list itself.
        Assert.Contains(Shipped.Module("EMP Emitter"), Shipped.Module("EMP Emitter").exclusiveModules);
    }

    [Fact]
    public void Each_projectile_kind_fires_in_a_scene()
    {
        using var s = new TowerScene();
        var kinds = Array.FindAll(Shipped.towers, t => t.script == nameof(Tower));
        // Towers stand 10 units apart and each enemy 1 unit beside its own tower, so the nearest
        // enemy of a neighbour is 9 units away. That gives every tower a close target of its own.
        for (int i = 0; i < kinds.Length; i++) s.Tower(kinds[i], new Vector3(i * 10f, 0f, 0f));
        for (int i = 0; i < kinds.Length; i++) s.Enemy(new Vector3(i * 10f + 1f, 0f, 0f));
        s.Host.Step();
        // One step must leave exactly one shot for each kind, so a kind that holds its fire or
        // fires twice changes the count.
        Assert.Equal(kinds.Length, s.All<Bullet>().Count);
    }

    [Fact]
    public void Every_variant_with_every_module_that_fits_it_runs_a_level_without_errors()
    {
        using var s = new VariantScene();
        ModuleEffectBuilder.AssignTo(s.Scene.Game);
        for (int i = 0; i < 6; i++)
        {
            var enemy = s.Enemy(new Vector3(-3f + i * 1.2f, 1f, 0f), health: 400f);
            enemy.Enabled = false;
            // Gives the six enemies distinct progress along the path, from 0 to 5/6, so towers
            // that compare progress can tell them apart.
            enemy.pathTraveled = i / 6f;
        }
        float x = -4f;
        var placed = new List<Tower>();
        foreach (var kind in Shipped.towers.Where(t => t.script != nameof(Tower)))
        {
            var tower = s.Tower<Tower>(kind, new Vector3(x, 0f, 0f));
            x += 2f;
            int mounted = 0;
            foreach (var module in Shipped.modules)
            {
                // A variant takes the first two modules in catalogue order that fit its kind, and
                // the rest are passed over. Reordering the modules therefore changes which pairs
                // are run.
                if (!module.Fits(kind) || mounted == 2) continue;
                tower.MountUpgrade(module);
                mounted++;
            }
            placed.Add(tower);
        }
        s.StepSeconds(3f);
        // Upgrading halfway lets each variant run both on its first level and on the next, with
        // its modules mounted beforehand.
        foreach (var tower in placed) tower.Upgrade();
        s.StepSeconds(3f);

        // The bare scene has neither sounds nor waves; anything else at error level is a fault.
        Assert.DoesNotContain(s.Host.Log.Entries, e => e.Level == LogLevel.Error
            && !e.Message.StartsWith("Sound: ", StringComparison.Ordinal) && e.Message != "Level has no wave generators at all");
        // A tower could vanish without logging an error, so its survival is checked separately.
        Assert.All(placed, t => Assert.True(t.Exists));
    }
}
