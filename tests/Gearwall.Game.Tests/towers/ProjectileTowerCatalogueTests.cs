/*
 * Checks the built-in catalogue of projectile towers and modules for consistency: sprites, script
 * classes, projectile classes and fit rules. The first two tests read the catalogue's data alone,
 * with a sprite library filled from it. The last one places each tower in a scene and lets it
 * shoot.
 */
using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game.Tests;

public class ProjectileTowerCatalogueTests
{
    [Fact]
    public void Every_kind_has_three_levels_drawn_with_registered_sprites_and_its_own_projectile_class()
    {
        var catalogue = new ProjectileTowerCatalogue();
        var library = new SpriteLibrary();
        catalogue.RegisterSprites(library);
        // Collects the projectile class of every level of every kind. The final comparison is
        // exact, so a new projectile class in the catalogue has to be added to the expected set.
        var classes = new HashSet<Type>();
        foreach (var kind in catalogue.towers)
        {
            Assert.True(kind.levels.Length >= 3, kind.name);
            Assert.True(ClassRegistry.Game.Contains(kind.script));
            foreach (var level in kind.levels)
            {
                Assert.True(library.Contains(level.sprite!), level.sprite);
                Assert.True(library.Contains(level.barrel!), level.barrel);
                var shot = level.bullet!.GetComponent<Bullet>()!;
                Assert.True(library.Contains(level.bullet.GetComponent<SpriteRenderer>()!.Sprite!));
                classes.Add(shot.GetType());
            }
        }
        Assert.Equal(new HashSet<Type> { typeof(Bullet), typeof(Piercing), typeof(Boomerang), typeof(QuantumBounce), typeof(Rocket) }, classes);
        Assert.True(library.Contains(TowerPrefabBuilder.RangeIndicatorSprite));
        foreach (var m in catalogue.modules) Assert.True(library.Contains(m.icon!), m.name);
    }

    [Fact]
    public void Projectile_modules_exclude_each_other_and_fit_the_gun_only()
    {
        var catalogue = new ProjectileTowerCatalogue();
        // The tests rely on position: the gun must stay first in the list, and the second tower
        // must be one these modules don't fit.
        var gun = catalogue.towers[0];
        var shotModules = Array.FindAll(catalogue.modules, m => m.projectile is not null);
        Assert.NotEmpty(shotModules);
        foreach (var m in shotModules)
        {
            Assert.True(m.Fits(gun));
            Assert.False(m.Fits(catalogue.towers[1]));
            // One less than the number of projectile modules, as a module excludes the others but
            // not itself. A new one must be entered in the lists of all the rest.
            Assert.Equal(shotModules.Length - 1, m.exclusiveModules.Count);
        }
    }

    [Fact]
    public void Each_kind_fires_in_a_scene()
    {
        using var s = new TowerScene();
        var catalogue = new ProjectileTowerCatalogue();
        // Towers stand 10 apart with an enemy 1 unit to the right of each, so every tower has a
        // target close by. After a single step there must be as many bullets as towers.
        for (int i = 0; i < catalogue.towers.Length; i++) s.Tower(catalogue.towers[i], new Vector3(i * 10f, 0f, 0f));
        for (int i = 0; i < catalogue.towers.Length; i++) s.Enemy(new Vector3(i * 10f + 1f, 0f, 0f));
        s.Host.Step();
        Assert.Equal(catalogue.towers.Length, s.All<Bullet>().Count);
    }
}
