using Gearwall.Engine;

namespace Gearwall.Bench;

/// <summary>
/// The stress scene's 20,000 enemies with no tower beside them: what the crowd's own ticks cost a frame (walking,
/// slowing, the shield-cover check and the grid keeping up with every move), apart from the towers' sight. Processor
/// time on one thread, best of three runs of the median, since the figure is small beside the machine's noise.
/// </summary>
public sealed class CrowdBenchmark : IBenchmark
{
    public string Name => "crowd";

    public void Run(TextWriter output)
    {
        var best = double.PositiveInfinity;
        for (int run = 0; run < 3; run++)
        {
            using var host = new GameHost(new GameHostOptions { Seed = 5, WorkerThreads = 1 });
            ReferenceScene.Build(host, 0, 20_000, reference: false);
            var figures = FrameFigures.Measure(host, 30, 120);
            output.WriteLine($"  crowd   {figures}");
            best = Math.Min(best, figures.CpuMedian);
        }
        output.WriteLine($"  crowd: best processor median {best:F3} ms/frame for 20000 enemies");
    }
}
