using System.Text.Json.Nodes;
using Gearwall.Desktop.Cli;
using Gearwall.Engine;
using Gearwall.Game.Content;

namespace Gearwall.Desktop.Headless;

/// <summary>
/// A way of playing without a window. The program asks each registered runner in turn whether it takes the
/// command line and runs the first that does; the runner steps the host and fills the report, which is printed as
/// one JSON object on standard output. Runners declare the extra options they read.
/// </summary>
public interface IHeadlessRunner
{
    string Name { get; }

    /// <summary>Options this runner adds to the command line.</summary>
    IReadOnlyList<OptionSpec> Options { get; }

    /// <summary>Whether this runner handles the launch (e.g. because one of its options is given).</summary>
    bool Accepts(LaunchOptions launch);

    /// <summary>Plays on the host (or on hosts of its own, with the program's <paramref name="content"/>, already
    /// loaded and checked) and writes the outcome into the report. A failure the player should hear of is a
    /// <see cref="CommandLineException"/> (exit code 2) or any other exception (exit code 1).</summary>
    void Run(GameHost host, LaunchOptions launch, GameContent content, JsonObject report);
}
