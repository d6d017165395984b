/*
 * Follows log lines from a headless run to the sink given in its options and compares them with
 * the counts in the report. The test plants two obstacles in the data folder, a damaged level save
 * and a folder where a file should be written, then resumes the level for one wave. Both obstacles
 * must give warnings and the run must still finish with a report.
 */
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Simulation;

namespace Gearwall.Game.Tests;

public sealed class LevelRunLogTests : IDisposable
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gearwall-runlog-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Keeps the lines in memory in the order they arrive, with their level, so the test can count
    /// warnings and errors apart.
    /// </summary>
    private sealed class ListSink : ILogSink
    {
        public List<LogEntry> Lines { get; } = new();
        public void Write(LogLevel level, string message) => Lines.Add(new LogEntry(level, message));
    }

    [Fact]
    public void The_level_log_reaches_the_run_sink_and_the_report_counts_warnings_and_errors()
    {
        // The folder has to exist before the run, because the obstacles are placed in it first.
        Directory.CreateDirectory(_folder);
        // Read back by the restore; the save of the closed wave then goes to a file name that is a folder.
        File.WriteAllText(Path.Combine(_folder, "act1_level1.def"), "damaged");
        // A folder with the file's own name makes the write fail without depending on file
        // permissions.
        Directory.CreateDirectory(Path.Combine(_folder, "statistics.def"));
        var sink = new ListSink();

        var report = LevelRun.Run(new LevelRunOptions
        {
            Level = "act1_level1", MaxWaves = 1, Bot = "none", Resume = true, DataDir = _folder, LogSink = sink,
        }, Content.Value);

        var warnings = sink.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Contains(warnings, w => w.StartsWith("Save file 'act1_level1.def' is damaged", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Save file 'statistics.def' could not be written", StringComparison.Ordinal));
        // Equal counts mean that no warning reached the sink uncounted, nor was one counted that
        // the sink did not get.
        Assert.Equal(warnings.Count, report.Warnings);
        Assert.Equal(sink.Lines.Count(l => l.Level == LogLevel.Error), report.Errors);
        // Resuming was asked for, but the damaged save gives nothing to restore.
        Assert.Null(report.Restored);
    }
}
