using Gearwall.Engine;

namespace Gearwall.Bench;

/// <summary>
/// How the frame cost of the reference scene grows: with the enemies on its one path (1k, 5k, 20k, 100 towers) and with
/// the towers beside it (50, 100, 400, 1k enemies). Prints each median and the exponent of a power law fitted through
/// them; linear growth is an exponent of 1.
/// </summary>
public sealed class ScalingBenchmark : IBenchmark
{
    public string Name => "scaling";

    public void Run(TextWriter output)
    {
        Series(output, "enemies", [1000, 5000, 20_000], n => Measure(100, n), " (goal: at most 1.1)");
        Series(output, "towers", [50, 100, 400], n => Measure(n, 1000), "");
    }

    private static void Series(TextWriter output, string what, int[] sizes, Func<int, double> measure, string goal)
    {
        var ms = new double[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            ms[i] = measure(sizes[i]);
            output.WriteLine($"  {what,-7} {sizes[i],6}: processor median {ms[i],9:F3} ms/frame");
        }
        output.WriteLine($"  {what}: fitted exponent {Exponent(sizes, ms):F2}{goal}");
    }

    /// <summary>Least-squares slope of log time against log size.</summary>
    private static double Exponent(int[] sizes, double[] ms)
    {
        int n = sizes.Length;
        double mx = 0, my = 0;
        for (int i = 0; i < n; i++) { mx += Math.Log(sizes[i]); my += Math.Log(ms[i]); }
        mx /= n;
        my /= n;
        double num = 0, den = 0;
        for (int i = 0; i < n; i++)
        {
            double dx = Math.Log(sizes[i]) - mx;
            num += dx * (Math.Log(ms[i]) - my);
            den += dx * dx;
        }
        return num / den;
    }

    private static double Measure(int towers, int enemies)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 5 });
        ReferenceScene.Build(host, towers, enemies, reference: false);
        int frames = enemies >= 10_000 ? 60 : 240;
        // Processor time: the growth, not the waits of a shared machine.
        return FrameFigures.Measure(host, frames / 2, frames).CpuMedian;
    }
}
