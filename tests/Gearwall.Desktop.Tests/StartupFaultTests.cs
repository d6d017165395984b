/*
 * Starts the game with something wrong and checks what the user is told: the exit code, standard
 * error, the counts in the JSON report and the files left behind. Run calls the program inside the
 * test process; ProgramProcess and RunProcess start a real child, for tests that change its
 * environment or wrap it in strace. The data folder is prepared first, with raw text or through
 * WriteSave, and passed as --data-dir. Here a wrong option exits with 2, a missing display with 1,
 * and a damaged or unwritable save still with 0.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Gearwall.Engine;
using Gearwall.Game.Persistence;

namespace Gearwall.Desktop.Tests;

/// <summary>Faults met at start or on the way, said out loud: on standard error, in the report's counts, by the exit code.</summary>
public sealed class StartupFaultTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("gearwall-faults-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// Program.Run returns its exit code and writes to the given writers, so a test can read all
    /// three without a child process or a redirected console.
    /// </summary>
    private static (int Exit, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int exit = Program.Run(args, output, errors);
        return (exit, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Returns the start information without starting it, so a caller can still remove a variable
    /// or put another command in front. The program's path must stay ahead of its own options.
    /// </summary>
    private static ProcessStartInfo ProgramProcess(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gearwall.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    private static (int Exit, string Output, string Errors) RunProcess(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        // Reading starts before the wait, because a child blocks once a pipe that nobody empties
        // is full.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // Under strace the program is a child of the started process, so the whole tree has to
            // go.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not exit within two minutes");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// SaveData takes no folder, so a host is first created with the test's data folder and kept
    /// until the save is written. The default name matches the level that the tests resume.
    /// </summary>
    private void WriteSave(object record, string name = "act1_level1")
    {
        using var host = new GameHost(new GameHostOptions { DataFolder = _dir.FullName });
        SaveSystem.SaveData(record, name);
    }

    [Theory]
    [InlineData("--waves", "3")]
    [InlineData("--resume", null)]
    [InlineData("--bot", "none")]
    [InlineData("--difficulty", "2")]
    public void Level_options_without_a_level_exit_2_saying_why(string option, string? value)
    {
        // A null value marks an option that stands alone, such as --resume; passing an empty
        // argument after it would be a different command line.
        string[] args = value is null ? ["--headless", option] : ["--headless", option, value];
        var (exit, output, errors) = Run(args);

        Assert.Equal(2, exit);
        Assert.Contains($"option '{option}' needs '--level", errors);
        Assert.Equal("", output);
    }

    [Theory]
    [InlineData("file", "it is a file, not a folder")]
    [InlineData("file/below", "it cannot be created")]
    [InlineData("/proc/gearwall", "it is inside /proc")]
    public void An_unusable_data_folder_is_one_line_naming_the_option_and_exit_2(string folder, string reason)
    {
        // Serves two cases: the path itself is a file, and 'file/below' has a file where its
        // parent folder should be. The rooted /proc path does not use it.
        File.WriteAllText(Path.Combine(_dir.FullName, "file"), "x");
        string path = Path.IsPathRooted(folder) ? folder : Path.Combine(_dir.FullName, folder);

        var (exit, output, errors) = Run("--headless", "--level", "act1_level1", "--waves", "1", "--data-dir", path);

        Assert.Equal(2, exit);
        // Single allows one line only, so a stack trace or a second message after the reason fails
        // the test.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Gearwall: option '--data-dir': '{path}' cannot hold the game's saves: {reason}", line);
        Assert.Equal("", output);
    }

    [Fact]
    public void Resuming_a_damaged_save_says_so_on_standard_error_and_counts_it()
    {
        // The name has to be the level's own with .def, or the run would find no save at all
        // instead of a damaged one.
        File.WriteAllText(Path.Combine(_dir.FullName, "act1_level1.def"), "not a save");

        var (exit, output, errors) = Run("--headless", "--level", "act1_level1", "--waves", "1", "--bot", "none", "--resume",
            "--data-dir", _dir.FullName);

        Assert.Equal(0, exit);
        Assert.Contains("[warning] Save file 'act1_level1.def' is damaged", errors);
        Assert.Contains("[warning] Level 'act1_level1' has no save that could be resumed", errors);
        var report = JsonNode.Parse(output)!.AsObject();
        // The run falls back to wave 0, and the two warnings counted are the two lines checked
        // above; neither counts as an error.
        Assert.Equal((0, 2, 0), ((int)report["startWave"]!, (int)report["warnings"]!, (int)report["errors"]!));
    }

    [Fact]
    public void A_resume_meeting_modules_its_tower_cannot_carry_restores_the_rest_and_reports_each_skip()
    {
        // A gun's modules under the Neon Cutter's kind index.
        WriteSave(new LevelData
        {
            wave = 4, difficulty = 1, health = 19, money = 600, freeModules = [],
            cells =
            [
                new TowerState { towerIndex = 7, level = 2, modules = ["Central Vision", "Cluster Rockets"], position = [0.5f, 0.5f, 0f], targetingOption = "First" },
                new TowerState { towerIndex = 0, level = 0, modules = [], position = [1.5f, 0.5f, 0f], targetingOption = "Last" },
            ],
        });

        var (exit, output, errors) = Run("--headless", "--level", "act1_level1", "--waves", "1", "--bot", "none", "--resume",
            "--data-dir", _dir.FullName);

        Assert.True(exit == 0, errors);
        // The message counts towers from 1, so tower 1 is the first of the saved cells.
        Assert.Contains("Saved tower 1 ('Neon Cutter'): module 'Cluster Rockets' does not fit this kind of tower; left out", errors);
        Assert.Contains("it is kept as 'act1_level1.def.bak'", errors);
        var report = JsonNode.Parse(output)!.AsObject();
        Assert.Equal(4, (int)report["startWave"]!);
        // Both towers come back: a module that does not fit costs the module, not the tower that
        // carried it.
        Assert.Equal(2, report["restored"]!["towers"]!.AsArray().Count);
        Assert.Equal(3, (int)report["warnings"]!);
        Assert.True(File.Exists(Path.Combine(_dir.FullName, "act1_level1.def.bak")));
    }

    [Fact]
    public void With_no_display_a_window_launch_says_how_to_run_headless_and_exits_1()
    {
        // Covers a plain start and one that names a level, since both open a window.
        foreach (var named in new[] { Array.Empty<string>(), ["--level", "act1_level1"] })
        {
            var start = ProgramProcess(["--frames", "2", "--data-dir", _dir.FullName, .. named]);
            // Environment starts as a copy of this process's variables, so the removal reaches
            // only the child.
            start.Environment.Remove("DISPLAY");

            var (exit, _, errors) = RunProcess(start);

            Assert.Equal(1, exit);
            Assert.Contains("no display could be opened", errors);
            Assert.Contains("--headless", errors);
        }
    }

    [Fact]
    public void With_no_display_a_wrong_level_name_is_still_a_usage_error()
    {
        var start = ProgramProcess("--level", "nowhere", "--frames", "2", "--data-dir", _dir.FullName);
        start.Environment.Remove("DISPLAY");

        var (exit, _, errors) = RunProcess(start);

        // Exit code 2 and not 1 shows that the level name is judged before the missing display
        // ends the start.
        Assert.Equal(2, exit);
        Assert.Contains("no level named 'nowhere'", errors);
    }

    [StraceFact]
    public void A_flush_the_disk_refuses_keeps_the_old_save_leaves_no_temporary_file_and_is_reported()
    {
        string save = Path.Combine(_dir.FullName, "act1_level1.def");
        // Recognisable old content: if the failed write had replaced or emptied the file, the
        // comparison at the end would show it.
        File.WriteAllText(save, "old");
        var start = ProgramProcess("--headless", "--level", "act1_level1", "--waves", "1", "--bot", "none", "--data-dir", _dir.FullName);
        // strace takes the place of dotnet as the command to start, so dotnet has to go back in as
        // the first argument, ahead of the program's path.
        start.FileName = StraceFactAttribute.Strace!;
        start.ArgumentList.Insert(0, "dotnet");
        // Inserting at 0 reverses the order, so the list is reversed first and ends up as written.
        // -f follows child processes and threads, -o keeps strace's own output out of the captured
        // errors, and inject makes fsync calls fail with EIO.
        foreach (var a in new[] { "-f", "-qq", "-o", "/dev/null", "-e", "trace=fsync", "-e", "inject=fsync:error=EIO" }.Reverse())
            start.ArgumentList.Insert(0, a);

        var (exit, output, errors) = RunProcess(start);

        Assert.True(exit == 0, errors);
        Assert.Contains("Save file 'act1_level1.def' could not be written (the data could not be flushed to disk", errors);
        Assert.Equal("old", File.ReadAllText(save));
        Assert.DoesNotContain(Directory.GetFiles(_dir.FullName), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        // At least one, not exactly one, because the fault strikes every fsync of the run and
        // other writes may report it too.
        Assert.True((int)JsonNode.Parse(output)!["warnings"]! >= 1);
    }
}

/// <summary>A test that injects faults into system calls with strace; skipped, saying so, where strace is missing.</summary>
public sealed class StraceFactAttribute : FactAttribute
{
    /// <summary>
    /// The first of the two paths that exists, or null when neither does.
    /// </summary>
    public static string? Strace => new[] { "/usr/bin/strace", "/bin/strace" }.FirstOrDefault(File.Exists);

    /// <summary>
    /// xUnit does not run a test whose Skip is set, so a test marked with this attribute can rely
    /// on Strace being non-null in its body.
    /// </summary>
    public StraceFactAttribute()
    {
        if (Strace is null) Skip = "strace is not installed (apt-get install strace)";
    }
}
