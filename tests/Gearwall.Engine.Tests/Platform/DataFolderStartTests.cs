/*
 * Runs the start-up checks of the data folder against the real file system. Creating a host sweeps
 * out temporary files whose names carry the id of a finished process, while
 * DataFolderCheck.Problem gives a reason text, or null for a usable folder. The tests need the
 * `true` command, symbolic links and /proc.
 */
using System.Diagnostics;

namespace Gearwall.Engine.Tests.Platform;

/// <summary>What the data folder gets checked for at start: left-over temporary files, and whether it can be used.</summary>
public class DataFolderStartTests
{
    /// <summary>
    /// Runs a command that ends at once and waits for it, so the id returned belongs to a process
    /// that has already exited.
    /// </summary>
    private static int FinishedProcessId()
    {
        using var done = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        done.WaitForExit();
        return done.Id;
    }

    [Fact]
    public void Temporary_files_of_a_process_that_is_gone_are_removed_at_start_and_the_rest_stays()
    {
        using var folder = new TempFolder();
        string guid = Guid.NewGuid().ToString("N");
        int gone = FinishedProcessId();
        string stale = $".act1_level1.def.{gone}.{guid}.tmp";
        // The file name itself holds dots, so the process id and guid have to be found from the
        // end of the name.
        string staleDotted = $".my.level.def.{gone}.{guid}.tmp";
        string live = $".statistics.def.{Environment.ProcessId}.{guid}.tmp";
        // Near misses, each breaking one part of the pattern: no process id, a guid that is too
        // short, no leading dot, and a plain save.
        string[] notOurs = [".notes.tmp", $".x.{gone}.short.tmp", $"act1_level1.def.{gone}.{guid}.tmp", "act1_level1.def"];
        foreach (var name in notOurs.Append(stale).Append(staleDotted).Append(live)) File.WriteAllText(folder.File(name), "x");

        using var host = folder.NewHost();

        var left = Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(notOurs.Append(live).Order(StringComparer.Ordinal), left);
        Assert.Contains(host.Log.Entries, e => e.Message.StartsWith("Removed 2 temporary file(s)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_that_cannot_hold_saves_says_why_and_a_usable_one_is_created()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("file"), "x");
        // The text of this path lies in the temp folder, so the /proc answer below depends on
        // following the link.
        File.CreateSymbolicLink(folder.File("to-proc"), "/proc/self");

        Assert.Equal("it is a file, not a folder", DataFolderCheck.Problem(folder.File("file")));
        Assert.StartsWith("it cannot be created", DataFolderCheck.Problem(Path.Combine(folder.File("file"), "sub")));
        Assert.Equal("it is inside /proc, which belongs to the system", DataFolderCheck.Problem("/proc/nope"));
        Assert.Equal("it is inside /proc, which belongs to the system", DataFolderCheck.Problem(Path.Combine(folder.File("to-proc"), "saves")));

        string fresh = Path.Combine(folder.Path, "new", "saves");
        // The check creates both missing levels, "new" and "saves", and leaves no trial file
        // behind.
        Assert.Null(DataFolderCheck.Problem(fresh));
        Assert.True(Directory.Exists(fresh));
        Assert.Empty(Directory.GetFileSystemEntries(fresh));
    }
}
