using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;

namespace Gearwall.Desktop.Cli;

/// <summary>Which options belong to which way of running, and opening a level directly in the window.</summary>
public static class ModeOptions
{
    /// <summary>Options only a headless run reads.</summary>
    private static readonly string[] HeadlessOnly = ["--waves", "--bot", "--campaign"];

    /// <summary>Refuses an option that the chosen mode would ignore, saying why.</summary>
    public static void Check(LaunchOptions launch)
    {
        var args = launch.Args;
        bool headless = launch.Mode == LaunchMode.Headless;
        bool window = launch.Mode is LaunchMode.Play or LaunchMode.Screenshot;
        if (!headless && !window) return;
        bool level = args.Has("--level"), campaign = args.Has("--campaign");
        if (window)
        {
            foreach (var option in HeadlessOnly)
                if (args.Has(option)) throw new CommandLineException($"option '{option}' applies only with '--headless'");
        }
        if (level && campaign) throw new CommandLineException("options '--level' and '--campaign' cannot be used together: the campaign chooses its levels");
        if (level && launch.Scene is not null) throw new CommandLineException("options '--level' and '--scene' cannot be used together: '--level' opens that level's scene");
        if (level && window && launch.Demo is not null) throw new CommandLineException("option '--level' cannot be used with '--demo': the demo chooses its level (use '--scene')");
        // Silently ignored, these would run something other than what was asked.
        if (headless && args.Has("--waves") && !level) throw new CommandLineException("option '--waves' needs '--level': it is how many waves of that level to play");
        if (headless && args.Has("--bot") && !level && !campaign) throw new CommandLineException("option '--bot' needs '--level' or '--campaign': it is who plays them");
        if (args.Has("--resume") && !level) throw new CommandLineException("option '--resume' needs '--level': it resumes that level from its save");
        if (args.Has("--difficulty") && !level && !(headless && campaign))
            throw new CommandLineException(headless
                ? "option '--difficulty' needs '--level' or '--campaign'"
                : "option '--difficulty' needs '--level': it is the difficulty that level starts on");
        if (campaign && launch.Scene is not null) throw new CommandLineException("options '--campaign' and '--scene' cannot be used together");
    }

    /// <summary>The window's --level: the level starts as the level selection would start it, fresh on the given
    /// difficulty (else the last one chosen) or resumed from its save. The scene to open, or none.</summary>
    public static string? OpenLevel(GameHost host, LaunchOptions launch)
    {
        if (launch.Mode is not (LaunchMode.Play or LaunchMode.Screenshot) || launch.Args.Text("--level") is not { } level) return null;
        bool isLevel = host.Scenes.Contains(level) && level != CampaignRoute.IntroScene && level != CampaignRoute.EndScene && level != TransitionManager.LevelSelectScene;
        if (!isLevel) throw new CommandLineException($"option '--level': no level named '{level}'");
        var prefs = host.Platform.Prefs;
        if (launch.Args.Integer("--difficulty") is { } difficulty)
        {
            if (difficulty is < 1 or > 3) throw new CommandLineException($"option '--difficulty': 1 (easy), 2 (medium) or 3 (hard), not {difficulty}");
            prefs.SetInt(PreferenceKeys.Difficulty, difficulty);
        }
        prefs.SetInt(PreferenceKeys.LoadData, launch.Args.Has("--resume") ? 1 : 0);
        return level;
    }
}
