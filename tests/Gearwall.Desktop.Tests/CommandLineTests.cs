/*
 * Tests the command line at two levels. Run calls the whole program in process and captures its
 * exit code and both text streams, while the last two tests call CommandLineParser and
 * LaunchOptions.From directly to look at the parsed values. Through the program, a bad argument
 * must give exit code 2, a message on the error stream and an empty standard output.
 */
using System.Text.Json.Nodes;
using Gearwall.Desktop.Cli;

namespace Gearwall.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Program.Run takes its writers as arguments, so the console is not redirected and the two
    /// streams can be checked apart.
    /// </summary>
    private static (int Exit, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int exit = Program.Run(args, output, errors);
        return (exit, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Each case pairs arguments with text the error must contain. An unreadable or unknown value
    /// is expected in quotes, a value out of range by its option: "--frames zero" must name 'zero',
    /// but "--frames 0" must name --frames.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frobnicate" }, "--frobnicate")]
    [InlineData(new[] { "sandbox" }, "'sandbox'")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--frames", "zero" }, "'zero'")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "-5" }, "--frames")]
    [InlineData(new[] { "--seed", "1.5" }, "'1.5'")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed")]
    [InlineData(new[] { "--headless=yes" }, "--headless")]
    [InlineData(new[] { "--scene", "--headless" }, "--scene")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "shot.jpg")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot")]
    [InlineData(new[] { "--headless", "--scene", "nowhere" }, "'nowhere'")]
    public void Bad_arguments_exit_2_naming_the_argument(string[] args, string named)
    {
        var (exit, output, errors) = Run(args);
        Assert.Equal(2, exit);
        Assert.Contains(named, errors);
        Assert.Contains("--help", errors);
        Assert.Equal("", output);
    }

    [Fact]
    public void Help_lists_every_option_and_version_prints_the_name()
    {
        var (exit, output, _) = Run("--help");
        Assert.Equal(0, exit);
        // Walks the declared options themselves, so a new base option is covered without touching
        // this test.
        foreach (var o in LaunchOptions.BaseOptions) Assert.Contains(o.Synopsis, output);

        var (vexit, version, _) = Run("--version");
        Assert.Equal(0, vexit);
        // The pattern is anchored at both ends, so anything printed besides the name and
        // three-part version fails; either line ending will do.
        Assert.Matches(@"^Gearwall \d+\.\d+\.\d+\r?\n$", version);
    }

    [Fact]
    public void Check_content_passes_on_shipped_content()
    {
        var (exit, output, _) = Run("--check-content");
        Assert.Equal(0, exit);
        Assert.Equal("content ok", output.Trim());
    }

    [Fact]
    public void Headless_prints_one_json_report_and_keeps_logs_off_standard_output()
    {
        var dir = Directory.CreateTempSubdirectory("gearwall-headless-");
        try
        {
            var (exit, output, errors) = Run("--headless", "--scene", "sandbox", "--frames", "30", "--seed", "-7", "--data-dir", dir.FullName);
            Assert.True(exit == 0, errors);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A log message on standard output would add a second line and fail here.
            Assert.Single(lines);
            var report = JsonNode.Parse(lines[0])!.AsObject();
            Assert.Equal("sandbox", (string?)report["scene"]);
            Assert.Equal(-7, (int?)report["seed"]);
            Assert.Equal(30, (long?)report["frames"]);
            // Thirty frames in half a second means a fixed step of 1/60 second, compared to three
            // decimals.
            Assert.Equal(0.5, (double)report["gameSeconds"]!, 3);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Values_can_be_inline_or_separate_and_defaults_follow_the_mode()
    {
        var parser = new CommandLineParser(LaunchOptions.BaseOptions);
        // One value is joined with an equals sign and the other stands apart; -3 must be read as
        // the seed's value despite its leading dash. The 60 frames are the screenshot default, as
        // none are given.
        var shot = LaunchOptions.From(parser.Parse(["--screenshot=out.png", "--seed", "-3"]));
        Assert.Equal((LaunchMode.Screenshot, "out.png", -3, 60), (shot.Mode, shot.ScreenshotPath, shot.Seed, shot.Frames!.Value));

        var headless = LaunchOptions.From(parser.Parse(["--headless"]));
        Assert.Equal((LaunchMode.Headless, LaunchOptions.DefaultHeadlessFrames, 1), (headless.Mode, headless.Frames!.Value, headless.Seed));

        var play = LaunchOptions.From(parser.Parse([]));
        Assert.Equal(LaunchMode.Play, play.Mode);
        // Play mode has no default frame count, unlike the other two modes, so null has to stay
        // distinct from a number.
        Assert.Null(play.Frames);
        Assert.Null(play.Scene);
    }

    [Fact]
    public void Options_declared_by_a_runner_are_understood()
    {
        var parser = new CommandLineParser(LaunchOptions.BaseOptions.Append(new OptionSpec("--waves", OptionKind.Count, "waves to play", "N")));
        var launch = LaunchOptions.From(parser.Parse(["--headless", "--waves", "12"]));
        Assert.Equal(12, launch.Args.Integer("--waves"));
        // A name declared twice is refused when the parser is built, before any arguments are
        // read.
        Assert.Throws<ArgumentException>(() => new CommandLineParser([new OptionSpec("--x", OptionKind.Flag, "a"), new OptionSpec("--x", OptionKind.Flag, "b")]));
    }
}
