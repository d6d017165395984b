using System.Reflection;
using Gearwall.Desktop.Cli;
using Gearwall.Desktop.Headless;
using Gearwall.Desktop.Rendering;
using Gearwall.Desktop.Scenes;
using Gearwall.Desktop.Window;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Scenes;

namespace Gearwall.Desktop;

public static class Program
{
    public const string Name = "Gearwall";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole program: 0 on success, 1 when something failed, 2 for a command line it cannot use.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var timing = args.Contains("--timing") ? new Window.StartupTiming() : null;
        var runners = new HeadlessRunnerRegistry();
        GameSetup.AddRunners(runners);
        CommandLineParser parser;
        LaunchOptions launch;
        try
        {
            parser = new CommandLineParser(LaunchOptions.BaseOptions.Concat(runners.ExtraOptions));
            launch = LaunchOptions.From(parser.Parse(args));
            ModeOptions.Check(launch);
            CheckScreenshotPath(launch);
        }
        catch (CommandLineException e)
        {
            return UsageError(errors, e.Message);
        }

        switch (launch.Mode)
        {
            case LaunchMode.Help:
                output.Write(parser.Usage(Name));
                return 0;
            case LaunchMode.Version:
                output.WriteLine($"{Name} {Version}");
                return 0;
            case LaunchMode.CheckContent:
                return ContentCheck.Run(output, errors) ? 0 : 1;
        }

        // The window opens, hidden, while the content loads beside it: the two are most of a start. Only when nothing
        // named on the command line is still to be checked against the content: a usage error never needs a window,
        // nor a display, so then the display is asked for once the names are known to be good.
        bool windowed = launch.Mode is LaunchMode.Play or LaunchMode.Screenshot;
        bool overlap = windowed && launch.Scene is null && launch.Demo is null && !launch.Args.Has("--level") && launch.Args.Text("--record") is null;
        if (overlap && NoDisplay(errors)) return 1;
        var content = overlap ? GameSetup.StartLoading() : null;

        // A demo wins levels and writes saves: unless it is given a folder, it plays on a scratch one, never on the
        // player's own progress.
        string? scratch = launch.Demo is not null && launch.DataDir is null
            ? Path.Combine(Path.GetTempPath(), "gearwall-demo-" + Guid.NewGuid().ToString("N"))
            : null;
        var dataFolder = scratch ?? DataFolderResolver.Resolve(launch.DataDir);
        string? folderProblem = DataFolderCheck.Problem(dataFolder);
        if (folderProblem is not null && ChosenDataFolder(launch) is { } chosen)
        {
            // Asked for by name: better to stop than to play a game whose progress silently goes nowhere.
            errors.WriteLine($"{Name}: {chosen} '{dataFolder}' cannot hold the game's saves: {folderProblem}");
            return 2;
        }
        var host = new GameHost(new GameHostOptions
        {
            Seed = launch.Seed,
            DataFolder = dataFolder,
            ScreenWidth = launch.WindowSize?.Width ?? DesktopApp.DefaultWidth,
            ScreenHeight = launch.WindowSize?.Height ?? DesktopApp.DefaultHeight,
            ContainHookFailures = true,
            // Towers' sight spreads over a few cores in a big crowd; play is the same on any number.
            WorkerThreads = Math.Min(8, Environment.ProcessorCount),
        });
        // A size asked for on the command line is what this run shows, whatever size the settings file keeps.
        host.Platform.LaunchSizeHolds = launch.WindowSize is not null;
        DesktopApp? app = null;
        Task<GameContent>? firstScene = null;
        try
        {
            // Logs go to standard error so a headless report on standard output stays one clean JSON object.
            host.Log.AddSink(new TextWriterLogSink(errors));
            string? notice = null;
            if (folderProblem is not null)
            {
                notice = $"Progress will not be kept: the data folder '{dataFolder}' cannot be used ({folderProblem}).";
                host.Log.Warning(notice);
            }
            if (windowed)
            {
                var cacheFolder = SpriteCache.DefaultFolder(ChosenDataFolder(launch) is null ? null : dataFolder);
                app = new DesktopApp(host, launch, timing)
                {
                    StartNotice = notice,
                    SpriteCache = cacheFolder is null ? null : SpriteCache.Open(cacheFolder, host.Log),
                };
            }
            // The scenes, their pictures and the first scene need no window either, so they are made beside it too;
            // the window's thread meanwhile has the renderer compile what the first frame draws.
            if (content is not null) firstScene = GameSetup.BuildFirstScene(host, content, app is null ? null : app.PrepareSprites);
            if (app is not null)
            {
                app.Loading = firstScene;
                if (overlap && !app.Open()) return 1;
            }
            var loaded = firstScene?.GetAwaiter().GetResult() ?? GameSetup.Configure(host);
            timing?.Mark(firstScene is null ? "content and scenes" : "content and first scene");
            app?.PrepareSprites();
            string scene = launch.Scene ?? ModeOptions.OpenLevel(host, launch) ?? GameSetup.FirstScene(host);
            if (!host.Scenes.Contains(scene))
                return UsageError(errors, $"option '--scene': no scene named '{scene}' (known: {string.Join(", ", SceneNames(host))})");
            if (launch.Demo is { } demo && !DemoScripts.Names.ContainsKey(demo))
                return UsageError(errors, $"option '--demo': no demo named '{demo}' (known: {string.Join(", ", DemoScripts.Names.Keys)})");
            if (windowed && !overlap && NoDisplay(errors)) return 1;
            if (launch.Mode != LaunchMode.Headless && launch.Args.Text("--record") is { } record) WindowRecorder.Start(host, record, launch.Seed);
            if (firstScene is null)
            {
                host.LoadSceneNow(scene);
                timing?.Mark("first scene");
            }
            var pointer = launch.Demo is { } moment ? RunDemo(host, moment) : null;
            return launch.Mode == LaunchMode.Headless
                ? HeadlessMode.Run(host, launch, runners, loaded, output)
                : app!.Run(pointer);
        }
        catch (CommandLineException e)
        {
            return UsageError(errors, e.Message);
        }
        catch (ContentException e)
        {
            errors.WriteLine($"{Name}: the game's content is broken and the game cannot start:");
            errors.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            // A start given up early (no window) lets the scene being built finish before the host goes; how it ended
            // is already told, or no longer matters.
            if (firstScene is not null) Task.WhenAny(firstScene).Wait();
            app?.Close();
            host.Dispose();
            if (scratch is not null) DeleteScratch(scratch);
        }
    }

    private static System.Numerics.Vector2? RunDemo(GameHost host, string demo)
    {
        try
        {
            return DemoScripts.Run(host, demo);
        }
        catch (InvalidOperationException e)
        {
            throw new CommandLineException($"option '--demo': {e.Message}");
        }
    }

    public static string Version
    {
        get
        {
            var v = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            int plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }

    private static IEnumerable<string> SceneNames(GameHost host)
    {
        for (int i = 0; i < host.Scenes.Count; i++) yield return host.Scenes.NameOf(i);
    }

    /// <summary>How the player named the data folder ("option '--data-dir'" or the variable); none for the default.</summary>
    private static string? ChosenDataFolder(LaunchOptions launch)
    {
        if (!string.IsNullOrWhiteSpace(launch.DataDir)) return "option '--data-dir':";
        return string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataFolderResolver.EnvironmentVariable))
            ? null
            : $"the data folder in {DataFolderResolver.EnvironmentVariable},";
    }

    private static void CheckScreenshotPath(LaunchOptions launch)
    {
        if (launch.ScreenshotPath is not { } path) return;
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new CommandLineException($"option '--screenshot': '{path}' must be a .png file");
        if (Directory.Exists(path)) throw new CommandLineException($"option '--screenshot': '{path}' is a folder");
    }

    private static void DeleteScratch(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a temporary folder is left behind.
        }
    }

    /// <summary>Says so, with the way to play without one, when no display answers.</summary>
    private static bool NoDisplay(TextWriter errors)
    {
        if (DisplayProbe.Problem() is not { } problem) return false;
        errors.WriteLine($"{Name}: {problem}.");
        errors.WriteLine(DisplayProbe.Advice(Name));
        return true;
    }

    private static int UsageError(TextWriter errors, string message)
    {
        errors.WriteLine($"{Name}: {message}");
        errors.WriteLine($"Run '{Name} --help' for usage.");
        return 2;
    }
}
