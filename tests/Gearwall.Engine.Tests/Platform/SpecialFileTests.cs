/*
 * Makes real pipes and symbolic links and checks that reading them never blocks. Opening a pipe
 * for reading normally waits for a writer, and none ever comes here, so the risky calls go through
 * WithoutHanging. BoundedFile.TryRead is tested directly, then through a host that loads its
 * preferences from a pipe.
 */
using System.Diagnostics;

namespace Gearwall.Engine.Tests.Platform;

/// <summary>Pipes and links to pipes where a file should be: refused at once, never waited on.</summary>
public class SpecialFileTests
{
    /// <summary>
    /// Calls the `mkfifo` command. The exit code is asserted so that a failed creation shows up
    /// here and not as a puzzling result later in the test.
    /// </summary>
    internal static void MakePipe(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Runs <paramref name="work"/> on its own thread; a hang fails the test instead of stopping the run.</summary>
    internal static T WithoutHanging<T>(Func<T> work)
    {
        // LongRunning asks for a thread of its own, so a stuck read does not use up a pool thread.
        // If the work throws, Wait rethrows it wrapped in an AggregateException.
        var task = Task.Factory.StartNew(work, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "the read waited on a pipe");
        return task.Result;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pipe_or_a_link_to_one_is_refused_without_waiting(bool throughLink)
    {
        using var folder = new TempFolder();
        string pipe = folder.File("pipe");
        MakePipe(pipe);
        string path = pipe;
        if (throughLink)
        {
            path = folder.File("link");
            File.CreateSymbolicLink(path, pipe);
        }

        var (ok, missing, error) = WithoutHanging(() =>
        {
            bool read = BoundedFile.TryRead(path, 1024, out _, out bool gone, out var why);
            return (read, gone, why);
        });

        Assert.False(ok);
        // The pipe is there but refused, so it is not reported as missing. Callers can tell this
        // apart from a file that was never written, as with the dangling link in the next test.
        Assert.False(missing);
        Assert.Equal("it is not a regular file", error);
    }

    [Fact]
    public void A_link_to_a_regular_file_is_read_and_a_dangling_link_is_a_missing_file()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("real"), "abc");
        File.CreateSymbolicLink(folder.File("link"), folder.File("real"));
        File.CreateSymbolicLink(folder.File("dangling"), folder.File("nowhere"));

        Assert.True(BoundedFile.TryRead(folder.File("link"), 1024, out var data, out _, out _));
        Assert.Equal("abc"u8.ToArray(), data);
        Assert.False(BoundedFile.TryRead(folder.File("dangling"), 1024, out _, out bool missing, out _));
        Assert.True(missing);
    }

    [Fact]
    public void Preferences_that_are_a_pipe_start_empty_with_a_warning_that_reaches_a_sink_attached_later()
    {
        using var folder = new TempFolder();
        MakePipe(folder.File(Preferences.FileName));

        // Creating the host already loads the preferences, so the constructor call itself is what
        // could hang.
        using var host = WithoutHanging(folder.NewHost);
        var sink = new ListSink();
        // The warning was logged before this sink existed. It can reach the sink only if the log
        // passes earlier entries on to a sink that is added late.
        host.Log.AddSink(sink);

        Assert.Equal(7, host.Platform.Prefs.GetInt("Difficulty", 7));
        var warning = Assert.Single(sink.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(Preferences.FileName, warning.Message);
        Assert.Contains("it is not a regular file", warning.Message);
    }

    internal sealed class ListSink : ILogSink
    {
        public List<LogEntry> Lines { get; } = new();
        public void Write(LogLevel level, string message) => Lines.Add(new LogEntry(level, message));
    }
}
