/*
 * Runs the built program as a child process and judges it from outside, by its exit code, its
 * standard error and the screenshot it writes. Each test makes its own temporary folder, hands it
 * over as --data-dir and deletes it in a finally block. RunProgram passes the program beside the
 * tests to RunProgramAt, which starts dotnet directly or under a virtual display; the
 * broken-content test calls RunProgramAt itself, with an altered copy made by CopyFolder.
 * Brightness reduces a region of the picture to one number, so the layout of the scene can be
 * checked without a reference image.
 */
using System.Diagnostics;

namespace Gearwall.Desktop.Tests;

public class ScreenshotTests
{
    private static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Gearwall.dll");

    private static (int Exit, string Output, string Errors) RunProgram(params string[] args) => RunProgramAt(ProgramDll, args);

    private static (int Exit, string Output, string Errors) RunProgramAt(string programDll, params string[] args)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Display.HasDisplay)
        {
            start.FileName = "dotnet";
        }
        else
        {
            start.FileName = Display.XvfbRun!;
            // With -a, xvfb-run picks a free display number, so runs at the same time do not
            // collide. What follows is the command to run, so dotnet has to come before the
            // program's path.
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(programDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the program runs: a child that fills a pipe nobody reads
        // blocks on its write and would only end by the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // The started process may be xvfb-run with dotnet below it, so killing it alone could
            // leave the program running and its files in use.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not exit within two minutes");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    [DisplayFact]
    public void Sandbox_screenshot_is_the_window_size_and_shows_the_scene()
    {
        var dir = Directory.CreateTempSubdirectory("gearwall-shot-");
        try
        {
            var png = Path.Combine(dir.FullName, "sandbox.png");
            var (exit, _, errors) = RunProgram("--scene", "sandbox", "--screenshot", png, "--frames", "60", "--data-dir", dir.FullName);
            Assert.True(exit == 0, $"exit {exit}: {errors}");
            Assert.True(File.Exists(png), "no screenshot was written");
            var image = PngFile.Read(png);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // Glows, gradients and anti-aliased text give thousands of colours; a blank or flat frame gives a handful.
            Assert.True(image.DistinctColors() > 500, $"only {image.DistinctColors()} colours");
            // The world is drawn y-up: the row of shapes is in the top quarter, the dark background at the very top.
            Assert.True(Brightness(image, 0, 0, image.Width, 40) < 30, "the top edge should be background");
            // Rows 90 to 169 of 720 lie inside the top quarter, which ends at row 180. A picture
            // saved upside down would put the shapes at the bottom and fail here.
            Assert.True(Brightness(image, 0, 90, image.Width, 170) > Brightness(image, 0, 0, image.Width, 40) + 10, "the shapes row should be near the top");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [DisplayFact]
    public void Timing_prints_each_phase_of_the_start_once_the_first_frame_is_drawn()
    {
        var dir = Directory.CreateTempSubdirectory("gearwall-timing-");
        try
        {
            var png = Path.Combine(dir.FullName, "start.png");
            var (exit, _, errors) = RunProgram("--timing", "--screenshot", png, "--frames", "3", "--data-dir", dir.FullName);
            Assert.True(exit == 0, $"exit {exit}: {errors}");
            // Single also fails when two lines start this way, so the phases and the total must
            // stand together on one line.
            var line = errors.Split('\n').Single(l => l.StartsWith("start:", StringComparison.Ordinal));
            foreach (var phase in new[] { "runtime", "window", "fonts and sound", "content and first scene", "first frame", "drawn, with the pictures it shows" })
                Assert.Contains(phase + " ", line);
            Assert.Matches(@"first frame on screen after \d+\.\d{3} s", line);
            // A first start draws every picture and keeps them in the cache beside the chosen saves; the next takes them from there.
            Assert.Matches(@"pictures: (\d+) sprites, \1 rasterised", errors);
            Assert.True(File.Exists(Path.Combine(dir.FullName, "cache", "sprites.cache")), "no sprite cache was written");
            (exit, _, errors) = RunProgram("--timing", "--screenshot", png, "--frames", "3", "--data-dir", dir.FullName);
            Assert.True(exit == 0, $"exit {exit}: {errors}");
            // The second run gets the same data folder. Sprites must still be counted, and zero
            // rasterised shows that the pictures came from the cache file.
            Assert.Matches(@"pictures: \d+ sprites, 0 rasterised", errors);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>The scenes are built beside the opening window: a broken file must still stop that start, naming it.</summary>
    [DisplayFact]
    public void Broken_content_stops_a_window_start_naming_the_file_and_the_field()
    {
        var dir = Directory.CreateTempSubdirectory("gearwall-broken-");
        try
        {
            // The program reads the content beside itself, so it runs from a copy with one number broken.
            var program = Path.Combine(dir.FullName, "program");
            // The target lies in the temporary folder, so the content that the other tests start
            // from stays unbroken, and deleting the folder removes the copy too.
            CopyFolder(AppContext.BaseDirectory, program);
            var enemies = Path.Combine(program, "content", "enemies.json");
            var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(enemies))!;
            // Only the first enemy's speed changes, which is why the message expected below names
            // index 0 and the value -1.
            root["enemies"]![0]!["speed"] = -1;
            File.WriteAllText(enemies, root.ToJsonString());
            var png = Path.Combine(dir.FullName, "start.png");

            var (exit, _, errors) = RunProgramAt(Path.Combine(program, "Gearwall.dll"), "--screenshot", png, "--frames", "2", "--data-dir", dir.FullName);

            Assert.True(exit == 1, $"exit {exit}: {errors}");
            Assert.Contains("the game's content is broken and the game cannot start", errors);
            Assert.Contains("enemies.json: $.enemies[0].speed: must be a positive number (got -1)", errors);
            Assert.False(File.Exists(png), "a broken start should draw nothing");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Copies recursively. The target must not lie inside the source: it is created before the
    /// subfolders are listed, so it would be copied into itself. An existing target file makes
    /// File.Copy throw.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>
    /// Mean of red, green and blue on the 0 to 255 scale, ignoring alpha. x1 and y1 are excluded,
    /// and an empty region would divide zero by zero and give NaN, which fails comparisons.
    /// </summary>
    private static double Brightness(PngFile image, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // Pixels are stored row by row, four bytes each: in a picture 1280 wide, x = 2, y
                // = 1 starts at byte (1280 + 2) * 4 = 5128.
                int o = (y * image.Width + x) * 4;
                sum += (image.Pixels[o] + image.Pixels[o + 1] + image.Pixels[o + 2]) / 3.0;
                n++;
            }
        return sum / n;
    }
}
