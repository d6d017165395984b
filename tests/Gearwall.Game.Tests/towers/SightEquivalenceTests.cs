using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

/// <summary>The fast sight and short picks against the long way (every hit of the full ray, full sorts).</summary>
public class SightEquivalenceTests
{
    private static List<SceneObject> Targets(Tower tower, bool reference)
    {
        tower.UsesReferenceTargeting = reference;
        tower.TargetSelection();
        return new List<SceneObject>(tower._targets);
    }

    [Theory]
    // Collider beyond the object's position, on the ray: the full-range ray meets it.
    [InlineData(false, 1f, 0f, null, true)]
    // Collider before the position.
    [InlineData(false, -1f, 0f, null, true)]
    // Collider off to the side: the ray towards the position passes it by.
    [InlineData(false, 0f, 1f, null, false)]
    [InlineData(true, 1f, 0f, null, true)]
    [InlineData(true, 0f, 1f, null, false)]
    // A wall between the position and the collider beyond it hides it.
    [InlineData(false, 1f, 0f, 2.5f, false)]
    // A wall beyond the collider in front of the position does not.
    [InlineData(false, -1f, 0f, 2.5f, true)]
    public void An_offset_collider_is_seen_where_the_full_ray_meets_it(bool box, float offsetX, float offsetY, float? wallAt, bool seen)
    {
        using var s = new TowerScene();
        var tower = s.Tower(TowerScene.TowerKind(range: 4f), Vector3.Zero);
        var obj = s.Host.CreateObject("Enemy");
        obj.Layer = 8;
        obj.Transform.Position = new Vector3(2f, 0f, 0f);
        Collider2D collider = box ? obj.AddComponent<BoxCollider2D>() : obj.AddComponent<CircleCollider2D>();
        if (collider is CircleCollider2D circle) circle.Radius = 0.3f;
        else ((BoxCollider2D)collider).Size = new Vector2(0.6f, 0.6f);
        collider.Offset = new Vector2(offsetX, offsetY);
        var enemy = obj.AddComponent<EnemyAi>();
        enemy.PopulateInfo(TowerScene.Kind(), 0f);
        enemy.Enabled = false;
        if (wallAt is float x) s.Shield("Wall", new Vector3(x, 0f, 0f), 0.1f);

        Assert.Equal(seen, Targets(tower, reference: true).Contains(obj));
        Assert.Equal(seen, Targets(tower, reference: false).Contains(obj));
    }

    [Theory]
    [InlineData(1, 80, 6)]
    [InlineData(2, 80, 6)]
    [InlineData(3, 80, 6)]
    [InlineData(4, 80, 6)]
    [InlineData(5, 80, 6)]
    [InlineData(6, 80, 6)]
    // Crowds with more shields in a tower's range than one look at each: the shields are filed by direction.
    [InlineData(7, 300, 60)]
    [InlineData(8, 300, 60)]
    // Every enemy equally strong: the strongest are the furthest along.
    [InlineData(9, 120, 10, 1)]
    [InlineData(10, 300, 60, 1)]
    // Some progress unordered (a path of no length): the full sort decides.
    [InlineData(11, 120, 10, 3, true)]
    [InlineData(12, 120, 10, 1, true)]
    public void Seeded_crowds_give_the_same_targets_every_frame(int seed, int crowd, int walls, int strengths = 3, bool unordered = false)
    {
        var random = new Random(seed);
        using var s = new TowerScene(ground: false);
        var towers = new List<Tower>();
        for (int i = 0; i < 8; i++)
        {
            var kind = TowerScene.TowerKind(range: 2f + (float)random.NextDouble() * 4f, shots: 1 + random.Next(5));
            var tower = s.Tower(kind, new Vector3(Coord(random), Coord(random), 0f));
            tower.howToSelectTarget = (TargetSelectionOption)random.Next(3);
            tower.hasShieldVision = random.Next(2) == 0;
            // Placed by hand: the tower itself does not tick, the test asks it directly.
            tower.Enabled = false;
            towers.Add(tower);
        }
        var enemies = new List<EnemyAi>();
        for (int i = 0; i < crowd; i++) enemies.Add(RandomEnemy(s.Host, random));
        for (int i = 0; i < walls; i++)
        {
            var wall = s.Shield(random.Next(2) == 0 ? "BlockWall" : "Pillar", new Vector3(Coord(random), Coord(random), 0f), 0.2f + (float)random.NextDouble() * 0.5f);
            wall.Transform.Rotation = (float)random.NextDouble() * 360f;
        }

        int picked = 0, shortPicks = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            foreach (var e in enemies)
            {
                e.Transform.Position += new Vector3(Step(random), Step(random), 0f);
                e.pathTraveled = unordered && random.Next(40) == 0 ? float.NaN : Progress(random);
                e.enemyTemplate!.difficultyLevel = 1 + random.Next(strengths);
            }
            foreach (var tower in towers)
            {
                var expected = Targets(tower, reference: true);
                var actual = Targets(tower, reference: false);
                Assert.Equal(expected, actual);
                picked += expected.Count;
                if (expected.Count > 0 && HasDistinctTop(tower, expected)) shortPicks++;
            }
        }
        // The scenes must really exercise the targeting, ties and clear winners alike.
        Assert.True(picked > 200, $"only {picked} targets picked");
        Assert.True(shortPicks > 20, $"only {shortPicks} selections without ties");
    }

    private static bool HasDistinctTop(Tower tower, List<SceneObject> picks)
    {
        var keys = picks.ConvertAll(p => p.GetComponent<EnemyAi>()!.pathTraveled);
        return keys.Distinct().Count() == keys.Count;
    }

    private static float Coord(Random r) => (float)r.NextDouble() * 16f - 8f;

    private static float Step(Random r) => ((float)r.NextDouble() - 0.5f) * 0.6f;

    // Half the time from a few shared values, so equal keys meet in most selections.
    private static float Progress(Random r) => r.Next(2) == 0 ? r.Next(4) * 0.25f : (float)r.NextDouble();

    /// <summary>An enemy with a circle or turned box, often offset from its position, sometimes a second collider,
    /// and sometimes a shield of its own (that lets vision through or not).</summary>
    private static EnemyAi RandomEnemy(GameHost host, Random r)
    {
        var obj = host.CreateObject("Enemy");
        obj.Layer = 8;
        obj.Tag = "Enemy";
        obj.Transform.Position = new Vector3(Coord(r), Coord(r), 0f);
        obj.Transform.Rotation = (float)r.NextDouble() * 360f;
        int colliders = r.Next(5) == 0 ? 2 : 1;
        for (int i = 0; i < colliders; i++)
        {
            Collider2D c;
            if (r.Next(2) == 0) c = obj.AddComponent<CircleCollider2D>().With(x => x.Radius = 0.1f + (float)r.NextDouble() * 0.4f);
            else c = obj.AddComponent<BoxCollider2D>().With(x => x.Size = new Vector2(0.2f + (float)r.NextDouble() * 0.6f, 0.2f + (float)r.NextDouble() * 0.6f));
            if (r.Next(2) == 0) c.Offset = new Vector2(((float)r.NextDouble() - 0.5f) * 1.2f, ((float)r.NextDouble() - 0.5f) * 1.2f);
        }
        if (r.Next(4) == 0)
        {
            var shield = host.CreateObject(r.Next(2) == 0 ? "ShieldBlock" : "ShieldPlate");
            shield.Layer = 9;
            shield.Transform.SetParent(obj.Transform, worldPositionStays: false);
            shield.Transform.LocalPosition = new Vector3(((float)r.NextDouble() - 0.5f) * 0.8f, ((float)r.NextDouble() - 0.5f) * 0.8f, 0f);
            shield.AddComponent<CircleCollider2D>().Radius = 0.3f + (float)r.NextDouble() * 0.4f;
        }
        var enemy = obj.AddComponent<EnemyAi>();
        enemy.PopulateInfo(TowerScene.Kind(difficultyLevel: 1 + r.Next(3)), 0f);
        enemy.Enabled = false;
        return enemy;
    }
}

internal static class ComponentSetup
{
    public static T With<T>(this T component, Action<T> set)
    {
        set(component);
        return component;
    }
}
