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
/// The scene the performance goals are measured on: towers of every kind at their top level with as many modules as
/// the inventory's rules let them carry (every module kind somewhere), beside a long zig-zag path walked by enemies of
/// every kind, shielded ones included, that never die. Built with the game's own templates, in a level controller with
/// its sounds and effects, so everything they fire flies, hits and ends as in play.
/// </summary>
public static class ReferenceScene
{
    private const int Legs = 80;
    // Enemies and towers share the first part of the path, so nobody reaches its end while we measure.
    private const float Occupied = 0.6f;

    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    /// <summary>Threads the game's own runs may spread the towers' sight over: GEARWALL_BENCH_WORKERS, else up to 8 of
    /// the machine's cores.</summary>
    public static int Workers { get; } =
        int.TryParse(Environment.GetEnvironmentVariable("GEARWALL_BENCH_WORKERS"), out int n) && n > 0 ? n : Math.Min(8, Environment.ProcessorCount);

    /// <summary>Whether the workers sleep on processors of their own (<see cref="ParallelWork.OwnProcessors"/>):
    /// GEARWALL_BENCH_OWN_PROCESSORS=0 turns it off, to compare the two in runs side by side.</summary>
    public static bool OwnProcessors { get; } = Environment.GetEnvironmentVariable("GEARWALL_BENCH_OWN_PROCESSORS") != "0";

    public sealed record Built(int Towers, int Modules, int ModuleKinds, int Enemies, int EnemyKinds, string Unmounted);

    /// <summary>Builds the scene into <paramref name="host"/>. <paramref name="reference"/> makes every tower target the
    /// long way (full rays, full sorts), the baseline the game's targeting is measured against.</summary>
    public static Built Build(GameHost host, int towers, int enemies, bool reference)
    {
        var content = Content.Value;
        content.RegisterWith(host);
        GameClasses.Provide(host);
        host.CreateObject("Camera").AddComponent<Camera>();
        var level = host.CreateObject("Level");
        var game = level.AddComponent<GameManager>();
        game.money = int.MaxValue / 2;
        level.AddComponent<AudioManager>().sounds = content.MakeSounds();
        // Built as a template and copied in, as the level builder does: a manager made live at once would read its
        // effect list before it is given one, and the scene would show no effects.
        var effects = new SceneObject("Effects");
        effects.AddComponent<EffectsManager>().availableEffect = content.Effects;
        host.Instantiate(effects, Vector3.Zero);
        game.statsManager = level.AddComponent<StatisticsManager>();
        ModuleEffectBuilder.AssignTo(game);

        var path = ZigzagPath.Build(host, Legs, out float length);
        host.Physics.Reserve(new Vector2(-6f, -6f), new Vector2(16f, Legs * 3f + 6f), perCell: Math.Max(32, enemies / 200));

        var kinds = content.Enemies.Values.ToArray();
        var walkers = kinds.Select(Slowed).ToArray();
        for (int i = 0; i < enemies; i++)
        {
            int k = i % kinds.Length;
            var at = ZigzagPath.PointAlong(path, length * Occupied * (i + 0.5f) / enemies);
            var enemy = host.Instantiate(kinds[k].enemyPrefab!, at).GetComponent<EnemyAi>()!;
            enemy.points = path;
            enemy.moneyCap = 1f;
            // A wave bonus no tower wears down: the crowd stays the same from frame to frame.
            enemy.PopulateInfo(walkers[k], -1e12f);
        }

        var arsenal = content.Arsenal;
        var template = TowerPrefabBuilder.BuildTower();
        var mountedKinds = new HashSet<Module>();
        int modules = 0;
        var placed = new List<Tower>();
        for (int i = 0; i < towers; i++)
        {
            var kind = arsenal.towers[i % arsenal.towers.Length];
            var at = ZigzagPath.PointAlong(path, length * Occupied * (i + 0.5f) / towers) + new Vector3(0f, i % 2 == 0 ? 1.5f : -1.5f, 0f);
            var tower = TowerPrefabBuilder.PlaceTower(host, template, kind, at);
            while (tower.UpgradeTower()) { }
            tower.UsesReferenceTargeting = reference;
            placed.Add(tower);
        }
        bool Mount(Tower tower, Module m)
        {
            if (!CanMount(tower, m)) return false;
            tower.MountUpgrade(m);
            mountedKinds.Add(m);
            modules++;
            return true;
        }
        // Every module kind first, on the first tower that takes it; then the free slots, each tower starting its
        // search at another module.
        for (int j = 0; j < arsenal.modules.Length; j++)
        {
            for (int i = 0; i < placed.Count && !Mount(placed[(i + j * 3) % placed.Count], arsenal.modules[j]); i++) { }
        }
        for (int i = 0; i < placed.Count; i++)
        {
            for (int j = 0; j < arsenal.modules.Length; j++) Mount(placed[i], arsenal.modules[(i + j) % arsenal.modules.Length]);
        }
        // As a level does when a wave starts: what the towers fire is laid in before play.
        PoolReserve.Prepare(host);
        var unmounted = string.Join(", ", arsenal.modules.Where(m => !mountedKinds.Contains(m)).Select(m => m.name));
        return new Built(towers, modules, mountedKinds.Count, enemies, kinds.Length, unmounted);
    }

    /// <summary>The inventory's rules: the kind fits, a slot is free, and nothing mounted shuts the module out.</summary>
    private static bool CanMount(Tower tower, Module module)
    {
        if (!module.Fits(tower.towerTemplate!) || tower.modules.Count >= tower._currTowerLevel!.moduleSlots) return false;
        foreach (var mounted in tower.modules)
        {
            if (mounted == module || mounted.exclusiveModules.Contains(module) || module.exclusiveModules.Contains(mounted)) return false;
        }
        return true;
    }

    /// <summary>The kind at a quarter of its speed, so the crowd keeps its shape over a measurement.</summary>
    private static EnemyTemplate Slowed(EnemyTemplate k) => new()
    {
        name = k.name, health = k.health, shield = k.shield, reward = k.reward, damage = k.damage, speed = k.speed * 0.25f,
        isBoss = k.isBoss, cannotHaveBarrier = k.cannotHaveBarrier, scaleUpPercentage = k.scaleUpPercentage,
        difficultyLevel = k.difficultyLevel, resistances = k.resistances, vulnerability = k.vulnerability, sprite = k.sprite,
        child = k.child, onDieEffect = k.onDieEffect, enemyPrefab = k.enemyPrefab,
    };
}

/// <summary>Frame times of a run: median and 95th percentile of the wall clock, median of the thread's own processor
/// time (what a frame costs when the machine is shared and the thread waits for a core), and managed bytes per frame:
/// those of every thread of the process (the towers' sight runs on workers too) and those of the calling thread.</summary>
public readonly record struct FrameFigures(double Median, double P95, double CpuMedian, double BytesPerFrame, double CallingThreadBytesPerFrame)
{
    public static FrameFigures Measure(GameHost host, int warmup, int frames)
    {
        host.Step(warmup);
        var times = new double[frames];
        var cpu = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        long beforeAll = GC.GetTotalAllocatedBytes(precise: true);
        for (int f = 0; f < frames; f++)
        {
            double c0 = ThreadCpu.Milliseconds();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            cpu[f] = ThreadCpu.Milliseconds() - c0;
        }
        long all = GC.GetTotalAllocatedBytes(precise: true) - beforeAll;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Array.Sort(cpu);
        return new FrameFigures(times[frames / 2], times[Math.Min(frames - 1, (int)(frames * 0.95))], cpu[frames / 2], (double)all / frames, (double)bytes / frames);
    }

    public override string ToString() =>
        $"median {Median,8:F3} ms, p95 {P95,8:F3} ms, processor median {CpuMedian,8:F3} ms, {BytesPerFrame,7:F0} bytes/frame on all threads ({CallingThreadBytesPerFrame:F0} on the calling thread)";
}

/// <summary>The calling thread's processor time, from the system (Linux); the wall clock where it is not to be had.</summary>
internal static class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool Available = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try { return ClockGetTime(ClockThreadCpuTime, out _) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    public static double Milliseconds()
    {
        if (Available && ClockGetTime(ClockThreadCpuTime, out var t) == 0) return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
        return Stopwatch.GetTimestamp() * 1e3 / Stopwatch.Frequency;
    }
}

/// <summary>One scene measured both ways in the same run: the game's targeting and the reference baseline.</summary>
public abstract class SceneBenchmark : IBenchmark
{
    public abstract string Name { get; }
    protected abstract int Towers { get; }
    protected abstract int Enemies { get; }
    protected abstract (int Warmup, int Frames) Ours { get; }
    protected abstract (int Warmup, int Frames) Baseline { get; }
    protected abstract double GoalMs { get; }

    public void Run(TextWriter output)
    {
        var (single, built) = Measure(reference: false, Ours, 1);
        var (ours, _) = Measure(reference: false, Ours, ReferenceScene.Workers);
        var (baseline, _) = Measure(reference: true, Baseline, 1);
        output.WriteLine($"scene: {built.Towers} towers of every kind with {built.Modules} modules ({built.ModuleKinds} kinds{(built.Unmounted.Length > 0 ? "; never mounted: " + built.Unmounted : "")}), {built.Enemies} enemies of {built.EnemyKinds} kinds");
        output.WriteLine($"  ours      {ours} ({ReferenceScene.Workers} threads)");
        output.WriteLine($"  ours      {single} (1 thread)");
        output.WriteLine($"  baseline  {baseline} (1 thread)");
        output.WriteLine($"  ratio baseline / ours: wall median {baseline.Median / ours.Median:F2} ({baseline.Median / single.Median:F2} on 1 thread), processor median {baseline.CpuMedian / single.CpuMedian:F2} on 1 thread");
        output.WriteLine($"  goal {GoalMs} ms per frame: {(ours.Median <= GoalMs ? "met" : "not met")} (wall, {ReferenceScene.Workers} threads), {(single.CpuMedian <= GoalMs ? "met" : "not met")} (processor, 1 thread); 0 bytes per frame: {(ours.BytesPerFrame < 1 ? "met" : "not met")}");
    }

    private (FrameFigures, ReferenceScene.Built) Measure(bool reference, (int Warmup, int Frames) run, int workers)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 5, DispatchEveryComponent = reference, WorkerThreads = workers });
        host.Workers.OwnProcessors = ReferenceScene.OwnProcessors;
        var built = ReferenceScene.Build(host, Towers, Enemies, reference);
        return (FrameFigures.Measure(host, run.Warmup, run.Frames), built);
    }
}

public sealed class ReferenceBenchmark : SceneBenchmark
{
    public override string Name => "reference";
    protected override int Towers => 100;
    protected override int Enemies => 1000;
    protected override (int Warmup, int Frames) Ours => (300, 600);
    protected override (int Warmup, int Frames) Baseline => (300, 300);
    protected override double GoalMs => 2;
}

public sealed class StressBenchmark : SceneBenchmark
{
    public override string Name => "stress";
    protected override int Towers => 100;
    protected override int Enemies => 20_000;
    protected override (int Warmup, int Frames) Ours => (60, 120);
    protected override (int Warmup, int Frames) Baseline => (10, 20);
    protected override double GoalMs => 16.7;
}

/// <summary>A scene with the game's targeting only, for a long while: the run to attach a profiler to.</summary>
public abstract class ProfileBenchmark : IBenchmark
{
    public abstract string Name { get; }
    protected abstract int Enemies { get; }
    protected abstract int Frames { get; }

    public void Run(TextWriter output)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 5, WorkerThreads = ReferenceScene.Workers });
        host.Workers.OwnProcessors = ReferenceScene.OwnProcessors;
        ReferenceScene.Build(host, 100, Enemies, reference: false);
        output.WriteLine($"  ours      {FrameFigures.Measure(host, Frames / 10, Frames)} ({ReferenceScene.Workers} threads)");
        if (host.GetInstance<TowerSightPlan>() is { } plan)
            output.WriteLine($"  sight planned ahead: {plan.Handed} answers taken, {plan.Missed} looked again");
        if (EnemyCoverPlan.Of(host) is { } cover)
            output.WriteLine($"  enemy cover planned ahead: {cover.Taken} answers taken, {cover.Recomputed} asked again");
        if (host.Physics.SpreadFilings > 0)
            output.WriteLine($"  moves filed on the workers: {host.Physics.SpreadFilings} filings of {host.Physics.SpreadFiled / host.Physics.SpreadFilings} colliders on average");
    }
}

public sealed class ReferenceProfileBenchmark : ProfileBenchmark
{
    public override string Name => "reference-profile";
    protected override int Enemies => 1000;
    protected override int Frames => 3000;
}

public sealed class StressProfileBenchmark : ProfileBenchmark
{
    public override string Name => "stress-profile";
    protected override int Enemies => 20_000;
    protected override int Frames => 300;
}
