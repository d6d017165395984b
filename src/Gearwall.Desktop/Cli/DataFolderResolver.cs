namespace Gearwall.Desktop.Cli;

/// <summary>Finds the folder for saves and preferences: the --data-dir option, else GEARWALL_DATA_DIR, else
/// $XDG_DATA_HOME/Gearwall, else ~/.local/share/Gearwall.</summary>
public static class DataFolderResolver
{
    public static string Resolve(string? option, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var own = environment("GEARWALL_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(own)) return Path.GetFullPath(own);
        // An XDG path must be absolute to count; a relative one is ignored, as the XDG rules say.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Gearwall");
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Gearwall");
    }

    public static string Resolve(string? option) => Resolve(option, Environment.GetEnvironmentVariable);
}
