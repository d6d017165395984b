using System.Globalization;
using Gearwall.Game.Content;
using Gearwall.Game.Simulation;

namespace Gearwall.Bench;

/// <summary>
/// Plays every level × difficulty × scripted player in one process, with a full collection between levels, for a few
/// cycles (GEARWALL_SOAK_CYCLES, default 2), and prints the managed heap after each cycle: it should stay flat.
/// GEARWALL_SOAK_LEVELS=N keeps to the first N levels of the campaign's order for a shorter soak.
/// The first cycle's heap, after everything was loaded once, is the baseline of the later ones.
/// </summary>
public sealed class SoakBenchmark : IBenchmark
{
    public string Name => "soak";

    public void Run(TextWriter output)
    {
        int cycles = int.TryParse(Environment.GetEnvironmentVariable("GEARWALL_SOAK_CYCLES"), CultureInfo.InvariantCulture, out int c) && c > 0 ? c : 2;
        var content = GameContent.Load();
        var levels = content.Set.Levels.ToList();
        if (int.TryParse(Environment.GetEnvironmentVariable("GEARWALL_SOAK_LEVELS"), CultureInfo.InvariantCulture, out int keep) && keep > 0 && keep < levels.Count)
            levels = levels.Take(keep).ToList();
        output.WriteLine($"{levels.Count} levels x 3 difficulties x {LevelRun.Bots.Length} players per cycle");
        long first = 0;
        for (int cycle = 1; cycle <= cycles; cycle++)
        {
            int runs = 0;
            foreach (var level in levels)
            {
                for (int difficulty = 1; difficulty <= 3; difficulty++)
                {
                    foreach (var bot in LevelRun.Bots)
                    {
                        var report = LevelRun.Run(new LevelRunOptions { Level = level.Name, Difficulty = difficulty, Bot = bot, Seed = cycle }, content);
                        runs++;
                        if (report.Errors > 0) output.WriteLine($"  {report}: {report.Errors} error(s) logged");
                        FullCollection();
                    }
                }
            }
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            if (cycle == 1) first = heap;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"cycle {cycle}: {runs} runs, heap {heap / (1024.0 * 1024.0):F2} MiB ({(heap - first) / 1024.0:+0.0;-0.0;0} KiB against cycle 1)"));
        }
    }

    private static void FullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
