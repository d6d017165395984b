using System.Diagnostics;
using System.Globalization;
using Gearwall.Game.Content;
using Gearwall.Game.Simulation;

namespace Gearwall.Bench;

/// <summary>
/// A whole headless level as the command line plays it (act1_level1 on hard, the basic player), three times in one
/// process: game seconds played per second of wall clock and of the thread's processor time, and the median of the
/// three. Content is loaded once beforehand, as the program does before its first frame.
/// </summary>
public sealed class HeadlessBenchmark : IBenchmark
{
    public const double Goal = 1000;

    public string Name => "headless";

    public void Run(TextWriter output)
    {
        var content = GameContent.Load();
        var options = new LevelRunOptions { Level = "act1_level1", Difficulty = 3, Bot = "basic", Seed = 1 };
        // One whole run first, so the measured ones run fully compiled code, as a long session of the program does.
        LevelRun.Run(options, content);
        var wall = new double[3];
        var cpu = new double[3];
        for (int i = 0; i < 3; i++)
        {
            double c0 = ThreadCpu.Milliseconds();
            long t0 = Stopwatch.GetTimestamp();
            var report = LevelRun.Run(options, content);
            double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            double cpuSeconds = (ThreadCpu.Milliseconds() - c0) / 1000.0;
            wall[i] = report.GameSeconds / seconds;
            cpu[i] = report.GameSeconds / cpuSeconds;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  run {i + 1}: {report.Result}, {report.Frames} frames, {report.GameSeconds:F0} game-s in {seconds:F2} s wall, {cpuSeconds:F2} s processor: {wall[i],7:F0} game-s per wall-s, {cpu[i],7:F0} per processor-s"));
        }
        Array.Sort(wall);
        Array.Sort(cpu);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  median game-s per wall-s {wall[1]:F0} (spread {wall[0]:F0}-{wall[2]:F0}), per processor-s {cpu[1]:F0} (spread {cpu[0]:F0}-{cpu[2]:F0}); goal {Goal:F0}: {(wall[1] >= Goal ? "met" : "not met")} (wall), {(cpu[1] >= Goal ? "met" : "not met")} (processor)"));
    }
}
