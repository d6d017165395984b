/*
 * Picks a runner, lets it fill a JSON report, prints that report and returns the exit code: 0 on
 * success, 1 when the runner fails.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Gearwall.Desktop.Cli;
using Gearwall.Engine;
using Gearwall.Game.Content;

namespace Gearwall.Desktop.Headless;

/// <summary>Runs the chosen runner on a host with no window and prints its report as one JSON object.</summary>
public static class HeadlessMode
{
    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    public static int Run(GameHost host, LaunchOptions launch, HeadlessRunnerRegistry runners, GameContent content, TextWriter output)
    {
        var runner = runners.Choose(launch);
        var report = new JsonObject();
        int exit = 0;
        try
        {
            runner.Run(host, launch, content, report);
        }
        catch (CommandLineException)
        {
            // Must precede the general catch: a command-line mistake goes to the caller and no
            // report is printed.
            throw;
        }
        catch (Exception e)
        {
            host.Log.Error($"headless run '{runner.Name}' failed: {e}");
            // Entries the runner wrote before failing stay in the report beside the error.
            report["error"] = e.Message;
            exit = 1;
        }
        output.WriteLine(report.ToJsonString(Compact));
        return exit;
    }
}
