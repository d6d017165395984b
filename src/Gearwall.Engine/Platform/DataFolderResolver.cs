namespace Gearwall.Engine;

/// <summary>
/// Where the program keeps saves and preferences: the folder given on the command line, else the folder in
/// GEARWALL_DATA_DIR, else $XDG_DATA_HOME/Gearwall, else ~/.local/share/Gearwall. The environment is passed in, so
/// callers (and tests) decide what it holds.
/// </summary>
public static class DataFolderResolver
{
    public const string EnvironmentVariable = "GEARWALL_DATA_DIR";
    public const string FolderName = "Gearwall";

    /// <param name="explicitFolder">The folder the player asked for (--data-dir), or none.</param>
    /// <param name="environment">Reads an environment variable; the process environment when none is given.</param>
    public static string Resolve(string? explicitFolder = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);

        var fromVariable = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromVariable)) return Path.GetFullPath(fromVariable);

        // A relative XDG_DATA_HOME is invalid by that convention and is ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, FolderName);

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // With no home at all the game still runs; its saves then last as long as the temporary folder does.
        if (string.IsNullOrWhiteSpace(home)) return Path.Combine(Path.GetTempPath(), FolderName);
        return Path.Combine(home, ".local", "share", FolderName);
    }
}
