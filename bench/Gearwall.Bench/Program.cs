namespace Gearwall.Bench;

/// <summary>A benchmark that measures something beside a naive baseline in the same run and prints the figures.</summary>
public interface IBenchmark
{
    /// <summary>Short name to pick it on the command line.</summary>
    string Name { get; }
    void Run(TextWriter output);
}

public static class Program
{
    /// <summary>Runs every benchmark, or those named on the command line.</summary>
    public static int Main(string[] args)
    {
        // Balance is a command with its own arguments, not a benchmark.
        if (args.Length > 0 && args[0] == "balance") return BalanceCommand.Run(args[1..], Console.Out);
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Contains("--list"))
        {
            foreach (var b in all) Console.WriteLine(b.Name);
            return 0;
        }
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"no benchmark named {string.Join(", ", args)}; known: {string.Join(", ", all.Select(b => b.Name))}");
            return 2;
        }
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}");
            b.Run(Console.Out);
        }
        return 0;
    }
}
