namespace Gearwall.Desktop.Cli;

public enum LaunchMode { Play, Screenshot, Headless, Help, Version, CheckContent }

/// <summary>What the program was asked to do, read from the command line.</summary>
public sealed record LaunchOptions
{
    public const int DefaultHeadlessFrames = 600;

    public LaunchMode Mode { get; init; } = LaunchMode.Play;
    /// <summary>The scene to open; none means the game's first scene.</summary>
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>Frames to run before exiting; none runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>A scripted moment to play the level up to before showing it; none in normal play.</summary>
    public string? Demo { get; init; }
    /// <summary>The window's size at opening; none is the default size.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>Print how long each phase of the start took, once the first frame is on screen.</summary>
    public bool Timing { get; init; }
    /// <summary>Everything given, for options that headless runners declare themselves.</summary>
    public ParsedCommandLine Args { get; init; } = ParsedCommandLine.Empty;

    /// <summary>The options every run understands; headless runners add their own.</summary>
    public static IReadOnlyList<OptionSpec> BaseOptions { get; } =
    [
        new("--scene", OptionKind.Text, "open this scene instead of the first one (e.g. sandbox)", "NAME"),
        new("--data-dir", OptionKind.Text, "where saves and preferences live (default: $GEARWALL_DATA_DIR, else $XDG_DATA_HOME/Gearwall, else ~/.local/share/Gearwall)", "DIR"),
        new("--seed", OptionKind.Integer, "seed of the random source (default 1)", "N"),
        new("--frames", OptionKind.Count, "run this many frames, then exit (with --screenshot default 60, --headless default 600)", "N"),
        new("--screenshot", OptionKind.Text, "render the frames, save the window as a PNG file and exit", "FILE"),
        new("--demo", OptionKind.Text, $"play the level up to a scripted moment, then show it ({string.Join(", ", Scenes.DemoScripts.Names.Keys)})", "NAME"),
        new("--record", OptionKind.Text, "write the player's commands of the level to FILE as a replay (window and headless)", "FILE"),
        new("--window", OptionKind.Text, "open the window at this size in pixels, e.g. 800x600", "WxH"),
        new("--timing", OptionKind.Flag, "print how long each phase of the start took (content, window, pictures, first frame) on standard error"),
        new("--headless", OptionKind.Flag, "run without a window and print one JSON report on standard output"),
        new("--check-content", OptionKind.Flag, "validate the game's content and exit (0 = valid, 1 = invalid)"),
        new("--version", OptionKind.Flag, "print the version and exit"),
        new("--help", OptionKind.Flag, "print this text and exit"),
    ];

    /// <summary>"WIDTHxHEIGHT", each from 320 to 16384 pixels.</summary>
    public static (int, int) ParseWindowSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h)
            && w is >= 320 and <= 16384 && h is >= 180 and <= 16384)
            return (w, h);
        throw new CommandLineException($"option '--window': '{text}' is not a window size like 800x600 (320x180 up to 16384x16384)");
    }

    /// <summary>Turns parsed options into a launch, rejecting combinations that make no sense.</summary>
    public static LaunchOptions From(ParsedCommandLine args)
    {
        if (args.Has("--help")) return new LaunchOptions { Mode = LaunchMode.Help, Args = args };
        if (args.Has("--version")) return new LaunchOptions { Mode = LaunchMode.Version, Args = args };

        bool headless = args.Has("--headless");
        string? screenshot = args.Text("--screenshot");
        if (headless && screenshot is not null) throw new CommandLineException("option '--screenshot' cannot be used with '--headless' (there is no window to save)");
        if (args.Text("--record") is { } record)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(record));
            if (folder is not null && !Directory.Exists(folder)) throw new CommandLineException($"option '--record': the folder '{folder}' does not exist");
            if (args.Text("--replay") is { } replay && Path.GetFullPath(replay) == Path.GetFullPath(record))
                throw new CommandLineException("option '--record' would overwrite the replay being played; name another file");
        }
        if (args.Has("--check-content") && (headless || screenshot is not null))
            throw new CommandLineException("option '--check-content' runs alone; drop '--headless' and '--screenshot'");

        var mode = args.Has("--check-content") ? LaunchMode.CheckContent
            : headless ? LaunchMode.Headless
            : screenshot is not null ? LaunchMode.Screenshot
            : LaunchMode.Play;
        int? frames = args.Integer("--frames") ?? mode switch
        {
            LaunchMode.Headless => DefaultHeadlessFrames,
            LaunchMode.Screenshot => 60,
            _ => null,
        };
        return new LaunchOptions
        {
            Mode = mode,
            Scene = args.Text("--scene"),
            DataDir = args.Text("--data-dir"),
            Seed = args.Integer("--seed") ?? 1,
            Frames = frames,
            ScreenshotPath = screenshot,
            Demo = args.Text("--demo"),
            WindowSize = args.Text("--window") is { } size ? ParseWindowSize(size) : null,
            Timing = args.Has("--timing"),
            Args = args,
        };
    }
}
