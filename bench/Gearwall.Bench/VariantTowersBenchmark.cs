/*
 * Steps one seeded scene under three tower mixes and compares frame time and allocation between
 * them. Run calls Measure once per mix; Measure makes a fresh host, has Build fill it, warms it up
 * and then times single frames. Build places the same enemies for each mix and asks Pick which
 * tower and modules belong at each index. Because the seeds are fixed, the towers are what differs
 * between two results, so Run can subtract or divide them.
 */
using System.Diagnostics;
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;
using Gearwall.Game.Modules;
using Gearwall.Game.Persistence;
using Gearwall.Game.Services;
using Gearwall.Game.Towers;

namespace Gearwall.Bench;

/// <summary>
/// A level of 100 towers with every tower variant and every module effect among them (lasers with heat rays and
/// shield vision, pulse lances with microbot swarms, Neon Cutters with flame jets, frost coils with pulses, drone
/// hangars, and guns with overcharge and splitting rockets) over 200 standing enemies, beside the same enemies with no
/// towers. Prints the median frame time and the managed bytes per steady frame of each, and their ratio.
/// </summary>
public sealed class VariantTowersBenchmark : IBenchmark
{
    private const int Towers = 100, Enemies = 200, WarmupFrames = 300, Frames = 600;

    public string Name => "variant-towers";

    public void Run(TextWriter output)
    {
        var bare = Measure(Mix.None);
        var beams = Measure(Mix.NoProjectiles);
        var all = Measure(Mix.All);
        output.WriteLine($"scene: {Towers} towers, {Enemies} enemies that stand still and never die, 60 frames per second");
        Report(output, "enemies only        ", bare);
        Report(output, "beams, auras, pulses", beams);
        Report(output, "every variant+effect", all);
        output.WriteLine($"ratio every variant / enemies only: {all.MedianMs / bare.MedianMs:F2} (median frame time)");
        // Subtracting the enemies-only figure removes the share of the engine and the enemies,
        // leaving what the towers add.
        output.WriteLine($"bytes the variants add per frame: beams etc. {beams.Bytes - bare.Bytes:F1}, with drones and rockets {all.Bytes - bare.Bytes:F1}");
    }

    private static void Report(TextWriter output, string label, (double MedianMs, double Bytes) r) =>
        output.WriteLine($"{label}: median {r.MedianMs,7:F3} ms/frame, {r.Bytes,9:F1} managed bytes/frame");

    /// <summary>
    /// None leaves the field without towers, NoProjectiles uses the first four slots of Pick, and
    /// All uses the seven slots.
    /// </summary>
    private enum Mix { None, NoProjectiles, All }

    private static (double MedianMs, double Bytes) Measure(Mix mix)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 7 });
        GameClasses.Provide(host);
        Build(host, mix);
        // Warm-up frames run before the counters are read, so their setup cost stays out of the
        // figures.
        host.Step(WarmupFrames);
        var times = new double[Frames];
        // Read after the times array is allocated, so the array is not counted; only allocations
        // made on this thread are.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Frame(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // Sorting puts the median in the middle: with 600 frames this takes index 300, the upper
        // of the two middle values, so a few slow frames barely move it.
        return (times[Frames / 2], bytes / (double)Frames);
    }

    private static void Build(GameHost host, Mix mix)
    {
        var level = host.CreateObject("Level");
        var game = level.AddComponent<GameManager>();
        level.AddComponent<AudioManager>();
        level.AddComponent<EffectsManager>();
        game.statsManager = level.AddComponent<StatisticsManager>();
        ModuleEffectBuilder.AssignTo(game);
        var arsenal = new Arsenal(ContentLoader.Load());
        arsenal.RegisterSprites(host.Sprites);

        // The fixed seed gives the same enemy positions and path progress in each mix, and the
        // enemies are made before the None exit so that the baseline has them too.
        var random = new Random(11);
        for (int i = 0; i < Enemies; i++)
        {
            var obj = host.CreateObject("Enemy");
            obj.Layer = EnemyAi.EnemyLayer;
            obj.Tag = "Enemy";
            obj.Transform.Position = new Vector3((float)random.NextDouble() * 40f - 20f, (float)random.NextDouble() * 20f - 10f, 0f);
            obj.AddComponent<CircleCollider2D>().Radius = 0.2f;
            obj.AddComponent<SpriteRenderer>();
            var enemy = obj.AddComponent<EnemyAi>();
            enemy.PopulateInfo(new EnemyTemplate { name = "Walker", health = 1000f, speed = 1f, difficultyLevel = 1 + i % 3 }, 0f);
            // Set after PopulateInfo, which is handed a template with only 1000 health, so that
            // the huge value is the one that stays.
            enemy.health = 1e12f;
            enemy.pathTraveled = (float)random.NextDouble();
            // They stand still, so the frame stays the same from one to the next.
            enemy.Enabled = false;
        }
        if (mix == Mix.None) return;

        var template = TowerPrefabBuilder.BuildTower();
        for (int i = 0; i < Towers; i++)
        {
            // A grid of 20 columns and 5 rows across the enemies' area: tower 45 is column 5, row
            // 2, at (-9, 0).
            var position = new Vector3(-19f + (i % 20) * 2f, -8f + (i / 20) * 4f, 0f);
            var (kind, extras) = Pick(i, mix, arsenal);
            var tower = TowerPrefabBuilder.PlaceTower(host, template, kind, position);
            foreach (var m in extras) tower.MountUpgrade(m);
        }
    }

    /// <summary>
    /// Chooses by index alone, so a mix gets the same towers on each run.
    /// </summary>
    private static (TowerTemplate Kind, Module[] Modules) Pick(int i, Mix mix, Arsenal v)
    {
        int slot = mix == Mix.All ? i % 7 : i % 4;
        // Flips every seven towers, so slots 0 and 1 occur with both module sets: under All, tower
        // 0 is a laser with one module and tower 7 a laser with two.
        bool odd = i / 7 % 2 == 1;
        return slot switch
        {
            0 => (v.Tower("Laser Emitter"), odd ? [v.Module("Heat Lens"), v.Module("Central Vision")] : [v.Module("Central Vision")]),
            1 => (v.Tower("Neon Cutter"), odd ? [v.Module("Flame Nozzle")] : []),
            2 => (v.Tower("Frost Coil"), [v.Module("EMP Emitter")]),
            3 => (v.Tower("Pulse Lance"), [v.Module("Microbot Hive")]),
            4 => (v.Tower("Drone Hangar"), [v.Module("Drone Bay")]),
            5 => (v.Tower("Gun Turret"), [v.Module("Overcharge Core")]),
            _ => (v.Tower("Gun Turret"), [v.Module("Cluster Rockets")]),
        };
    }
}
