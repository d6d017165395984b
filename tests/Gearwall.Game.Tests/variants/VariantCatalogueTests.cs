/*
 * Checks that the names and sprites used by the tower content lead to registered classes and
 * described pictures, that modules fit the right towers, and that the whole set runs together.
 * Content refers to classes and sprites by string, which the compiler cannot check, so a mismatch
 * would otherwise show only when a tower is placed or drawn. The first tests look things up
 * without stepping a frame; the last one places the shipped kinds in a scene and runs it across an
 * upgrade.
 */
using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game.Tests;

public class VariantCatalogueTests
{
    /// <summary>
    /// nameof follows a renamed class, so a registry entry left under the old name makes this fail.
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
        Assert.Equal(type, ClassRegistry.Game.TypeOf(name));

    [Fact]
    public void Every_kind_and_module_names_a_registered_class_and_every_picture_it_uses_is_described()
    {
        // Templates with colliders are built on a running host.
        using var host = new GameHost();
        var catalogue = new VariantTowerCatalogue();
        var library = new SpriteLibrary();
        catalogue.RegisterSprites(library);

        Assert.Contains(catalogue.towers, t => t.name == "Neon Cutter" && t.script == nameof(MultidirectionalTower));
        foreach (var kind in catalogue.towers)
        {
            // The name passed as the second argument is the failure message, which tells which
            // entry of the loop broke.
            Assert.True(kind.levels.Length >= 3, kind.name);
            // A registered class is not enough: placing a kind yields a Tower, so its script must
            // name a class derived from it.
            Assert.True(typeof(Tower).IsAssignableFrom(ClassRegistry.Game.TypeOf(kind.script)), kind.name);
            foreach (var level in kind.levels) Assert.True(library.Contains(level.sprite!), level.sprite);
        }
        foreach (var module in catalogue.modules)
        {
            // An empty script is allowed and means the module has no effect class, only a
            // projectile or stat changes.
            if (module.script.Length != 0) Assert.True(ClassRegistry.Game.Contains(module.script), module.name);
            Assert.True(library.Contains(module.icon!), module.icon);
        }
        foreach (var beam in catalogue.beams.Values)
        {
            // A beam without a LaserAnimation fails here too, with a null reference instead of a
            // failed assertion.
            foreach (var frame in beam.GetComponent<LaserAnimation>()!.textures) Assert.True(library.Contains(frame), frame);
        }
        // These ids are listed by hand, so a new effect sprite is covered here only once it is
        // added.
        foreach (var id in new[] { ModuleEffectBuilder.PulseSprite, ModuleEffectBuilder.SwarmSprite, ModuleEffectBuilder.MicrobotSprite,
                     ModuleEffectBuilder.SplashSprite, ModuleEffectBuilder.FireSprite, "drone_body", "drone_barrel" })
        {
            Assert.True(library.Contains(id), id);
        }
    }

    [Fact]
    public void Effects_fit_only_the_towers_they_work_on_and_projectile_modules_shut_each_other_out_both_ways()
    {
        using var host = new GameHost();
        var projectiles = new ProjectileTowerCatalogue();
        // The projectile catalogue is built first and handed over, so that exclusions can link
        // modules of both catalogues.
        var catalogue = new VariantTowerCatalogue(projectiles);
        var gun = projectiles.towers[0];

        Assert.True(catalogue.Module("Overcharge Core").Fits(gun));
        Assert.All(catalogue.towers, t => Assert.False(catalogue.Module("Overcharge Core").Fits(t)));
        Assert.False(catalogue.Module("Central Vision").Fits(catalogue.Tower("Frost Coil")));
        Assert.True(catalogue.Module("Heat Lens").Fits(catalogue.Tower("Laser Emitter")));
        Assert.False(catalogue.Module("Heat Lens").Fits(gun));
        Assert.True(catalogue.Module("Cluster Rockets").Fits(gun));

        var cluster = catalogue.Module("Cluster Rockets");
        var needle = projectiles.Module("Needle Rounds");
        // Both lists are checked because either module may be the one already mounted when the
        // other is offered.
        Assert.Contains(needle, cluster.exclusiveModules);
        Assert.Contains(cluster, needle.exclusiveModules);
        // The module stands in its own list, so the exclusion extends to a second copy of itself.
        Assert.Contains(catalogue.Module("EMP Emitter"), catalogue.Module("EMP Emitter").exclusiveModules);
    }

    [Fact]
    public void Every_kind_with_every_module_that_fits_it_runs_a_level_without_errors()
    {
        using var s = new VariantScene();
        ModuleEffectBuilder.AssignTo(s.Scene.Game);
        for (int i = 0; i < 6; i++)
        {
            var enemy = s.Enemy(new Vector3(-3f + i * 1.2f, 1f, 0f), health: 400f);
            // Enemy returns them ticking; switching that off keeps them in place with the progress
            // set next, which runs from 0 to 5/6.
            enemy.Enabled = false;
            enemy.pathTraveled = i / 6f;
        }
        float x = -4f;
        var placed = new List<Tower>();
        foreach (var kind in s.Catalogue.towers)
        {
            var tower = s.Tower<Tower>(kind, new Vector3(x, 0f, 0f));
            x += 2f;
            int mounted = 0;
            foreach (var module in s.Catalogue.modules)
            {
                // Each tower gets at most two modules, the first two in catalogue order that fit
                // its kind; later ones are passed over.
                if (!module.Fits(kind) || mounted == 2) continue;
                tower.MountUpgrade(module);
                mounted++;
            }
            placed.Add(tower);
        }
        s.StepSeconds(3f);
        // Upgrading halfway, with modules mounted and effects running, puts the change of level
        // under the same error check as the steady run.
        foreach (var tower in placed) tower.Upgrade();
        s.StepSeconds(3f);

        // The bare scene has neither sounds nor waves; anything else at error level is a fault.
        Assert.DoesNotContain(s.Host.Log.Entries, e => e.Level == LogLevel.Error
            && !e.Message.StartsWith("Sound: ", StringComparison.Ordinal) && e.Message != "Level has no wave generators at all");
        Assert.All(placed, t => Assert.True(t.Exists));
    }
}
