using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Simulation;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

/// <summary>Sight worked out ahead on several threads must pick exactly what each tower picks on its own.</summary>
public class SightPlanTests
{
    /// <summary>Wanders its object about every frame with its own seeded steps, as an enemy walking would.</summary>
    private sealed class Wanderer : Component
    {
        public Random Steps = new(0);

        public override void Tick() =>
            Transform.Position += new Vector3(((float)Steps.NextDouble() - 0.5f) * 0.5f, ((float)Steps.NextDouble() - 0.5f) * 0.5f, 0f);
    }

    private sealed class SecondLook : Component
    {
        public Tower? Tower;
        public string Seen = "";

        public override void Tick()
        {
            Tower!.TargetSelection();
            Seen = string.Join(",", Tower._targets.Select(x => x.Name));
        }
    }

    private static float Coord(Random r) => (float)r.NextDouble() * 16f - 8f;

    /// <summary>Towers created among walking enemies (so some enemies move between two towers' turns), many shields,
    /// shots that wound and kill; every tower's targets after every frame.</summary>
    private static List<string> Play(int seed, int workers, out TowerSightPlan? plan)
    {
        var random = new Random(seed);
        using var s = new TowerScene(ground: false, options: new GameHostOptions { Seed = seed, WorkerThreads = workers });
        var towers = new List<Tower>();
        SecondLook? second = null;
        int enemies = 0;
        for (int i = 0; i < 50; i++) s.Shield(random.Next(3) == 0 ? "BlockWall" : "Pillar", new Vector3(Coord(random), Coord(random), 0f), 0.1f + (float)random.NextDouble() * 0.3f);
        for (int group = 0; group < 10; group++)
        {
            for (int i = 0; i < 25; i++)
            {
                var enemy = s.Enemy(new Vector3(Coord(random), Coord(random), 0f), progress: random.Next(2) == 0 ? random.Next(4) * 0.25f : (float)random.NextDouble(),
                    difficultyLevel: 1 + random.Next(3), health: 20f + random.Next(200), name: "E" + enemies++);
                enemy.SceneObject.AddComponent<Wanderer>().Steps = new Random(seed * 1000 + enemies);
                if (random.Next(4) == 0)
                {
                    var shield = s.Host.CreateObject(random.Next(2) == 0 ? "ShieldBlock" : "ShieldPlate");
                    shield.Layer = 9;
                    shield.Transform.SetParent(enemy.Transform, worldPositionStays: false);
                    shield.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
                    shield.AddComponent<CircleCollider2D>().Radius = 0.25f;
                }
            }
            var kind = TowerScene.TowerKind(range: 3f + (float)random.NextDouble() * 4f, shots: 1 + random.Next(4), rateOfFire: 0.2f);
            var tower = s.Tower(kind, new Vector3(Coord(random), Coord(random), 0f));
            tower.howToSelectTarget = (TargetSelectionOption)random.Next(3);
            tower.hasShieldVision = random.Next(2) == 0;
            towers.Add(tower);
            if (group == 2)
            {
                // Right after this tower's turn, with nothing between: a second look in the same frame.
                second = s.Host.CreateObject("Second look").AddComponent<SecondLook>();
                second.Tower = tower;
            }
        }
        var picks = new List<string>();
        for (int frame = 0; frame < 60; frame++)
        {
            s.Host.Step();
            foreach (var t in towers) picks.Add(string.Join(",", t._targets.Select(x => x.Name)));
            picks.Add(second!.Seen);
        }
        plan = s.Host.GetInstance<TowerSightPlan>();
        return picks;
    }

    /// <summary>Rewrites the ranking keys of a few enemies in its turn without moving them: nothing the colliders'
    /// change stamp sees, yet the best few of a crowd may be others now.</summary>
    private sealed class KeyShuffler : Component
    {
        public List<EnemyAi> Enemies = new();
        public Random Draws = new(0);

        public override void Tick()
        {
            for (int i = 0; i < 6; i++)
            {
                var e = Enemies[Draws.Next(Enemies.Count)];
                if (Draws.Next(3) == 0) e.enemyTemplate!.difficultyLevel = 1 + Draws.Next(3);
                else e.pathTraveled = Draws.Next(2) == 0 ? Draws.Next(4) * 0.25f : (float)Draws.NextDouble();
            }
        }
    }

    /// <summary>Enemies that all walk before the first tower's turn, then towers with key changes between their turns,
    /// so planned answers go stale through keys alone.</summary>
    private static List<string> PlayWithKeyChanges(int seed, int workers, out TowerSightPlan? plan)
    {
        var random = new Random(seed);
        using var s = new TowerScene(ground: false, options: new GameHostOptions { Seed = seed, WorkerThreads = workers });
        for (int i = 0; i < 40; i++) s.Shield(random.Next(3) == 0 ? "BlockWall" : "Pillar", new Vector3(Coord(random), Coord(random), 0f), 0.1f + (float)random.NextDouble() * 0.3f);
        var enemies = new List<EnemyAi>();
        for (int i = 0; i < 200; i++)
        {
            // Half of them equally strong: the strongest are then ranked by progress.
            int level = i % 2 == 0 ? 2 : 1 + random.Next(3);
            var enemy = s.Enemy(new Vector3(Coord(random), Coord(random), 0f), progress: random.Next(2) == 0 ? random.Next(4) * 0.25f : (float)random.NextDouble(),
                difficultyLevel: level, health: 1e9f, name: "E" + i);
            enemy.SceneObject.AddComponent<Wanderer>().Steps = new Random(seed * 1000 + i);
            enemies.Add(enemy);
        }
        var towers = new List<Tower>();
        for (int t = 0; t < 12; t++)
        {
            var kind = TowerScene.TowerKind(range: 3f + (float)random.NextDouble() * 4f, shots: 1 + random.Next(5), rateOfFire: 0.2f);
            var tower = s.Tower(kind, new Vector3(Coord(random), Coord(random), 0f));
            tower.howToSelectTarget = (TargetSelectionOption)(t % 3);
            tower.hasShieldVision = random.Next(2) == 0;
            towers.Add(tower);
            var shuffler = s.Host.CreateObject("Shuffler").AddComponent<KeyShuffler>();
            shuffler.Enemies = enemies;
            shuffler.Draws = new Random(seed * 7 + t);
        }
        var picks = new List<string>();
        for (int frame = 0; frame < 60; frame++)
        {
            s.Host.Step();
            foreach (var t in towers) picks.Add(string.Join(",", t._targets.Select(x => x.Name)));
        }
        plan = s.Host.GetInstance<TowerSightPlan>();
        return picks;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Keys_changed_between_the_plan_and_a_towers_turn_give_the_same_picks(int seed)
    {
        var alone = PlayWithKeyChanges(seed, workers: 1, out _);
        var spread = PlayWithKeyChanges(seed, workers: 4, out var plan);
        Assert.Equal(alone, spread);
        Assert.True(alone.Count(p => p.Length > 0) > 200, "the towers must really pick");
        Assert.NotNull(plan);
        Assert.True(plan.Handed > 50, $"{plan.Handed} planned answers handed out");
        Assert.True(plan.Missed > 20, $"{plan.Missed} planned answers missed");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Towers_pick_the_same_on_one_thread_and_on_many(int seed)
    {
        var alone = Play(seed, workers: 1, out var none);
        var spread = Play(seed, workers: 4, out var plan);
        Assert.Null(none);
        Assert.Equal(alone, spread);
        Assert.True(alone.Count(p => p.Length > 0) > 200, "the towers must really pick");
        // Both ways taken: answers handed out, and answers gone stale because enemies walked between two towers.
        Assert.NotNull(plan);
        Assert.True(plan.Handed > 50, $"{plan.Handed} planned answers handed out");
        Assert.True(plan.Missed > 20, $"{plan.Missed} planned answers missed");
    }

    [Fact]
    public void A_headless_level_reports_the_same_on_one_thread_and_on_many()
    {
        string Run(int workers) => LevelRun.Run(new LevelRunOptions
        {
            // Far enough in for the expert's towers to plan for (some 1,500 answers handed out on 4 threads).
            Level = "act1_level2", Difficulty = 3, Seed = 2, Bot = "expert", MaxWaves = 4, WorkerThreads = workers,
        }).ToJsonText();

        Assert.Equal(Run(1), Run(4));
    }
}
